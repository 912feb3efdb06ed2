/*
 * Runs the small screen and scene effects (slides, fades, captions, hit texts, rotators, delayed
 * sounds) in a headless world and checks their state at chosen moments. Each test builds its own
 * objects, adds the component, then steps the world with Frames for an exact number of updates or
 * Seconds for a stretch of time. Several tests switch an object off and on again, because these
 * effects restart on activation and must reset themselves there. Such resets are read with no
 * frame in between, so they have to happen inside SetActive itself.
 */
using System.Numerics;
using AirtimeRush.Engine;

namespace AirtimeRush.Game.Tests.AudioFx;

public class EffectsTests
{
    /// <summary>
    /// The resting position is set before the component is added, as it is the place the slide ends
    /// at. The follow-up is a child of the panel, so it moves along while it is still hidden.
    /// </summary>
    private static (curveMove Slide, SceneObject Next) SlidePanel(GameFixture f, Vector3 rest)
    {
        var panel = new SceneObject(f.World, "panel");
        panel.Transform.LocalPosition = rest;
        var next = new SceneObject(f.World, "next", panel);
        var slide = panel.AddComponent(new curveMove { next_obj = new SceneObject?[] { next }, quickSlideDistance = new Vector3(-200, 0, 0) });
        return (slide, next);
    }

    /// <summary>
    /// The follow-up's visibility is tied to progress, not to time alone: hidden after 0.3 s, shown
    /// by 0.5 s, when incrementStep has passed 0.4.
    /// </summary>
    [Fact]
    public void A_slide_in_reactivated_mid_slide_jumps_back_and_starts_again_with_its_follow_ups_hidden_until_forty_percent()
    {
        using var f = new GameFixture();
        var rest = new Vector3(100, 50, 0);
        var (slide, next) = SlidePanel(f, rest);
        f.Frames(1);
        Assert.False(next.ActiveSelf);
        // The slide starts 200 to the left of its rest, at 100 - 200 = -100, so after one frame it
        // must still be left of -50.
        Assert.True(slide.Transform.LocalPosition.X < rest.X - 150);

        f.Seconds(0.3f);
        Assert.False(next.ActiveSelf);
        f.Seconds(0.2f);
        Assert.True(next.ActiveSelf);
        Assert.True(slide.incrementStep is > 0.4f and < 1f);
        var midway = slide.Transform.LocalPosition;

        slide.Object.SetActive(false);
        slide.Object.SetActive(true);
        Assert.Equal(0f, slide.incrementStep);
        Assert.False(next.ActiveSelf);
        // The restart is offset from where the panel was, not from its rest: a panel caught at x
        // 60 jumps to -140. The checks further down show that it still ends at the remembered rest
        // of 100.
        Assert.Equal(midway.X - 200, slide.Transform.LocalPosition.X, 3);

        f.Seconds(1.2f);
        Assert.True(next.ActiveSelf);
        // X is compared to the nearest whole unit, leaving room for a small remainder of the
        // easing. Y takes no part in the slide and is held to three decimals.
        Assert.Equal(rest.X, slide.Transform.LocalPosition.X, 0);
        Assert.Equal(rest.Y, slide.Transform.LocalPosition.Y, 3);
    }

    /// <summary>
    /// Scale zero is the hard case: game time stands still, so progress must also advance by frame.
    /// To finish in 42 frames it has to gain at least 1/42, about 0.024, in an average frame.
    /// </summary>
    [Theory]
    [InlineData(0.1f)]
    [InlineData(0f)]
    public void A_slide_in_still_arrives_within_about_forty_frames_when_the_clock_is_slowed_or_stopped(float scale)
    {
        using var f = new GameFixture();
        var rest = new Vector3(0, 0, 0);
        var (slide, next) = SlidePanel(f, rest);
        f.World.Clock.SetTimeScale(scale);
        f.Frames(42);
        Assert.True(slide.incrementStep >= 1f);
        Assert.True(next.ActiveSelf);
        Assert.True(MathF.Abs(slide.Transform.LocalPosition.X) < 0.5f);
    }

