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
            if (ToConsole)
            {
                if (error) Console.Error.WriteLine("[error] " + text);
                else Console.WriteLine(text);
            }
            _file?.WriteLine(error ? "[error] " + text : text);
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
