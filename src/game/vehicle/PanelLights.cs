namespace Gorodok.Vehicle;

/// <summary>
/// The car's own 3D dashboard: eight indicator lamps, shown or hidden when their state changes,
/// and the speedometer, tachometer and fuel needles, turned about their own z axes.
/// </summary>
public sealed class PanelLights : Behaviour
{
    public bool turnLeft, turnRight, svetGabarit, svetBlizh, svetDaln, handbrake, checkEngine, endBenzin;
    // Every Last starts true, so the first update puts every lamp out.
    public bool turnLeftLast = true, turnRightLast = true, svetGabaritLast = true, svetBlizhLast = true,
        svetDalnLast = true, handbrakeLast = true, checkEngineLast = true, endBenzinLast = true;

    public GameObject? turnLeftGameObject, turnRightGameObject, svetGabaritGameObject, svetBlizhGameObject,
        svetDalnGameObject, handbrakeGameObject, checkEngineGameObject, endBenzinGameObject;
    public List<GameObject> turnLeftGameObjects = new(), turnRightGameObjects = new(), svetGabaritGameObjects = new(), svetBlizhGameObjects = new(),
        svetDalnGameObjects = new(), handbrakeGameObjects = new(), checkEngineGameObjects = new(), endBenzinGameObjects = new();

    public float speedValue, tahomValue, fuelValue;
    public GameObject? speedGameObject, tahomGameObject, fuelGameObject;
    public float speedGameObjectMultiplier, tahomGameObjectMultiplier, fuelGameObjectMultiplier;
    public float speedGameObjectStartAngle, tahomGameObjectStartAngle, fuelGameObjectStartAngle;
    public Quaternion speedGameObjectStartotation = Quaternion.Identity, tahomGameObjectStartotation = Quaternion.Identity,
        fuelGameObjectStartotation = Quaternion.Identity;

    protected override void Start()
    {
        var e = GetComponentInChildren<engine>();
        if (e is not null) e.panelLightsControl = this;
        var l = GetComponent<lights>();
        if (l is not null) l.panelLightsControl = this;
        if (speedGameObject != null) speedGameObjectStartotation = speedGameObject.Transform.LocalRotation;
        if (tahomGameObject != null) tahomGameObjectStartotation = tahomGameObject.Transform.LocalRotation;
        if (fuelGameObject != null) fuelGameObjectStartotation = fuelGameObject.Transform.LocalRotation;
        // Put every lamp out before the first frame, as the exterior lights do, so no lamp shows
        // lit until the engine's first step says so.
        UpdatePanelLights();
    }

    /// <summary>Applies changed lamp states and sets the needles.</summary>
    public void UpdatePanelLights()
    {
        Lamp(turnLeft, ref turnLeftLast, turnLeftGameObject, turnLeftGameObjects);
        Lamp(turnRight, ref turnRightLast, turnRightGameObject, turnRightGameObjects);
        Lamp(svetGabarit, ref svetGabaritLast, svetGabaritGameObject, svetGabaritGameObjects);
        Lamp(svetBlizh, ref svetBlizhLast, svetBlizhGameObject, svetBlizhGameObjects);
        Lamp(svetDaln, ref svetDalnLast, svetDalnGameObject, svetDalnGameObjects);
        Lamp(handbrake, ref handbrakeLast, handbrakeGameObject, handbrakeGameObjects);
        Lamp(checkEngine, ref checkEngineLast, checkEngineGameObject, checkEngineGameObjects);
        Lamp(endBenzin, ref endBenzinLast, endBenzinGameObject, endBenzinGameObjects);
        Needle(speedGameObject, speedGameObjectStartotation, MathF.Abs(speedValue) * speedGameObjectMultiplier + speedGameObjectStartAngle);
        Needle(tahomGameObject, tahomGameObjectStartotation, tahomValue * tahomGameObjectMultiplier + tahomGameObjectStartAngle);
        Needle(fuelGameObject, fuelGameObjectStartotation, fuelValue * fuelGameObjectMultiplier + fuelGameObjectStartAngle);
    }

    // A car may lack a lamp, and a lamp on a part that came off is gone: both are passed over.
    private static void Lamp(bool state, ref bool last, GameObject? single, List<GameObject> more)
    {
        if (state == last) return;
        if (single != null) single.SetActive(state);
        foreach (var o in more)
            if (o != null) o.SetActive(state);
        last = state;
    }

    private static void Needle(GameObject? needle, Quaternion start, float angle)
    {
        if (needle == null) return;
        var e = Quat.ToEuler(start);
        needle.Transform.LocalRotation = Quat.Euler(e.X, e.Y, e.Z + angle);
    }

    /// <summary>
    /// Adds a car mod's lamp object to the indicator its type word names; an unknown word is
    /// logged and the object joins the position-light lamp. It follows its indicator's next change.
    /// </summary>
    public void AddDashboardIndicatorObject(GameObject obj, string type)
    {
        var list = type switch
        {
            "marker" => svetGabaritGameObjects,
            "low_beam" => svetBlizhGameObjects,
            "high_beam" => svetDalnGameObjects,
            "turn_left" => turnLeftGameObjects,
            "turn_right" => turnRightGameObjects,
            "handbrake" => handbrakeGameObjects,
            "fuel_level" => endBenzinGameObjects,
            "check_engine" => checkEngineGameObjects,
            _ => null,
        };
        if (list is not null)
        {
            list.Add(obj);
            return;
        }
        svetGabaritGameObjects.Add(obj);
        lights.LogModError("Wrong type '" + type + "' in <dashboard_indicator> in <dashboard_indicators> in parameters.xml");
    }
}
