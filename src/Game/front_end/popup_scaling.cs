using System.Numerics;
using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>
/// A panel's pop-in: on activation it starts at <see cref="initial_scale_factor"/> and grows toward
/// <see cref="final_scale_factor"/> along <see cref="curve"/>, then reveals <see cref="next_obj"/>.
/// With <see cref="is_sound_depended"/> the pace follows the hit sound (which plays again at 30 %
/// with an effect); while the game is paused it still finishes, 0.03 a frame.
/// </summary>
public class popup_scaling : Behaviour
{
    /// <summary>How much of the way to the final scale each step goes, by progress.</summary>
    public Func<float, float> curve = t => 0.15f + 0.35f * t;
    public float speed = 1f;
    public Vector3 targetToReach;
    public Vector3 currentPosition;
    public float incrementStep = 1f;
    public Transform? thisTransform;
    public bool QuickSlideOnEnable = true;
    public Vector3 quickSlideDistance = new(-200, 0, 0);
    public bool first_time = true;
    public SceneObject?[] next_obj = Array.Empty<SceneObject?>();
    public bool once;
    public Vector3 start_scale, final_scale;
    public float initial_scale_factor = 0.6f;
    public float final_scale_factor = 1f;
    public bool is_sound_depended;
    public AudioClip? hit_sound;
    public AudioSource? sound_player;
    public float sound_time;
    public Template? sound_end_effect;
    public float instantiate_z_pos = -22f;

    /// <summary>True when the hit sound started this pop-in (its length paces it).</summary>
    private bool _soundPaced;

    protected override void OnCreate() => thisTransform ??= Transform;

    protected override void OnFirstFrame()
    {
        first_time = false;
        once = false;
        Begin();
    }

    protected override void OnActivate()
    {
        if (first_time) return;
        once = false;
        targetToReach = Transform.LocalPosition;
        Begin();
        once = false;
    }

    private void Begin()
    {
        foreach (var o in next_obj) o?.SetActive(false);
        if (!QuickSlideOnEnable) return;
        Transform.LocalScale = new Vector3(initial_scale_factor);
        incrementStep = 0f;
        _soundPaced = false;
        if (is_sound_depended && GameManager1.sound_volume > 0f)
        {
            sound_player ??= GetComponent<AudioSource>();
            if (sound_player != null && hit_sound != null)
            {
                sound_player.PlayOneShot(hit_sound, 1f);
                sound_time = hit_sound.Length;
                _soundPaced = sound_time > 0f;
            }
        }
    }

    protected override void OnFrame()
    {
        if (incrementStep < 1f)
        {
            if (Clock.TimeScale <= 0.1f)
            {
                incrementStep += 0.03f;
                ScaleStep();
            }
            // A sound that did not play (sound off) has no length to pace by: the plain pace is used.
            if (is_sound_depended && _soundPaced)
            {
                ScaleStep();
                incrementStep += Clock.DeltaTime / sound_time;
                if (incrementStep >= 0.3f) AtThirty();
            }
            else
            {
                ScaleStep();
                incrementStep += speed * Clock.DeltaTime;
            }
        }
        if (incrementStep >= RevealAt && !once)
        {
            once = true;
            foreach (var o in next_obj) o?.SetActive(true);
        }
    }

    /// <summary>Progress at which the objects behind the popup are shown.</summary>
    protected virtual float RevealAt => 1f;

    protected virtual void ScaleStep()
    {
        var s = Transform.LocalScale;
        var final = new Vector3(final_scale_factor);
        Transform.LocalScale = s + (final - s) * curve(Math.Clamp(incrementStep, 0f, 1f));
    }

    protected virtual void AtThirty()
    {
        sound_player?.PlayOneShot(hit_sound, 1f);
        var p = Transform.Position;
        SpawnEffect(new Vector3(p.X, p.Y, instantiate_z_pos));
        is_sound_depended = false;
    }

    protected void SpawnEffect(Vector3 at)
    {
        if (sound_end_effect != null) World.Spawn(sound_end_effect, at, Quaternion.Identity);
    }
}
