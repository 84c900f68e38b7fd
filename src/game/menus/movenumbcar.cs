namespace Gorodok.Menus;

/// <summary>Chooses built-in car <see cref="numb"/> when it is created.</summary>
public sealed class movenumbcar : Behaviour
{
    public int numb;

    protected override void Awake() => Cars.spawn.numbcar = numb;
}
