/*
 * Launches pooled bursts at random points above the finish for as long as its object is active.
 * Each activation moves it to the level's win position and clears the countdown, so the first
 * burst comes on the next frame.
 */
using System.Numerics;
using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>Finish fireworks: while shown, launches bursts above the finish point.</summary>
public sealed class FireworksShow : Behaviour
{
    public Template? Burst;
    public float Interval = 0.45f;
    private float _next;

    protected override void OnActivate()
    {
        var level = World.Find(Tags.Car_Level)?.GetComponent<Vehicle_LevelScript>();
        if (level != null) Transform.Position = level.Level_Win_Position.position;
        _next = 0;
    }

    protected override void OnFrame()
    {
        if (Burst == null) return;
        // Unscaled time keeps the launches at their normal pace during the finish's slow motion.
        _next -= Clock.UnscaledDeltaTime;
        if (_next > 0) return;
        _next = Interval;
        var at = Transform.Position + new Vector3(Rng.Range(-14f, 14f), Rng.Range(14f, 24f), Rng.Range(-6f, 10f));
        World.SpawnPooled(Burst, at, Quaternion.Identity);
    }
}
