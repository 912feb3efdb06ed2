namespace AirtimeRush.Engine;

/// <summary>
/// One run of the game: the services every part reads (the preference store, the random source and
/// the UTC date). The game derives its own session with the run-wide values. A start of the game, a
/// test fixture or a benchmark run makes a new one with <see cref="Begin{T}"/>; nothing else needs
/// resetting, because the static front doors (<see cref="Prefs"/>, <see cref="Rng"/>,
/// <see cref="UtcDate"/>) forward to the current session.
/// </summary>
public class Session : IDisposable
{
    private static Session? _current;
    private IPrefsStore _prefs;

    /// <param name="prefs">The preference store; an empty in-memory one when null.</param>
    /// <param name="seed">Seed of the random source; null for a time-based seed.</param>
    public Session(IPrefsStore? prefs = null, int? seed = null)
    {
        _prefs = prefs ?? new MemoryPrefsStore();
        // Unseeded, the shared source: safe to draw from on any thread.
        Random = seed is int s ? new System.Random(s) : System.Random.Shared;
    }

    /// <summary>The running session; a plain one with in-memory services when none was begun.</summary>
    public static Session Current => _current ??= new Session();

    /// <summary>Makes <paramref name="session"/> the current one and returns it. The previous one is not disposed.</summary>
    public static T Begin<T>(T session) where T : Session
    {
        ArgumentNullException.ThrowIfNull(session);
        _current = session;
        Rng.UseSession();
        return session;
    }

    /// <summary>The preference store; setting it does not dispose the old one.</summary>
    public IPrefsStore Prefs
    {
        get => _prefs;
        set => _prefs = value ?? new MemoryPrefsStore();
    }

    /// <summary>The one random source (see <see cref="Rng"/>).</summary>
    public System.Random Random { get; set; }

    /// <summary>Where the UTC date comes from (tests set a fixed one).</summary>
    public Func<DateTime> UtcNow { get; set; } = SystemUtcNow;

    private static DateTime SystemUtcNow() => DateTime.UtcNow;

    /// <summary>Closes the preference store if it is a file; the session is current until another begins.</summary>
    public virtual void Dispose()
    {
        var old = _prefs;
        _prefs = new MemoryPrefsStore();
        (old as IDisposable)?.Dispose();
        GC.SuppressFinalize(this);
    }
}
