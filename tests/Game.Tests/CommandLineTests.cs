/*
 * Starts the built game in a child process for each case and checks its exit code and what it
 * wrote to standard error. Every test goes through RunGame, which can hide the display, drains
 * both output pipes and fails the test if the game runs past 60 s. xUnit creates a new instance
 * per test case, so each case has its own temporary folder, made in the constructor and deleted in
 * Dispose. Ordinary files placed in that folder stand where the game needs a directory, which is
 * how the tests provoke path errors.
 */
using System.Diagnostics;

namespace AirtimeRush.Game.Tests;

/// <summary>The game started as a program with command lines it cannot carry out: a clear message and a non-zero exit.</summary>
public sealed class CommandLineTests : IDisposable
{
    /// <summary>
    /// The GUID keeps cases and test runs that overlap out of each other's folders.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "cli-" + Guid.NewGuid().ToString("N"));

    public CommandLineTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static (int Code, string Err) RunGame(bool display, params string[] args) => RunGame(display, null, args);

    /// <summary>
    /// Returns the exit code and the whole of standard error; entries in env are laid over the
    /// environment inherited from the test process.
    /// </summary>
    private static (int Code, string Err) RunGame(bool display, Dictionary<string, string>? env, params string[] args)
    {
        var info = new ProcessStartInfo(CrashChild.DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // ArgumentList passes each argument on whole, so a temporary path with spaces needs no
        // quoting.
        info.ArgumentList.Add("exec");
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "AirtimeRush.dll"));
        foreach (var a in args) info.ArgumentList.Add(a);
        foreach (var (k, v) in env ?? new()) info.Environment[k] = v;
        // Comes after env is applied, so hiding the display wins over anything set there. Both
        // variables are handled because a window could open through X11 or Wayland.
        if (!display)
        {
            info.Environment["DISPLAY"] = "";
            info.Environment.Remove("WAYLAND_DISPLAY");
        }
        using var p = Process.Start(info)!;
        // Both reads start before the wait: a child that fills a pipe nobody reads would block and
        // never exit.
        var err = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(60_000))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"the game was still running after 60 s: {string.Join(' ', args)}");
        }
        p.WaitForExit();
        // Result waits for the end of the stream, so the message is complete even if the process
        // ended first.
        return (p.ExitCode, err.Result);
    }

    /// <summary>
    /// Within this class the name hides System.IO.File, hence the full name below.
    /// </summary>
    private string File(string name, string text = "x")
    {
        string path = Path.Combine(_dir, name);
        System.IO.File.WriteAllText(path, text);
        return path;
    }

    [Fact]
    public void Without_a_display_and_without_headless_the_game_says_so_and_exits()
    {
        var (code, err) = RunGame(false, "--data-dir", Path.Combine(_dir, "data"), "--frames", "100000");
        Assert.Equal(GameApp.ExitNoWindow, code);
        Assert.Contains("No window could be opened", err);
        Assert.Contains("--headless", err);
    }

    [Fact]
    public void A_data_folder_or_a_picture_folder_that_is_a_file_is_refused()
    {
        string file = File("taken");
        var (code, err) = RunGame(false, "--headless", "--frames", "1", "--data-dir", file);
        Assert.Equal(GameApp.ExitBadPath, code);
        Assert.Contains($"--data-dir {file} is a file; it needs a folder.", err);

        (code, err) = RunGame(false, "--data-dir", Path.Combine(_dir, "data"), "--preview-levels", file);
        // This run has neither --headless nor a display, yet must end with ExitBadPath: the bad
        // path has to be reported ahead of the missing window.
        Assert.Equal(GameApp.ExitBadPath, code);
        Assert.Contains($"--preview-levels {file} is a file; it needs a folder.", err);
        Assert.DoesNotContain("Exception", err);
    }

    [Fact]
    public void A_user_data_folder_that_cannot_be_made_plays_on_without_saving_and_says_so()
    {
        // The folder the game keeps its data in by default lies under a file: it cannot be made.
        var env = new Dictionary<string, string> { ["XDG_DATA_HOME"] = Path.Combine(File("blocker"), "share") };
        // No --data-dir is passed, so the game falls back to the folder under XDG_DATA_HOME.
        // Unlike a bad --data-dir, this must not stop the run.
        var (code, err) = RunGame(false, env, "--headless", "--frames", "30");
        Assert.Equal(0, code);
        Assert.Contains("The data folder " + Path.Combine(_dir, "blocker", "share", "AirtimeRush") + " cannot be used", err);
        Assert.Contains("progress is not saved this run", err);
        // The message must not blame an option the player never gave.
        Assert.DoesNotContain("--data-dir " + _dir, err);
        Assert.DoesNotContain("Exception", err);
    }

    /// <summary>
    /// The text expected for level 999 stops before the last level's number, so adding levels does
    /// not break it.
    /// </summary>
    [Theory]
    [InlineData("--frames -1", "--frames needs a whole number of 0 or more")]
    [InlineData("--frames lots", "--frames needs a whole number of 0 or more")]
    [InlineData("--headless --screenshot shot.png --frames 2", "--screenshot needs a window; leave out --headless")]
    [InlineData("--headless --frames 1 --level 0", "--level needs a level number of 1 or more")]
    [InlineData("--headless --frames 1 --level abc", "--level needs a level number of 1 or more")]
    // Past the last level (the race would play another one without a word).
    [InlineData("--headless --frames 1 --level 999", "--level 999: there is no such level; the levels are 1 to ")]
    [InlineData("--headless --frames 1 --bogus", "unknown option --bogus")]
    // An option in the place of a value is not taken as the value (a folder named "--headless").
    [InlineData("--data-dir --headless --frames 1", "--data-dir needs a folder")]
    [InlineData("--headless --frames 1 --screenshot --dev", "--screenshot needs a file name")]
    public void A_value_the_game_cannot_take_says_what_it_accepts(string line, string message)
    {
        // Splitting on spaces means no value in the rows can contain one. The good --data-dir goes
        // last, so in the row that starts with --data-dir the option appears twice and the first
        // must still be refused.
        var (code, err) = RunGame(false, [.. line.Split(' '), "--data-dir", Path.Combine(_dir, "data")]);
        Assert.NotEqual(0, code);
        Assert.Contains(message, err);
    }

    [WindowFact]
    public void A_screenshot_that_cannot_be_written_fails_the_run()
    {
        // The parent is a file, so the write fails whatever rights the user running the tests has.
        string blocked = Path.Combine(File("not-a-folder"), "shot.png");
        // Held until the method ends, and so for the child's whole run.
        using var display = DisplayLock.Acquire();
        var (code, err) = RunGame(true, "--data-dir", Path.Combine(_dir, "data"), "--frames", "3", "--screenshot", blocked);
        Assert.Equal(GameApp.ExitScreenshotFailed, code);
        Assert.Contains("The screenshot could not be written to " + blocked, err);
    }
}
