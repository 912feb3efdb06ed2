/*
 * Builds the first scene's objects in code and wires them to one preloadingscene, which joins the
 * two panels: the timed bar holds it as its script, and both consent buttons call its yes_consent.
 * Both panels are built hidden, and boot is put into the world last, once it holds references to
 * them. Register drops the result of Build, while a direct caller gets Parts, a set of handles to
 * the pieces.
 */
using System.Numerics;
using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>
/// The boot scene, the first of every start: the title, the ad consent dialog and the timed bar
/// behind which "main_menu" loads.
/// </summary>
public static class BootScene
{
    public sealed class Parts
    {
        public required preloadingscene Boot { get; init; }
        public required fake_loading Bar { get; init; }
        public required SceneObject Dialog { get; init; }
        public required UiButton Yes { get; init; }
        public required UiButton No { get; init; }
    }

    /// <summary>
    /// The lambda is there to discard the Parts that Build returns, as the scene list takes a
    /// builder without a result.
    /// </summary>
    public static void Register(Scenes scenes) => scenes.Register(SceneNames.boot, w => Build(w));

    public static Parts Build(World world)
    {
        world.Clock.SetTimeScale(1f);
        ShowcaseUi.EnsureFont();
        Language_Changer_Manager.AddTo(world);

        var camObj = new SceneObject(world, "Main Camera") { Tag = Camera.MainCameraTag };
        camObj.AddComponent(new Camera { ClearMode = CameraClear.SolidColor, BackgroundColor = MenuUi.Background });
        camObj.AddComponent<AudioListener>();
        camObj.AddComponent<AudioSource>();
        // With isMusic false this follows the stored sound volume and not the music's.
        camObj.AddComponent(new audiopausecsharp { isMusic = false });
        camObj.AddComponent(play_btn_Sound.Standard());

        var canvas = MenuUi.Canvas(world, "Boot Canvas", 10);
        var root = canvas.Object;
        MenuUi.Backdrop(root);
        var title = UiBuilder.Text(root, "game title", "AIRTIME RUSH", 96);
        title.Rect!.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -150), new Vector2(1100, 130));
        title.Color = MenuUi.Accent;
        title.OutlineWidth = 3f;
        MenuUi.Label(root, "tagline", "STUNT DRIVING", new Vector2(0.5f, 0.5f), new Vector2(0, -62), new Vector2(600, 40), 28);

        // The timed bar.
        var loading = UiBuilder.Element(root, "loading_panel", stretch: true).Object;
        var (track, fill) = UiBuilder.Bar(loading, "bar_bg", new Color(0.16f, 0.17f, 0.22f), "bar", LoadingPanel.BarColor, inset: 3);
        track.Rect!.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 110), new Vector2(640, 26));
        var percent = MenuUi.Label(loading, "percentage", "0%", new Vector2(0.5f, 0.5f), new Vector2(0, 160), new Vector2(200, 40), 30);
        percent.Color = Color.White;
        MenuUi.Label(loading, "loading", "LOADING", new Vector2(0.5f, 0.5f), new Vector2(0, 70), new Vector2(400, 36), 22);
        // The run-wide release-date check, made with the ad objects before the first scene.
        var boot = new preloadingscene { date_checker = world.FindComponent<read_date>()?.Object };
        // The bar is given boot before boot belongs to any object, so both must keep sharing this
        // one instance. The moving fill, not the track behind it, goes in as buttonToLoad.
        var bar = loading.AddComponent(new fake_loading { PercentageText = percent, buttonToLoad = fill, preloadingscene_script = boot });
        loading.SetActive(false);

        // The consent dialog.
        var dialog = MenuUi.Screen(root, "dialog", dim: true);
        var card = MenuUi.CardIn(dialog, new Vector2(760, 380), 90);
        MenuUi.Title(card, "YOUR PRIVACY", 24, 36);
        var text = MenuUi.Label(card, "consent text",
            "Ads keep Airtime Rush free. May our ad partners use data from this device to show you ads that suit you?",
            new Vector2(0.5f, 0f), new Vector2(0, 96), new Vector2(660, 150), 24);
        text.Wrap = true;
        text.Color = Color.White;
        // Both buttons end in yes_consent and differ only in its argument. The click is sent to
        // the camera object because play_btn_Sound sits there, and nameof keeps the sent name in
        // step if the method is renamed.
        var yes = MenuUi.Button(card, "consent_yes", "YES, SUITED ADS", () => { camObj.Send(nameof(play_btn_Sound.Click)); boot.yes_consent(true); }, MenuUi.Good, new Vector2(0.5f, 1f), new Vector2(-175, -36), new Vector2(320, 70), 24);
        var no = MenuUi.Button(card, "consent_no", "NO, ANY ADS", () => { camObj.Send(nameof(play_btn_Sound.Click)); boot.yes_consent(false); }, MenuUi.Grey, new Vector2(0.5f, 1f), new Vector2(175, -36), new Vector2(320, 70), 24);
        RightToLeftMirror.AddTo(card);
        dialog.SetActive(false);

        SaveNotice.Build(world, SaveNotice.MenuTop);
        // Comes after the last text of the scene, the save notice's included, has been built.
        Langauge_Changer_UI_Text.AttachAll(world, LanguageCatalog.Keys);
        boot.loading_panel = loading;
        boot.dialog = dialog;
        // Attached only now, so that boot has its loading panel and dialog before it starts to
        // run.
        new SceneObject(world, "Boot").AddComponent(boot);
        return new Parts { Boot = boot, Bar = bar, Dialog = dialog, Yes = yes, No = no };
    }
}
