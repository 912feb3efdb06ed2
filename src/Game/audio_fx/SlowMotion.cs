/*
 * Switches the clock between normal and slow speed on request and ends the slow spell once enough
 * time has built up. StartSlowMo only raises a flag kept in GameSession.Current; OnFrame acts on
 * it and clears it, so each request is used once.
 */
using System.Collections;
using System.Numerics;
using AirtimeRush.Engine;
using AirtimeRush.Vehicles;

namespace AirtimeRush;

/// <summary>Bullet time: a request toggles the clock between 1 and 0.3; an episode runs out by itself.</summary>
public sealed class SlowMotion : Behaviour
{
    public const float SlowScale = 0.3f;

    public float currentBulletTimer;
    public float bulletTimeAllowed = 1f;
    public float speed = 5f;
    public static bool is_slowmo { get => GameSession.Current.IsSlowmo; set => GameSession.Current.IsSlowmo = value; }
    public static bool is_slowmo_in_process { get => GameSession.Current.IsSlowmoInProcess; set => GameSession.Current.IsSlowmoInProcess = value; }

    protected override void OnFirstFrame()
    {
        is_slowmo = false;
        is_slowmo_in_process = false;
        speed = 5f;
    }

    public void StartSlowMo(float N_speed)
    {
        is_slowmo = true;
        speed = N_speed;
    }

    protected override void OnFrame()
    {
        if (is_slowmo)
        {
            // Any scale other than 1 counts as slowed, so a request then restores normal speed.
            if (Clock.TimeScale != 1f) Clock.SetTimeScale(1f);
            else
            {
                Clock.SetTimeScale(SlowScale);
                is_slowmo_in_process = true;
            }
            is_slowmo = false;
        }
        // With speed 5 and a limit of 1, the spell ends after about 0.2 of summed DeltaTime.
        if (Clock.TimeScale == SlowScale) currentBulletTimer += Clock.DeltaTime * speed;
        if (currentBulletTimer > bulletTimeAllowed)
        {
            currentBulletTimer = 0f;
            Clock.SetTimeScale(1f);
            is_slowmo_in_process = false;
        }
        // Catches a return to 1 that the timer did not make, such as a second request.
        if (is_slowmo_in_process && Clock.TimeScale == 1f) is_slowmo_in_process = false;
    }
}
