namespace Gorodok.Content.Town;

/// <summary>A fixed-seed source for laying out the town, so the map is the same at every start.</summary>
public sealed class TownRandom(int seed)
{
    private readonly System.Random rng = new(seed);

    public int Range(int min, int max) => max <= min ? min : rng.Next(min, max);
    public float Range(float min, float max) => min + (float)rng.NextDouble() * (max - min);
    public T Pick<T>(IReadOnlyList<T> items) => items[rng.Next(items.Count)];
}
