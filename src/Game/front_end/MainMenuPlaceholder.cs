/*
 * Registers and builds a small menu scene: a camera, a canvas with a few labels, and one button.
 * Progress is read from GameManager, Prefs and Coins once, while building, so the labels do not
 * follow later changes. Pressing the button clears two shared flags, shows the loading panel and
 * asks it for the race scene; the panel hides the menu canvas as it activates.
 */
using System.Numerics;
using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>
/// A stand-in "main_menu" scene until the real front end exists: the coin balance, the chosen level
/// and a button that takes the player back to the race through the loading panel.
/// </summary>
public static class MainMenuPlaceholder
{
    public static void Register(Scenes scenes) => scenes.Register(SceneNames.main_menu, Build);

    public static void Build(World world)
    {
        world.Clock.SetTimeScale(1f);
        ShowcaseUi.EnsureFont();
        var camObj = new SceneObject(world, "Main Camera") { Tag = Camera.MainCameraTag };
        camObj.AddComponent(new Camera { ClearMode = CameraClear.SolidColor, BackgroundColor = new Color(0.05f, 0.07f, 0.12f) });

        var canvas = UiBuilder.Canvas(world, "Menu Canvas", sortOrder: 10);
        var menu = UiBuilder.Panel(canvas.Object, "menu", new Color(0.05f, 0.07f, 0.12f, 1f)).Object;
        var title = UiBuilder.Text(menu, "title", "AIRTIME RUSH", 72);
        title.Rect!.Place(new Vector2(0.5f, 0f), new Vector2(0, 110), new Vector2(900, 100));
        title.Color = new Color(1f, 0.72f, 0.1f);
        title.OutlineWidth = 2f;

        // Only the label is corrected: a level_no of 0 or -1 reads "LEVEL 1", 4 reads "LEVEL 4",
        // and the shared value stays as it was.
        int level = GameManager.level_no <= 0 ? 1 : GameManager.level_no;
        var info = UiBuilder.Text(menu, "info", "", 32);
        info.Rect!.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -50), new Vector2(900, 50));
        info.Text = "LEVEL " + Num(level) + "     COINS " + Num(Prefs.GetInt(PrefKeys.total_coins))
            + "     UNLOCKED " + Num(Coins.LevelsUnlocked());
        var note = UiBuilder.Text(menu, "note", GameManager1.make_character_selection ? "Level selection" : "Main menu", 24);
        note.Rect!.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 0), new Vector2(900, 40));
        note.Color = new Color(0.75f, 0.8f, 0.9f);

        // Built before the button because the click handler captures it; the menu canvas is passed
        // in so that it disappears when loading starts.
        var loading = LoadingPanel.Build(world, canvas.Object);
        var play = UiBuilder.Button(menu, "play", "RACE", () =>
        {
            // These flags are static and outlive this scene, so they are reset before the race is
            // asked for.
            GameManager1.make_character_selection = false;
            game_data.is_game_end = false;
            // Activation comes first: it clears the loaded flag of loading_text and hides the
            // menu, and the message then starts the load.
            loading.SetActive(true);
            loading.Send(MessageNames.start_loading, SceneNames.race);
        }, new Color(0.95f, 0.55f, 0.1f));
        play.Rect!.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 110), new Vector2(320, 84));
    }

    private static string Num(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
