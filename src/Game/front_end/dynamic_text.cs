using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>A text whose key is decided by the game (an on/off value, a level number): shown translated on activation and on <see cref="Refresh"/>.</summary>
public sealed class dynamic_text : Behaviour, ITranslatable
{
    /// <summary>The key to show now.</summary>
    public Func<string> key = () => "";

    /// <summary>Added after the translation, untranslated (a number).</summary>
    public Func<string>? suffix;

    private UiText? _text;
    private TextAnchor _authored;

    protected override void OnActivate() => Refresh();

    public void Refresh()
    {
        if (_text == null)
        {
            _text = GetComponent<UiText>();
            if (_text == null) return;
            _authored = _text.Alignment;
        }
        if (suffix == null) Langauge_Changer_UI_Text.Show(_text, key());
        else Langauge_Changer_UI_Text.ShowLogical(_text, Language_Changer_Manager.LogicalText(key()) + suffix());
        // Right-to-left text lines up from the right, like the translated texts.
        _text.Alignment = _text.RightToLeft ? Langauge_Changer_UI_Text.Mirrored(_authored) : _authored;
    }
}
