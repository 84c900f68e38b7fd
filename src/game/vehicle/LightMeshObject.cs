namespace Gorodok.Vehicle;

/// <summary>A lamp mesh of a car: its renderer shows <see cref="MaterialON"/> while its group is lit.</summary>
public sealed class LightMeshObject : Behaviour
{
    public lights.LightType Type;
    public Material? MaterialON;
    public MeshRenderer? MeshRend;
    public Material? DefaultMaterial;

    /// <summary>Takes the renderer and its unlit material; called by the car's lights when they register it.</summary>
    public void StartFunc()
    {
        MeshRend = GetComponent<MeshRenderer>();
        DefaultMaterial = MeshRend?.SharedMaterial;
    }

    public void Switch(bool switcher)
    {
        if (MeshRend is null) return;
        var m = switcher ? MaterialON : DefaultMaterial;
        if (m is not null) MeshRend.SharedMaterial = m;
    }
}
