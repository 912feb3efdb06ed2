using System.Diagnostics;
using System.Globalization;
using AirtimeRush.Engine;

namespace AirtimeRush.Bench;

/// <summary>
/// The start of the game, each run in a fresh process (so the JIT and the first loads count as they
/// do for a player): milliseconds from the process start to the store and the window being open (the store first,
/// as the game opens them), the boot screen's
/// first presented frame, the main menu built behind it, and the menu's first frame once the boot bar
/// has run. The store already holds a consent answer, so the boot goes straight to its bar. One row
/// per stage (median and worst of the runs), window and headless. Options: --runs 5, --no-window.
/// </summary>
public sealed class StartupBench : IBench
{
    public string Name => "startup";

    public string Description => "start-up in a fresh process: window open, first boot frame shown, menu built, menu shown";

    private static readonly string[] Stages = { "store and window open", "boot scene ready", "first boot frame presented", "main menu built behind the boot screen", "first main menu frame (after the 5 s bar)" };

    public void Run(string[] args)
    {
        int child = Array.IndexOf(args, "--child");
        if (child >= 0)
        {
            Child(args[child + 1] == "window", args[child + 2]);
            return;
        }
        int runs = 5;
        int r = Array.IndexOf(args, "--runs");
        if (r >= 0) runs = int.Parse(args[r + 1], CultureInfo.InvariantCulture);
        bool window = !args.Contains("--no-window") && Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 };
        if (window) Part("window 1280x720", true, runs);
        else Console.WriteLine("  window skipped (--no-window or no display)");
        Part("headless", false, runs);
    }

    private static void Part(string what, bool window, int runs)
    {
        Console.WriteLine("-- " + what + ", " + runs.ToString(CultureInfo.InvariantCulture) + " fresh processes");
        var times = new List<double[]>();
        for (int i = 0; i < runs; i++)
        {
            var t = RunChild(window);
            if (t != null) times.Add(t);
        }
        if (times.Count == 0)
        {
            Console.WriteLine("  no run finished");
            return;
        }
        for (int s = 0; s < Stages.Length; s++)
        {
            var column = times.Select(t => t[s]).ToArray();
            if (s == 0 && !window) continue;
            Measure.Row(Stages[s] + ": median / worst", string.Create(CultureInfo.InvariantCulture,
                $"{Measure.Median(column):F0} ms / {column.Max():F0} ms"));
        }
    }

    /// <summary>Starts this benchmark again in a new process and reads the times it prints.</summary>
    private static double[]? RunChild(bool window)
    {
        string dir = Path.Combine(Path.GetTempPath(), "airtime-startup-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            var psi = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            // Under "dotnet Bench.dll" the process is the dotnet host: hand it the assembly again.
            if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet") psi.ArgumentList.Add(typeof(Program).Assembly.Location);
            foreach (var a in new[] { "startup", "--child", window ? "window" : "headless", dir }) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            string output = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            var line = output.Split('\n').FirstOrDefault(l => l.StartsWith("startup-times ", StringComparison.Ordinal));
            if (line == null)
            {
                Console.WriteLine("  a run printed no times (exit code " + p.ExitCode.ToString(CultureInfo.InvariantCulture) + ")");
                return null;
            }
            return line.Split(' ', StringSplitOptions.RemoveEmptyEntries).Skip(1).Select(v => double.Parse(v, CultureInfo.InvariantCulture)).ToArray();
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>One start, as the game makes it (see GameApp.Run), timed from the process start.</summary>
    private static void Child(bool window, string dataDir)
    {
        var started = Process.GetCurrentProcess().StartTime;
        double Now() => (DateTime.Now - started).TotalMilliseconds;
        var t = new double[Stages.Length];
        Directory.CreateDirectory(dataDir);
        Log.OpenFile(Path.Combine(dataDir, "game.log"));
        // The store opens before the window, as the game has it (the window is placed from it).
        using var session = GameSession.Start();
        Prefs.Open(dataDir);
        // A returning player: the consent question was answered and a language chosen.
        AdConsent.SetAnswer(false);
        Prefs.SetInt(PrefKeys.language_selected, 1);
        IBackend backend = window
            ? new RaylibBackend(new WindowOptions { Width = 1280, Height = 720, Resizable = false, FixedFrameSeconds = 1f / 60f, BeforeShown = DesktopSettings.PlaceWindow })
            : new HeadlessBackend();
        t[0] = window ? Now() : 0;
        using var host = new EngineHost(backend);
        try
        {
            ShowcaseUi.EnsureFont();
            AdServices.Start(dataDir, headless: !window);
            GameApp.Start(host, new GameOptions());
            t[1] = Now();
            host.Frame();
            t[2] = Now();
            var boot = host.World.FindComponent<preloadingscene>();
            for (int frame = 0; frame < 2000 && host.World.Scenes.ActiveName != SceneNames.main_menu; frame++)
            {
                host.Frame();
                if (t[3] == 0 && boot?.asyncOperation is { Progress: >= 0.9f }) t[3] = Now();
            }
            host.Frame();
            t[4] = Now();
        }
        finally
        {
            Prefs.Close();
            Log.CloseFile();
        }
        Console.WriteLine("startup-times " + string.Join(" ", t.Select(v => v.ToString("F1", CultureInfo.InvariantCulture))));
    }
}
