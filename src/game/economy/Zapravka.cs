namespace Gorodok.Economy;

/// <summary>A fuel station's trigger volume; <see cref="Buttons"/> is its button panel.</summary>
public sealed class Zapravka : Behaviour
{
    public GameObject? Buttons;
}
