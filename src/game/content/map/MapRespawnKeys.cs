using Gorodok.Cameras;
using Gorodok.Cars;
using Gorodok.Vehicle;

namespace Gorodok.Content.Map;

/// <summary>
/// The three respawns on keys while driving in the town, so a stuck car is one key away from
/// the road: R puts it back at its home, F back on its wheels where it stands, B at the start.
/// </summary>
public sealed class MapRespawnKeys : Behaviour
{
    public spawn? spawner;

    protected override void Update()
    {
        if (menupause.onoff != 0 || spawner is null) return;
        int i = control.currentCarNumber;
        if (i < 0 || i >= control.carsIDList.Count) return;
        int id = control.carsIDList[i];
        if (Input.GetKeyDown(KeyCode.R)) spawner.RespawnCar(id);
        else if (Input.GetKeyDown(KeyCode.F)) spawner.RespawnCarHere(id);
        else if (Input.GetKeyDown(KeyCode.B)) spawner.RespawnCarDefaultPosition(id);
        else return;
        FindObjectOfType<CamCar>()?.UpdateDistance();
    }
}
