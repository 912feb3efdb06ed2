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

    /// <summary>The object's layer (0 to 31); a camera draws the renderer when that bit is in its culling mask.</summary>
    public int Layer => Object.Layer;

    protected internal override void OnActivate() => RenderRegistry.Add(RenderRegistry.Of(World).Renderers, this);

    protected internal override void OnDeactivate() => RenderRegistry.Of(World).Renderers.Remove(this);
}
