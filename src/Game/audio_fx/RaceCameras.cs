using System.Numerics;
using AirtimeRush.Engine;
using AirtimeRush.Vehicles;

namespace AirtimeRush;

/// <summary>The race scene's extra cameras: the crash shake beside the main camera, the minimap and slow motion.</summary>
public static class RaceCameras
{
    public const int MinimapSize = 256;

    public static (shake_Camera shake, Minimap_Cam_Script minimap, SlowMotion slowMotion) Build(World world, SceneObject mainCamera)
    {
        var mainCam = mainCamera.GetComponent<Camera>();
        var shakingCam = new SceneObject(world, "Shaking Camera");
        shakingCam.AddComponent(new Camera
        {
            FieldOfView = mainCam?.FieldOfView ?? 60f,
            Near = mainCam?.Near ?? 0.3f,
            Far = mainCam?.Far ?? 1000f,
            Depth = mainCam?.Depth ?? 0f,
        });
        shakingCam.AddComponent(new CameraShakeEffect { Follow = mainCamera.Transform, Enabled = false });
        shakingCam.SetActive(false);
        var shake = mainCamera.AddComponent(new shake_Camera { shakingCam = shakingCam });

        // The minimap camera draws into a small target that a corner of the HUD shows.
        var target = new RenderTarget("minimap", MinimapSize, MinimapSize);
        var mapCam = new SceneObject(world, "Minimap Camera");
        mapCam.AddComponent(new Camera { Target = target, FieldOfView = 45f, Near = 1f, Far = 400f, Depth = -5 });
        var minimap = mapCam.AddComponent<Minimap_Cam_Script>();
        mapCam.AddComponent(new minimap_player_finder { Minimap = minimap });

        var canvas = UiBuilder.Canvas(world, "Minimap Canvas", sortOrder: 5, navigation: false);
        var frame = UiBuilder.Panel(canvas.Object, "minimap frame", new Color(0.05f, 0.06f, 0.08f, 0.85f));
        // Top right under the pause button, clear of the on-screen pedals and steering buttons.
        frame.Rect!.Place(new Vector2(1f, 0f), new Vector2(-16, 104), new Vector2(212, 212));
        var imageObj = UiBuilder.Element(frame.Object, "minimap image");
        imageObj.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 200));
        imageObj.Object.AddComponent(new UiRawImage { RenderTarget = target });
        // The player's arrow in the middle of the map (the map turns with the car, so it always points up).
        var dot = UiBuilder.Image(frame.Object, "player marker", new Color(1f, 0.85f, 0.2f));
        dot.Rect!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10, 10));

        var slowObj = new SceneObject(world, "Slow Motion");
        var slow = slowObj.AddComponent<SlowMotion>();
        return (shake, minimap, slow);
    }
}

/// <summary>Points the minimap at the player's current car (it is replaced on a revive).</summary>
public sealed class minimap_player_finder : Behaviour
{
    public Minimap_Cam_Script? Minimap;

    protected override void OnFrame()
    {
        if (Minimap == null) return;
        var current = Minimap.player_obj;
        if (current != null && !current.IsDestroyed) return;
        Minimap.player_obj = PlayerCar.Current(World)?.Object ?? World.Find(Tags.Player);
    }
}
