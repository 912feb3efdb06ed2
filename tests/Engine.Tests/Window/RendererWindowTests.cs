/*
 * Checks the renderer through a real window by reading pixels back and by comparing its counters
 * for draw calls, triangles, culled objects and device meshes. A test opens a WindowSession,
 * builds its world inside the Load callback, calls Run, and only then reads pixels or Stats,
 * because both describe what has already been drawn. Objects that a test alters later are kept in
 * locals outside the callback, and a further Run is needed before the alteration can be seen.
 * Unlit materials give colours that can be predicted exactly, while the lit and shadowed scenes
 * are compared with wide margins.
 */
using System.Numerics;

namespace AirtimeRush.Engine.Tests.Window;

/// <summary>The renderer on small fixtures: a camera at the origin looking along +Z at unlit or lit surfaces.</summary>
[Collection(WindowCollection.Name)]
public class RendererWindowTests
{
    /// <summary>
    /// The transform is left untouched, so the camera sits at the origin. The solid clear means
    /// that a pixel no surface covers shows exactly the background colour, and the far plane at 500
    /// is a limit that the mesh-folding test relies on.
    /// </summary>
    private static Camera AddCamera(World w, Color background)
    {
        var o = new SceneObject(w, "cam") { Tag = Camera.MainCameraTag };
        return o.AddComponent<Camera>(c => { c.ClearMode = CameraClear.SolidColor; c.BackgroundColor = background; c.Far = 500; });
    }

