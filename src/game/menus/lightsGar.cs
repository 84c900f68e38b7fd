namespace Gorodok.Menus;

/// <summary>The shown car's headlights and blinking signals in the garage, following the light buttons.</summary>
public sealed class lightsGar : Behaviour
{
    public GameObject? light, light2, povoL, povoR;
    [NonSerialized] public int povorot;
    [NonSerialized] public bool povormig;
    [NonSerialized] public float povmigotch;
    public float migtime1 = 0.5f;
    public float migtime2 = 0.5f;

    protected override void Update()
    {
        SetActive(light, controlGar.svet);
        SetActive(light2, controlGar.svet);
        povorot = controlGar.povor;
        if (povorot == 0)
        {
            povormig = false;
            povmigotch = 0f;
        }
        else
        {
            if (povmigotch <= 0f)
            {
                // The phase that just ended picks the length of the next one.
                povmigotch = povormig ? migtime2 : migtime1;
                povormig = !povormig;
            }
            povmigotch -= Time.DeltaTime;
        }
        SetActive(povoL, povormig && (povorot == 1 || povorot == 3));
        SetActive(povoR, povormig && (povorot == 2 || povorot == 3));
    }

    private static void SetActive(GameObject? go, bool on)
    {
        if (go != null && go.ActiveSelf != on) go.SetActive(on);
    }
}
