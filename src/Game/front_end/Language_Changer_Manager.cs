using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>
/// The interface language: the texts of the chosen language ("language_selected"), looked up by key.
/// The first manager created in a run is kept across scenes; a later one removes itself. Language
/// 5 is Arabic and comes back shaped for drawing, right to left.
/// </summary>
public sealed class Language_Changer_Manager : Behaviour
{
    /// <summary>The language drawn right to left.</summary>
    public const int ArabicId = 5;

    public const int EnglishId = 1;

    public const string Undefined = "Undefined";

    /// <summary>A manager was made in this run (kept in the session).</summary>
    public static bool objCreated
    {
        get => GameSession.Current.LanguageManagerCreated;
        set => GameSession.Current.LanguageManagerCreated = value;
    }

    private static Language_Changer_Manager? instance
    {
        get => GameSession.Current.LanguageManager;
        set => GameSession.Current.LanguageManager = value;
    }

    /// <summary>The language files' texts, index = language id.</summary>
    public IReadOnlyList<string?> languageFiles = Array.Empty<string?>();

    public int Current_Language_Number;
    public readonly Dictionary<int, string> lang_dictionary = new();
    public readonly Dictionary<string, string> key_text_dictionary = new(StringComparer.Ordinal);

    private readonly Dictionary<string, string> _shaped = new(StringComparer.Ordinal);

    /// <summary>The manager in use, if any.</summary>
    public static Language_Changer_Manager? Instance => instance != null && !instance.IsDestroyed ? instance : null;

    /// <summary>Development build: a missing text shows "Undefined" instead of its key.</summary>
    public static bool DevelopmentBuild
    {
        get => GameSession.Current.Development;
        set => GameSession.Current.Development = value;
    }

    /// <summary>True while the chosen language is drawn right to left.</summary>
    public bool RightToLeft => Prefs.GetInt(PrefKeys.language_selected) == ArabicId;

    protected override void OnCreate()
    {
        if (objCreated && Instance != null)
        {
            Object.Destroy();
            return;
        }
        instance = this;
        objCreated = true;
        Object.DontDestroyOnLoad();
        LoadTexts();
    }

    public void language_has_been_changed()
    {
        LoadTexts();
        foreach (var t in World.FindAllComponents<ITranslatable>(includeInactive: true)) t.Refresh();
    }

    /// <summary>The text of a key in the chosen language, ready to draw (Arabic shaped and in display order).</summary>
    public string GetText(string key)
    {
        string text = GetLogicalText(key);
        if (Current_Language_Number != ArabicId || ReferenceEquals(text, key)) return text;
        if (!_shaped.TryGetValue(key, out var shaped)) _shaped[key] = shaped = ArabicShaper.Shape(text);
        return shaped;
    }

    /// <summary>The text of a key in typing order (for a text widget that shapes right-to-left text itself).</summary>
    public string GetLogicalText(string key)
    {
        key ??= "";
        Current_Language_Number = Prefs.GetInt(PrefKeys.language_selected);
        if (lang_dictionary.ContainsKey(Current_Language_Number) && key_text_dictionary.TryGetValue(key, out var text)) return text;
        return DevelopmentBuild ? Undefined : key;
    }

    private void LoadTexts()
    {
        Current_Language_Number = Prefs.GetInt(PrefKeys.language_selected);
        lang_dictionary.Clear();
        key_text_dictionary.Clear();
        _shaped.Clear();
        int n = Current_Language_Number;
        if (n < 0 || n >= languageFiles.Count || languageFiles[n] is not string xml) return;
        var file = LanguageFile.Parse(xml, "#" + n.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (file == null) return;
        lang_dictionary[file.Id] = file.Name;
        foreach (var (k, v) in file.Texts) key_text_dictionary[k] = v;
    }

    /// <summary>Adds the scene's language manager (it stays only when it is the first of the run).</summary>
    public static void AddTo(World world)
    {
        var o = new SceneObject(world, nameof(Language_Changer_Manager));
        o.AddComponent(new Language_Changer_Manager { languageFiles = LanguageCatalog.Texts });
    }

    /// <summary>Translates a text built in code, shaped for drawing as it stands (one piece on a widget of its own).</summary>
    public static string Text(string key) => Instance?.GetText(key) ?? key;

    /// <summary>
    /// Translates a piece of a text built in code, in typing order: join the pieces, then put the
    /// whole on its widget with <see cref="Langauge_Changer_UI_Text.ShowLogical"/>.
    /// </summary>
    public static string LogicalText(string key) => Instance?.GetLogicalText(key) ?? key;
}
