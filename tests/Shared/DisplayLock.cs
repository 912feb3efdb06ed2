using System.Diagnostics;

namespace AirtimeRush.TestSupport;

/// <summary>
/// One test process at a time puts windows on a display. The test projects run side by side under
/// one virtual display, and a window opened by another process lands on top of ours and takes the
/// pointer from the real-mouse tests. The lock is an exclusive file lock named after the display, so
/// the system drops it when a process dies; inside a process it may be taken again while held.
/// </summary>
public static class DisplayLock
{
    private static readonly object Gate = new();
    private static int _depth;
    private static FileStream? _file;

    /// <summary>Waits until no other process holds the display, then holds it until the result is disposed.</summary>
    public static IDisposable Acquire()
    {
        lock (Gate)
        {
            if (_depth == 0) _file = Open();
            _depth++;
        }
        return new Holder();
    }

    private static FileStream Open()
    {
        string display = Environment.GetEnvironmentVariable("DISPLAY") ?? "none";
        var name = new string(display.Select(c => char.IsLetterOrDigit(c) ? c : '_').ToArray());
        string path = Path.Combine(Path.GetTempPath(), "airtime-rush-display-" + name + ".lock");
        var waited = Stopwatch.StartNew();
        while (true)
        {
            try
            {
                return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (IOException) when (waited.Elapsed < TimeSpan.FromMinutes(15))
            {
                Thread.Sleep(100);
            }
        }
    }

    private sealed class Holder : IDisposable
    {
        private bool _released;

        public void Dispose()
        {
            lock (Gate)
            {
                if (_released) return;
                _released = true;
                if (--_depth > 0) return;
                _file?.Dispose();
                _file = null;
            }
        }
    }
}
