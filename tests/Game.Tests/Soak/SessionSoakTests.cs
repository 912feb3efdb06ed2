using AirtimeRush.Engine;
using AirtimeRush.Game.Tests.FrontEnd;
using Xunit.Abstractions;

namespace AirtimeRush.Game.Tests.Soak;

/// <summary>
/// One run of the game as a player has it for an evening: started as the game starts, then the main
/// menu and the race in turn, round after round, on different levels, through the game's own buttons
/// (a level button, restart, next, home; a loss left through its failure card). Whatever a scene
/// registers while it lives (routines, per-frame hooks, physics bodies, cameras, renderers, overlays,
/// the session's promotion hooks) must go with it: the counts in the menu are the same after the
/// first round and after the last.
/// </summary>
[Trait("Category", "Soak")]
public sealed class SessionSoakTests
{
    private const int Rounds = 5;
    private static readonly int[] Levels = { 1, 5, 13, 30, 2, 7 };

    private readonly ITestOutputHelper _output;

    public SessionSoakTests(ITestOutputHelper output) => _output = output;

    private enum Leave { Next, Home, Restart, Lost }

    private static Leave LeaveOf(int i) => (i % 4) switch { 0 => Leave.Next, 1 => Leave.Home, 2 => Leave.Restart, _ => Leave.Lost };

    private sealed record Census(int Objects, int Routines, int Hooked, int Bodies, int Statics, int Cameras, int Renderers, int Overlays, int PromoHooks, long MemoryKb)
    {
        public Census WithoutMemory() => this with { MemoryKb = 0 };
    }

    [Fact]
    public void Menu_and_race_in_turn_for_many_rounds_leave_the_same_live_objects_routines_and_registrations()
    {
        using var log = Log.Capture();
        GameFixture.ResetGameState(seed: 5);
        // The desktop ad service: the banner loads; no interstitial or video stands in the way.
        AdServices.UseMemory(new LocalAdSettings { BannerLoadSeconds = 0.05f, InterstitialNetworks = new(), RewardedNetworks = new() });
        AdConsent.SetAnswer(false);
        Prefs.SetInt(PrefKeys.language_selected, 1);
        using var host = new EngineHost(new HeadlessBackend(1f / 30f));
        GameApp.Start(host, new GameOptions());
        var d = new FrontEndDriver(host);
        d.WaitForScene(SceneNames.main_menu);

        Census? first = null, last = null;
        int races = 0;
        for (int round = 0; round < Rounds; round++)
        {
            foreach (int level in Levels)
            {
                Race(d, level, LeaveOf(races++));
                d.WaitForScene(SceneNames.main_menu);
                d.Frames(30);
            }
            var c = Take(host.World);
            _output.WriteLine("after round " + (round + 1) + ": " + c);
            if (round == 0) first = c;
            last = c;
        }

        Assert.Empty(log.Errors);
        Assert.Equal(first!.WithoutMemory(), last!.WithoutMemory());
        Assert.True(last.MemoryKb <= first.MemoryKb * 1.1, $"managed memory grew from {first.MemoryKb} KB to {last.MemoryKb} KB");
    }

    /// <summary>From the menu, a level through its button; played for a moment, then left the way <paramref name="leave"/> says.</summary>
    private static void Race(FrontEndDriver d, int level, Leave leave)
    {
        var w = d.World;
        w.FindComponent<main_menu_1>()!.level_btn_pressed(level);
        InGameGUI? gui = null;
        d.WaitFor(() => w.Scenes.ActiveName == SceneNames.race && (gui = w.Find(Tags.ingamegui)?.GetComponent<InGameGUI>()) != null, "the race of level " + level);
        d.Frames(60);
        if (leave == Leave.Restart)
        {
            var before = gui!;
            gui!.restart_btn_pressed();
            d.WaitFor(() => (gui = w.Find(Tags.ingamegui)?.GetComponent<InGameGUI>()) is { } g && g != before, "the restart of level " + level);
            d.Frames(60);
        }
        var gm = w.Find(Tags.ingamegui)!.GetComponent<GameManager>()!;
        if (leave == Leave.Lost)
        {
            var status = w.FindComponent<game_starter>()!.Player_Car!.GetComponentInChildren<CarStatus>(includeInactive: true)!;
            status.End_Game_Fail();
            // The revive offer runs out into the failure card.
            d.WaitFor(() => gm.game_end_called && gui!.level_fail_panel!.ActiveSelf, "the failure card of level " + level);
        }
        else
        {
            gm.player_won();
            d.WaitFor(() => gui!.level_success_panel!.ActiveSelf, "the success card of level " + level);
        }
        d.Frames(120);
        if (leave == Leave.Next) gui!.next_button_pressed();
        else gui!.home_btn_pressed();
    }

    private static Census Take(World w)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var reg = RenderRegistry.Of(w);
        var s = GameSession.Current;
        return new Census(w.ObjectCount, w.RoutineCount, w.HookedBehaviourCount, w.Physics.BodyCount, w.Physics.StaticColliderCount,
            reg.CameraCount, reg.RendererCount, w.Overlays.Count,
            s.HideCustomBannerHooks.Count + s.ShowCustomBannerHooks.Count + s.CustomInterstitialHooks.Count,
            GC.GetTotalMemory(forceFullCollection: true) / 1024);
    }
}
