namespace Gorodok.Menus;

/// <summary>Game-wide constants and the counts of mods found.</summary>
public static class consts
{
    /// <summary>Built-in cars: car ids 0 to KolvoCar - 1.</summary>
    public static int KolvoCar { get => GameState.Current.Consts.KolvoCar; set => GameState.Current.Consts.KolvoCar = value; }

    /// <summary>Car mods found; car id KolvoCar + k is the k-th car mod.</summary>
    public static int countCarMode { get => GameState.Current.Consts.countCarMode; set => GameState.Current.Consts.countCarMode = value; }

    /// <summary>Built-in maps: map id 0.</summary>
    public static int KolvoMap { get => GameState.Current.Consts.KolvoMap; set => GameState.Current.Consts.KolvoMap = value; }

    /// <summary>Map mods found; map id KolvoMap + k is the k-th map mod.</summary>
    public static int countMapMode { get => GameState.Current.Consts.countMapMode; set => GameState.Current.Consts.countMapMode = value; }

    /// <summary>Money per litre of fuel.</summary>
    public static float StoimBenzLitr { get => GameState.Current.Consts.StoimBenzLitr; set => GameState.Current.Consts.StoimBenzLitr = value; }

    /// <summary>Litres of fuel per second at a fuel station.</summary>
    public static float SpeedZapravki { get => GameState.Current.Consts.SpeedZapravki; set => GameState.Current.Consts.SpeedZapravki = value; }

    /// <summary>Money per unit of repair.</summary>
    public static float StoimRemont { get => GameState.Current.Consts.StoimRemont; set => GameState.Current.Consts.StoimRemont = value; }
}
