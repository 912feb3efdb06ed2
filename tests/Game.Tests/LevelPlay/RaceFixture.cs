using System.Numerics;
using AirtimeRush.Engine;
using AirtimeRush.Vehicles;

namespace AirtimeRush.Game.Tests.LevelPlay;

/// <summary>
/// A small race scene built in code: the HUD, a level starter with a few flat test levels, the
/// player's vehicles and optionally a flat ground strip under the start.
/// </summary>
internal static class RaceFixture
{
    public static readonly Vector3 Start = new(0, 1f, 0);

    /// <summary>A level template: the level definition on a root tagged "Car_Level" and a flat road.</summary>
    public static Template FlatLevel(int env = 1, float length = 400f) => new("flat level", w =>
    {
        var root = new SceneObject(w, "flat level") { Tag = Tags.Car_Level };
        root.AddComponent(new Vehicle_LevelScript
        {
            env_Num = env,
            player_start_pos = new Placement(Start, Quaternion.Identity),
            Level_Win_Position = new Placement(new Vector3(0, 0, length - 20), Quaternion.Identity),
        });
        var ground = new SceneObject(w, "road", root) { Tag = Tags.Ground, Layer = GameLayers.Ground };
        ground.Transform.Position = new Vector3(0, -0.5f, length / 2 - 50);
        ground.AddComponent(new BoxCollider { Size = new Vector3(30, 1, length) });
        var cp = new SceneObject(w, "checkpoint", root) { Tag = Tags.checkPoint, Layer = GameLayers.Zones };
        cp.Transform.Position = new Vector3(0, 1, 100);
        cp.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(16, 6, 3) });
        return root;
    });

    /// <summary>The race objects: HUD first, then the level starter with <paramref name="levelCount"/> level templates (index 0 unused).</summary>
    public static game_starter Scene(World world, int levelCount = 3, Action<game_starter>? configure = null)
    {
        GameLayers.Setup();
        PlayerCarTuning.Install();
        RaceHud.Build(world);
        var levels = new Template?[levelCount + 1];
        for (int i = 1; i <= levelCount; i++) levels[i] = FlatLevel();
        var players = VehicleTemplates.Players(null, null);
        var flag = new SceneObject(world, "flag");
        var panel = new SceneObject(world, "start_panel");
        var starterObj = new SceneObject(world, "starter") { Tag = Tags.gamestarter };
        var marker = new Template("marker", w =>
        {
            var m = new SceneObject(w, "marker");
            m.AddComponent(new MeshRenderer { Mesh = MeshBuilder.Box(1, 1, 1), Material = new Material("fresh", Color.Blue) });
            m.AddComponent(new point_Checked { checkedMaterial = new Material("passed", Color.Green) });
            return m;
        });
        var starter = new game_starter { levels = levels, players = players, racing_Flag = flag, start_panel = panel, checkPointPrefab = marker };
        configure?.Invoke(starter);
        starterObj.AddComponent(starter);
        world.Wake(starterObj);
        world.WakePending();
        return starter;
    }

    public static VehicleController? PlayerController(game_starter s) => s.Player_Car?.GetComponent<VehicleController>();
}
