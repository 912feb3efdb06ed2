using System.Globalization;

namespace AirtimeRush.Engine;

/// <summary>
/// The preference store: a flat map from a string key to an int, a float or a string.
/// An absent key reads as 0, 0.0 or "". Reads come from an in-memory mirror; every write goes
/// to the backing store at once. Until <see cref="Open"/> is called the store lives in memory only.
/// The store is the current <see cref="Session"/>'s.
/// </summary>
public static class Prefs
{
    private static IPrefsStore Backing => Session.Current.Prefs;

    /// <summary>The store in use (tests may swap in a fresh one).</summary>
    public static IPrefsStore Store
    {
        get => Session.Current.Prefs;
        set => Session.Current.Prefs = value;
    }

    /// <summary>Replaces the store with an empty in-memory one (tests).</summary>
    public static void UseMemory()
    {
        Close();
    }

    /// <summary>
    /// Opens (or creates) "prefs.db" in <paramref name="dataDir"/> and makes it the store. Never throws:
    /// an unreadable file is set aside and the store starts empty; if the folder cannot be used at all
    /// the values live in memory for this run.
    /// </summary>
    public static void Open(string dataDir)
    {
        string path = Path.Combine(dataDir, FileName);
        // An open store keeps its file to itself: the one in use lets go before the same file is opened again.
        if (Session.Current.Prefs is SqlitePrefsStore open && open.FilePath == Path.GetFullPath(path)) Close();
        var store = SqlitePrefsStore.Open(path);
        var old = Session.Current.Prefs;
        Session.Current.Prefs = store;
        (old as IDisposable)?.Dispose();
    }

    /// <summary>Closes the store on disk, if one is open, and goes back to an empty in-memory store.</summary>
    public static void Close()
    {
        var old = Session.Current.Prefs;
        Session.Current.Prefs = new MemoryPrefsStore();
        (old as IDisposable)?.Dispose();
    }

    /// <summary>Whether writes reach the disk this session (an in-memory store never saves).</summary>
    public static PrefsStatus Status => Backing is SqlitePrefsStore s ? s.Status : PrefsStatus.Saving;

    /// <summary>Where the store moved an unreadable file when it was opened this session, or null (the values start empty then).</summary>
    public static string? SetAsidePath => (Backing as SqlitePrefsStore)?.SetAsidePath;

    /// <summary>Once a frame: lets a store whose writes were failing save again (see <see cref="SqlitePrefsStore.Maintain"/>).</summary>
    public static void Maintain() => (Backing as SqlitePrefsStore)?.Maintain();

    /// <summary>The file name of the store inside the data folder.</summary>
    public const string FileName = "prefs.db";

    public static bool Has(string key) => Backing.Has(key);

    /// <summary>
    /// The whole number under <paramref name="key"/>. A value stored as another type that holds one (a
    /// real number such as 5000.0, a text such as "30": a file edited by hand) reads as that number;
    /// anything else reads as <paramref name="fallback"/>.
    /// </summary>
    public static int GetInt(string key, int fallback = 0)
    {
        if (!Backing.TryGet(key, out var v)) return fallback;
        return v switch
        {
            PrefValue.Int i => i.Value,
            PrefValue.Float f when f.Value == MathF.Round(f.Value) && f.Value >= -2147483648f && f.Value < 2147483648f => (int)f.Value,
            PrefValue.Text t when int.TryParse(t.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) => n,
            _ => fallback,
        };
    }

    /// <summary>The number under <paramref name="key"/>; a whole number, or a text that holds a number, reads as that number.</summary>
    public static float GetFloat(string key, float fallback = 0f)
    {
        if (!Backing.TryGet(key, out var v)) return fallback;
        return v switch
        {
            PrefValue.Float f => f.Value,
            PrefValue.Int i => i.Value,
            PrefValue.Text t when float.TryParse(t.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out float n) => n,
            _ => fallback,
        };
    }

    public static string GetString(string key, string fallback = "") => Backing.TryGet(key, out var v) && v is PrefValue.Text s ? s.Value : fallback;

    public static void SetInt(string key, int value) => Backing.Set(key, new PrefValue.Int(value));

    public static void SetFloat(string key, float value) => Backing.Set(key, new PrefValue.Float(value));

    public static void SetString(string key, string value) => Backing.Set(key, new PrefValue.Text(value ?? ""));

    public static void Delete(string key) => Backing.Delete(key);

    /// <summary>
    /// Runs <paramref name="body"/> so that all of its writes land together or, if it throws, not at all
    /// (the exception is passed on after the writes are undone). A transaction inside another one
    /// commits with the outer one; if it throws, only its own writes are undone.
    /// </summary>
    public static void Transaction(Action body) => Backing.Transaction(body);
}

/// <summary>One stored value with its type.</summary>
public abstract record PrefValue
{
    public sealed record Int(int Value) : PrefValue;
    public sealed record Float(float Value) : PrefValue;
    public sealed record Text(string Value) : PrefValue;
}

public interface IPrefsStore
{
    // Implementations are used from the main thread only and never throw from Has/TryGet/Set/Delete.

    bool Has(string key);

    bool TryGet(string key, out PrefValue? value);

    void Set(string key, PrefValue value);

    void Delete(string key);

    void Transaction(Action body);
}

/// <summary>A store that forgets everything when the process ends (tests, and the fall-back).</summary>
public sealed class MemoryPrefsStore : IPrefsStore
{
    private readonly Dictionary<string, PrefValue> _values = new();
    private readonly UndoJournal _journal = new();

    public bool Has(string key) => _values.ContainsKey(key);

    public bool TryGet(string key, out PrefValue? value)
    {
        bool found = _values.TryGetValue(key, out var v);
        value = v;
        return found;
    }

    public void Set(string key, PrefValue value)
    {
        _journal.Record(key, _values);
        _values[key] = value;
    }

    public void Delete(string key)
    {
        _journal.Record(key, _values);
        _values.Remove(key);
    }

    public void Transaction(Action body)
    {
        int mark = _journal.Enter();
        try
        {
            body();
        }
        catch
        {
            _journal.UndoTo(mark, _values);
            throw;
        }
        finally
        {
            _journal.Leave();
        }
    }
}