    /// <summary>
    /// The hold must stop progress as well as movement; if incrementStep ran on behind the advert,
    /// the panel would jump ahead once it closed.
    /// </summary>
    [Fact]
    public void A_slide_in_waits_while_the_cross_promotion_interstitial_is_up()
    {
        using var f = new GameFixture();
        var promo = new BuiltInCrossPromotion { InterstitialOnScreen = true };
        AdServices.CrossPromotion = promo;
        var (slide, _) = SlidePanel(f, Vector3.Zero);
        f.Frames(1);
        var held = slide.Transform.LocalPosition;
        f.Seconds(1f);
        Assert.Equal(held, slide.Transform.LocalPosition);
        Assert.Equal(0f, slide.incrementStep);
        promo.InterstitialOnScreen = false;
        f.Seconds(1.2f);
        Assert.True(slide.incrementStep >= 1f);
    }

    /// <summary>
    /// The caption starts at 10 - 200 = -190 and, at speed 2, is done within 0.7 s.
    /// </summary>
    [Fact]
    public void A_slide_in_and_hide_caption_hides_on_arrival_and_slides_again_from_its_resting_place()
    {
        using var f = new GameFixture();
        var caption = new SceneObject(f.World, "caption");
        caption.Transform.LocalPosition = new Vector3(10, 0, 0);
        caption.AddComponent(new curve_move_disable { speed = 2f });
        f.Frames(1);
        Assert.Equal(-190f, caption.Transform.LocalPosition.X, 3);
        f.Seconds(0.7f);
        Assert.False(caption.ActiveSelf);
        // The exact rest is put back on hiding. The next slide measures its start from the current
        // place, so anything left over would add up from one showing to the next.
        Assert.Equal(new Vector3(10, 0, 0), caption.Transform.LocalPosition);

        caption.SetActive(true);
        Assert.Equal(-190f, caption.Transform.LocalPosition.X, 3);
        f.Seconds(0.7f);
        Assert.False(caption.ActiveSelf);
    }

    /// <summary>
    /// Alpha climbs from 0 to final_offset and red keeps its value, so the image is tinted by its
    /// own colour throughout.
    /// </summary>
    [Fact]
    public void An_image_fade_reaches_its_alpha_shows_its_follow_ups_once_and_may_hide_itself()
    {
        using var f = new GameFixture();
        var canvas = UiBuilder.Canvas(f.World, "c");
        var image = UiBuilder.Image(canvas.Object, "dim", new Color(0.2f, 0.3f, 0.4f, 0.6f));
        var next = new SceneObject(f.World, "next");
        next.SetActive(false);
        var fade = image.Object.AddComponent(new curve_fadeout_image { final_offset = 0.6f, next_obj = new SceneObject?[] { next } });
        f.Frames(1);
        Assert.InRange(image.Color.A, 0f, 0.05f);
        f.Frames(3);
        Assert.InRange(image.Color.A, 0.02f, 0.5f);
        f.Seconds(1.2f);
        Assert.Equal(0.6f, image.Color.A, 4);
        Assert.Equal(0.2f, image.Color.R, 4);
        Assert.True(next.ActiveSelf);

        // The follow-up is hidden by hand to see whether a second run shows it again. It stays
        // hidden, while the alpha starts over from 0 and should_disable now switches the image off
        // at the end.
        next.SetActive(false);
        fade.should_disable = true;
        image.Object.SetActive(false);
        image.Object.SetActive(true);
        Assert.Equal(0f, image.Color.A);
        f.Seconds(1.3f);
        Assert.False(next.ActiveSelf); // only the first time
        Assert.False(image.Object.ActiveSelf);
    }

    /// <summary>
    /// The starting colour is remembered apart from the current one. Taking it from the faded text
    /// on the second showing would begin at nearly clear.
    /// </summary>
    [Fact]
    public void A_graphic_fade_out_goes_from_its_own_colour_to_clear_every_time_it_shows()
    {
        using var f = new GameFixture();
        var canvas = UiBuilder.Canvas(f.World, "c");
        var text = UiBuilder.Text(canvas.Object, "t", "hello");
        text.Color = new Color(1, 0.5f, 0, 1);
        text.Object.AddComponent(new curve_fadeout { speed = 1f });
        f.Seconds(1.1f);
        Assert.True(text.Color.A < 0.02f);
        text.Object.SetActive(false);
        text.Object.SetActive(true);
        Assert.Equal(1f, text.Color.A);
        Assert.Equal(0.5f, text.Color.G);
    }

