namespace AirtimeRush.Engine.Tests.Window;

[Collection(WindowCollection.Name)]
public class WindowPlacementWindowTests
{
    [WindowFact]
    public void A_placed_window_reads_back_where_it_was_put_and_full_screen_keeps_its_normal_placement()
    {
        using var s = new WindowSession(640, 480);
        var placed = new WindowPlacement(60, 40, 800, 600, false);
        s.Backend.Place(placed);
        s.Run(3);
        Assert.Equal(placed, s.Backend.Placement);
        Assert.Contains(s.Backend.Screens, screen => screen.Width > 0 && screen.Height > 0);

        s.Backend.FullScreen = true;
        s.Run(3);
        Assert.True(s.Backend.FullScreen);
        Assert.Equal(placed, s.Backend.Placement);
        s.Backend.FullScreen = false;
        s.Run(3);
        Assert.Equal(placed, s.Backend.Placement);
    }
}
