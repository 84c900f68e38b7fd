/*
 * Builds a flat ground with three repair stations, a spawn point, the touch buttons, the driving
 * camera and the pause screens, then works the menu by key, by named button or by calling its
 * methods. The constructor wires these in dependency order, and Mods adds car mod folders and
 * waits until the menu has listed them. A mod's car id is the number of built-in cars plus its
 * place in the folder list, and the menu's camera distances and body colours are indexed by that
 * id. Page, money, chosen car, roster and ad state are static, so Dispose puts them back for the
 * next test.
 */
using Gorodok.Ads;
using Gorodok.Cameras;
using Gorodok.Cars;
using Gorodok.Content.Driving;
using Gorodok.Content.Cars;
using Gorodok.Content.Map;
using Gorodok.Content.Menus;
using Gorodok.Economy;
using Gorodok.Menus;
using Gorodok.Mods;
using Gorodok.Vehicle;

namespace Gorodok.Tests.Cars;

/// <summary>
/// The map scene's pause menu on a small driving ground: the back key through its pages, the car
/// mods grid read from the mod folders, the car card with its colours, the respawns, the tow, the
/// frame-rate button and the ad wait.
/// </summary>
public sealed class PauseMenuTests : IDisposable
{
    private readonly HeadlessHost host = new();
    /// <summary>
    /// Forward slashes are forced because the tests build paths with them and compare those paths
    /// as text inside log lines.
    /// </summary>
    private readonly string data = Directory.CreateTempSubdirectory("gorodok-pause").FullName.Replace('\\', '/');
    /// <summary>
    /// Field initialisers run before the constructor body, so this and the money below hold the
    /// values from before the test and Dispose can restore them.
    /// </summary>
    private readonly int chosenCar = spawn.numbcar;
    private readonly float money = Money.klvmoney;
    private readonly spawn spawner;
    private readonly menupause pause;
    private readonly CamCar camera;
    private readonly Transform stations;

