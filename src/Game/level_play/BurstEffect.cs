/*
 * Plays one burst of sparks on a pooled object. Template builds a root with small spheres around
 * it, and the first frame stores each sphere's direction from the centre. From then on every
 * position and size is worked out from those directions and the age alone, so resetting the age is
 * enough to restart a used burst.
 */
using System.Numerics;
using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>A burst of glowing sparks that grows, fades and puts itself away.</summary>
public sealed class BurstEffect : Behaviour
{
    public float Duration = 1.4f;
    public float Growth = 9f;
    private float _age;
    private readonly List<(Transform t, Vector3 dir)> _sparks = new();

    protected override void OnFirstFrame()
    {
        foreach (var child in Transform.Children)
        {
            var d = child.LocalPosition;
            // A spark lying at the centre has no direction to normalise, so it is sent straight
            // up.
            _sparks.Add((child, d.LengthSquared() > 1e-6f ? Vector3.Normalize(d) : Vector3.UnitY));
        }
    }

    // Bursts are reused from a pool: each use starts over.
    protected override void OnActivate() => _age = 0f;

    protected override void OnFrame()
    {
        _age += Clock.DeltaTime;
        float t = MathUtil.Clamp01(_age / Duration);
        // Fast at first, then easing out: halfway through, with Growth 9, reach is already 9 * (1
        // - 0.25) = 6.75, while the drop below is 0.75.
        float reach = Growth * (1f - (1f - t) * (1f - t));
        foreach (var (tr, dir) in _sparks)
        {
            tr.LocalPosition = dir * reach - new Vector3(0, 3f * t * t, 0);
            tr.LocalScale = Vector3.One * MathF.Max(0.05f, 1f - t);
        }
        if (_age >= Duration) World.Recycle(Object);
    }

    /// <summary>An explosion or firework template: <paramref name="count"/> sparks in the given colours.</summary>
    public static Template Template(string name, Color[] colors, int count, float size, float growth, float duration)
    {
        var mesh = MeshBuilder.Sphere(size, 8, 6, name + " spark");
        var mats = colors.Select(c => new Material(name + " spark", c, Material.UnlitShader) { Emission = c }).ToArray();
        return new Template(name, w =>
        {
            var root = new SceneObject(w, name);
            for (int i = 0; i < count; i++)
            {
                // Evenly spread directions on a sphere (golden-angle spiral).
                float y = 1f - 2f * (i + 0.5f) / count;
                float r = MathF.Sqrt(1 - y * y);
                float a = i * 2.39996f;
                var spark = new SceneObject(w, "spark", root);
                // Abs folds the lower half of the sphere upwards, so heights run from 0.2 to 1
                // before the 0.1 scale and no spark starts below the centre.
                spark.Transform.LocalPosition = new Vector3(MathF.Cos(a) * r, MathF.Abs(y) * 0.8f + 0.2f, MathF.Sin(a) * r) * 0.1f;
                spark.AddComponent(new MeshRenderer { Mesh = mesh, Material = mats[i % mats.Length], CastShadows = false });
            }
            root.AddComponent(new BurstEffect { Duration = duration, Growth = growth });
            return root;
        });
    }
}
