using Gorodok.Content.Cars;

namespace Gorodok.Tests.Content;

/// <summary>The built-in cars' procedural meshes face the right way and shade smoothly where they should.</summary>
public sealed class CarMeshTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public CarMeshTests() => BuiltInCars.Forget();

    public void Dispose() => host.Dispose();

    /// <summary>Triangles whose winding (the cross product of their first two edges points out) disagrees with their normals.</summary>
    private static int Inverted(Mesh m)
    {
        var v = m.Vertices; var n = m.Normals; var t = m.GetTriangles(0);
        int bad = 0;
        for (int i = 0; i < t.Length; i += 3)
        {
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            if (face.LengthSquared() < 1e-14f) continue;
            if (Vector3.Dot(face, n[t[i]] + n[t[i + 1]] + n[t[i + 2]]) <= 0f) bad++;
        }
        return bad;
    }

    /// <summary>A face drawn from both sides (a mirror's glass) carries each triangle both ways round.</summary>
    private static bool TwoSided(Mesh m)
    {
        var t = m.GetTriangles(0);
        var seen = new HashSet<(int, int, int)>();
        for (int i = 0; i < t.Length; i += 3)
        {
            int[] k = [t[i], t[i + 1], t[i + 2]];
            Array.Sort(k);
            if (!seen.Add((k[0], k[1], k[2]))) return true;
        }
        return false;
    }

    [Fact]
    public void ShapesFaceOutwardsWithTheirNormals()
    {
        var shapes = new (string name, Mesh mesh, Vector3 centre)[]
        {
            ("rounded box", new MeshBuilder().RoundedBox(new Vector3(1f, 2f, 3f), new Vector3(0.4f, 0.2f, 0.1f), 0.03f).ToMesh("a"), new Vector3(1f, 2f, 3f)),
            ("torus", new MeshBuilder().TorusZ(Vector3.Zero, 0.2f, 0.02f).ToMesh("b"), Vector3.Zero),
            ("tyre", WheelMeshes.Tyre("c", 0.3f, 0.2f, 0.19f), Vector3.Zero),
            ("rim", WheelMeshes.Rim("d", 0.19f, 0.2f), Vector3.Zero),
        };
        foreach (var (name, mesh, centre) in shapes)
        {
            Assert.True(Inverted(mesh) == 0, name);
            if (name is "rounded box")
            {
                // Convex: every normal points away from the middle.
                var v = mesh.Vertices; var n = mesh.Normals;
                for (int i = 0; i < v.Length; i++) Assert.True(Vector3.Dot(n[i], v[i] - centre) > 0f, name);
            }
        }
    }

    [Fact]
    public void SmoothingRoundsGentleEdgesAndKeepsSharpOnes()
    {
        var box = new MeshBuilder().Box(Vector3.Zero, Vector3.One).Smooth(40f).ToMesh("box");
        Assert.All(box.Normals, nrm => Assert.Equal(1f, MathF.Max(MathF.Abs(nrm.X), MathF.Max(MathF.Abs(nrm.Y), MathF.Abs(nrm.Z))), 4));
        var drum = new MeshBuilder().CylinderX(Vector3.Zero, 1f, 0.2f, 24).Smooth(40f).ToMesh("drum");
        var v = drum.Vertices; var n = drum.Normals;
        for (int i = 0; i < v.Length; i++)
        {
            bool onCap = MathF.Abs(n[i].X) > 0.99f;
            var radial = new Vector3(0f, v[i].Y, v[i].Z);
            // The curved side is smooth (normals radial), the caps stay flat.
            if (!onCap) Assert.Equal(1f, Vector3.Dot(n[i], Vector3.Normalize(radial)), 3);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void EveryPartOfABuiltInCarFacesOutwards(int id)
    {
        var car = BuiltInCars.Spawn(id, Vector3.Zero, Quaternion.Identity);
        foreach (var f in car.GetComponentsInChildren<MeshFilter>(includeInactive: true))
            if (!TwoSided(f.SharedMesh!)) Assert.True(Inverted(f.SharedMesh!) == 0, f.GameObject.Name);
    }
}
