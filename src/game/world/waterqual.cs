using Gorodok.Menus;

namespace Gorodok.World;

/// <summary>Shows the plain water or the planar water in the quality the water setting asks for.</summary>
public sealed class waterqual : Behaviour
{
    public GameObject? a1;
    public GameObject? a2;

    protected override void Start()
    {
        switch (menuoptions.water)
        {
            case 0:
                a1?.SetActive(true);
                a2?.SetActive(false);
                break;
            case 1:
            case 2:
                a1?.SetActive(false);
                if (a2 is null) break;
                a2.SetActive(true);
                if (a2.GetComponent<PlanarWater>() is { } w) w.Mode = menuoptions.water == 1 ? WaterMode.Simple : WaterMode.Refractive;
                break;
        }
    }
}
