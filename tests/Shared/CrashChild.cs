using System.Collections.Concurrent;
using System.Diagnostics;

namespace AirtimeRush.TestSupport;

/// <summary>The crash child program, started with "dotnet exec" and read line by line.</summary>
public sealed class CrashChild : IDisposable
{
    private readonly Process _process;
    private readonly BlockingCollection<string> _lines = new();
    private readonly List<string> _seen = new();

    private CrashChild(Process process) => _process = process;

    public static CrashChild Start(params string[] args)
    {
        var info = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add("exec");
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "PrefsCrashChild.dll"));
        foreach (var a in args) info.ArgumentList.Add(a);
        var process = new Process { StartInfo = info };
        var child = new CrashChild(process);
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) child._lines.CompleteAdding();
            else child._lines.Add(e.Data);
        };
        process.ErrorDataReceived += (_, _) => { };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return child;
    }

    /// <summary>Every line read so far.</summary>
    public IReadOnlyList<string> Lines => _seen;

    /// <summary>Waits for a line equal to <paramref name="text"/>; false on timeout or when the child ended first.</summary>
    public bool WaitFor(string text, TimeSpan timeout)
    {
        var watch = Stopwatch.StartNew();
        while (true)
        {
            var left = timeout - watch.Elapsed;
            if (left <= TimeSpan.Zero) return false;
            try
            {
                if (!_lines.TryTake(out var line, left)) return false;
                _seen.Add(line);
                if (line == text) return true;
            }
            catch (InvalidOperationException)
            {
                return false; // output ended
            }
        }
    }

    /// <summary>Kills the child (SIGKILL on Linux), waits for it to end and reads the rest of its output.</summary>
    public void Kill()
    {
        if (!_process.HasExited) _process.Kill();
        _process.WaitForExit();
        foreach (var line in _lines.GetConsumingEnumerable()) _seen.Add(line);
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited) _process.Kill();
        }
        catch (InvalidOperationException)
        {
        }
        _process.Dispose();
        _lines.Dispose();
    }

    public static string DotnetHost()
    {
        string? current = Environment.ProcessPath;
        if (current != null && Path.GetFileNameWithoutExtension(current) == "dotnet") return current;
        return Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
    }
}
