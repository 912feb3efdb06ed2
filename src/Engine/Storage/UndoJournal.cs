namespace AirtimeRush.Engine;

/// <summary>
/// Old values of the keys written inside a transaction, so the in-memory map can be put back when
/// the body throws. Nested transactions take a mark and undo only back to it.
/// </summary>
internal sealed class UndoJournal
{
    private readonly List<(string Key, PrefValue? Old)> _entries = new();

    public int Depth { get; private set; }

    public bool Active => Depth > 0;

    public int Count => _entries.Count;

    public int Enter()
    {
        Depth++;
        return _entries.Count;
    }

    public void Leave()
    {
        Depth--;
        if (Depth == 0) _entries.Clear();
    }

    public void Record(string key, Dictionary<string, PrefValue> values)
    {
        if (Depth == 0) return;
        _entries.Add((key, values.TryGetValue(key, out var old) ? old : null));
    }

    /// <summary>Puts back every value written since <paramref name="mark"/>, newest first.</summary>
    public void UndoTo(int mark, Dictionary<string, PrefValue> values)
    {
        for (int i = _entries.Count - 1; i >= mark; i--)
        {
            var (key, old) = _entries[i];
            if (old == null) values.Remove(key);
            else values[key] = old;
        }
        _entries.RemoveRange(mark, _entries.Count - mark);
    }

    /// <summary>The keys written since <paramref name="mark"/>.</summary>
    public IEnumerable<string> KeysSince(int mark)
    {
        for (int i = mark; i < _entries.Count; i++) yield return _entries[i].Key;
    }
}
