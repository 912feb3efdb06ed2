using AirtimeRush.Engine;
using Xunit.Abstractions;

namespace AirtimeRush.Game.Tests.Crash;

/// <summary>
/// What the crash tests share: a fresh folder for the child's store, the log captured instead of
/// printed, and one kill of the child at a chosen moment.
/// </summary>
public abstract class CrashTest : IDisposable
{
    private readonly LogCapture _log;

    /// <summary>What the game logged while the test ran.</summary>
    protected LogCapture Logged => _log;

    protected CrashTest(ITestOutputHelper output, string folderName)
    {
        Output = output;
        Folder = Path.Combine(Path.GetTempPath(), folderName, Guid.NewGuid().ToString("N"));
        Log.ToConsole = false;
        _log = Log.Capture();
        Directory.CreateDirectory(Folder);
    }

    protected string Folder { get; }

    protected ITestOutputHelper Output { get; }

    /// <summary>
    /// Starts the child in <paramref name="mode"/> on the store at <paramref name="path"/> and kills it
    /// <paramref name="delayMs"/> after it is ready, or, when <paramref name="early"/>, that long after
    /// it starts (it may still be opening the file). Returns the lines it reported and whether it was ready.
    /// </summary>
    protected static (IReadOnlyList<string> Lines, bool WasReady) RunAndKill(string mode, string path, bool early, int delayMs)
    {
        using var child = CrashChild.Start(mode, path, "loop");
        if (!early) Assert.True(child.WaitFor("ready", TimeSpan.FromSeconds(30)), "child did not start: " + string.Join(" | ", child.Lines));
        Thread.Sleep(delayMs);
        child.Kill();
        var lines = child.Lines.ToList();
        return (lines, lines.Contains("ready"));
    }

    public virtual void Dispose()
    {
        _log.Dispose();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
        GC.SuppressFinalize(this);
    }
}
