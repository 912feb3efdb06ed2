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

    protected override void OnActivate() => Refresh();

    public void Refresh()
    {
        _text ??= GetComponent<UiText>();
        if (_text == null) return;
        if (suffix == null) Langauge_Changer_UI_Text.Show(_text, key());
        else
        {
            Langauge_Changer_UI_Text.Show(_text, key());
            _text.Text = _text.Text + suffix();
        }
    }
}
