using System.Numerics;

namespace AirtimeRush.Engine;

/// <summary>
/// The ears of the scene, usually on the main camera: spatial sources are heard from its pose.
/// The most recently enabled listener wins. While none is enabled (a camera effect may switch the
/// listener off for a moment) the device keeps hearing from the last listener pose it saw.
/// </summary>
public sealed class AudioListener : Behaviour
{
    private static readonly List<AudioListener> Listening = new();

    /// <summary>The listener spatial sources of <paramref name="world"/> are heard from, or null.</summary>
    public static AudioListener? Find(World world)
    {
        for (int i = Listening.Count - 1; i >= 0; i--)
        {
            var l = Listening[i];
            if (l.IsDestroyed || !l.IsActiveAndEnabled)
            {
                Listening.RemoveAt(i);
                continue;
            }
            if (l.World == world) return l;
        }
        return null;
    }

    public Vector3 Position => Transform.Position;

    public Quaternion Rotation => Transform.Rotation;

    protected internal override void OnActivate()
    {
        Listening.Remove(this);
        Listening.Add(this);
    }

    protected internal override void OnDeactivate() => Listening.Remove(this);

    protected internal override void OnDestroyed() => Listening.Remove(this);
}

/// <summary>Distance fall-off and stereo pan of a spatial source.</summary>
public static class AudioSpatial
{
    /// <summary>How far to the side a source may pan: never all the way, which sounds like one ear blocked.</summary>
    public const float PanWidth = 0.8f;

    /// <summary>
    /// Gain is 1 within <paramref name="minDistance"/>, then falls as minDistance / distance, and is
    /// 0 beyond <paramref name="maxDistance"/>. Pan is -1 (left) to 1 (right) of the listener's
    /// facing, narrowing to the centre as the source comes within minDistance.
    /// </summary>
    public static void Compute(Vector3 listenerPosition, Quaternion listenerRotation, Vector3 sourcePosition,
        float minDistance, float maxDistance, out float gain, out float pan)
    {
        Vector3 offset = sourcePosition - listenerPosition;
        float d = offset.Length();
        float min = MathF.Max(minDistance, 1e-3f);
        if (d >= maxDistance) gain = 0f;
        else gain = d <= min ? 1f : min / d;
        if (d < 1e-4f)
        {
            pan = 0f;
            return;
        }
        Vector3 local = Vector3.Transform(offset, Quaternion.Inverse(listenerRotation));
        // The listener's right is -X.
        float side = -local.X / d;
        pan = Math.Clamp(side * PanWidth * MathF.Min(1f, d / min), -1f, 1f);
    }
}
