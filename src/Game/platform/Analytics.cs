using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>The analytics service: custom events with a name and whole-number parameters.</summary>
public interface IAnalytics
{
    void Send(string name, IReadOnlyDictionary<string, int> parameters);
}

/// <summary>One event as sent.</summary>
public sealed record AnalyticsEvent(string Name, IReadOnlyDictionary<string, int> Parameters);

/// <summary>Keeps the events in memory (tests read them).</summary>
public sealed class MemoryAnalytics : IAnalytics
{
    public List<AnalyticsEvent> Events { get; } = new();

    public void Send(string name, IReadOnlyDictionary<string, int> parameters) =>
        Events.Add(new AnalyticsEvent(name, new Dictionary<string, int>(parameters)));

    public int Count(string name) => Events.Count(e => e.Name == name);
}

/// <summary>Writes each event as a line of JSON (name, parameters, UTC time).</summary>
public sealed class JsonLinesAnalytics : IAnalytics
{
    private readonly IJsonLines _lines;

    public JsonLinesAnalytics(IJsonLines lines) => _lines = lines;

    public void Send(string name, IReadOnlyDictionary<string, int> parameters) =>
        _lines.Write("event", new (string, object?)[] { ("name", name), ("parameters", parameters) });
}

/// <summary>
/// Passes events on unless the player has turned analytics off in the settings ("analytics_enabled" 0);
/// the setting is read at every event, so switching it off takes effect at once.
/// </summary>
public sealed class AnalyticsGate : IAnalytics
{
    private readonly IAnalytics _inner;

    public AnalyticsGate(IAnalytics inner) => _inner = inner;

    public static bool Enabled => !Prefs.Has(PrefKeys.analytics_enabled) || Prefs.GetInt(PrefKeys.analytics_enabled) != 0;

    public void Send(string name, IReadOnlyDictionary<string, int> parameters)
    {
        if (Enabled) _inner.Send(name, parameters);
    }
}
