/*
 * Drives an object in straight lines through a list of points, starting over after the last. Each
 * frame moves and turns it towards the current point while can_run is set. Within one unit of the
 * point, the frame step clears can_run and starts a routine that advances the index a frame later
 * and sets can_run again.
 */
using System.Collections;
using System.Numerics;
using AirtimeRush.Engine;
using AirtimeRush.Vehicles;

namespace AirtimeRush;

/// <summary>Slides a car from point to point without physics, looping over its route for ever.</summary>
public sealed class Custom_AI_Car : Behaviour
{
    public SceneObject?[] points = Array.Empty<SceneObject?>();
    public int index;
    public float speed = 5f;
    public bool can_run;

    private VehicleController? _controller;

    protected override void OnCreate() => _controller = GetComponent<VehicleController>();

    protected override void OnFrame()
    {
        if (!can_run || points.Length == 0) return;
        if (index < 0 || index >= points.Length) index = 0;
        var point = points[index];
        // A missing or destroyed point is not skipped: the index stays and the car waits.
        if (point == null || point.IsDestroyed) return;
        var target = point.Transform.Position;
        float dt = Clock.DeltaTime;
        var pos = MoveTowards(Transform.Position, target, speed * dt);
        Transform.Position = pos;
        if (_controller != null) _controller.GasInput = 1f;
        var to = target - pos;
        if (to != Vector3.Zero)
            Transform.Rotation = Quaternion.Slerp(Transform.Rotation, MathUtil.LookRotation(to, Vector3.UnitY), MathUtil.Clamp01(dt * speed));
        if (Vector3.Distance(pos, target) < 1f)
        {
            // Cleared before the routine starts, so frames until it resumes cannot start another
            // and skip a point.
            can_run = false;
            StartRoutine(GoToNextPoint());
        }
    }

    public IEnumerator GoToNextPoint()
    {
        yield return Wait.Frame;
        index++;
        if (index >= points.Length) index = 0;
        can_run = true;
    }

    public static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        var d = to - from;
        float len = d.Length();
        // Lands exactly on the target instead of overshooting: 0.3 left with a step of 0.5 returns
        // it.
        if (len <= maxStep || len < 1e-6f) return to;
        return from + d / len * maxStep;
    }
}
