using System.Numerics;
using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>
/// A floating text that plays one of its clips, picked at random, from a position lifted by
/// <see cref="Offset"/> and scattered a little, then removes itself.
/// </summary>
public sealed class HitText : Behaviour
{
    public float DestroyTime = 1.5f;
    public Vector3 Offset = new(0, 500, 0);
    public Vector3 RandomizeIntensity = new(5, 0, 5);
    public AnimationClip?[] clips = Array.Empty<AnimationClip?>();
    public Animator? _anim;

    protected override void OnFirstFrame()
    {
        _anim = GetComponent<Animator>();
        int r = Rng.Range(0, 3);
        if (_anim != null && r < clips.Length && clips[r] is { } clip) _anim.Play(clip.Name);
        Transform.LocalPosition += Offset;
        Transform.Rotation = MathUtil.FromEuler(new Vector3(0, -90, 0));
        Transform.LocalPosition += new Vector3(
            Rng.Range(-RandomizeIntensity.X, RandomizeIntensity.X),
            Rng.Range(-RandomizeIntensity.Y, RandomizeIntensity.Y),
            Rng.Range(-RandomizeIntensity.Z, RandomizeIntensity.Z));
        Object.Destroy(DestroyTime);
    }
}
