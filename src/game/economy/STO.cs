namespace Gorodok.Economy;

/// <summary>A repair station's trigger volume; <see cref="Buttons"/> is its button panel.</summary>
public sealed class STO : Behaviour
{
    public GameObject? Buttons;
}