    public PauseMenuTests()
    {
        // The data path is set before any game object exists, so nothing built below starts with
        // another folder.
        Application.SetPersistentDataPath(data);
        BuiltInCars.Forget();
        spawn.numbcar = 0;
        var ground = new GameObject("ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        // The box is one unit high and centred at -0.5, which puts its top at height 0.
        ground.AddComponent<BoxCollider>().Size = new Vector3(600f, 1f, 600f);

        stations = new GameObject("RepairStations").Transform;
        // The order of creation matters: on equal distances the tow picks the earlier station, and
        // west comes before east.
        Station("west", new Vector3(-100f, 0.1f, 0f), 90f);
        Station("east", new Vector3(100f, 0.1f, 0f), 270f);
        Station("north", new Vector3(0f, 0.1f, 150f), 180f);

        spawner = SpawnPoint.Create(new Vector3(0f, 0.05f, 0f), Quaternion.Identity);
        var ui = TouchButtons.Build();
        // The pause component sits on the object the touch buttons are built on, so they must
        // exist before the screens are built around it. The camera likewise is found only after
        // DrivingCamera.Build.
        pause = ui.GameObject.GetComponent<menupause>()!;
        DrivingCamera.Build(new GameObject("sun").AddComponent<Light>());
        camera = EngineObject.FindObjectOfType<CamCar>()!;
        PauseMenuScreens.Build(pause, spawner, stations);
    }

    public void Dispose()
    {
        spawn.numbcar = chosenCar;
        Money.klvmoney = money;
        menupause.onoff = 0;
        timeAd.timeRemainForVideoAd = 0f;
        HouseAdServer.Reset();
        FileLoader.carModeDirectoryList.Clear();
        control.ClearRoster();
        // The host goes last, after the static state that the tests changed has been put back.
        host.Dispose();
    }

    private void Station(string name, Vector3 position, float heading)
    {
        var s = new GameObject(name, stations).Transform;
        s.Position = position;
        s.Rotation = Quat.Euler(0f, heading, 0f);
    }

    /// <summary>Car mod folders under the data folder, each a copy of the example with its parameter file edited.</summary>
    private List<string> Mods(params Func<string, string>[] edits)
    {
        // This has to run first: the example folder it leaves is the source of the copies. Folder
        // i gets the i-th edit, and its car id is consts.KolvoCar + i.
        FileLoader.PrepareModsFolder(data);
        var example = data + "/Mods/Cars/CarModExample";
        var list = new List<string>();
        for (int i = 0; i < edits.Length; i++)
        {
            var folder = data + "/Mods/Cars/Mod" + i;
            Directory.CreateDirectory(folder);
            foreach (var f in Directory.GetFiles(example)) File.Copy(f, Path.Combine(folder, Path.GetFileName(f)), true);
            // Overwrites the copied parameter file with the edited text of the example, so an edit
            // whose search text is absent leaves the mod identical to the example.
            File.WriteAllText(folder + "/parameters.xml", edits[i](File.ReadAllText(example + "/parameters.xml")));
            list.Add(folder);
        }
        FileLoader.carModeDirectoryList = list;
        pause.UpdateCarModesMenu(list);
        // The list fills over the next frames, a few mods a frame.
        while (pause.ListPending) host.Step();
        return list;
    }

    private static string Same(string xml) => xml;

    /// <summary>
    /// Several pages may hold a button of the same name, so only one visible in the hierarchy
    /// counts. First throws when there is none, which makes each lookup also a check that the right
    /// page is open.
    /// </summary>
    private Button ButtonNamed(string name) =>
        EngineObject.FindObjectsOfType<Button>(includeInactive: true).First(b => b.Name == name && b.GameObject.ActiveInHierarchy);

    private void Back()
    {
        Input.Scripted.Tap(KeyCode.Escape);
        // The key is up again on the frame after, so the next tap is a new press.
        host.Step(2);
    }

    /// <summary>
    /// Looked up again on each use, so after a replacement or a switch it gives the car now under
    /// control. A test that needs the same car throughout keeps it in a local.
    /// </summary>
    private Transform Car => control.carsList[control.currentCarNumber];

    [Fact]
    public void TheBackKeyOpensTheMenuStepsBackThroughThePagesAndClosesItFromTheMainPage()
    {
        // One unchanged mod is enough to give the grid its "CarModButton 0", which is pressed
        // later on.
        Mods(Same);
        host.Step();
        Back();
        Assert.Equal(menupause.MainPage, menupause.onoff);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(AudioListener.Pause);
        Assert.True(pause.mainMenuCanvas!.ActiveInHierarchy);

        // Built-in car: list, card, picker, and back the same way.
        ButtonNamed("SpawnNewCarButton").Press();
        host.Step();
        Assert.False(pause.mainMenuCanvas.ActiveInHierarchy);
        ButtonNamed("CarButton 1").Press();
        Assert.Equal((menupause.CarCardPage, 1), (menupause.onoff, pause.selectedCarID));
        ButtonNamed("Color2Button").Press();
        Assert.Equal(menupause.ColorPickerPage, menupause.onoff);
        Back();
        Assert.Equal(menupause.CarCardPage, menupause.onoff);
        // The card and the picker share one page area, so going back must show the one and hide
        // the other, besides changing the page number.
        Assert.True(pause.CarMenuCar!.ActiveSelf);
        Assert.False(pause.CarMenuColor!.ActiveSelf);
        Back();
        Assert.Equal(menupause.CarListPage, menupause.onoff);
        Assert.True(pause.CarMenuMain!.ActiveSelf);

        // Car mod 0 is car id 3; its card backs out to the mods list, the log to the mods list too.
        ButtonNamed("CarModsButton").Press();
        Assert.Equal(menupause.CarModsPage, menupause.onoff);
        ButtonNamed("CarModButton 0").Press();
        Assert.Equal((menupause.CarCardPage, consts.KolvoCar), (menupause.onoff, pause.selectedCarID));
        Back();
        Assert.Equal(menupause.CarModsPage, menupause.onoff);
        Assert.True(pause.CarModesMenu!.ActiveSelf);
        ButtonNamed("LogButton").Press();
        Assert.Equal(menupause.LogPage, menupause.onoff);
        Back();
        Assert.Equal(menupause.CarModsPage, menupause.onoff);
        Back();
        Assert.Equal(menupause.CarListPage, menupause.onoff);
        Back();
        Assert.Equal(menupause.MainPage, menupause.onoff);
        Assert.True(pause.mainMenuCanvas.ActiveInHierarchy);

        // The two questions answer No back to the main page; the back key closes from there.
        ButtonNamed("GarageButton").Press();
        host.Step();
        Assert.True(pause.menuGarageCanvas!.ActiveInHierarchy);
        ButtonNamed("GarageNoButton").Press();
        host.Step();
        Assert.Equal(menupause.MainPage, menupause.onoff);
        Back();
        Assert.Equal(menupause.Driving, menupause.onoff);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(AudioListener.Pause);
        Assert.False(pause.menuPauseCanvas!.ActiveSelf);
    }

    /// <summary>
    /// Rows are the count halved and rounded up, 350 high each: five mods need three rows, 1050. An
    /// empty list still keeps the height of one row.
    /// </summary>
    [Theory]
    [InlineData(5, 1050)]
    [InlineData(2, 350)]
    [InlineData(0, 350)]
    public void TheCarModsFillTwoColumnsOfRowsAndTheListIsAsHighAsItsRows(int count, int height)
    {
        Mods(Enumerable.Repeat<Func<string, string>>(Same, count).ToArray());
        var buttons = pause.carModesMenuContent!.Transform.Children.Select(t => t.GetComponent<RectTransform>()!.AnchoredPosition).ToList();
        Assert.Equal(count, buttons.Count);
        // Even places go left and odd ones right. Mod 3, for example, is in row 3 / 2 = 1, so it
        // sits at x 260 and y -175 - 350 = -525.
        for (int i = 0; i < count; i++)
            Assert.Equal(new Vector2(i % 2 == 0 ? -260f : 260f, -175f - 350f * (i / 2)), buttons[i]);
        Assert.Equal(height, pause.carModesMenuContent.SizeDelta.Y);
        Assert.Equal(count, consts.countCarMode);
        // Both lists hold the built-in cars first and the mods after them, so a car id indexes
        // either one directly.
        Assert.Equal(consts.KolvoCar + count, menupause.defaultCameraDistantions.Count);
        Assert.Equal(consts.KolvoCar + count, pause.bodyColors.Count);
    }

    /// <summary>
    /// Each row removes or spoils one piece of the example's parameter file. The last one closes
    /// the title with a wrong tag, which makes the whole file unreadable as XML, so every value
    /// falls back to its default.
    /// </summary>
    [Theory]
    [InlineData("<camera default_camera_distance=\"5\"/>", "", "Not found <camera> in ")]
    [InlineData("default_camera_distance=\"5\"", "default_camera_distance=\"far\"", "Not found or error in 'default_camera_distance' in <camera> in ")]
    [InlineData("<title>Example car</title>", "", "Not found or error in <title> in ")]
    [InlineData("color_g=\"0.1\" color_b=\"0.1\"", "color_b=\"0.1\"", "Not found or error in 'color_g' in <default_body_color_1> in <default_body_colors> in ")]
    [InlineData("<default_body_color_1 color_r=\"0.8\" color_g=\"0.1\" color_b=\"0.1\"/>", "", "Not found <default_body_color_1> in <default_body_colors> in ")]
    [InlineData("<default_body_color_2 color_r=\"0.93\" color_g=\"0.93\" color_b=\"0.93\"/>", "", "Not found or error in <default_body_color_2> in <default_body_colors> in ")]
    [InlineData("<title>Example car</title>", "<title>Example car</titel>", "Error in ")]
    public void EachFaultOfAParameterFileIsItsOwnRedLineAndKeepsItsDefault(string find, string replace, string line)
    {
        var folder = Mods(xml => xml.Replace(find, replace))[0];
        string path = folder + "/parameters.xml";
        int id = consts.KolvoCar;
        // The parser's own message follows the path here, so only the start of the line can be
        // compared.
        if (line == "Error in ")
            Assert.Contains("-<color=red>Error in " + path + ": ", UIDebugLog.stringText);
        else
            Assert.Contains("-<color=red>" + line + path + "</color>\n", UIDebugLog.stringText);
        // Exactly one red line shows that a fault does not set off further messages about the
        // values around it.
        Assert.Single(UIDebugLog.stringText.Split('\n'), l => l.Contains("red"));

        bool broken = line == "Error in ";
        bool cameraFault = line.Contains("camera");
        // The default distance is 4 and the example's is 5, so the number tells whether the file's
        // value was used.
        Assert.Equal(broken || cameraFault ? 4f : 5f, menupause.defaultCameraDistantions[id]);
        Assert.Equal(broken || line.Contains("<title>") ? "No Name" : "Example car", pause.carModeTitleList[0]);
        // A missing colour element gives white, while a missing channel gives 1 for that channel
        // alone: without color_g the red 0.8 and the blue 0.1 are kept.
        var c1 = pause.bodyColors[id].color1;
        if (broken || line.Contains("Not found <default_body_color_1>")) Assert.Equal(new Color(1f, 1f, 1f, 1f), c1);
        else if (line.Contains("'color_g'")) Assert.Equal(new Color(0.8f, 1f, 0.1f, 1f), c1);
        else Assert.Equal(new Color(0.8f, 0.1f, 0.1f, 1f), c1);
    }

    [Fact]
    public void AModWithoutPreviewOrParameterFileStillGetsItsButtonAndTheirLines()
    {
        // Both folders are first listed whole, then one loses its picture and the other its
        // parameters. Emptying the log before the second listing leaves only the messages about
        // the deleted files.
        var folders = Mods(Same, Same);
        File.Delete(folders[0] + "/preview.png");
        File.Delete(folders[1] + "/parameters.xml");
        UIDebugLog.stringText = "";
        pause.UpdateCarModesMenu(folders);
        // Completes the pending list at once, where the helper would step frames until it is done.
        pause.FinishCarModesMenu();
        Assert.Equal(2, pause.carModesMenuContent!.Transform.ChildCount);
        Assert.Contains("-<color=red>Preview image not found: " + folders[0] + "/preview.png</color>\n", UIDebugLog.stringText);
        Assert.Contains("-<color=red>File parameters not found: " + folders[1] + "/parameters.xml</color>\n", UIDebugLog.stringText);
        host.Step();
        // The two faults are independent: the mod without a picture keeps its title, and the one
        // without parameters keeps its picture but is called "No Name" and gets distance 4.
        Assert.Null(pause.carMenuImages[consts.KolvoCar]);
        Assert.NotNull(pause.carMenuImages[consts.KolvoCar + 1]);
        Assert.Equal(new[] { "Example car", "No Name" }, pause.carModeTitleList);
        Assert.Equal(4f, menupause.defaultCameraDistantions[consts.KolvoCar + 1]);
    }

    [Fact]
    public void AVeryLongTitleIsCutOnItsButtonAndCardAndKeptWholeInTheList()
    {
        // That makes 300,000 characters, ending in a space. The list must hold exactly this text,
        // so the title may not be trimmed or cut when it is read, only where it is shown.
        var title = string.Concat(Enumerable.Repeat("Volga ", 50_000));
        Mods(xml => xml.Replace("<title>Example car</title>", "<title>" + title + "</title>"));
        Assert.Equal(title, pause.carModeTitleList[0]);
        var label = pause.carModesMenuContent!.Transform.GetChild(0).Find("CarModeText")!.GetComponent<Text>()!;
        Assert.EndsWith("...", label.Content);
        // The limit on the button is tighter than on the card, and both lengths include the dots.
        Assert.True(label.Content.Length < 60, label.Content);
        pause.ButtonChangeCar(consts.KolvoCar);
        Assert.EndsWith("...", pause.CarTitleText!.Content);
        Assert.True(pause.CarTitleText.Content.Length < 100);
    }

    [Fact]
    public void ACardOpenedBeforeItsModIsInTheListReadsThatModAtOnce()
    {
        var folders = Mods(Same, Same, xml => xml.Replace("<title>Example car</title>", "<title>Third</title>"));
        // The helper has already completed one listing, so this call starts it afresh and leaves
        // it pending, with no frame stepped in between.
        pause.UpdateCarModesMenu(folders);
        Assert.True(pause.ListPending);
        // The height is known from the count before the buttons exist: three mods make two rows, 2
        // × 350.
        Assert.Equal(700f, pause.carModesMenuContent!.SizeDelta.Y);
        pause.ButtonChangeCar(consts.KolvoCar + 2);
        Assert.Equal("Third", pause.CarTitleText!.Content);
        Assert.NotNull(pause.CarPreviewImage!.Texture);
        Assert.Equal(5f, menupause.defaultCameraDistantions[consts.KolvoCar + 2]);
        while (pause.ListPending) host.Step();
        // Reading the third mod early for its card must not give it a second button when the list
        // reaches it.
        Assert.Equal(3, pause.carModesMenuContent.Transform.ChildCount);
    }

    [Fact]
    public void ACarModReplacesTheCarInItsOwnColoursAndTheCameraTakesItsDistance()
    {
        // Nine differs from the example's 5, the fallback 4 and the built-in 6.4, so the camera
        // can only have it from this mod.
        Mods(xml => xml.Replace("default_camera_distance=\"5\"", "default_camera_distance=\"9\""));
        host.Step(3);
        Assert.Equal(6.4f, camera.distance);
        pause.OpenPause();
        host.Step();
        ButtonNamed("SpawnNewCarButton").Press();
        ButtonNamed("CarModsButton").Press();
        ButtonNamed("CarModButton 0").Press();
        Assert.NotNull(pause.CarPreviewImage!.Texture);
        Assert.Equal(new Color(0.8f, 0.1f, 0.1f, 1f), pause.ColorImage1!.Color);
        ButtonNamed("ReplaceButton").Press();
        Assert.Equal(menupause.Driving, menupause.onoff);
        Assert.Equal(9f, camera.distance);
        // Replacing reuses the place in the roster: slot 0 now carries the mod's id and the count
        // stays one.
        Assert.Equal(consts.KolvoCar, control.carsIDList[0]);
        Assert.Single(control.carsList);
        // Materials are gathered from the whole car, starting at the controlled part's parent. The
        // "(Instance)" suffix marks a copy made for this car, so the colour is checked on its own
        // paint and not on the shared material.
        var paints = Car.Parent!.GetComponentsInChildren<MeshRenderer>().SelectMany(r => r.SharedMaterials).Where(m => m != null).ToList();
        Assert.Contains(paints, m => m.Name == "body1 (Instance)" && m.Color == new Color(0.8f, 0.1f, 0.1f, 1f));

        // A built-in car spawned beside it takes control and the built-in distance; switching goes back to the mod's.
        pause.OpenPause();
        // The order matters: open the car list, choose the car, then spawn it beside the current
        // one.
        pause.ClickButtonSpawnNewCar();
        pause.ButtonChangeCar(1);
        pause.ButtonSpawnNew();
        // The new car is appended at index 1 and becomes the current one; switching to the next
        // from there wraps round to 0.
        Assert.Equal((2, 1), (control.carsList.Count, control.currentCarNumber));
        Assert.Equal(menupause.DefaultCameraDistance, camera.distance);
        pause.OpenPause();
        pause.ClickButtonSwitchToNext();
        Assert.Equal(0, control.currentCarNumber);
        Assert.Equal(9f, camera.distance);
        host.Step(10);
        Assert.DoesNotContain("red", UIDebugLog.stringText);
    }

    [Fact]
    public void ThePickerTakesThePaletteColourCopiesTheOtherAndAcceptStoresIt()
    {
        host.Step();
        pause.OpenPause();
        pause.ClickButtonSpawnNewCar();
        pause.ButtonChangeCar(0);
        var before = pause.bodyColors[0].color2;
        pause.ButtonChangeColor(1);
        // No frame passes between opening the picker and using it, so the layout is forced here;
        // the screen rectangle read next depends on it.
        Canvas.ForceUpdateCanvases();
        var r = pause.palitraRect!.ScreenRect;
        // The bottom-left corner is black; the right edge's top the grey ramp's white.
        pause.PickAt(new Vector2(r.X + 1f, r.Y + 1f));
        Assert.Equal(new Color(0f, 0f, 0f, 1f), pause.ColorChange!.Color);
        pause.PickAt(new Vector2(r.X + r.Width + 500f, r.Y + r.Height + 500f));
        // A point 500 pixels outside both edges is held to the last column and row, which are one
        // less than the width and the height.
        Assert.Equal(new Vector2(pause.palitra!.Width - 1, pause.palitra.Height - 1), pause.cursorPosition);
        Assert.Equal(new Color(1f, 1f, 1f, 1f), pause.ColorChange.Color);
        pause.ButtonCopyColor();
        Assert.Equal(before, pause.ColorChange.Color);
        pause.PickAt(new Vector2(r.X + 1f, r.Y + r.Height * 0.5f));
        var red = pause.ColorChange.Color;
        pause.ButtonAcceptColor();
        Assert.Equal(menupause.CarCardPage, menupause.onoff);
        // The chosen colour reaches the car's entry and its card on accepting, and the second
        // colour, though copied from, stays as it was.
        Assert.Equal(red, pause.bodyColors[0].color1);
        Assert.Equal(red, pause.ColorImage1!.Color);
        Assert.Equal(before, pause.bodyColors[0].color2);
    }

    [Fact]
    public void TheFrameRateButtonCyclesFromFifteenToTheDefaultAndRound()
    {
        var shown = new List<string>();
        // Six presses go through the five settings once and then reach the first again. The label
        // is parsed back each time, so text and actual limit cannot drift apart.
        for (int n = 0; n < 6; n++)
        {
            pause.ButtonChangeFPSLimit();
            shown.Add(pause.textFPSLimit!.Content);
            Assert.Equal(int.Parse(shown[^1], System.Globalization.CultureInfo.InvariantCulture), Application.TargetFrameRate);
        }
        Assert.Equal(new[] { "15", "30", "60", "120", "-1", "15" }, shown);
        // The limit is static and would otherwise stay at 15 for later tests.
        Application.TargetFrameRate = -1;
    }

    [Fact]
    public void TheTowTakesTheCarToTheNearestStationForFiveThousandAndLeavesItFuelAndHealth()
    {
        host.Step(3);
        var body = Car;
        // From here west and east are both about 100.5 away and north is 140, so the choice is
        // between the first two.
        body.Position = new Vector3(0f, 0.5f, 10f);
        var eng = body.GetComponent<engine>()!;
        var health = body.GetComponent<crush>()!;
        eng.kolvobnz = 3f;
        health.hp = -40f;
        Money.klvmoney = 1200f;
        pause.OpenPause();
        pause.Call911();
        // East and west are as far from the middle line; the earlier station (west) wins.
        Assert.Equal(new Vector3(-100f, 0.1f, 0f), body.Position);
        // 1200 - 5000 = -3800: the tow is not refused for lack of money, and the balance may go
        // below zero.
        Assert.Equal(-3800f, Money.klvmoney);
        // Fuel is raised from 3 to 20 and health from -40 to 10. These are lower bounds, as the
        // second tow shows by leaving 35 and 80 alone.
        Assert.Equal(20f, eng.kolvobnz);
        Assert.Equal(10f, health.hp);
        Assert.Equal(Vector3.Zero, body.GetComponent<Rigidbody>()!.Velocity);
        Assert.Equal(menupause.MainPage, menupause.onoff);

        // Nearer the north station, with fuel and health to spare: they stay as they were.
        body.Position = new Vector3(10f, 0.5f, 120f);
        eng.kolvobnz = 35f;
        health.hp = 80f;
        pause.Call911();
        Assert.Equal(new Vector3(0f, 0.1f, 150f), body.Position);
        // North is about 32 away this time. The fee is taken again, even from a negative balance:
        // -3800 - 5000 = -8800.
        Assert.Equal((35f, 80f, -8800f), (eng.kolvobnz, health.hp, Money.klvmoney));
    }

    [Fact]
    public void AMapWithoutRepairStationsTowsNowhereAndChargesNothing()
    {
        host.Step(3);
        // The children are copied to a list first because destroying them changes the collection,
        // and they go at once so that none is left when the tow searches.
        foreach (var s in stations.Children.ToList()) EngineObject.DestroyImmediate(s.GameObject);
        var where = Car.Position;
        pause.Call911();
        Assert.Equal(where, Car.Position);
        Assert.Equal(money, Money.klvmoney);
    }

    [Fact]
    public void TheGameStandsStillWhilePaused()
    {
        new GameObject("progress").AddComponent<save_progress>();
        host.Step(3);
        // The key stays down through the pause, so the car would move if game time were running.
        Input.Scripted.Press(KeyCode.W);
        host.RunFor(1f);
        pause.OpenPause();
        var where = Car.Position;
        float autosave = save_progress.time_auto_save;
        var file = Path.Combine(data, save_progress.FileName);
        // The second of driving may or may not have left a file; the default time stands for no
        // file, and the same rule is used after the wait.
        var written = File.Exists(file) ? File.GetLastWriteTimeUtc(file) : default;
        // One second longer than the autosave interval, so a clock that ignored the pause would
        // have come due.
        host.RunFor(save_progress.AutoSaveSeconds + 1f);
        Assert.Equal(where, Car.Position);
        // The autosave's clock runs on game time: nothing is written while the game stands still.
        Assert.Equal(autosave, save_progress.time_auto_save);
        Assert.Equal(written, File.Exists(file) ? File.GetLastWriteTimeUtc(file) : default);
        Input.Scripted.Release(KeyCode.W);
        pause.ClickButtonContinue();
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void ARespawnWithAnAdDueWaitsTwoSecondsShowsTheAdAndClosesWhenItCloses()
    {
        HouseAdServer.Reset();
        // Both networks fill after half a second, so the one second run below is enough for a
        // video to be loaded.
        HouseAdServer.Networks[HouseAdServer.Prime] = new HouseAdNetworkSettings { FillDelay = 0.5f };
        HouseAdServer.Networks[HouseAdServer.Backup] = new HouseAdNetworkSettings { FillDelay = 0.5f };
        HouseAdScreen.Ensure();
        host.RunFor(1f);
        var ads = GeneralAdsManager.instance!;
        // An ad is due only when a video is loaded and the countdown to the next one has gone
        // below zero. Without both, the respawn would not test the wait.
        Assert.True(ads.isVideoLoaded() && timeAd.timeRemainForVideoAd < 0f);
        pause.OpenPause();
        Assert.True(ads.isBannerShow);
        pause.ClickButtonRespawnHere();
        Assert.Equal(menupause.AdWait, menupause.onoff);
        Assert.False(ads.isBannerShow);
        host.StepFrame(0.5f);
        Assert.True(pause.screenWait!.ActiveSelf);
        // 0.5 + 1.4 = 1.9 seconds is still short of two, and the next 0.3 goes past it. The wait
        // has to count real time, since the time scale is 0.
        host.RunFor(1.4f);
        Assert.False(ads.isVideoShow);
        host.RunFor(0.3f);
        Assert.True(ads.isVideoShow);
        // Runs past the time after which the ad may be closed, to show that it does not close by
        // itself.
        host.RunFor(HouseAdServer.CloseAfter + 1f);
        // The game stays paused behind the ad until the player closes it.
        Assert.Equal((menupause.AdWait, 0f), (menupause.onoff, Time.TimeScale));
        Assert.True(HouseAdServer.CloseCard());
        host.Step();
        Assert.Equal(menupause.Driving, menupause.onoff);
        Assert.False(pause.screenWait.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
    }
}
