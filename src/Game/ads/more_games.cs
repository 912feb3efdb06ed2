using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>
/// The more-games rotator: a new rotator shows panel 0, each later activation the next panel,
/// wrapping after the last. The counter is shared by all rotators of the run.
/// </summary>
public sealed class more_games : Behaviour
{
    public SceneObject?[] games_panels = Array.Empty<SceneObject?>();

    /// <summary>The next panel to show.</summary>
    public static int counter
    {
        get => GameSession.Current.MoreGamesCounter;
        set => GameSession.Current.MoreGamesCounter = value;
    }

    protected override void OnActivate()
    {
        if (games_panels.Length == 0) return;
        if (counter >= games_panels.Length || counter < 0) counter = 0;
        disbable_all_games_panels();
        games_panels[counter]?.SetActive(true);
        counter++;
    }

    protected override void OnFirstFrame()
    {
        if (games_panels.Length == 0) return;
        counter = 0;
        disbable_all_games_panels();
        games_panels[0]?.SetActive(true);
        counter = 1;
    }

    public void disbable_all_games_panels()
    {
        foreach (var p in games_panels) p?.SetActive(false);
    }
}
