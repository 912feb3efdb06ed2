using AirtimeRush.Engine;

namespace AirtimeRush.Bench;

/// <summary>
/// The showroom's frame: the main menu's vehicle showroom with its turning 3D car on the lit stage,
/// headless (input, layout, widgets) and in a 1280×720 window with the frame cap off, against a bare
/// clear-and-present frame of the same run. Options: --no-window.
/// </summary>
public sealed class ShowroomBench : IBench
{
    public string Name => "showroom";

    public string Description => "showroom frame with its turning 3D car, headless and 1280x720 window";

    // Longer than the renderer's 600-frame tidy-up of device data in the window, so that one is counted too.
    public void Run(string[] args) => MenuFrameMeasure.Run(args, "showroom", host =>
    {
        host.World.FindAllComponents<UiButton>().First(b => b.Object.Name == "play").Click();
        // The card settles and the car has been drawn (and uploaded) before the samples.
        host.RunFrames(60);
        if (host.World.FindComponent<weapon_selection>() == null) throw new InvalidOperationException("the showroom did not open");
    }, windowFrames: 1300);
}