    /// <summary>
    /// Builds a new mesh on each call, even for equal sizes, which is what lets the scene-switch
    /// test count one device copy per tile.
    /// </summary>
    private static SceneObject AddQuad(World w, string name, Vector3 position, float size, Material m, int layer = 0)
    {
        // A plane turned to face the camera (its +Y towards -Z).
        var o = new SceneObject(w, name) { Layer = layer };
        o.Transform.Position = position;
        // Turning by -90 degrees about X takes local +Y to world -Z and local +Z to world +Y, so
        // the plane stands upright with its upper face towards a camera at the origin.
        o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2);
        o.AddComponent<MeshRenderer>(r => { r.Mesh = MeshBuilder.Plane(size, size); r.Material = m; });
        return o;
    }

    /// <summary>
    /// The columns are mode, distance, density and end. The linear case uses only the end and the
    /// exponential ones only the density, so the unused value is 0. Expected factors are (40 - 20)
    /// / 40 = 0.5, exp(-0.9) = about 0.407 and exp(-0.81) = about 0.445.
    /// </summary>
    public static TheoryData<FogMode, float, float, float> FogCases => new()
    {
        { FogMode.Linear, 20f, 0f, 40f },
        { FogMode.Exponential, 30f, 0.03f, 0f },
        { FogMode.ExponentialSquared, 30f, 0.03f, 0f },
    };

    /// <summary>
    /// Recomputes the fog factor independently of the renderer and compares it with one pixel.
    /// White wall and black fog make the green channel equal to the factor itself, so no colour
    /// mixing has to be undone.
    /// </summary>
    [WindowTheory]
    [MemberData(nameof(FogCases))]
    public void Fog_blends_by_distance_as_each_mode_defines(FogMode mode, float distance, float density, float end)
    {
        using var s = new WindowSession();
        s.Load("fog", w =>
        {
            w.RenderSettings = new RenderSettings { Fog = true, FogMode = mode, FogStart = 0, FogEnd = end, FogDensity = density, FogColor = Color.Black };
            AddCamera(w, Color.Black);
            // At 200 units wide the wall fills the centre of the view at both distances used, so
            // the pixel read there cannot be background.
            AddQuad(w, "wall", new Vector3(0, 0, distance), 200, new Material("white", Color.White, Material.UnlitShader));
        });
        s.Run(2);
        float f = mode switch
        {
            FogMode.Linear => (end - distance) / end,
            FogMode.Exponential => MathF.Exp(-density * distance),
            _ => MathF.Exp(-(density * distance) * (density * distance)),
        };
        // The centre pixel is at the wall's distance; fog black leaves white times the fog factor.
        var c = s.Pixel(640, 360);
        // This comparison rounds both values to one decimal; the range check after it bounds the
        // error to 0.02.
        Assert.Equal(f, c.G, 1);
        Assert.InRange(c.G, f - 0.02f, f + 0.02f);
    }

    /// <summary>
    /// Uses a mesh that 16-bit indices cannot address in one piece: 301 x 301 = 90,601 vertices
    /// against 65,536. The triangle count proves nothing was dropped or drawn twice, and the corner
    /// pixels prove the pieces landed in the right places.
    /// </summary>
    [WindowFact]
    public void Mesh_over_the_index_limit_is_drawn_whole_and_redrawn_after_a_change()
    {
        using var s = new WindowSession();
        Mesh big = null!;
        s.Load("big", w =>
        {
            AddCamera(w, Color.Black);
            big = MeshBuilder.Terrain(20, 20, 300, 300, static (_, _) => 0f); // 90,601 vertices, all in view
            var o = new SceneObject(w, "big");
            o.Transform.Position = new Vector3(0, 0, 20);
            // The same turn as in AddQuad: the 20 by 20 terrain becomes an upright sheet from -10
            // to 10 in X and Y, so probes at 9.5 lie just inside its corners.
            o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2);
            o.AddComponent<MeshRenderer>(r => { r.Mesh = big; r.Material = new Material("red", Color.Red, Material.UnlitShader); });
        });
        s.Run(2);
        Assert.Equal(big.TriangleCount, s.Backend.Renderer.Stats.Triangles);
        Assert.True(s.Backend.Renderer.Stats.DrawCalls >= 2, "drawn in pieces under the 16-bit limit");
        // Both the first and the last rows of triangles are on screen: all four corners are red.
        foreach (var p in new[] { new Vector3(9.5f, 9.5f, 20), new Vector3(-9.5f, 9.5f, 20), new Vector3(9.5f, -9.5f, 20), new Vector3(-9.5f, -9.5f, 20) })
            Assert.True(s.PixelAt(p).R > 0.9f, $"corner {p} = {s.PixelAt(p)}");

        // Fold the left half away; after MarkChanged the new shape is uploaded.
        var v = big.Vertices;
        // Local Y of -1000 becomes world Z of 20 + 1000 = 1020 after the turn, well past the
        // camera's far plane at 500, so the moved half vanishes instead of showing up elsewhere.
        for (int i = 0; i < v.Length; i++)
            if (v[i].X > 0) v[i] = new Vector3(v[i].X, -1000, v[i].Z);
        // Editing the vertices in place is not enough on its own: this call tells the renderer
        // that its uploaded copy is out of date, so it must come after the loop and before the
        // next Run.
        big.MarkChanged();
        s.Run(1);
        Assert.True(s.PixelAt(new Vector3(-5, 0, 20)).R > 0.9f, "the right half (-X) stays");
        Assert.True(s.PixelAt(new Vector3(5, 0, 20)).R < 0.1f, "the left half (+X) has moved away");
    }

    /// <summary>
    /// Three quads lie on the camera's axis, and only the back wall may be drawn at first. The
    /// green one is nearer than the wall, so a mask that failed would turn the centre pixel green.
    /// </summary>
    [WindowFact]
    public void Cameras_draw_only_their_layers_and_skip_what_is_behind_them()
    {
        using var s = new WindowSession();
        Camera cam = null!;
        s.Load("layers", w =>
        {
            cam = AddCamera(w, Color.Black);
            // Clears bit 5 alone and leaves the other layers visible, including layer 0, where
            // AddQuad puts quads by default.
            cam.CullingMask = ~(1 << 5);
            AddQuad(w, "hidden layer", new Vector3(0, 0, 10), 4, new Material("green", Color.Green, Material.UnlitShader), layer: 5);
            AddQuad(w, "back wall", new Vector3(0, 0, 30), 200, new Material("blue", Color.Blue, Material.UnlitShader));
            AddQuad(w, "behind", new Vector3(0, 0, -10), 4, new Material("red", Color.Red, Material.UnlitShader));
        });
        s.Run(2);
        Assert.True(s.Pixel(640, 360).B > 0.9f && s.Pixel(640, 360).G < 0.1f, $"{s.Pixel(640, 360)}");
        // One of the three quads is drawn and one is counted as culled, the one behind the camera.
        // The quad on the masked layer appears in neither count.
        Assert.Equal(1, s.Backend.Renderer.Stats.Culled);
        Assert.Equal(1, s.Backend.Renderer.Stats.DrawCalls);

        // -1 has all bits set, so layer 5 is visible again and its quad at 10 covers the wall at
        // 30.
        cam.CullingMask = -1;
        s.Run(1);
        Assert.True(s.Pixel(640, 360).G > 0.9f, $"{s.Pixel(640, 360)}");
    }

    /// <summary>
    /// Cameras draw in order of Depth, so a later one that clears the full window would erase the
    /// work of those before it. The test proves that this work is skipped, not just painted over,
    /// by expecting no draw calls, and then undoes the condition in three ways.
    /// </summary>
    [WindowFact]
    public void A_camera_that_clears_the_whole_window_hides_the_cameras_below_it_from_drawing()
    {
        using var s = new WindowSession();
        Camera shot = null!, inset = null!;
        s.Load("cut-away", w =>
        {
            AddCamera(w, Color.Black);
            AddQuad(w, "wall", new Vector3(0, 0, 30), 200, new Material("blue", Color.Blue, Material.UnlitShader));
            var o = new SceneObject(w, "shot");
            shot = o.AddComponent<Camera>(c => { c.Depth = 10; c.ClearMode = CameraClear.SolidColor; c.BackgroundColor = Color.Red; c.Far = 10; });
            // The inset sits above the shot and also clears to a solid colour, but only over a
            // quarter of the width and height, 320 by 180 pixels. It must therefore never cause
            // the main camera to be skipped.
            var p = new SceneObject(w, "inset");
            inset = p.AddComponent<Camera>(c => { c.Depth = 20; c.ClearMode = CameraClear.SolidColor; c.BackgroundColor = Color.Green; c.Viewport = new Vector4(0, 0, 0.25f, 0.25f); c.Far = 10; });
        });
        s.Run(2);
        // The wall is beyond both upper cameras' reach: only the main camera would draw it.
        Assert.Equal(0, s.Backend.Renderer.Stats.DrawCalls);
        Assert.True(s.Pixel(640, 360).R > 0.9f, $"{s.Pixel(640, 360)}");
        Assert.True(s.Pixel(40, 40).G > 0.9f, $"the inset over the shot: {s.Pixel(40, 40)}");

        // A shot that only adds depth, or covers part of the window, leaves the camera below drawing.
        shot.ClearMode = CameraClear.DepthOnly;
        s.Run(1);
        // The one draw call is the wall from the main camera. The shot no longer clears colour, so
        // the blue stays visible through it.
        Assert.Equal(1, s.Backend.Renderer.Stats.DrawCalls);
        Assert.True(s.Pixel(640, 360).B > 0.9f, $"{s.Pixel(640, 360)}");
        shot.ClearMode = CameraClear.SolidColor;
        // The shot now covers x below 640 only: the pixel at 960 shows the wall and the one at 320
        // shows the shot's red.
        shot.Viewport = new Vector4(0, 0, 0.5f, 1f);
        s.Run(1);
        Assert.True(s.Pixel(960, 360).B > 0.9f && s.Pixel(320, 360).R > 0.9f, $"{s.Pixel(960, 360)} {s.Pixel(320, 360)}");

        // With both upper cameras inactive, the main camera must draw the centre again.
        shot.Object.SetActive(false);
        inset.Object.SetActive(false);
        s.Run(1);
        Assert.True(s.Pixel(640, 360).B > 0.9f, $"{s.Pixel(640, 360)}");
    }

    /// <summary>
    /// Shifts a two-column texture by half its width, which is exactly one column, so the colour at
    /// a fixed pixel must swap between red and blue.
    /// </summary>
    [WindowFact]
    public void Main_texture_offset_and_scale_move_the_texture()
    {
        using var s = new WindowSession();
        Material mat = null!;
        s.Load("tex", w =>
        {
            AddCamera(w, Color.Black);
            // Two columns: left half of the texture red, right half blue, sampled without filtering.
            var px = new byte[2 * 1 * 4] { 255, 0, 0, 255, 0, 0, 255, 255 };
            var tex = new Texture("two", 2, 1, px) { Filtered = false };
            mat = new Material("tex", Color.White, Material.UnlitShader) { MainTexture = tex };
            AddQuad(w, "wall", new Vector3(0, 0, 10), 200, mat);
        });
        s.Run(2);
        // Reads 20 pixels beside the centre, because the seam between the two columns falls on the
        // middle of the wall.
        var before = s.Pixel(640 - 20, 360);
        mat.SetTextureOffset("_MainTex", new Vector2(0.5f, 0));
        s.Run(1);
        var after = s.Pixel(640 - 20, 360);
        Assert.True(WindowSession.Distance(before, after) > 0.9f, $"{before} -> {after}");
        // Accepts the swap in either direction, so the test does not depend on which way the
        // texture runs across the turned plane.
        Assert.True((before.R > 0.9f && after.B > 0.9f) || (before.B > 0.9f && after.R > 0.9f));
    }

    /// <summary>
    /// Looks at a box from a corner so that its top, -Z and +X faces are all visible at once, and
    /// compares their shades.
    /// </summary>
    [WindowFact]
    public void Lit_faces_turned_differently_to_the_sun_get_different_shades()
    {
        using var s = new WindowSession();
        s.Load("lit", w =>
        {
            // Measured against the reversed sun direction, whose length is about 1.16, the face
            // normals give cosines of about 0.86 for the top, 0.43 for +X and 0.26 for -Z. The
            // three faces therefore meet the light at clearly different angles.
            w.RenderSettings = new RenderSettings { SunDirection = new Vector3(-0.5f, -1f, 0.3f), AmbientLight = new Color(0.3f, 0.3f, 0.3f) };
            var cam = AddCamera(w, Color.Black);
            cam.Transform.Position = new Vector3(3, 3, -3);
            cam.Transform.LookAt(Vector3.Zero);
            var o = new SceneObject(w, "box");
            // No shader is named here, unlike in the unlit tests, so the material takes the
            // default one. The box reaches from -1 to 1, which puts the probes below at the face
            // centres.
            o.AddComponent<MeshRenderer>(r => { r.Mesh = MeshBuilder.Box(2, 2, 2); r.Material = new Material("white", Color.White); });
        });
        s.Run(2);
        var top = s.PixelAt(new Vector3(0, 1, 0));
        var front = s.PixelAt(new Vector3(0, 0, -1)); // faces -Z, towards the camera
        var side = s.PixelAt(new Vector3(1, 0, 0));   // faces +X
        // The sun shines down and towards +X and -Z... so the top is brightest and the faces differ.
        Assert.True(top.R > front.R + 0.05f && top.R > side.R + 0.05f, $"top {top}, front {front}, side {side}");
        Assert.True(MathF.Abs(front.R - side.R) > 0.05f, $"front {front}, side {side}");
        // The bound lies a little under the ambient level of 0.3, which leaves room for rounding.
        Assert.True(side.R >= 0.25f, "ambient light keeps the shaded side visible");
    }

    /// <summary>
    /// The overlays are added in reverse, 20 before 10, so the result depends on Order and not on
    /// the sequence of adding. The higher order draws last and wins.
    /// </summary>
    [WindowFact]
    public void Overlays_draw_over_the_cameras_in_order()
    {
        using var s = new WindowSession();
        s.Load("overlays", w =>
        {
            AddCamera(w, Color.Blue);
            w.Overlays.Add(new RectOverlay(20, Color.Green));
            w.Overlays.Add(new RectOverlay(10, Color.Red));
        });
        s.Run(2);
        Assert.True(s.Pixel(100, 100).G > 0.9f, $"{s.Pixel(100, 100)}");
        // This pixel lies outside the overlays' rectangle, so the camera's picture must still be
        // there.
        Assert.True(s.Pixel(1000, 600).B > 0.9f);
    }

    /// <summary>
    /// Instances fill the same rectangle, from 50 to 250 on both axes, so the colour left at (100,
    /// 100) tells which one drew last.
    /// </summary>
    private sealed class RectOverlay(int order, Color color) : IScreenOverlay
    {
        public int Order => order;

        public void Draw(World world, int screenWidth, int screenHeight) => ScreenDraw.Rectangle(50, 50, 200, 200, color);
    }

    /// <summary>
    /// Counts device meshes over three scenes. The first holds only a camera and gives a baseline,
    /// so the later numbers do not depend on meshes the renderer keeps for itself.
    /// </summary>
    [WindowFact]
    public void A_scene_switch_frees_the_GPU_copies_of_the_old_scenes_meshes_and_keeps_the_shared_ones()
    {
        using var s = new WindowSession();
        // Mesh and material are created outside the scenes, so both worlds refer to the same
        // instances. Building them inside Shared would make a new mesh per scene and defeat the
        // test.
        var shared = MeshBuilder.Box(4, 4, 0.1f);
        var red = new Material("red", Color.Red, Material.UnlitShader);
        void Shared(World w)
        {
            var o = new SceneObject(w, "shared");
            o.Transform.Position = new Vector3(0, 0, 10);
            o.AddComponent<MeshRenderer>(r => { r.Mesh = shared; r.Material = red; });
        }
        s.Load("bare", w => AddCamera(w, Color.Black));
        s.Run(2);
        int bare = s.Backend.Renderer.DeviceMeshCount;

        s.Load("level", w =>
        {
            AddCamera(w, Color.Black);
            Shared(w);
            for (int i = 0; i < 20; i++)
                AddQuad(w, "tile " + i, new Vector3(-9.5f + i, 3, 12), 0.9f, new Material("white", Color.White, Material.UnlitShader));
        });
        s.Run(2);
        // One shared box and 20 tiles with a mesh each make 21 above the baseline.
        Assert.Equal(bare + 21, s.Backend.Renderer.DeviceMeshCount);

        // The next scene keeps the shared mesh only: the tiles' copies go at the switch, not minutes later.
        s.Load("next", w =>
        {
            AddCamera(w, Color.Black);
            Shared(w);
        });
        s.Run(2);
        Assert.Equal(bare + 1, s.Backend.Renderer.DeviceMeshCount);
        Assert.True(s.Pixel(640, 360).R > 0.9f, "the shared mesh is still drawn");
    }
}

