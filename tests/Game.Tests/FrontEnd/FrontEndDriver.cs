using System.Numerics;
using AirtimeRush.Engine;

namespace AirtimeRush.Game.Tests.FrontEnd;

/// <summary>
/// Plays the front end as a player does, by input alone: the mouse clicks a widget where it is
/// drawn, keys and gamepad buttons are pressed for a frame and let go.
/// </summary>
internal sealed class FrontEndDriver
{
    public FrontEndDriver(EngineHost host) => Host = host;

    public EngineHost Host { get; }

    public World World => Host.World;

    public void Frames(int n) => Host.RunFrames(n);

    /// <summary>The active button of that name (the builders name buttons by their role).</summary>
    public UiButton Button(string name)
    {
        var found = World.FindAllComponents<UiButton>().Where(b => b.Object.Name == name).ToList();
        Assert.True(found.Count == 1, "expected one visible button " + name + ", found " + found.Count + " in scene " + World.Scenes.ActiveName);
        return found[0];
    }

    public bool IsShown(string name) => World.FindByName(name) != null;

    /// <summary>Moves the mouse onto the widget, presses and releases it.</summary>
    public void Click(string name) => ClickAt(Center(Button(name)));

    public void ClickAt(Vector2 p)
    {
        World.Input.SetMousePosition(p);
        Frames(1);
        World.Input.SetMouseButton(MouseButton.Left, true);
        Frames(1);
        World.Input.SetMouseButton(MouseButton.Left, false);
        Frames(2);
    }

    /// <summary>Clicks a slider at a share of its width.</summary>
    public void ClickSlider(UiSlider slider, float share)
    {
        var r = slider.Rect!.ScreenRect;
        ClickAt(new Vector2(r.X + r.Width * share, r.Y + r.Height / 2));
    }

    public void Press(Key key)
    {
        World.Input.SetKey(key, true);
        Frames(1);
        World.Input.SetKey(key, false);
        Frames(1);
    }

    public void Press(PadButton button)
    {
        World.Input.SetPadButton(button, true);
        Frames(1);
        World.Input.SetPadButton(button, false);
        Frames(1);
    }

    public void WaitFor(Func<bool> condition, string what, int frames = 2000)
        => Assert.True(Host.RunUntil(condition, frames), "never happened: " + what + " (scene " + World.Scenes.ActiveName + ", time " + World.Clock.Time + ", suspended " + World.Clock.Suspended + ", scale " + World.Clock.TimeScale + ")");

    /// <summary>Runs until the scene is in and has had its first frames.</summary>
    public void WaitForScene(string scene)
    {
        WaitFor(() => World.Scenes.ActiveName == scene && World.FindAllComponents<Canvas>().Count > 0, "scene " + scene);
        Frames(2);
    }

    public UiText LabelOf(string button) => Button(button).Object.GetComponentInChildren<UiText>()!;

    private static Vector2 Center(UiSelectable w) => w.Rect!.ScreenRect.Center;
}
