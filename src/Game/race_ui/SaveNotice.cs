using System.Numerics;
using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>
/// Tells the player, once a run for each case, when saved progress was unreadable at start (and set
/// aside), or when progress is not reaching the disk: a store that cannot be written this session, or
/// writes that fail. The card shows for a few seconds of real time.
/// </summary>
public sealed class SaveNotice : Behaviour
{
    public const string NotSavedText = "Progress cannot be saved this session";
    public const string FailingText = "Saving failed. Your progress is kept and saved again as soon as possible";
    public const string SetAsideText = "Saved progress could not be read. It is kept in the data folder and the game starts afresh";

    /// <summary>Seconds of real time the card stays up.</summary>
    public const float ShowSeconds = 6f;

    public SceneObject? card;
    public UiText? text;

    private float _hideAt = -1f;

    protected override void OnCreate() => card?.SetActive(false);

    protected override void OnFrame()
    {
        var status = Prefs.Status;
        var session = GameSession.Current;
        // A damaged store set aside at start empties the player's progress: that is told first.
        string? notice = Prefs.SetAsidePath != null && !session.SetAsideNoticeShown ? SetAsideText
            : status != PrefsStatus.Saving && !session.SaveNoticesShown.Contains(status) ? status == PrefsStatus.NotSaved ? NotSavedText : FailingText
            : null;
        if (notice != null)
        {
            if (notice == SetAsideText) session.SetAsideNoticeShown = true;
            else session.SaveNoticesShown.Add(status);
            if (text != null) Langauge_Changer_UI_Text.Show(text, notice);
            card?.SetActive(true);
            _hideAt = Clock.RealTime + ShowSeconds;
        }
        else if (_hideAt >= 0 && Clock.RealTime >= _hideAt)
        {
            card?.SetActive(false);
            _hideAt = -1f;
        }
    }

    /// <summary>The card's width: clear of the menus' coin count when it runs along the top edge.</summary>
    public const float Width = 700;

    /// <summary>Where the race shows the notice: under its clock.</summary>
    public const float RaceTop = 96;

    /// <summary>Where the menus show it: along the window's top edge, above their titles and cards.</summary>
    public const float MenuTop = 10;

    /// <summary>Builds the notice on a canvas of its own, above the race's or the menu's panels, <paramref name="top"/> pixels from the top.</summary>
    public static SaveNotice Build(World world, float top)
    {
        var canvas = UiBuilder.Canvas(world, "Save Notice Canvas", sortOrder: 60, navigation: false);
        var img = UiBuilder.Image(canvas.Object, "save notice", RaceHud.PanelColor);
        img.Rect!.Place(new Vector2(0.5f, 0f), new Vector2(0, top), new Vector2(Width, 52));
        img.RaycastTarget = false;
        var label = UiBuilder.Text(img.Object, "save notice text", "", 22);
        label.Rect!.Stretch(12, 0, 12, 0);
        label.Color = RaceHud.Accent;
        // The longer translations take two lines, and a smaller size where even that is not enough.
        label.Wrap = true;
        label.MinFontScale = 0.65f;
        return canvas.Object.AddComponent(new SaveNotice { card = img.Object, text = label });
    }
}
