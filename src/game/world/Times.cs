namespace Gorodok.World;

/// <summary>
/// The older sky clock for scenes without the day-night cycle: the sun steps once an hour,
/// fades in during hour 4 and out during hour 19, and the sky blends to night around them.
/// </summary>
public sealed class Times : Behaviour
{
    public int H = 12;
    public float S;
    public float Speed = 1f;
    public Material? skymat;
    public GameObject? sun;

    protected override void Update()
    {
        S += Time.DeltaTime * Speed;
        if (S >= 60f)
        {
            H++;
            S -= 60f;
        }
        if (H >= 24) H -= 24;
        if (sun is null) return;
        sun.SetActive(true);
        if (H >= 4 && H <= 11) sun.Transform.LocalRotation = Quat.Euler(5f + (H - 4) * 0.125f * 85f, 0f, 0f);
        else if (H >= 12 && H <= 19) sun.Transform.LocalRotation = Quat.Euler(90f + (H - 12) * 0.125f * 85f, 0f, 0f);
        else sun.SetActive(false);
        if (sun.GetComponent<Light>() is { } light)
        {
            if (H == 4) light.Intensity = S / 60f;
            else if (H == 19) light.Intensity = 1f - S / 60f;
        }
        if (skymat is null) return;
        float blend = H >= 5 && H <= 18 ? 0f : 1f;
        if (H is 3 or 4) blend = 1f - 0.5f * (S / 60f + H - 3);
        else if (H is 19 or 20) blend = 0.5f * (S / 60f + H - 19);
        skymat.SetFloat("_Blend", blend);
    }
}
