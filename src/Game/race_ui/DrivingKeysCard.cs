using System.Numerics;
using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>
/// The driving keys, on a card at the left while the race waits for its start (the START button or the
/// countdown): each action with its keys as bound and, with a gamepad connected, its pad control. It goes
/// when the race starts and while a pause, a full-window ad or the loading panel is over the race.
/// </summary>
public sealed class DrivingKeysCard : Behaviour
{
    /// <summary>The actions the card lists, top to bottom: driving first, then the items.</summary>
    public static readonly GameAction[] Rows =
    {
        GameAction.Gas, GameAction.Brake, GameAction.SteerLeft, GameAction.SteerRight,
        GameAction.Handbrake, GameAction.Nitrous, GameAction.ResetCar, GameAction.Pause,
        GameAction.AirStrike, GameAction.MedicKit, GameAction.Grenade,
    };

    public InGameGUI? gui;
    public SceneObject? card;
    public UiRect? cardRect;
    public UiText[] keyTexts = Array.Empty<UiText>();
    public UiText[] padTexts = Array.Empty<UiText>();

    /// <summary>Keeps the card down whatever the race does (the level preview's pictures).</summary>
    public bool Suppressed { get; set; }

    public bool Shown => card != null && card.ActiveSelf;

    private bool? _padShown;

    /// <summary>The name of a key cap's text, which reads as the key is printed, in every language.</summary>
    public const string CapName = "cap";

    private const float Width = 410, PadColumn = 110, TitleHeight = 38, RowPitch = 28, RowHeight = 24;

    protected override void OnFrame()
    {
        bool show = !Suppressed && !game_starter.is_Race_Begin && !Clock.Suspended
            && gui != null && !gui.IsPaused && !(gui.loading_obj is { ActiveSelf: true });
        if (card == null) return;
        if (show)
        {
            bool pad = World.Input.GamepadConnected;
            if (_padShown != pad) Fill(pad);
        }
        if (card.ActiveSelf != show) card.SetActive(show);
    }

    /// <summary>The caps' texts from the bindings; the card widens for the pad's column.</summary>
    private void Fill(bool pad)
    {
        _padShown = pad;
        for (int i = 0; i < Rows.Length && i < keyTexts.Length; i++)
        {
            keyTexts[i].Text = KeyBindings.KeysText(Rows[i]);
            if (i < padTexts.Length)
            {
                padTexts[i].Text = KeyBindings.PadText(Rows[i]);
                padTexts[i].Transform.Parent!.Object.SetActive(pad);
            }
        }
        cardRect?.Place(new Vector2(0f, 0f), new Vector2(20, 90), new Vector2(Width + (pad ? PadColumn : 0), CardHeight));
    }

    private static float CardHeight => TitleHeight + Rows.Length * RowPitch + 10;

    /// <summary>The card on the start's canvas, hidden until its first frame decides.</summary>
    public static DrivingKeysCard Build(SceneObject canvas, InGameGUI gui)
    {
        var img = UiBuilder.Image(canvas, "driving keys", RaceHud.PanelColor);
        img.Rect!.Place(new Vector2(0f, 0f), new Vector2(20, 90), new Vector2(Width, CardHeight));
        img.RaycastTarget = false;
        var title = UiBuilder.Text(img.Object, "title", "CONTROLS", 22, TextAnchor.MiddleLeft);
        title.Rect!.Place(new Vector2(0f, 0f), new Vector2(16, 6), new Vector2(Width - 32, TitleHeight - 10));
        title.Color = RaceHud.Accent;
        var keys = new UiText[Rows.Length];
        var pads = new UiText[Rows.Length];
        for (int i = 0; i < Rows.Length; i++)
        {
            float y = TitleHeight + i * RowPitch;
            var label = UiBuilder.Text(img.Object, "action", KeyBindings.ActionName(Rows[i]), 16, TextAnchor.MiddleLeft);
            label.Rect!.Place(new Vector2(0f, 0f), new Vector2(16, y), new Vector2(220, RowHeight));
            label.Color = RaceHud.Soft;
            label.MinFontScale = MenuUi.SmallestText;
            keys[i] = Cap(img.Object, "keys", new Vector2(244, y), 150);
            pads[i] = Cap(img.Object, "pad", new Vector2(Width, y), PadColumn - 16);
            pads[i].Transform.Parent!.Object.SetActive(false);
        }
        img.Object.SetActive(false);
        return canvas.AddComponent(new DrivingKeysCard { gui = gui, card = img.Object, cardRect = img.Rect, keyTexts = keys, padTexts = pads });
    }

    private static UiText Cap(SceneObject parent, string name, Vector2 position, float width)
    {
        var cap = UiBuilder.Image(parent, name, new Color(0.9f, 0.92f, 0.96f));
        cap.Rect!.Place(new Vector2(0f, 0f), position, new Vector2(width, RowHeight));
        cap.RaycastTarget = false;
        var text = UiBuilder.Text(cap.Object, CapName, "", 14);
        text.Rect!.Stretch(4, 4, 1, 1);
        text.Color = new Color(0.1f, 0.12f, 0.16f);
        text.MinFontScale = MenuUi.SmallestText;
        return text;
    }
}