    [Fact]
    public void The_success_caption_spells_one_letter_per_event_and_empties_when_hidden()
    {
        using var f = new GameFixture();
        var canvas = UiBuilder.Canvas(f.World, "c");
        var card = UiBuilder.Element(canvas.Object, "card").Object;
        var text = ResultEffects.SuccessCaption(card, Vector2.Zero, 40);
        f.Frames(1);
        Assert.True(text.Text.Length < 2);
        f.Seconds(0.3f);
        Assert.True(text.Text.Length is > 1 and < 7);
        // The expected start comes first in StartsWith, so this reads: whatever has been spelled
        // so far is the beginning of SUCCESS.
        Assert.StartsWith(text.Text, "SUCCESS");
        f.Seconds(1f);
        Assert.Equal("SUCCESS", text.Text);
        var caption = text.Object.GetComponent<SuccessTextScript>()!;
        // One event too many must add nothing, as the word has no eighth letter.
        caption.TextAdd();
        Assert.Equal("SUCCESS", text.Text);

        // Hiding the parent card is enough to reset the caption. Text and count have to be cleared
        // together, or the next showing would resume in the middle of the word.
        card.SetActive(false);
        Assert.Equal("", text.Text);
        Assert.Equal(0, caption.count);
        card.SetActive(true);
        f.Seconds(1f);
        Assert.Equal("SUCCESS", text.Text);
    }

    /// <summary>
    /// The place is the origin plus a scatter: x within 24 either way, y 30 up give or take 6. The
    /// later rise happens on the text inside, so the outer object's position shows the scatter
    /// alone.
    /// </summary>
    [Fact]
    public void A_hit_text_rises_from_its_lifted_scattered_place_and_is_gone_after_its_time()
    {
        using var f = new GameFixture();
        var canvas = UiBuilder.Canvas(f.World, "c");
        var at = UiBuilder.Element(canvas.Object, "at").Object;
        var template = ResultEffects.HitTextTemplate(Color.White, 40);
        var hit = f.World.Spawn(template, Vector3.Zero, Quaternion.Identity, at);
        hit.Transform.LocalPosition = Vector3.Zero;
        f.Frames(1);
        var p = hit.Transform.LocalPosition;
        Assert.InRange(p.X, -24f, 24f);
        Assert.InRange(p.Y, -36f, -24f);
        var text = hit.GetComponentInChildren<UiText>()!;
        f.Seconds(0.6f);
        Assert.True(text.Transform.LocalPosition.Y < -30f); // risen (the screen's y grows downward)
        f.Seconds(0.9f);
        Assert.True(hit.IsDestroyed);
    }

    [Fact]
    public void Doubled_coins_float_a_hit_text_over_the_doubled_panel()
    {
        using var ui = new RaceUi.RaceUiFixture(level: 2, coins: 0, unlocked: 2);
        ui.Manager.player_won();
        ui.Frames(1);
        ui.Gui.reward_video_add_coins();
        ui.Frames(2);
        // Single fails on none and on two, so this also proves that one reward makes just one hit
        // text.
        var hit = ui.Gui.double_coins_text!.Object.Transform.Children.Select(c => c.Object).Single(o => o.Name == "hit text");
        Assert.Equal("x2", hit.GetComponentInChildren<UiText>()!.Text);
        ui.Seconds(2f);
        Assert.True(hit.IsDestroyed);
    }

    /// <summary>
    /// At 30 frames a second, half a second is 15 frames and y turns 15 degrees; at 120 it is 60
    /// frames and 60 degrees. The x rotator turns 10 degrees a second, so it stands at 5 in both
    /// cases.
    /// </summary>
    [Theory]
    [InlineData(30f)]
    [InlineData(120f)]
    public void A_rotator_on_y_turns_a_fixed_step_per_frame_and_on_other_axes_by_time(float fps)
    {
        using var f = new GameFixture(frame: 1f / fps);
        var y = new SceneObject(f.World, "y").AddComponent(new rotate { rotate_along = "y", speed = 1f });
        var x = new SceneObject(f.World, "x").AddComponent(new rotate { rotate_along = "x", speed = 10f });
        f.Frames((int)(fps * 0.5f));
        Assert.Equal(fps * 0.5f, y.Transform.LocalEulerAngles.Y, 1);
        Assert.Equal(5f, x.Transform.LocalEulerAngles.X, 1);
    }

    /// <summary>
    /// The builder makes a new survivor on each load, so the second load briefly yields two; the
    /// extra frames give the surplus one time to go.
    /// </summary>
    [Fact]
    public void A_survivor_object_exists_once_across_scenes()
    {
        using var f = new GameFixture();
        f.World.Scenes.Register("s", w => new SceneObject(w, "survivor").AddComponent<infinite_object>());
        f.World.Scenes.LoadNow("s");
        f.Frames(1);
        f.World.Scenes.LoadNow("s");
        f.Frames(2);
        Assert.Single(f.World.Objects, o => o.Name == "survivor" && !o.IsDestroyed);
    }

