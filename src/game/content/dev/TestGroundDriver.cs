using Gorodok.Cars;
using Gorodok.Menus;
using Gorodok.Vehicle;

namespace Gorodok.Content.Dev;

/// <summary>
/// The test ground's own keys, all through its spawner: 1, 2, 3 put the hatchback, the sedan or
/// the pickup in place of the car under control at its slot by the start, 4 the first car mod; R puts the car back at
/// its home; F sets it back on its wheels where it stands; B adds another car of the same model
/// beside it; Tab takes the next car; G switches the gearbox and T the steering mode; Escape
/// opens and closes the pause (there is no pause menu here).
/// </summary>
public sealed class TestGroundDriver : Behaviour
{
    public spawn? spawner;

    /// <summary>The id of the car under control, or the chosen car before the first one stands.</summary>
    public int CarId
    {
        get
        {
            int i = control.currentCarNumber;
            return i >= 0 && i < control.carsIDList.Count ? control.carsIDList[i] : spawn.numbcar;
        }
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            var pause = GetComponent<menupause>();
            if (menupause.onoff == 0) pause?.OpenPause();
            else pause?.ClosePause();
        }
        if (menupause.onoff != 0 || spawner is null || control.currentCarNumber < 0) return;
        if (Input.GetKeyDown(KeyCode.Alpha1)) spawner.RespawnCarDefaultPosition(0);
        else if (Input.GetKeyDown(KeyCode.Alpha2)) spawner.RespawnCarDefaultPosition(1);
        else if (Input.GetKeyDown(KeyCode.Alpha3)) spawner.RespawnCarDefaultPosition(2);
        else if (Input.GetKeyDown(KeyCode.Alpha4) && Mods.FileLoader.carModeDirectoryList.Count > 0) spawner.RespawnCarDefaultPosition(consts.KolvoCar);
        else if (Input.GetKeyDown(KeyCode.R)) spawner.RespawnCar(CarId);
        else if (Input.GetKeyDown(KeyCode.F)) spawner.RespawnCarHere(CarId);
        else if (Input.GetKeyDown(KeyCode.B)) spawner.SpawnCar(CarId, CarColor.GetDefaultColor1(CarId), CarColor.GetDefaultColor2(CarId));
        else if (Input.GetKeyDown(KeyCode.Tab)) control.SwitchNextCar();
        else if (Input.GetKeyDown(KeyCode.G))
        {
            // The engine reads the gearbox setting when it starts, so the car comes back with it.
            menuoptions.gear = menuoptions.gear == 0 ? 1 : 0;
            spawner.RespawnCarHere(CarId);
        }
        else if (Input.GetKeyDown(KeyCode.T))
        {
            menuoptions.rulen = (menuoptions.rulen + 1) % 3;
        }
    }
}
