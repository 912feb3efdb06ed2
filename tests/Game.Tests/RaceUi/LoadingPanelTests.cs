/*
 * Checks the loading panel and its spinner frame by frame in small scenes made for the purpose.
 * The panel hides the object it was given, holds at 99% for a fixed number of frames and only then
 * lets the target scene in. The tests count frames, so a change to the hold, the dot rate or the
 * spinner delay shows up here.
 */
using AirtimeRush.Engine;

namespace AirtimeRush.Game.Tests.RaceUi;

public class LoadingPanelTests
{
    /// <summary>
    /// LoadNow runs the "from" builder, which fills both captured variables, so they are set by the
    /// time the tuple is returned.
    /// </summary>
    private static (GameFixture f, loading_text panel, SceneObject hidden) Scene()
    {
        var f = new GameFixture();
        loading_text? panel = null;
        SceneObject? hidden = null;
        f.World.Scenes.Register("from", w =>
        {
            hidden = new SceneObject(w, "menu");
            panel = LoadingPanel.Build(w, hidden).GetComponent<loading_text>();
        });
        f.World.Scenes.Register("to", w => new SceneObject(w, "arrived"));
        f.World.Scenes.LoadNow("from");
        f.Frames(1);
        return (f, panel!, hidden!);
    }

    [Fact]
    public void The_panel_holds_ninety_nine_percent_for_fifteen_frames_before_the_new_scene_comes_in()
    {
        var (f, panel, hidden) = Scene();
        using var _ = f;
        panel.Object.SetActive(true);
        Assert.False(hidden.ActiveSelf);
        panel.Object.Send("start_loading", "to");

        var seen = new List<string>();
        int frames = 0;
        // The limit of 100 frames ends the loop if the scene never changes. The panel reference is
        // still read after the frame that switches scenes, so the last text seen is "100%".
        while (f.World.Scenes.ActiveName == "from" && frames < 100)
        {
            f.Frames(1);
            frames++;
            seen.Add(panel.percentage_loaded!.Text);
        }

        Assert.Equal("to", f.World.Scenes.ActiveName);
        Assert.Equal(15, seen.Count(s => s == "99%"));
        Assert.Equal("100%", seen[^1]);
        Assert.True(panel.loaded);
        Assert.Equal(1f, panel.loading_bar!.FillAmount);
        Assert.NotNull(f.World.FindByName("arrived"));
    }

    [Fact]
    public void The_panel_reloads_the_active_scene_and_keeps_its_hold_count()
    {
        var (f, panel, _) = Scene();
        using var __ = f;
        panel.Object.SetActive(true);
        panel.start_loading_loaded();
        f.Frames(2);
        Assert.Equal("from", panel.Load!.Name);
        // Five frames in all fall within the fifteen-frame hold, so the text stands at 99% while
        // the bar is at 0.98.
        f.Frames(3);
        Assert.Equal("99%", panel.percentage_loaded!.Text);
        Assert.Equal(0.98f, panel.loading_bar!.FillAmount);
    }

    [Fact]
    public void The_dots_cycle_every_eight_frames()
    {
        var (f, panel, _) = Scene();
        using var __ = f;
        panel.Object.SetActive(true);
        var texts = new List<string>();
        for (int i = 0; i < 8 * 4; i++)
        {
            f.Frames(1);
            texts.Add(panel.loading_string!.Text);
        }
        // Index 6 is the seventh frame, the last one before the first change. Changes come on
        // frames 8, 16, 24 and 32, which are indexes 7, 15, 23 and 31, and three dots wrap back to
        // one.
        Assert.Equal(".", texts[6]);
        Assert.Equal(new[] { "..", "...", ".", ".." }, new[] { texts[7], texts[15], texts[23], texts[31] });
    }

    [Fact]
    public void The_spinner_first_turns_half_a_second_after_it_appears_then_every_frame_even_at_time_scale_zero()
    {
        using var f = new GameFixture();
        var o = new SceneObject("spinner");
        o.AddComponent<UiRect>();
        var image = o.AddComponent(new UiImage());
        var anim = o.AddComponent(new LoadingAnim { ImagesLoading = LoadingPanel.SpinnerFrames() });
        f.World.Clock.SetTimeScale(0f);

        // Twenty-nine frames are just under half a second, so nothing has turned yet. The exact
        // first frame is left open within the next three, and the later checks count on from it.
        f.Frames(29);
        Assert.Equal(0, anim.count);
        f.Frames(3);
        int first = anim.count;
        Assert.InRange(first, 1, 3);
        f.Frames(5);
        Assert.Equal((first + 5) % 8, anim.count);
        // Assert.Same needs SpinnerFrames to return the same sprite objects on each call, not
        // fresh copies.
        Assert.Same(LoadingPanel.SpinnerFrames()[anim.count], image.Sprite);

        f.Frames(8);
        Assert.InRange(anim.count, 0, 7);
    }
}
