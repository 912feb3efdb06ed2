/*
 * Times the preference store in a new temporary folder that is deleted at the end. Run fills the
 * store with 200 small keys, then has Measure.Samples time three bodies in turn: a lone write, a
 * batch of reads, and a purchase inside one transaction. The reads and purchases share
 * total_coins, so the balance has to be set before them. Report turns the millisecond results into
 * microseconds.
 */
using System.Globalization;
using AirtimeRush.Engine;

namespace AirtimeRush.Bench;

/// <summary>Latency of the preference store on a temporary file: single writes, reads and a coin purchase.</summary>
public sealed class PrefsBench : IBench
{
    public string Name => "prefs";

    public string Description => "preference store on SQLite: SetInt, GetInt, coin transaction (median)";

    public void Run(string[] args)
    {
        int samples = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 5000;
        string folder = Path.Combine(Path.GetTempPath(), "airtime-prefs-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            Prefs.Open(folder);
            // A store of realistic size: the keys of a played install.
            for (int i = 0; i < 200; i++) Prefs.SetInt("weapon_" + (i / 4 + 1) + "_stat" + (i % 4), 1);
            // The largest balance keeps purchases from running dry: 5000 samples and 10 warm-up
            // calls at 7 coins take only 35070.
            Prefs.SetInt("total_coins", int.MaxValue);

            int counter = 0;
            var set = Measure.Samples(samples, () => Prefs.SetInt("level_start_count", ++counter));

            const int readsPerSample = 1000;
            int sink = 0;
            var get = Measure.Samples(samples, () =>
            {
                for (int i = 0; i < readsPerSample; i++) sink += Prefs.GetInt("total_coins");
            });
            // One read is too short to time alone, so a sample of 0.05 ms for 1000 reads becomes
            // 0.00005 ms each.
            for (int i = 0; i < get.Length; i++) get[i] /= readsPerSample;

            int item = 0;
            var buy = Measure.Samples(samples, () => Prefs.Transaction(() =>
            {
                int balance = Prefs.GetInt("total_coins");
                if (balance < 7) return;
                Prefs.SetInt("air_strike_count", ++item);
                Prefs.SetInt("total_coins", balance - 7);
            }));

            Report("SetInt (one write, its own commit)", set);
            Report("GetInt (from memory)", get);
            Report("coin transaction (read balance, write item and balance)", buy);
            if (sink == 42) Console.WriteLine(); // keeps the reads from being optimised away
        }
        finally
        {
            // The store is closed before the delete, since an open database file can block it; a
            // delete that fails with an IOException is ignored.
            Prefs.Close();
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static void Report(string what, double[] ms)
    {
        Measure.Row(what, string.Create(CultureInfo.InvariantCulture,
            $"median {Measure.Median(ms) * 1000:0.000} µs   p99 {Measure.Percentile(ms, 99) * 1000:0.000} µs"));
    }
}
