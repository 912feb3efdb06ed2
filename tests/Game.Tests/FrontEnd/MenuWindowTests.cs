using AirtimeRush.Engine;
using AirtimeRush.Game.Tests.RaceUi;

namespace AirtimeRush.Game.Tests.FrontEnd;

/// <summary>The menu drawn in a real window, at the reference size and in a small window of another shape.</summary>
[Collection(RaceWindowCollection.Name)]
public class MenuWindowTests
{
    [WindowFact]
    public void The_menu_draws_its_buttons_where_the_mouse_finds_them_and_the_focus_frame_around_the_focused_one_at_any_size()
    {
        GameFixture.ResetGameState(seed: 5);
        Prefs.SetInt(PrefKeys.language_selected, 1);
        using var w = new WindowSession();
        ShowcaseUi.EnsureFont();
        MainMenuScene.Parts? parts = null;
        w.Load(SceneNames.main_menu, world => parts = MainMenuScene.Build(world));
        w.Run(40);

        foreach (var (width, height) in new[] { (1280, 720), (900, 600) })
        {
            w.Backend.Resize(width, height);
            w.Run(10);
            Assert.Equal(width, w.Backend.FrameWidth);
            var play = parts!.Buttons["play"];
            var r = play.Rect!.ScreenRect;
            Assert.True(r.X > 0 && r.XMax < width && r.Y > 0 && r.YMax < height, "PLAY is inside the window");
            // The button's own colour at its left edge (clear of the label).
            Assert.True(WindowSession.Distance(w.Pixel((int)(r.X + 8), (int)(r.Y + r.Height / 2)), MenuUi.Accent) < 0.2f, "PLAY is drawn where it is hit");

            w.World.Input.SetKey(Key.Down, true);
            w.Run(1);
            w.World.Input.SetKey(Key.Down, false);
            w.Run(3);
            var focused = parts.Canvas.Navigator!.Focused!;
            var f = focused.Rect!.ScreenRect;
            // The white frame just outside the focused button's top edge.
            float scale = MathF.Min(width / 1280f, height / 720f);
            int y = (int)(f.Y - 3 * scale); // the bar runs from 5 to 1 reference pixels above
            Assert.True(WindowSession.Distance(w.Pixel((int)f.Center.X, y), Color.White) < 0.15f, "focus frame drawn above " + focused.Object.Name);
            w.World.Input.SetMousePosition(new System.Numerics.Vector2(3, 3));
            w.Run(3);
        }
    }
}
