using System.Numerics;
using AirtimeRush.Engine;

namespace AirtimeRush.Game.Tests.RaceUi;

/// <summary>The mouse pointer keeps out of the way while the keyboard drives, and is there whenever the mouse is wanted.</summary>
public class RacePointerTests
{
    [Fact]
    public void The_pointer_hides_while_the_keys_drive_and_shows_for_the_mouse_the_pause_and_the_menu()
    {
        using var f = new GameFixture(frame: 1f / 30f);
        f.LoadRace(1);
        var input = f.World.Input;
        var gui = f.World.Find(Tags.ingamegui)!.GetComponent<InGameGUI>()!;
        f.Seconds(3f);
        Assert.False(input.PointerHidden); // before the start
        f.World.Find(Tags.gamestarter)!.GetComponent<game_starter>()!.start_the_game();
        f.Host.WaitUntil(() => game_starter.is_Race_Begin, 600);

        input.HoldKey(Key.Up, true);
        input.SetMousePosition(new Vector2(200, 200));
        f.Frames(1);
        f.Seconds(0.5f);
        Assert.False(input.PointerHidden);
        f.Seconds(1.5f);
        Assert.True(input.PointerHidden);

        input.SetMousePosition(new Vector2(300, 200));
        f.Frames(1);
        Assert.False(input.PointerHidden);
        f.Seconds(2f);
        Assert.True(input.PointerHidden);

        // Paused, the pointer is back for the panel.
        input.HoldKey(Key.Up, false);
        input.TapKey(Key.Escape);
        f.Frames(2);
        Assert.True(gui.IsPaused);
        f.Seconds(2f);
        Assert.False(input.PointerHidden);
        input.TapKey(Key.Escape);
        f.Frames(2);
        Assert.False(gui.IsPaused);

        // A press on the driving area brings the on-screen buttons, and the pointer stays for them.
        input.SetMousePosition(new Vector2(640, 400));
        input.TapMouseButton(MouseButton.Left);
        f.Seconds(3f);
        Assert.False(input.PointerHidden);

        // Hidden again by the keys, then the menu: the pointer is back.
        input.HoldKey(Key.Up, true);
        f.Seconds(2.5f);
        Assert.True(input.PointerHidden);
        input.HoldKey(Key.Up, false);
        GameApp.RegisterScenes(f.World.Scenes);
        f.World.Scenes.LoadNow(SceneNames.main_menu);
        f.Frames(2);
        Assert.False(input.PointerHidden);
    }
}
