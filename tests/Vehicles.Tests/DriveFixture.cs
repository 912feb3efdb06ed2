/*
 * Gives tests a drivable car: the constructor builds the host, ground and car in that order,
 * places the car and runs one frame. A test then sets inputs on Car, steps time through Run,
 * RunTrackingMaxSpeed or Host, and reads the result from Car, Body and Position. The car faces +Z
 * unless a rotation is passed. The fixture owns the host and must be disposed.
 */
using System.Numerics;
using AirtimeRush.Engine;

namespace AirtimeRush.Vehicles.Tests;

/// <summary>A headless world with flat ground (optionally tilted) and one car on it, one physics step per frame.</summary>
internal sealed class DriveFixture : IDisposable
{
    public const float Step = 0.02f;

    public DriveFixture(float slopeDegrees = 0f, float roadLength = 30000f, Action<VehicleController>? configure = null, Vector3? carPosition = null, Quaternion? carRotation = null)
    {
        Host = new EngineHost(new HeadlessBackend(Step));
        World = Host.World;
        Ground = AddGround(World, slopeDegrees, roadLength);
        CarObject = VehicleBuilder.Build(World, configure: configure);
        CarObject.Transform.Position = carPosition ?? new Vector3(0, 0.6f, 0);
        CarObject.Transform.Rotation = carRotation ?? Quaternion.Identity;
        Car = CarObject.GetComponent<VehicleController>()!;
        // Let the car settle on its springs.
        Host.RunFrames(1);
    }

    /// <summary>
    /// The box is 2 thick and centred at Y = -1, so its top passes through the origin; a length of
    /// 30000 spans Z from -100 to 29900. The negative angle raises the +Z end, so a positive slope
    /// is uphill for a car facing +Z.
    /// </summary>
    public static SceneObject AddGround(World world, float slopeDegrees, float length)
    {
        var ground = new SceneObject(world, "Ground");
        ground.AddComponent(new BoxCollider { Size = new Vector3(80, 2, length), Center = new Vector3(0, -1, length / 2 - 100) });
        ground.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -slopeDegrees * MathUtil.Deg2Rad);
        return ground;
    }

    public EngineHost Host { get; }

    public World World { get; }

    public SceneObject Ground { get; }

    public SceneObject CarObject { get; }

    public VehicleController Car { get; }

    public Rigidbody Body => Car.Body!;

    public Vector3 Position => CarObject.Transform.Position;

    /// <summary>
    /// Rounding keeps float error from dropping a frame: 0.5 s at 0.02 s per frame gives 25 frames.
    /// </summary>
    public void Run(float seconds) => Host.RunFrames((int)MathF.Round(seconds / Step));

    /// <summary>Runs while sampling the speed every frame; returns the highest speed seen (km/h).</summary>
    public float RunTrackingMaxSpeed(float seconds)
    {
        float max = 0;
        int frames = (int)MathF.Round(seconds / Step);
        for (int i = 0; i < frames; i++)
        {
            Host.Frame();
            max = MathF.Max(max, Car.Speed);
        }
        return max;
    }

    public void Dispose()
    {
        World.Physics.Dispose();
        Host.Dispose();
    }
}
