namespace AirtimeRush.Engine;

/// <summary>Draws a mesh with one or more materials (one per sub-range of indices; one covers all).</summary>
public sealed class MeshRenderer : Behaviour
{
    public Mesh? Mesh { get; set; }

    public Material? Material
    {
        get => Materials.Length > 0 ? Materials[0] : null;
        set => Materials = value == null ? Array.Empty<Material>() : new[] { value };
    }

    public Material[] Materials { get; set; } = Array.Empty<Material>();

    public bool CastShadows { get; set; } = true;

    /// <summary>Bit mask of the render layers this renderer is on (cameras draw the layers in their culling mask).</summary>
    public int Layer => Object.Layer;

    protected internal override void OnActivate() => RenderRegistry.Add(RenderRegistry.Of(World).Renderers, this);

    protected internal override void OnDeactivate() => RenderRegistry.Of(World).Renderers.Remove(this);
}
