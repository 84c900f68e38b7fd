/*
 * Checks the touch-button mode in the settings page, where it is cycled, stored and brought back,
 * and in the driving scene, where it decides whether the canvas is drawn and whether a touch works
 * the gas button. Mode and Touched are static, so the constructor resets them and the driving test
 * puts the mode back when it ends. Drive loads the scene with a given mode already set.
 */
using Gorodok.Menus;
using Gorodok.Content;
using Gorodok.Content.Cars;
using Gorodok.Content.Dev;
using Gorodok.Vehicle;

namespace Gorodok.Tests.Menus;

/// <summary>The touch-button setting: its own file beside the option file, and the driving screen that follows it.</summary>
public sealed class TouchButtonsSettingTests : OptionsFixture
{
    /// <summary>
    /// A screen point that must lie on the gas button; moving that button in the layout means
    /// changing this too.
    /// </summary>
    private static readonly Vector2 Gas = new(1795f, 360f);

    public TouchButtonsSettingTests()
    {
        // xUnit creates the class anew for each case, so this runs before every one and no mode
        // carries over.
        TouchButtonsSetting.Mode = TouchButtonsSetting.Automatic;
        TouchButtonsSetting.Touched = false;
    }

    private string SettingPath => Path.Combine(dataDir, TouchButtonsSetting.FileName);

    [Fact]
    public void TheSettingCyclesIsStoredOnAcceptInItsOwnFileAndCancelBringsItBack()
    {
        var m = CreateOptions();
        Assert.Equal(TouchButtonsSetting.Automatic, TouchButtonsSetting.Mode);
        var text = new GameObject("label").AddComponent<Text>();
        m.TouchButtonsText = text;
        m.ClickButtonTouchButtons();
        Assert.Equal("Touch buttons: On", text.Content);
        m.ClickButtonTouchButtons();
        m.ClickButtonSettingsAccept();
        // Two presses go from Automatic through On to Off, which is stored as 2. The option file
        // keeps its twelve lines.
        Assert.Equal("2\n", File.ReadAllText(SettingPath));
        Assert.Equal(12, File.ReadAllLines(OptionPath).Length);
        m.ClickButtonTouchButtons();
        m.ClickButtonSettingsCancel();
        // The third press was never accepted, so Cancel returns to the stored Off and not to
        // Automatic.
        Assert.Equal(TouchButtonsSetting.Off, TouchButtonsSetting.Mode);
        languages.lang = 1;
        // The language is set directly and no frame runs, so the labels are refreshed by hand.
        m.UpdateSettingsTexts();
        Assert.Equal("Сенсорные кнопки: Выкл", text.Content);
    }

    [Theory]
    [InlineData("7\n")]
    [InlineData("on\n")]
    [InlineData("")]
    public void AFileThatSaysNothingSensibleMeansAutomaticWithOneLine(string content)
    {
        File.WriteAllText(SettingPath, content);
        // Starts from Off so that Automatic can only come from loading the file; a load that left
        // the mode alone would fail here.
        TouchButtonsSetting.Mode = TouchButtonsSetting.Off;
        CreateOptions();
        Assert.Equal(TouchButtonsSetting.Automatic, TouchButtonsSetting.Mode);
        Assert.True(log.Count(l => l.Text.Contains(TouchButtonsSetting.FileName)) <= 1);
    }

    private (control Control, Canvas Canvas) Drive(int mode)
    {
        TouchButtonsSetting.Mode = mode;
        BuiltInCars.Forget();
        SceneManager.Register(GameScenes.TestGround.Index, GameScenes.TestGround.Name, TestGround.Build);
        SceneManager.LoadScene(GameScenes.TestGround.Index);
        host.Step(3);
        var c = EngineObject.FindObjectOfType<control>()!;
        return (c, c.GetComponent<Canvas>()!);
    }

    [Theory]
    [InlineData(TouchButtonsSetting.Automatic, false, true, true)]
    [InlineData(TouchButtonsSetting.On, true, true, true)]
    [InlineData(TouchButtonsSetting.Off, false, false, false)]
    public void TheDrivingScreenShowsItsButtonsAsTheSettingSays(int mode, bool drawnAtFirst, bool aTouchPressesGas, bool drawnAfter)
    {
        try
        {
            var (c, canvas) = Drive(mode);
            Assert.Equal(drawnAtFirst, canvas.Drawn && canvas.Enabled);
            // The first touch lands on the gas button: in automatic it presses it and shows them all.
            Input.Scripted.MouseDown(Gas);
            host.Step();
            Assert.Equal(aTouchPressesGas, c.isButtonWPressed);
            Input.Scripted.MouseUp();
            host.Step();
            // Read after the finger is lifted: in automatic the buttons stay on screen once a
            // touch has brought them up.
            Assert.Equal(drawnAfter, canvas.Drawn && canvas.Enabled);
        }
        finally
        {
            // The roster and the input state are static as well, so they are cleared even when an
            // assertion fails.
            control.ClearRoster();
            control.ResetInputState();
            TouchButtonsSetting.Mode = TouchButtonsSetting.Automatic;
        }
    }
}
