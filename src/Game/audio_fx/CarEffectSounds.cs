using System.Numerics;
using AirtimeRush.Engine;
using AirtimeRush.Vehicles;

namespace AirtimeRush;

/// <summary>
/// On every car that has sound: the roar of the nitrous while it burns and the crunch of a hard hit
/// on a wall, a barrier or another car. Both sources are filed with the car's other audio sources, so
/// the pause silences them and the sound setting scales them; both are heard from the car's place, so
/// a car far off is quiet. A hit sounds once: further contacts of the same crash within
/// <see cref="ImpactCooldown"/> (the contact jitters as the car scrapes along) stay silent, and two
/// cars that hit each other are heard once, not from both.
/// </summary>
public sealed class CarEffectSounds : Behaviour
{
    /// <summary>Volume of the nitrous roar at full sound volume, below the engine's loop.</summary>
    public const float BoostVolume = 0.6f;

    /// <summary>Seconds (real time) the roar takes to swell in, and to die away after the burn.</summary>
    public const float BoostAttack = 0.08f;

    public const float BoostRelease = 0.3f;

    /// <summary>Seconds (real time) after a hit sound in which another hit of this car stays silent.</summary>
    public const float ImpactCooldown = 0.5f;

    /// <summary>
    /// Closing speed (m/s, along the contact's normal) a crash needs to be heard. Scraping along a
    /// wall is a crash to the car (its speed past the wall is high) but closes on it only slowly: silent.
    /// </summary>
    public const float ImpactMinClosingSpeed = 4f;

    /// <summary>A hit closing at this speed (m/s) or more sounds at full volume; one at <see cref="ImpactMinClosingSpeed"/> at <see cref="ImpactQuietest"/>.</summary>
    public const float ImpactLoudAt = 25f;

    public const float ImpactQuietest = 0.35f;

    public AudioSource? boostSound;
    public AudioSource? impactSound;

    private VehicleController? _car;
    private Action<VehicleController, Collision>? _onCrash;
    private float _boostLevel;
    private float _lastImpact = float.NegativeInfinity;

    /// <summary>Real time of the last hit this car sounded.</summary>
    public float LastImpactTime => _lastImpact;

    protected override void OnCreate()
    {
        _car = GetComponent<VehicleController>();
        if (_car == null) return;
        boostSound ??= MakeSource("Nitrous Sound", SoundBank.NitrousLoop, loop: true);
        impactSound ??= MakeSource("Impact Sound", null, loop: false);
        _onCrash = OnCrash;
        _car.Crashed += _onCrash;
    }

    protected override void OnDestroyed()
    {
        if (_car != null && _onCrash != null) _car.Crashed -= _onCrash;
    }

    private AudioSource MakeSource(string name, AudioClip? clip, bool loop)
    {
        var holder = Transform.Find(VehicleController.AudioHolderName)?.Object;
        if (holder == null) holder = new SceneObject(World, VehicleController.AudioHolderName, Object) { Tag = Tags.All_Audio_Sources };
        var obj = new SceneObject(World, name, holder);
        var src = obj.AddComponent(new AudioSource
        {
            Clip = clip,
            Loop = loop,
            Spatial = true,
            MinDistance = RaceAudio.CarSoundFullWithin,
            MaxDistance = RaceAudio.CarSoundReach,
        });
        // The sound setting's applier; it files the object with the collector, as the car's own sources are.
        obj.AddComponent(new audiopausecsharp { isMusic = false });
        return src;
    }

    protected override void OnFrame()
    {
        var src = boostSound;
        if (src == null || src.IsDestroyed || _car == null) return;
        bool burning = _car.BoostActive && _car.Enabled && GameManager1.sound_volume > 0f && src.IsActiveAndEnabled;
        float dt = Clock.UnscaledDeltaTime;
        _boostLevel = burning
            ? MathF.Min(1f, _boostLevel + dt / BoostAttack)
            : MathF.Max(0f, _boostLevel - dt / BoostRelease);
        if (_boostLevel > 0f && src.IsActiveAndEnabled)
        {
            src.Volume = Math.Clamp(GameManager1.sound_volume, 0f, 1f) * BoostVolume * _boostLevel;
            src.Mute = false;
            if (!src.IsPlaying) src.Play();
        }
        else if (src.IsPlaying) src.Stop();
    }

    /// <summary>The volume a hit at this closing speed (m/s) sounds at, before the sound setting and distance.</summary>
    public static float ImpactVolume(float closingSpeed)
    {
        const float span = ImpactLoudAt - ImpactMinClosingSpeed;
        return Math.Clamp(ImpactQuietest + (1f - ImpactQuietest) * (closingSpeed - ImpactMinClosingSpeed) / span, ImpactQuietest, 1f);
    }

    /// <summary>How fast the two sides closed on each other at the first contact, along its normal.</summary>
    public static float ClosingSpeed(Collision collision) =>
        collision.ContactCount == 0 ? 0f : MathF.Abs(Vector3.Dot(collision.RelativeVelocity, collision.GetContact(0).Normal));

    /// <summary>
    /// The car drove through a breakable prop: the smash is heard from the car, once, and counts as
    /// this car's hit for the cooldown (a prop and the wall behind it in one moment make one sound).
    /// </summary>
    public void prop_smashed()
    {
        var src = impactSound;
        if (src == null || src.IsDestroyed || !src.IsActiveAndEnabled || _car == null) return;
        float now = Clock.RealTime;
        if (now - _lastImpact < ImpactCooldown || GameManager1.sound_volume <= 0f) return;
        _lastImpact = now;
        src.Volume = Math.Clamp(GameManager1.sound_volume, 0f, 1f);
        src.PlayOneShot(SoundBank.Smash, ImpactVolume(MathF.Abs(_car.ForwardSpeed)));
    }

    private void OnCrash(VehicleController car, Collision collision)
    {
        var src = impactSound;
        if (src == null || src.IsDestroyed || !src.IsActiveAndEnabled) return;
        // The ground has the landing's own sound; wrecks, debris and shots have theirs.
        int layer = collision.Object.Layer;
        if (layer is GameLayers.Ground or GameLayers.Debris or GameLayers.Zones or WeaponLayers.Projectiles) return;
        float closing = ClosingSpeed(collision);
        if (closing < ImpactMinClosingSpeed) return;
        float now = Clock.RealTime;
        if (now - _lastImpact < ImpactCooldown) return;
        // Two cars that meet both report it: the one that sounded first speaks for both.
        var other = collision.Object.GetComponentInParent<CarEffectSounds>();
        if (other != null && other != this && now - other._lastImpact < ImpactCooldown) return;
        if (GameManager1.sound_volume <= 0f) return;
        _lastImpact = now;
        src.Volume = Math.Clamp(GameManager1.sound_volume, 0f, 1f);
        src.PlayOneShot(SoundBank.Crash, ImpactVolume(closing));
    }
}
