using Gorodok.Menus;

namespace Gorodok.Tests.Menus;

public sealed class SettingsScreenTests : OptionsFixture
{
    private const string StoredFile = "4\n3\n0\n1\n2\n1\n1\n1\n0\n1\n2\n0.5\n";

    [Theory]
    [InlineData(nameof(menuoptions.ClickButtonQualityLevel), nameof(menuoptions.quallvl), 6)]
    [InlineData(nameof(menuoptions.ClickButtonReflection), nameof(menuoptions.reflect), 5)]
    [InlineData(nameof(menuoptions.ClickButtonMirrors), nameof(menuoptions.mirrors), 2)]
    [InlineData(nameof(menuoptions.ClickButtonWater), nameof(menuoptions.water), 3)]
    [InlineData(nameof(menuoptions.ClickButtonShowFPS), nameof(menuoptions.sfps), 2)]
    [InlineData(nameof(menuoptions.ClickButtonLimitFPS), nameof(menuoptions.limitfps), 4)]
    [InlineData(nameof(menuoptions.ClickButtonDamageCalculation), nameof(menuoptions.deformMode), 2)]
    [InlineData(nameof(menuoptions.ClickButtonSteering), nameof(menuoptions.rulen), 3)]
    [InlineData(nameof(menuoptions.ClickButtonGearbox), nameof(menuoptions.gear), 2)]
    public void CycleButtonsStepThroughTheirValuesAndWrap(string handler, string field, int count)
    {
        var m = CreateOptions();
        var press = typeof(menuoptions).GetMethod(handler)!;
        var value = typeof(menuoptions).GetProperty(field)!;

        for (int start = -5; start <= count + 2; start++)
        {
            value.SetValue(null, start);
            press.Invoke(m, null);
            int expected = start + 1 >= 0 && start + 1 < count ? start + 1 : 0;
            Assert.Equal(expected, (int)value.GetValue(null)!);
        }
        Assert.Equal(DefaultFile, ReadOptionFile());
    }

    [Fact]
    public void CancelRestoresEveryStoredValueAndTheListenerFollows()
    {
        WriteOptionFile(StoredFile);
        var m = CreateOptions();
        host.Step();
        Assert.Equal(0.5f, AudioListener.Volume);

        m.ClickButtonSettings();
        m.ChangeSoundVolume(0.2f);
        host.Step();
        Assert.Equal(0.2f, AudioListener.Volume);
        m.ClickButtonQualityLevel();
        m.ClickButtonSteering();
        m.ClickButtonGearbox();
        m.ClickButtonRUS();

        m.ClickButtonSettingsCancel();

        Assert.Equal(1, menuoptions.ind);
        AssertBlock([4, 3, 0, 1, 2, 1, 1, 1, 0, 1, 2], 0.5f);
        host.Step();
        Assert.Equal(0.5f, AudioListener.Volume);
        Assert.Equal(StoredFile, ReadOptionFile());
    }

    [Fact]
    public void AcceptStoresTheScreensValues()
    {
        WriteOptionFile(StoredFile);
        var m = CreateOptions();

        m.ClickButtonSettings();
        m.ClickButtonQualityLevel();
        m.ClickButtonMirrors();
        m.ChangeSoundVolume(0.8f);
        m.ClickButtonSettingsAccept();

        Assert.Equal(1, menuoptions.ind);
        Assert.Equal("5\n3\n0\n1\n2\n1\n1\n1\n1\n1\n2\n0.8\n", ReadOptionFile());
    }

    [Fact]
    public void TheEngineQualityLevelChangesOnlyAtStartAcceptAndCancel()
    {
        WriteOptionFile(StoredFile);
        var m = CreateOptions();
        Assert.Equal(4, QualitySettings.GetQualityLevel());

        m.ClickButtonQualityLevel();
        Assert.Equal(4, QualitySettings.GetQualityLevel());
        m.ClickButtonSettingsAccept();
        Assert.Equal(5, QualitySettings.GetQualityLevel());

        m.ClickButtonQualityLevel();
        m.ClickButtonQualityLevel();
        Assert.Equal(5, QualitySettings.GetQualityLevel());
        m.ClickButtonSettingsCancel();
        Assert.Equal(5, menuoptions.quallvl);
        Assert.Equal(5, QualitySettings.GetQualityLevel());
    }

    [Fact]
    public void ALanguageSwitchStoresOnlyTheLanguageSoCancelStillUndoes()
    {
        WriteOptionFile(StoredFile);
        var go = new GameObject("menu");
        go.SetActive(false);
        var m = go.AddComponent<menuoptions>();
        go.AddComponent<languages>();
        go.SetActive(true);
        host.Step();

        m.ClickButtonSettings();
        m.ClickButtonQualityLevel();
        m.ChangeSoundVolume(0.1f);
        m.ClickButtonRUS();
        host.Step();
        Assert.Equal("Да", languages.textstr[0]);
        Assert.Equal("4\n3\n1\n1\n2\n1\n1\n1\n0\n1\n2\n0.5\n", ReadOptionFile());
        m.ClickButtonSettingsCancel();

        AssertBlock([4, 3, 1, 1, 2, 1, 1, 1, 0, 1, 2], 0.5f);
        Assert.Equal("4\n3\n1\n1\n2\n1\n1\n1\n0\n1\n2\n0.5\n", ReadOptionFile());
    }

    [Theory]
    [InlineData(true, 0, 0, 3)]
    [InlineData(true, 1, 1, 3)]
    [InlineData(false, 1, 2, 0)]
    public void TheGarageBehaviourPassesItsCarToTheSpawner(bool garage, int numbCar, int chosen, int carLenght)
    {
        var m = CreateOptions((_, m) => (m.garage, m.numbCar) = (garage, numbCar));

        Assert.Equal((chosen, carLenght), (Gorodok.Cars.spawn.numbcar, m.carLenght));
    }

    [Fact]
    public void TheVersionTextShowsTheApplicationVersion()
    {
        Text? version = null;
        CreateOptions((go, m) => m.VersionText = version = new GameObject("ver", go.Transform).AddComponent<Text>());

        Assert.Equal("ver " + Application.Version, version!.Content);
    }
}
