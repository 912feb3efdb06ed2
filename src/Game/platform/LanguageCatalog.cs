using System.Globalization;
using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>
/// The language files shipped in content/lang: "NN_name.xml", where NN is the list index the
/// language manager uses (and the file's own ID must equal it). Read once per run.
/// </summary>
public static class LanguageCatalog
{
    /// <summary>Indexes above this are ignored (a stray file cannot make the list huge).</summary>
    public const int MaxIndex = 99;

    private static IReadOnlyList<string?>? _texts;
    private static IReadOnlyList<(int Id, string Name)>? _names;
    private static HashSet<string>? _keys;

    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "content", "lang");

    /// <summary>The files' texts by index; a missing index is null.</summary>
    public static IReadOnlyList<string?> Texts => _texts ??= ReadFolder(DefaultFolder);

    /// <summary>The languages a player can choose: the readable files whose ID matches their index, by id.</summary>
    public static IReadOnlyList<(int Id, string Name)> Languages
    {
        get
        {
            if (_names != null) return _names;
            var list = new List<(int, string)>();
            var texts = Texts;
            for (int i = 0; i < texts.Count; i++)
            {
                if (texts[i] is not string xml) continue;
                var file = LanguageFile.Parse(xml, "#" + i.ToString(CultureInfo.InvariantCulture));
                if (file == null) continue;
                if (file.Id != i) { Log.Error("Language file #" + i.ToString(CultureInfo.InvariantCulture) + " says it is language " + file.Id.ToString(CultureInfo.InvariantCulture)); continue; }
                list.Add((i, file.Name));
            }
            return _names = list;
        }
    }

    /// <summary>The keys of the game's texts: those of the English file, whose texts are the keys themselves.</summary>
    public static IReadOnlySet<string> Keys
    {
        get
        {
            if (_keys != null) return _keys;
            var texts = Texts;
            var english = texts.Count > Language_Changer_Manager.EnglishId && texts[Language_Changer_Manager.EnglishId] is string xml
                ? LanguageFile.Parse(xml, "#1") : null;
            return _keys = english == null ? new HashSet<string>() : new HashSet<string>(english.Texts.Keys, StringComparer.Ordinal);
        }
    }

    /// <summary>Reads every "NN_*.xml" of a folder into a list indexed by NN.</summary>
    public static IReadOnlyList<string?> ReadFolder(string folder)
    {
        var list = new List<string?>();
        if (!Directory.Exists(folder))
        {
            Log.Error("No language files in " + folder);
            return list;
        }
        foreach (var path in Directory.GetFiles(folder, "*.xml").Order(StringComparer.Ordinal))
        {
            string name = Path.GetFileName(path);
            int us = name.IndexOf('_');
            if (us <= 0 || !int.TryParse(name.AsSpan(0, us), NumberStyles.None, CultureInfo.InvariantCulture, out int index) || index > MaxIndex)
            {
                Log.Error("Language file " + name + " is not named NN_name.xml; skipped");
                continue;
            }
            while (list.Count <= index) list.Add(null);
            try
            {
                var info = new FileInfo(path);
                if (info.Length > LanguageFile.MaxCharacters * 4L) { Log.Error("Language file " + name + " is too large; skipped"); continue; }
                list[index] = File.ReadAllText(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error("Language file " + name + " could not be read: " + e.Message);
            }
        }
        return list;
    }
}
