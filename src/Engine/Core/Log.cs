using System.Diagnostics;
using System.Globalization;

namespace AirtimeRush.Engine;

/// <summary>
/// The engine log: normal and error lines with fixed texts, written to the console and, once
/// <see cref="OpenFile"/> has been called, to a log file. Tests capture lines with <see cref="Capture"/>.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static StreamWriter? _file;
    private static readonly List<Action<LogLine>> Listeners = new();

    /// <summary>When false, nothing is written to the console (tests and benchmarks keep it quiet).</summary>
    public static bool ToConsole { get; set; } = true;

    public static void Info(string text) => Write(false, text);

    public static void Error(string text) => Write(true, text);

    /// <summary>How often a repeating error is summed up (<see cref="ErrorRepeating"/>).</summary>
    public static TimeSpan RepeatInterval { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>The clock that times repeats (tests replace it).</summary>
    public static Func<TimeSpan> RepeatClock { get; set; } = () => Stopwatch.GetElapsedTime(StartStamp);

    private static readonly long StartStamp = Stopwatch.GetTimestamp();
    private static readonly Dictionary<string, Repeat> Repeats = new(StringComparer.Ordinal);

    private sealed class Repeat
    {
        public TimeSpan Since;
        public int Count;
    }

    /// <summary>
    /// An error that may come back every frame (a failing renderer, canvas or physics step): the
    /// first time it is written as it is; while it keeps coming, one line every
    /// <see cref="RepeatInterval"/> says how many more there were.
    /// </summary>
    public static void ErrorRepeating(string text)
    {
        string? summary = null;
        bool first = false;
        lock (Gate)
        {
            var now = RepeatClock();
            if (!Repeats.TryGetValue(text, out var r))
            {
                if (Repeats.Count >= 256) Repeats.Clear();
                Repeats[text] = new Repeat { Since = now };
                first = true;
            }
            else if (now - r.Since >= RepeatInterval)
            {
                int more = r.Count + 1;
                double seconds = (now - r.Since).TotalSeconds;
                r.Since = now;
                r.Count = 0;
                summary = $"repeated {more.ToString(CultureInfo.InvariantCulture)} more times in {seconds.ToString("0", CultureInfo.InvariantCulture)} s: {text}";
            }
            else r.Count++;
        }
        if (first) Write(true, text);
        else if (summary != null) Write(true, summary);
    }

    /// <summary>Opens (appending) the log file; the previous file is kept as "name.1".</summary>
    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            _file?.Dispose();
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                if (File.Exists(path))
                    File.Move(path, path + ".1", overwrite: true);
                _file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
            }
            catch (IOException e)
            {
                _file = null;
                Console.Error.WriteLine("log file not available: " + e.Message);
            }
            catch (UnauthorizedAccessException e)
            {
                _file = null;
                Console.Error.WriteLine("log file not available: " + e.Message);
            }
        }
    }

    /// <summary>Writes the log file to <paramref name="stream"/> instead (tests: a device that is full).</summary>
    internal static void UseStream(Stream stream)
    {
        lock (Gate)
        {
            _file?.Dispose();
            _file = new StreamWriter(stream) { AutoFlush = true };
        }
    }

    public static void CloseFile()
    {
        lock (Gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }

    /// <summary>Collects every line written until the returned capture is disposed.</summary>
    public static LogCapture Capture() => new();

    internal static void AddListener(Action<LogLine> listener)
    {
        lock (Gate) Listeners.Add(listener);
    }

    internal static void RemoveListener(Action<LogLine> listener)
    {
        lock (Gate) Listeners.Remove(listener);
    }

    private static void Write(bool error, string text)
    {
        var line = new LogLine(error, text);
        lock (Gate)
        {
            // Logging never throws: a full disk or a closed console must not escape a frame's guard.
            if (ToConsole)
            {
                try
                {
                    if (error) Console.Error.WriteLine("[error] " + text);
                    else Console.WriteLine(text);
                }
                catch (Exception e) when (e is IOException or ObjectDisposedException)
                {
                }
            }
            if (_file != null)
            {
                try
                {
                    _file.WriteLine(error ? "[error] " + text : text);
                }
                catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException)
                {
                    // The file is given up for this run; the console and listeners still get every line.
                    try { _file.Dispose(); } catch (Exception) { }
                    _file = null;
                }
            }
            for (int i = 0; i < Listeners.Count; i++)
                Listeners[i](line);
        }
    }
}

public readonly record struct LogLine(bool IsError, string Text);

public sealed class LogCapture : IDisposable
{
    private readonly List<LogLine> _lines = new();
    private readonly Action<LogLine> _listener;

    internal LogCapture()
    {
        _listener = l => { lock (_lines) _lines.Add(l); };
        Log.AddListener(_listener);
    }

    public IReadOnlyList<LogLine> Lines
    {
        get { lock (_lines) return _lines.ToArray(); }
    }

    public IEnumerable<string> Errors => Lines.Where(l => l.IsError).Select(l => l.Text);

    public bool Contains(string text) => Lines.Any(l => l.Text == text);

    public int Count(string text) => Lines.Count(l => l.Text == text);

    public void Dispose() => Log.RemoveListener(_listener);
}
