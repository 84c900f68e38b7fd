namespace Gorodok.World;

/// <summary>A lamp post whose light goes out when it is knocked over (its joint to the ground breaks).</summary>
public sealed class StolbBrok : Behaviour
{
    public GameObject? light;

    protected override void OnEnable() => NightLights.Lamps.Add(this);

    protected override void OnDisable() => NightLights.Lamps.Remove(this);

    protected override void OnDestroy() => NightLights.Lamps.Remove(this);

    // Standing posts sleep until a car wakes them, so a street of them costs the physics nothing.
    protected override void Start() => GetComponent<Rigidbody>()?.Sleep();

    protected override void OnJointBreak(float breakForce)
    {
        if (light != null) Destroy(light);
        light = null;
        // The post falls: its meshes leave the static batch they were merged into.
        foreach (var r in GetComponentsInChildren<Renderer>(true)) r.IsStatic = false;
    }
}
