using System.Globalization;
using System.Text;
using System.Text.Json;
using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>A record log, one JSON object per line: a file in the data folder, or memory for tests.</summary>
public interface IJsonLines
{
    void Write(string kind, IReadOnlyList<(string Key, object? Value)> fields);
}

/// <summary>Formats one record: its UTC time, its kind, then the fields (strings, whole numbers, bools, int maps).</summary>
public static class JsonRecord
{
    public static string Format(string kind, IReadOnlyList<(string Key, object? Value)> fields)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteString("utc", UtcDate.Now.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            w.WriteString("call", kind);
            foreach (var (key, value) in fields)
            {
                switch (value)
                {
                    case null: w.WriteNull(key); break;
                    case bool b: w.WriteBoolean(key, b); break;
                    case int i: w.WriteNumber(key, i); break;
                    case float f: w.WriteNumber(key, f); break;
                    case IReadOnlyDictionary<string, int> map:
                        w.WriteStartObject(key);
                        foreach (var kv in map) w.WriteNumber(kv.Key, kv.Value);
                        w.WriteEndObject();
                        break;
                    default: w.WriteString(key, value.ToString()); break;
                }
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }
}

/// <summary>Appends records to a file; a write that fails is logged once and the game goes on.</summary>
public sealed class JsonLinesFile : IJsonLines
{
    private readonly string _path;
    private static readonly UTF8Encoding NoBom = new(encoderShouldEmitUTF8Identifier: false);
    private bool _failed;

    public JsonLinesFile(string path) => _path = path;

    public string Path => _path;

    public void Write(string kind, IReadOnlyList<(string Key, object? Value)> fields)
    {
        string line = JsonRecord.Format(kind, fields) + "\n";
        try
        {
            File.AppendAllText(_path, line, NoBom);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (_failed) return;
            _failed = true;
            Log.Error("Could not write " + _path + ": " + e.Message);
        }
    }
}

/// <summary>Keeps the records in memory (tests read them).</summary>
public sealed class JsonLinesMemory : IJsonLines
{
    public List<string> Lines { get; } = new();

    public void Write(string kind, IReadOnlyList<(string Key, object? Value)> fields) => Lines.Add(JsonRecord.Format(kind, fields));

    /// <summary>The records of one kind, parsed.</summary>
    public List<JsonElement> Of(string kind)
    {
        var result = new List<JsonElement>();
        foreach (var l in Lines)
        {
            var e = JsonDocument.Parse(l).RootElement;
            if (e.GetProperty("call").GetString() == kind) result.Add(e);
        }
        return result;
    }
}
