/*
 * Runs the promotion server from the command line until the time is up or Ctrl+C is pressed. It
 * reads the options, writes a sample layout if no folder was given, starts the server and prints
 * the commands for using it. Bad options end it with exit code 2.
 */
using AirtimeRush.PromoServer;

// A promotion server on this machine for trying the game's cross-promotion:
//   dotnet run --project tools/PromoServer -- [--folder DIR] [--mode normal|slow|silent|errors|huge|hugestream|crafted|redirect] [--seconds N]
// Without --folder it writes the sample layout into a temporary folder first.
string? folder = null;
var mode = ServerMode.Normal;
int seconds = 3600;
for (int i = 0; i < args.Length; i++)
{
    // An option that comes last without its value fails its "when" test and reaches the usage
    // message.
    switch (args[i])
    {
        case "--folder" when i + 1 < args.Length: folder = args[++i]; break;
        case "--mode" when i + 1 < args.Length:
            if (!Enum.TryParse(args[++i], ignoreCase: true, out mode)) { Console.Error.WriteLine("unknown mode " + args[i]); return 2; }
            break;
        case "--seconds" when i + 1 < args.Length:
            if (!int.TryParse(args[++i], out seconds) || seconds <= 0) { Console.Error.WriteLine("--seconds needs a whole number"); return 2; }
            break;
        default:
            Console.Error.WriteLine("usage: PromoServer [--folder DIR] [--mode MODE] [--seconds N]");
            return 2;
    }
}
if (folder == null)
{
    folder = Path.Combine(Path.GetTempPath(), "airtime-promo-" + Environment.ProcessId);
    PromoLayout.WriteSample(folder);
    Console.WriteLine("Sample layout written to " + folder);
}
// Start returns the same server, so "using" disposes it on exit.
using var server = new LoopbackPromoServer(folder, mode) { Verbose = true }.Start();
Console.WriteLine("Promotion server at " + server.BaseAddress + " (" + server.Mode + "), for " + seconds + " s");
Console.WriteLine("  game:  dotnet run --project src/Game -- --scene promo --promo-server " + server.BaseAddress + " --geo-url " + server.BaseAddress + "geo.json");
Console.WriteLine("  modes: " + server.BaseAddress + "_mode/slow (normal, silent, errors, huge, hugestream, crafted, redirect)");
using var done = new CancellationTokenSource(TimeSpan.FromSeconds(seconds));
// Cancelling the key press keeps the process alive, so the wait below ends and the server is
// disposed.
Console.CancelKeyPress += (_, e) => { e.Cancel = true; done.Cancel(); };
try { await Task.Delay(Timeout.Infinite, done.Token); } catch (OperationCanceledException) { }
return 0;
