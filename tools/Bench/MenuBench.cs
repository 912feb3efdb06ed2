using AirtimeRush.Engine;

namespace AirtimeRush.Bench;

/// <summary>
/// The main menu's frame: headless (input, layout, widgets) and in a 1280×720 window with the frame
/// cap off, on the settings panel with a keyboard focus, against a bare clear-and-present frame.
/// Options: --no-window.
/// </summary>
public sealed class MenuBench : IBench
{
    public string Name => "menu";

    public string Description => "main menu frame (settings panel with keyboard focus), headless and 1280x720 window";

    public void Run(string[] args) => MenuFrameMeasure.Run(args, "menu", host =>
    {
        host.World.FindAllComponents<UiButton>().First(b => b.Object.Name == "settings").Click();
        var input = host.World.Input;
        input.SetKey(Key.Down, true);
        host.RunFrames(1);
        input.SetKey(Key.Down, false);
        host.RunFrames(30);
    }, windowFrames: 300);
}
