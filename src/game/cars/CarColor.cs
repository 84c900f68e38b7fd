using Gorodok.Content.Cars;
using Gorodok.Menus;

namespace Gorodok.Cars;

/// <summary>
/// The body colours the spawner gives a new car. Until the garage's colour picker and its
/// colour file exist, a built-in car takes its design's two paints and any other car grey.
/// </summary>
public sealed class CarColor : Behaviour
{
    /// <summary>The picker of the garage scene, once it exists.</summary>
    public static CarColor? Instance;

    private static readonly Color Grey = new(0.7647059f, 0.7647059f, 0.7647059f, 1f);

    public static Color GetDefaultColor1(int id) =>
        id >= 0 && id < consts.KolvoCar && id < BuiltInCars.Count ? Opaque(BuiltInCars.Design(id).Paint1) : Grey;

    public static Color GetDefaultColor2(int id) =>
        id >= 0 && id < consts.KolvoCar && id < BuiltInCars.Count ? Opaque(BuiltInCars.Design(id).Paint2) : Grey;

    /// <summary>Loads the stored colours of the chosen car into the picker; nothing to load yet.</summary>
    public void Read() { }

    private static Color Opaque(Color c) => c with { A = 1f };
}
