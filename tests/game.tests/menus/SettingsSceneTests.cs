using Gorodok.Content;
using Gorodok.Menus;

namespace Gorodok.Tests.Menus;

/// <summary>The settings scene as the player gets it: buttons pressed, labels read.</summary>
public sealed class SettingsSceneTests : OptionsFixture
{
    private menuoptions LoadSettingsScene()
    {
        GameScenes.RegisterAll();
        SceneManager.LoadScene(GameScenes.Settings.Index);
        host.Step();
        return EngineObject.FindObjectOfType<menuoptions>()!;
    }

    private static Button ButtonNamed(string name) =>
        EngineObject.FindObjectsOfType<Button>(includeInactive: true).Single(b => b.Name == name);

    private static string LabelOf(string buttonName) => ButtonNamed(buttonName).GetComponentInChildren<Text>(true)!.Content;

    [Fact]
    public void TheScreenShowsTheStoredSettingsAndSwitchesLanguageAtOnce()
    {
        var m = LoadSettingsScene();
        Assert.Equal(2, menuoptions.ind);
        Assert.Equal("Quality level: Simple", m.qualityLevelText!.Content);
        Assert.Equal("Steering: Arcade", m.SteeringText!.Content);
        Assert.Equal(("Accept", "Cancel"), (LabelOf("Accept"), LabelOf("Cancel")));
        Assert.Equal(1f, m.soundVolumeSlider!.Value);

        ButtonNamed("QualityLevel").Press();
        Assert.Equal("Quality level: Good", m.qualityLevelText.Content);
        ButtonNamed("RUS").Press();
        host.Step();

        Assert.Equal("Уровень графики: Хорошо", m.qualityLevelText.Content);
        Assert.Equal("Рулевое: Аркадный", m.SteeringText.Content);
        Assert.Equal(("Принять", "Отменить"), (LabelOf("Accept"), LabelOf("Cancel")));
        // The switch stores the language alone; the quality waits for Accept.
        Assert.Equal(("2", "1"), (File.ReadAllLines(OptionPath)[0], File.ReadAllLines(OptionPath)[2]));
    }

    [Fact]
    public void TheSliderSetsTheVolumeWithinAFrameAndCancelBringsBackTheStoredOne()
    {
        var m = LoadSettingsScene();
        Assert.Equal(1f, AudioListener.Volume);

        m.soundVolumeSlider!.Value = 0.3f;
        host.Step();
        Assert.Equal(0.3f, AudioListener.Volume);

        ButtonNamed("Cancel").Press();
        host.Step();
        Assert.Equal(1f, AudioListener.Volume);
        Assert.Equal(1, menuoptions.ind);
        Assert.False(ButtonNamed("Accept").GameObject.ActiveInHierarchy);
        Assert.True(ButtonNamed("SettingsButton").GameObject.ActiveInHierarchy);

        m.settingsScroll!.VerticalNormalizedPosition = 0f;
        ButtonNamed("SettingsButton").Press();
        host.Step();
        Assert.True(ButtonNamed("Accept").GameObject.ActiveInHierarchy);
        Assert.Equal(1f, m.settingsScroll.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void TheWheelScrollsTheListARowANotchSoLanguageIsAFewNotchesDown()
    {
        var m = LoadSettingsScene();
        var list = m.settingsScroll!.RectTransform.ScreenRect;
        var language = EngineObject.FindObjectsOfType<Transform>(includeInactive: true).Single(t => t.Name == "LanguageRow").GetComponent<RectTransform>()!;
        Input.Scripted.MoveMouse(new Vector2(list.X + list.Width / 2, list.Y + list.Height / 2));
        int notches = 0;
        while (!(language.ScreenRect.Y >= list.Y && language.ScreenRect.Y + language.ScreenRect.Height <= list.Y + list.Height) && notches < 40)
        {
            Input.Scripted.Scroll(-1f);
            host.Step();
            notches++;
        }
        Assert.InRange(notches, 1, 12);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void EveryTextFitsItsLabelInEveryValue(int language)
    {
        var m = LoadSettingsScene();
        languages.lang = language;
        host.Step();
        var overflow = new List<string>();
        void Check()
        {
            foreach (var t in EngineObject.FindObjectsOfType<Text>(includeInactive: true))
                if (t.PreferredWidth > t.RectTransform.Size.X)
                    overflow.Add($"\"{t.Content}\" {t.PreferredWidth:F0} > {t.RectTransform.Size.X:F0}");
        }
        (string Button, int Count)[] cycles =
            [("QualityLevel", 6), ("Reflection", 5), ("Mirrors", 2), ("Water", 3), ("ShowFPS", 2), ("LimitFPS", 4),
             ("DamageCalculation", 2), ("Steering", 3), ("Gearbox", 2)];
        foreach (var (button, count) in cycles)
            for (int n = 0; n < count; n++)
            {
                ButtonNamed(button).Press();
                Check();
            }
        Assert.Empty(overflow.Distinct());
        Assert.Equal(language == 0 ? "Damage calculation: CPU (slow)" : "Расчет повреждений: CPU (медленно)", m.DamageCalculationText!.Content);
    }

    [Fact]
    public void EveryButtonWearsTheMenuColours()
    {
        LoadSettingsScene();

        var colours = EngineObject.FindObjectsOfType<Button>(includeInactive: true).Select(b => b.Colors).Distinct().ToList();
        Assert.Equal(Gorodok.Content.Menus.MenuWidgets.ButtonColors, Assert.Single(colours));
        Assert.Empty(EngineObject.FindObjectsOfType<ChangerUIColors>(includeInactive: true));
    }

    [Fact]
    public void TheMenuLeadsToTheTestGroundAndItsPausePanelLeadsBack()
    {
        LoadSettingsScene();
        ButtonNamed("Cancel").Press();
        host.Step();
        ButtonNamed("GoButton").Press();
        host.Step();
        Assert.Equal(GameScenes.TestGround.Index, SceneManager.ActiveScene.BuildIndex);
        Assert.False(ButtonNamed("MenuButton").GameObject.ActiveInHierarchy);

        Input.Scripted.Tap(KeyCode.Escape);
        host.Step();
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(ButtonNamed("MenuButton").GameObject.ActiveInHierarchy);

        ButtonNamed("MenuButton").Press();
        host.Step();
        Assert.Equal(GameScenes.FirstMenu.Index, SceneManager.ActiveScene.BuildIndex);
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(ButtonNamed("ExitButton").GameObject.ActiveInHierarchy);
    }
}
