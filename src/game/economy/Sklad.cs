namespace Gorodok.Economy;

/// <summary>A warehouse loading window: its town, its site and window numbers, and the offer it holds.</summary>
public sealed class Sklad : Behaviour
{
    public int ntown = -1;
    public int npunkt = -1;
    public int nokno = -1;
    public Sklads.unitzakaz myzakaz;
}
