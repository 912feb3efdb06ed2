/*
 * Renders the whole ShowcaseScene and compares sampled pixels with the scene's own colours, or
 * with the same point after a single change. Open loads the scene and fixes the dissolve amount,
 * then a test runs frames, samples, changes one setting, and runs again before sampling anew.
 * Frames must run between a change and its sample, since pixels come from what was last drawn.
 */
using System.Numerics;

namespace AirtimeRush.Engine.Tests.Window;

[Collection(WindowCollection.Name)]
public class ShowcaseWindowTests
{
    /// <summary>
    /// Fixes the dissolve amount before the first frame is run, so the object is solid unless a
    /// test asks for another value. If the scene has no such object, nothing is set.
    /// </summary>
    private static WindowSession Open(float? dissolve = 0f)
    {
        var s = new WindowSession();
        s.Load(ShowcaseScene.Name, ShowcaseScene.Build);
        var loop = s.World.FindByName("Dissolver")?.GetComponent<DissolveLoop>();
        if (loop != null) loop.FixedAmount = dissolve;
        return s;
    }

    [WindowFact]
    public void Sky_fills_the_top_of_the_picture()
    {
        using var s = Open();
        s.Run(3);
        // Clouds whiten parts of the top row; between them, looking up, the sky turns from the
        // fog-coloured horizon towards the zenith blue.
        var row = Enumerable.Range(0, 80).Select(i => s.Pixel(i * 16, 4)).ToList();
        // The 80 samples lie 16 pixels apart across the 1280. Cloud brings red up towards blue, so
        // the sample with the largest gap between them is the clearest sky.
        var clearest = row.OrderByDescending(c => c.B - c.R).First();
        var cam = Camera.MainOf(s.World)!;
        // The ray through the top middle of the picture: forward plus the tangent of half the view
        // angle times up. Multiplying by PI / 360 both halves the angle and turns degrees into
        // radians, so 60 degrees gives tan(30 degrees), about 0.577.
        var up = Vector3.Normalize(cam.Transform.Forward + MathF.Tan(cam.FieldOfView * MathF.PI / 360f) * cam.Transform.Up);
        // A ray at the horizon (Y = 0) gives the fog colour and one straight up (Y = 1) the zenith
        // colour. The power lifts low rays: Y = 0.25 is already about 0.47 of the way.
        var expected = Color.Lerp(ShowcaseScene.FogColor, ShowcaseScene.ZenithColor, MathF.Pow(up.Y, 0.55f));
        Assert.True(WindowSession.Distance(clearest, expected) < 0.12f, $"top pixel {clearest}, expected about {expected}");
        Assert.True(WindowSession.Distance(clearest, ShowcaseScene.FogColor) > 0.12f, $"top pixel {clearest} is the horizon colour");
        Assert.All(row, c => Assert.True(c.B > c.R + 0.1f && c.B > 0.7f, $"top pixel {c} is not sky"));
        // Near the horizon, far past the last crate, the picture is the fog colour.
        var (_, hy) = s.Project(new Vector3(0, 0, 300));
        // The right-hand side: the UI panel covers the left of the picture.
        var horizon = s.Pixel(1200, hy - 3);
        // Window rows count downwards, so the sample lies three pixels above the projected far
        // point.
        Assert.True(WindowSession.Distance(horizon, ShowcaseScene.FogColor) < 0.12f, $"horizon pixel {horizon}");
    }

    [WindowFact]
    public void Distant_crates_blend_into_the_fog_and_only_because_of_it()
    {
        using var s = Open();
        s.Run(3);
        var near = s.PixelAt(ShowcaseScene.CratePositions[0]);
        var far = s.PixelAt(ShowcaseScene.CratePositions[^1]);
        var fog = s.World.RenderSettings.FogColor;
        Assert.True(WindowSession.Distance(far, fog) < WindowSession.Distance(near, fog), $"near {near}, far {far}, fog {fog}");
        Assert.True(WindowSession.Distance(far, fog) < 0.12f, $"far crate {far} should be mostly fog");

        // The same crate is sampled again with only the fog changed, so the gain in distance from
        // the fog colour must come from the fog.
        s.World.RenderSettings.Fog = false;
        s.Run(1);
        var farClear = s.PixelAt(ShowcaseScene.CratePositions[^1]);
        Assert.True(WindowSession.Distance(farClear, fog) > WindowSession.Distance(far, fog) + 0.1f,
            $"without fog the far crate {farClear} should stand out from the fog colour");
    }

