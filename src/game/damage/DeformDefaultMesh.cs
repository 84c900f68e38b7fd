namespace Gorodok.Damage;

/// <summary>Marks an object whose mesh may dent; it has no state and does nothing itself.</summary>
public sealed class DeformDefaultMesh : Behaviour
{
}
