using System.Runtime.CompilerServices;

namespace AirtimeRush.Engine;

/// <summary>
/// The cameras and mesh renderers that are enabled on active objects, per world, kept up to date by
/// the components themselves so the renderer never has to search the scene each frame.
/// </summary>
public sealed class RenderRegistry
{
    private static readonly ConditionalWeakTable<World, RenderRegistry> ByWorld = new();

    internal readonly List<Camera> Cameras = new();
    internal readonly List<MeshRenderer> Renderers = new();

    public static RenderRegistry Of(World world) => ByWorld.GetValue(world, static _ => new RenderRegistry());

    public int CameraCount => Cameras.Count;

    public int RendererCount => Renderers.Count;

    public IReadOnlyList<Camera> ActiveCameras => Cameras;

    public IReadOnlyList<MeshRenderer> ActiveRenderers => Renderers;

    internal static void Add<T>(List<T> list, T item) where T : class
    {
        if (!list.Contains(item)) list.Add(item);
    }
}
