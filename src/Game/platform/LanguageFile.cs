using System.Globalization;
using System.Xml;
using System.Xml.Linq;
using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>
/// One language's texts: an XML document whose root "Language" carries "ID" (the language id) and
/// "LANG" (its name); every child of the root is an entry, its "key" attribute the key and its
/// text the translation.
/// </summary>
public sealed class LanguageFile
{
    /// <summary>Larger files are refused: the game's own are a few kilobytes.</summary>
    public const int MaxCharacters = 1_000_000;

    private LanguageFile(int id, string name, Dictionary<string, string> texts)
    {
        Id = id;
        Name = name;
        Texts = texts;
    }

    public int Id { get; }

    public string Name { get; }

    public IReadOnlyDictionary<string, string> Texts { get; }

    /// <summary>
    /// Reads a language document; null when it cannot be used, with the reason logged. Document type
    /// declarations are refused and nothing outside the text is ever fetched. A repeated key keeps
    /// its first text; an entry without a key is skipped. Never throws.
    /// </summary>
    public static LanguageFile? Parse(string xml, string source)
    {
        var settings = new XmlReaderSettings
        {
            DtdProcessing = DtdProcessing.Prohibit,
            XmlResolver = null,
            MaxCharactersInDocument = MaxCharacters,
            IgnoreComments = true,
            IgnoreProcessingInstructions = true,
        };
        try
        {
            using var reader = XmlReader.Create(new StringReader(xml ?? ""), settings);
            var root = XDocument.Load(reader).Root;
            if (root == null || root.Name.LocalName != "Language")
            {
                Log.Error("Language file " + source + ": the root element is not Language");
                return null;
            }
            string? idText = (string?)root.Attribute("ID");
            if (!int.TryParse(idText, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int id))
            {
                Log.Error("Language file " + source + ": ID is not a whole number (" + (idText ?? "missing") + ")");
                return null;
            }
            string name = (string?)root.Attribute("LANG") ?? "";
            var texts = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var entry in root.Elements())
            {
                string? key = (string?)entry.Attribute("key");
                if (string.IsNullOrEmpty(key)) Log.Error("Language file " + source + ": an entry has no key");
                else if (!texts.TryAdd(key, entry.Value)) Log.Error("Language file " + source + ": key repeated, first text kept: " + key);
            }
            return new LanguageFile(id, name, texts);
        }
        catch (XmlException e)
        {
            Log.Error("Language file " + source + " is not readable: " + e.Message);
            return null;
        }
    }
}