    [WindowFact]
    public void Dissolving_object_is_gone_at_one_and_solid_at_zero()
    {
        using var s = Open(dissolve: 1f);
        var dissolver = s.World.FindByName("Dissolver")!;
        s.Run(3);
        var gone = s.PixelAt(ShowcaseScene.DissolverPosition);

        // Hiding the object gives a reference picture of what lies behind it, so the fully
        // dissolved state needs no fixed colour to compare with.
        dissolver.SetActive(false);
        s.Run(1);
        var absent = s.PixelAt(ShowcaseScene.DissolverPosition);

        dissolver.SetActive(true);
        dissolver.GetComponent<DissolveLoop>()!.FixedAmount = 0f;
        s.Run(2);
        var solid = s.PixelAt(ShowcaseScene.DissolverPosition);

        Assert.True(WindowSession.Distance(gone, absent) < 0.02f, $"at 1 the object should be invisible: {gone} vs {absent}");
        Assert.True(WindowSession.Distance(solid, absent) > 0.2f, $"at 0 the object should be drawn: {solid} vs {absent}");
        Assert.True(solid.G > solid.R, $"the solid object is green: {solid}");
    }

    [WindowFact]
    public void Ghost_flash_brightens_the_ghost()
    {
        using var s = Open();
        var ghost = s.World.FindByName("Ghost")!;
        // The flash component is switched off so that the brightness stays at the values set here.
        ghost.GetComponent<GhostFlash>()!.Enabled = false;
        var mat = ghost.GetComponent<MeshRenderer>()!.Material!;
        mat.SetFloat("_Brightness", 0f);
        s.Run(3);
        var dull = s.PixelAt(ShowcaseScene.GhostPosition);
        mat.SetFloat("_Brightness", 1.5f);
        s.Run(1);
        var bright = s.PixelAt(ShowcaseScene.GhostPosition);
        // Compares the sum of three channels, which can reach 3, so a rise in any tint counts.
        Assert.True(bright.R + bright.G + bright.B > dull.R + dull.G + dull.B + 0.5f, $"{dull} -> {bright}");
    }

    [WindowFact]
    public void Minimap_is_drawn_without_fog_while_the_main_view_keeps_it()
    {
        using var s = Open();
        s.Run(4);
        Assert.True(s.World.RenderSettings.Fog);
        // The overlay sits 24 reference pixels from the top-right corner, 200 wide; sample the grass beside the road.
        var grass = s.Pixel(1280 - 24 - 40, 24 + 100);
        var fog = s.World.RenderSettings.FogColor;
        // The sample is at (1216, 124), inside a minimap that spans 1056 to 1256 across and 24 to
        // 224 down.
        Assert.True(grass.G > grass.R + 0.15f && grass.G > grass.B + 0.15f, $"minimap grass {grass} should be plain green");
        Assert.True(WindowSession.Distance(grass, fog) > 0.25f, $"minimap grass {grass} looks fogged");
    }

    [WindowFact]
    public void Screenshot_is_written_as_a_png_of_the_window()
    {
        using var s = Open();
        s.Run(2);
        // The random name keeps test runs that share the temp folder from writing to the same
        // file. The finally block removes it even when a check fails, and File.Delete accepts a
        // file that was never written.
        var path = Path.Combine(Path.GetTempPath(), "airtime-shot-" + Guid.NewGuid().ToString("N") + ".png");
        try
        {
            s.Backend.SaveScreenshot(path);
            var bytes = File.ReadAllBytes(path);
            Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, bytes[..4]);
            // IHDR: width and height, big-endian, at bytes 16..23.
            Assert.Equal(1280, (bytes[16] << 24) | (bytes[17] << 16) | (bytes[18] << 8) | bytes[19]);
            // A height of 720 is stored as the bytes 0, 0, 2, 208, which is 2 * 256 + 208.
            Assert.Equal(720, (bytes[20] << 24) | (bytes[21] << 16) | (bytes[22] << 8) | bytes[23]);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