    [Theory]
    [InlineData(false, false, 1)]   // after the wait, once
    [InlineData(false, true, 3)]    // after the wait, then every loop wait
    [InlineData(true, false, 1)]    // at once, only that
    public void A_delayed_sound_first_plays_after_its_wait_and_repeats_only_when_looping(bool onAwake, bool loop, int plays)
    {
        using var f = new GameFixture(frame: 0.1f);
        var o = new SceneObject(f.World, "sound");
        var source = o.AddComponent<AudioSource>();
        var clip = new AudioClip("beep", new short[100]);
        var sound = o.AddComponent(new SoundPlayTime { playOnAwake = onAwake, loopCheck = loop, waitTime = 1f, loopWaitTime = 1f, sound01 = clip });
        // Nine frames of 0.1 s make 0.9 s, just short of the 1 s wait, so only a sound set to play
        // on awake has been heard by now.
        f.Frames(9);
        Assert.Equal(onAwake ? 1 : 0, source.PlayCount);
        f.Seconds(2.05f);
        Assert.Equal(plays, source.PlayCount);
        // Without looping the component has nothing left to do after its one play and removes
        // itself; a looping one must stay alive to repeat.
        Assert.Equal(!loop, sound.IsDestroyed);
    }

    /// <summary>
    /// The helpers share one world and one timeline but work on separate objects. The checks fall
    /// after about 1 s and again after about 2.1 s, either side of the doomed object's 2 s.
    /// </summary>
    [Fact]
    public void The_small_helpers_detach_remove_wake_scroll_spin_and_pick_a_caption()
    {
        using var f = new GameFixture();
        var parent = new SceneObject(f.World, "parent");
        parent.Transform.Position = new Vector3(5, 0, 0);
        var child = new SceneObject(f.World, "child", parent);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);
        child.AddComponent<disbale_parent>();
        var doomed = new SceneObject(f.World, "doomed");
        doomed.AddComponent(new destroy_after { destroy_time = 2 });
        var animated = new SceneObject(f.World, "animated");
        var animator = animated.AddComponent(new Animator());
        animated.AddComponent<check>();
        var mat = new Material("m", Color.White);
        var scroller = new SceneObject(f.World, "scroller");
        scroller.AddComponent(new MeshRenderer { Mesh = MeshBuilder.Box(1, 1, 1), Material = mat });
        scroller.AddComponent(new UVScroller_C { scrollSpeed = 2f, MainoffsetX = 0.5f, MainoffsetY = 1f });
        var spinner = new SceneObject(f.World, "spinner");
        spinner.AddComponent(new FPSRandomRotateAngle { RotateY = true });
        var canvas = UiBuilder.Canvas(f.World, "c");
        var caption = UiBuilder.Text(canvas.Object, "caption", "");
        var pick = caption.Object.AddComponent(new show_random_texts { texts = new[] { "A", "B", "C" } });

        f.Frames(1);
        // Switched off after the first frame, so finding it on again later shows that check keeps
        // enabling it and does not do so just once at the start.
        animator.Enabled = false;
        f.Seconds(1f);

        Assert.Null(child.Parent);
        // Detaching keeps the world position: the parent's 5 plus the child's 1 gives 6, where
        // keeping the local value would give 1.
        Assert.Equal(new Vector3(6, 0, 0), child.Transform.Position);
        Assert.False(doomed.IsDestroyed);
        Assert.True(animator.Enabled);
        // The offset follows the clock's total time, not a sum of steps, so the expected value is
        // worked out from the same clock: at time 1 it would be (1, 2).
        float t = f.World.Clock.Time * 2f;
        Assert.Equal(new Vector2(t * 0.5f, t), mat.GetTextureOffset(UVScroller_C.MainTex));
        float yaw = spinner.Transform.LocalEulerAngles.Y;
        // The angle is random, so only its form is checked: a whole number of degrees.
        Assert.Equal(MathF.Round(yaw), yaw, 2);
        Assert.Equal(new[] { "A", "B", "C" }[pick.random_number], caption.Text);
        f.Seconds(1.1f);
        Assert.True(doomed.IsDestroyed);
    }
}
