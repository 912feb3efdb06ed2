/*
 * Checks how a camera turns world points into screen points and depth, where its eye sits when
 * shaken, and which camera counts as the main one. The tests run on a headless host, so nothing is
 * drawn. Cameras are set up first, then a frame is run, and only then are results read.
 */
using System.Numerics;

namespace AirtimeRush.Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// The configure callback runs before the single frame, so the camera goes through that frame
    /// with the settings under test.
    /// </summary>
    private static (EngineHost host, Camera cam) Rig(Action<Camera>? configure = null)
    {
        var host = new EngineHost(new HeadlessBackend());
        var o = new SceneObject(host.World, "cam");
        var cam = o.AddComponent<Camera>();
        configure?.Invoke(cam);
        host.RunFrames(1);
        return (host, cam);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Points_project_with_the_engine_axes(bool orthographic)
    {
        var (_, cam) = Rig(c => c.Orthographic = orthographic);
        // Identity pose looks along +Z with +Y up and -X on the right.
        var ahead = cam.WorldToScreen(new Vector3(0, 0, 10), 1280, 720);
        // In a 1280 × 720 view the centre is (640, 360). World -X must land to its right, and
        // because screen Y grows downward, a higher point has a smaller Y.
        var right = cam.WorldToScreen(new Vector3(-2, 0, 10), 1280, 720);
        var up = cam.WorldToScreen(new Vector3(0, 2, 10), 1280, 720);
        var behind = cam.WorldToScreen(new Vector3(0, 0, -10), 1280, 720);
        Assert.Equal(640f, ahead.X, 2);
        Assert.Equal(360f, ahead.Y, 2);
        Assert.True(right.X > 640f);
        Assert.True(up.Y < 360f);
        // Only the perspective camera is held to a negative Z for points behind it.
        if (!orthographic) Assert.True(behind.Z < 0);
    }

    [Fact]
    public void Perspective_maps_near_and_far_to_the_depth_range()
    {
        var (_, cam) = Rig(c => { c.Near = 0.5f; c.Far = 200f; c.FieldOfView = 60f; });
        var p = cam.ProjectionMatrix(16f / 9f);
        // View space looks along -Z, so a distance z goes in as -z. Dividing by W gives the
        // normalised depth, -1 at the near plane and 1 at the far one.
        float Ndc(float z)
        {
            var c = Vector4.Transform(new Vector4(0, 0, -z, 1), p);
            return c.Z / c.W;
        }
        Assert.Equal(-1f, Ndc(0.5f), 3);
        Assert.Equal(1f, Ndc(200f), 3);
        // The top edge of the view is 30 degrees above the axis.
        var top = Vector4.Transform(new Vector4(0, MathF.Tan(MathF.PI / 6) * 10, -10, 1), p);
        // The field of view is vertical: half of 60 degrees at distance 10 is a height of about
        // 5.77, which must land on the top edge.
        Assert.Equal(1f, top.Y / top.W, 3);
    }

    [Fact]
    public void Shake_offset_moves_the_eye_in_local_axes()
    {
        var (_, cam) = Rig();
        cam.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2); // forward becomes +X
        // The quarter turn carries the local offset (0, 0, 1) to world (1, 0, 0), and the camera
        // stands at the origin.
        cam.ShakeOffset = new Vector3(0, 0, 1);
        Assert.True(Vector3.Distance(new Vector3(1, 0, 0), cam.EyePosition) < 1e-4f);
    }

    [Fact]
    public void Main_is_the_tagged_camera_else_the_lowest_window_camera()
    {
        var host = new EngineHost(new HeadlessBackend());
        Camera Make(string name, float depth, string tag = "Untagged", RenderTarget? target = null)
        {
            var o = new SceneObject(host.World, name) { Tag = tag };
            return o.AddComponent<Camera>(c => { c.Depth = depth; c.Target = target; });
        }
        // This camera has the lowest depth, yet it draws into a texture and so must not be chosen.
        var minimap = Make("minimap", -5, target: new RenderTarget("rt", 64, 64));
        var low = Make("low", 0);
        var high = Make("high", 3);
        host.RunFrames(1);
        Assert.Same(low, Camera.Main);

        // The tag must win although this camera has the highest depth of the four.
        var tagged = Make("tagged", 10, Camera.MainCameraTag);
        host.RunFrames(1);
        Assert.Same(tagged, Camera.Main);

        // Covers both ways to drop out, a disabled component and an inactive object. Of the window
        // cameras only the one at depth 3 is left.
        tagged.Enabled = false;
        low.Object.SetActive(false);
        host.RunFrames(1);
        Assert.Same(high, Camera.Main);
        Assert.NotSame(minimap, Camera.Main);
    }
}
