using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>
/// Makes its text widget show the translation of the text it was authored with, which is its key.
/// Right-to-left languages are drawn by the widget's own right-to-left layout, so wrapped lines keep
/// their order.
/// </summary>
public sealed class Langauge_Changer_UI_Text : Behaviour, ITranslatable
{
    public string temp = "";
    public bool save_orignal_word;

    private UiText? _text;
    private TextAnchor _authored;

    protected override void OnActivate() => Refresh();

    /// <summary>Shows the current language's text for the key; a right-to-left text also lines up from the right.</summary>
    public void Refresh()
    {
        _text ??= GetComponent<UiText>();
        if (_text == null) return;
        if (!save_orignal_word)
        {
            temp = _text.Text;
            _authored = _text.Alignment;
            save_orignal_word = true;
        }
        if (Language_Changer_Manager.Instance == null) return;
        Show(_text, temp);
        _text.Alignment = _text.RightToLeft ? Mirrored(_authored) : _authored;
    }

    /// <summary>The same alignment seen in a mirror: left and right swap, the middle stays.</summary>
    public static TextAnchor Mirrored(TextAnchor a) => a switch
    {
        TextAnchor.UpperLeft => TextAnchor.UpperRight,
        TextAnchor.UpperRight => TextAnchor.UpperLeft,
        TextAnchor.MiddleLeft => TextAnchor.MiddleRight,
        TextAnchor.MiddleRight => TextAnchor.MiddleLeft,
        TextAnchor.LowerLeft => TextAnchor.LowerRight,
        TextAnchor.LowerRight => TextAnchor.LowerLeft,
        _ => a,
    };

    /// <summary>Puts the translation of a key on a text widget, laid out right to left when it is Arabic.</summary>
    public static void Show(UiText text, string key) => ShowLogical(text, Language_Changer_Manager.LogicalText(key));

    /// <summary>
    /// Puts a text made of translations (in typing order, for example a title, two spaces and "ON")
    /// on a widget, laid out right to left when the language is Arabic. Joining already shaped
    /// pieces would put their words in the wrong order.
    /// </summary>
    public static void ShowLogical(UiText text, string logical)
    {
        var manager = Language_Changer_Manager.Instance;
        text.RightToLeft = manager != null && manager.Current_Language_Number == Language_Changer_Manager.ArabicId && ArabicShaper.ContainsArabic(logical);
        text.Text = logical;
    }

    /// <summary>
    /// Gives every text of the scene being built whose authored text is a key of the game a
    /// translator (texts the game fills in itself carry a <see cref="dynamic_text"/> instead).
    /// </summary>
    public static void AttachAll(World world, IReadOnlySet<string> keys)
    {
        var objects = world.ObjectsBeingBuilt;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            var t = o.GetComponent<UiText>();
            if (t != null && keys.Contains(t.Text) && o.GetComponent<Langauge_Changer_UI_Text>() == null && o.GetComponent<dynamic_text>() == null)
                o.AddComponent<Langauge_Changer_UI_Text>();
        }
    }
}