/// <summary>
/// Joins the same collection as the other window tests, so its window is never open alongside
/// theirs.
/// </summary>
[Collection(WindowCollection.Name)]
public class ShadowWindowTests
{
    /// <summary>
    /// Compares the same ground point before and after the renderer's switch is turned on. The
    /// scene asks for shadows from the start, so the first reading also proves that the scene
    /// setting alone draws none.
    /// </summary>
    [WindowFact]
    public void Sun_shadows_darken_the_ground_under_a_box_only_when_switched_on()
    {
        using var s = new WindowSession();
        s.Load("shadow", w =>
        {
            w.RenderSettings = new RenderSettings { SunDirection = new Vector3(0, -1, 0.0001f), AmbientLight = new Color(0.2f, 0.2f, 0.2f), Shadows = true };
            var cam = new SceneObject(w, "cam") { Tag = Camera.MainCameraTag };
            cam.Transform.Position = new Vector3(0, 12, -12);
            cam.Transform.LookAt(Vector3.Zero);
            cam.AddComponent<Camera>(c => c.ClearMode = CameraClear.SolidColor);
            var ground = new SceneObject(w, "ground");
            // The box is 1 high and centred at -0.5, which puts the top of the ground at exactly Y
            // = 0, where the probes lie.
            ground.AddComponent<MeshRenderer>(r => { r.Mesh = MeshBuilder.Box(new Vector3(30, 1, 30), new Vector3(0, -0.5f, 0)); r.Material = new Material("g", Color.White); });
            var box = new SceneObject(w, "box");
            box.Transform.Position = new Vector3(0, 4, 0);
            box.AddComponent<MeshRenderer>(r => { r.Mesh = MeshBuilder.Box(3, 1, 3); r.Material = new Material("b", Color.Red); });
        });
        // The ground right under the box, seen beside it from the camera, and a patch in the open sun.
        var under = new Vector3(-1.2f, 0, -1.2f);
        var open = new Vector3(6, 0, -1.2f);

        s.Run(2);
        var unshadowed = s.PixelAt(under);
        Assert.True(WindowSession.Distance(unshadowed, s.PixelAt(open)) < 0.05f, "without shadows the ground is evenly lit");

        s.Backend.Renderer.SunShadows = true;
        s.Run(2);
        var shadowed = s.PixelAt(under);
        // Only the sun's share may disappear: a drop of more than 0.3 here, and the ambient light
        // of 0.2 keeps the value above 0.1 in the last check.
        Assert.True(shadowed.R < unshadowed.R - 0.3f, $"shadow {shadowed} vs lit {unshadowed}");
        Assert.True(WindowSession.Distance(s.PixelAt(open), unshadowed) < 0.05f, "the open ground stays lit");
        Assert.True(shadowed.R > 0.1f, "ambient light still reaches the shadow");
    }
}
