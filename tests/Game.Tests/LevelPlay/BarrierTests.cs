using System.Numerics;
using AirtimeRush.Engine;

namespace AirtimeRush.Game.Tests.LevelPlay;

/// <summary>A car that runs wide into the wall along a road's edge is kept on the road, on its wheels.</summary>
public class BarrierTests
{
    [Theory]
    [InlineData(10f, 200f)]
    [InlineData(25f, 180f)]  // the usual slide into the outside wall of a bend
    [InlineData(40f, 150f)]
    public void A_car_glancing_the_edge_wall_stays_on_the_road_and_upright(float angle, float kmh)
    {
        using var f = new GameFixture(1f / 60f);
        GameLayers.Setup();
        PlayerCarTuning.Install();
        var road = new SceneObject(f.World, "road") { Tag = Tags.Ground, Layer = GameLayers.Ground };
        road.Transform.Position = new Vector3(0, -0.5f, 200);
        road.AddComponent(new BoxCollider { Size = new Vector3(60, 1, 600) });
        // The wall as the level builder puts it along a road edge: on the wall layer, 0.5 m thick.
        const float face = 6f;
        var wall = new SceneObject(f.World, "barrier") { Layer = GameLayers.Walls };
        wall.Transform.Position = new Vector3(face + 0.25f, LevelBuilder.EdgeWallHeight / 2, 200);
        wall.AddComponent(new BoxCollider { Size = new Vector3(0.5f, LevelBuilder.EdgeWallHeight, 600) });
        var car = VehicleTemplates.BuildPlayer(f.World, 1);
        car.Transform.Position = new Vector3(0, 0.8f, 0);
        car.Transform.EulerAngles = new Vector3(0, angle, 0);
        f.World.Wake(car);
        f.World.WakePending();
        f.Frames(30);
        var body = car.GetComponent<Rigidbody>()!;
        body.Velocity = car.Transform.Forward * (kmh / 3.6f);
        f.World.Input.SetKey(Key.Up, true);

        float widest = 0, worstTilt = 0;
        for (int i = 0; i < 240; i++)
        {
            f.Frames(1);
            widest = MathF.Max(widest, car.Transform.Position.X);
            float tilt = MathF.Acos(Math.Clamp(Vector3.Dot(car.Transform.Up, Vector3.UnitY), -1f, 1f)) * MathUtil.Rad2Deg;
            worstTilt = MathF.Max(worstTilt, tilt);
        }

        Assert.True(widest < face, $"the car's centre reached x = {widest:0.00}, past the wall face at {face}");
        Assert.True(worstTilt < 60f, $"the car tipped {worstTilt:0} degrees");
        Assert.True(Vector3.Dot(car.Transform.Up, Vector3.UnitY) > 0.9f, "the car did not end on its wheels");
    }
}
