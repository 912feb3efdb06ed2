namespace AirtimeRush.Engine;

/// <summary>
/// The preference store: a flat map from a string key to an int, a float or a string.
/// An absent key reads as 0, 0.0 or "". Reads come from an in-memory mirror; every write goes
/// to the backing store at once. Until <see cref="Open"/> is called the store lives in memory only.
/// </summary>
public static class Prefs
{
    private static IPrefsStore _store = new MemoryPrefsStore();

    /// <summary>The store in use (tests may swap in a fresh one).</summary>
    public static IPrefsStore Store
    {
        get => _store;
        set => _store = value ?? new MemoryPrefsStore();
    }

    /// <summary>Replaces the store with an empty in-memory one (tests).</summary>
    public static void UseMemory() => Store = new MemoryPrefsStore();

    public static bool Has(string key) => _store.Has(key);

    public static int GetInt(string key, int fallback = 0) => _store.TryGet(key, out var v) && v is PrefValue.Int i ? i.Value : fallback;

    public static float GetFloat(string key, float fallback = 0f) => _store.TryGet(key, out var v) && v is PrefValue.Float f ? f.Value : fallback;

    public static string GetString(string key, string fallback = "") => _store.TryGet(key, out var v) && v is PrefValue.Text s ? s.Value : fallback;

    public static void SetInt(string key, int value) => _store.Set(key, new PrefValue.Int(value));

    public static void SetFloat(string key, float value) => _store.Set(key, new PrefValue.Float(value));

    public static void SetString(string key, string value) => _store.Set(key, new PrefValue.Text(value ?? ""));

    public static void Delete(string key) => _store.Delete(key);

    /// <summary>
    /// Runs <paramref name="body"/> so that all of its writes land together or, if it throws, not at all
    /// (the exception is passed on after the writes are undone).
    /// </summary>
    public static void Transaction(Action body) => _store.Transaction(body);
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
    private Dictionary<string, PrefValue?>? _undo;

    public bool Has(string key) => _values.ContainsKey(key);

    public bool TryGet(string key, out PrefValue? value) => _values.TryGetValue(key, out value);

    public void Set(string key, PrefValue value)
    {
        Remember(key);
        _values[key] = value;
    }

    public void Delete(string key)
    {
        Remember(key);
        _values.Remove(key);
    }

    public void Transaction(Action body)
    {
        if (_undo != null) { body(); return; }
        _undo = new Dictionary<string, PrefValue?>();
        try
        {
            body();
            _undo = null;
        }
        catch
        {
            foreach (var kv in _undo!)
            {
                if (kv.Value == null) _values.Remove(kv.Key);
                else _values[kv.Key] = kv.Value;
            }
            _undo = null;
            throw;
        }
    }

    private void Remember(string key)
    {
        if (_undo == null || _undo.ContainsKey(key)) return;
        _undo[key] = _values.TryGetValue(key, out var old) ? old : null;
    }
}
