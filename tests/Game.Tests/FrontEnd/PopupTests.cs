/*
 * Tests the popup that scales a panel up and then activates the objects hidden behind it. Each
 * test gets its own headless world from the shared helper, sets the volume or clock, runs frames
 * and reads the panel's scale, the hidden object and the count of sounds played. The tests cover
 * the plain timed popup, the paused clock, the sound-paced popup and the disabling subclass.
 */
using System.Numerics;
using AirtimeRush.Engine;

namespace AirtimeRush.Game.Tests.FrontEnd;

public class PopupTests
{
    /// <summary>
    /// Sets the popup's fields and adds the audio source before the popup itself is added, so both
    /// are there when it starts. The caller owns the returned fixture and must dispose it.
    /// </summary>
    private static (GameFixture f, SceneObject panel, SceneObject behind, AudioSource source) Popup(popup_scaling popup, float timeScale = 1f)
    {
        var f = new GameFixture();
        var canvas = UiBuilder.Canvas(f.World);
        var panel = UiBuilder.Element(canvas.Object, "panel").Object;
        var behind = UiBuilder.Element(canvas.Object, "revealed").Object;
        var source = panel.AddComponent<AudioSource>();
        popup.next_obj = new SceneObject?[] { behind };
        popup.hit_sound = SoundBank.CoinJingle;
        panel.AddComponent(popup);
        f.World.Clock.SetTimeScale(timeScale);
        return (f, panel, behind, source);
    }

    [Fact]
    public void A_popup_grows_from_its_first_scale_and_reveals_what_is_behind_it_at_the_end()
    {
        var (f, panel, behind, _) = Popup(new popup_scaling { initial_scale_factor = 0.5f, speed = 2f });
        using var _f = f;
        f.Frames(1);
        Assert.False(behind.ActiveSelf);
        Assert.InRange(panel.Transform.LocalScale.X, 0.5f, 0.9f);
        f.Seconds(0.6f);
        Assert.True(behind.ActiveSelf);
        Assert.InRange(panel.Transform.LocalScale.X, 0.97f, 1.0001f);

        // Shown again, it starts over.
        panel.SetActive(false);
        // No frame runs after this, so the restart has to happen during activation itself.
        panel.SetActive(true);
        Assert.False(behind.ActiveSelf);
        Assert.Equal(0.5f, panel.Transform.LocalScale.X);
    }

    [Fact]
    public void A_paused_game_still_finishes_its_popups()
    {
        var (f, _, behind, _) = Popup(new popup_scaling { speed = 1f }, timeScale: 0f);
        using var _f = f;
        // 0.03 a frame while paused, and nothing from the stopped clock.
        f.Frames(33);
        // 33 steps of 0.03 make 0.99, just short of the end; two more make 1.05 and pass it.
        Assert.False(behind.ActiveSelf);
        f.Frames(2);
        Assert.True(behind.ActiveSelf);
    }

    [Fact]
    public void With_the_sound_off_a_sound_paced_popup_plays_nothing_and_still_finishes()
    {
        GameManager1.sound_volume = 0f;
        var (f, _, behind, source) = Popup(new popup_scaling { is_sound_depended = true });
        using var _f = f;
        // Building the fixture started a new session, so the volume is set again for the run
        // itself.
        GameManager1.sound_volume = 0f;
        f.Seconds(1.2f);
        Assert.Equal(0, source.OneShotCount);
        Assert.True(behind.ActiveSelf);
    }

    [Fact]
    public void A_sound_paced_popup_plays_its_sound_again_at_thirty_percent_and_the_disabling_kind_reveals_nothing()
    {
        var (f, _, behind, source) = Popup(new popup_scaling { is_sound_depended = true });
        using (f)
        {
            GameManager1.sound_volume = 1f;
            f.Frames(1);
            Assert.Equal(1, source.OneShotCount);
            f.Seconds(SoundBank.CoinJingle.Length * 1.2f + 0.05f);
            Assert.Equal(2, source.OneShotCount);
            Assert.True(behind.ActiveSelf);
        }

        var (g, panel, hidden, src) = Popup(new popup_scaling_disable { is_sound_depended = true, initial_scale_factor = 0.5f });
        using (g)
        {
            GameManager1.sound_volume = 1f;
            // Half a sound length more than one playing, so a second sound would have been counted
            // by now.
            g.Seconds(SoundBank.CoinJingle.Length * 1.5f + 0.1f);
            Assert.Equal(1, src.OneShotCount);
            Assert.False(hidden.ActiveSelf);
            Assert.True(panel.Transform.LocalScale.X <= 1f);
        }
    }
}
