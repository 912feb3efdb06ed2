/*
 * Runs the benchmarks from the command line and holds the timing helpers they share. Main finds
 * the IBench classes of this assembly by reflection, so a new one needs no registration, then
 * lists them or runs the chosen ones in name order. Each bench gets the arguments after its name
 * and uses Measure to time its work and print rows. The exit code is 0 after a run or the help
 * text and 2 for an unknown name.
 */
using System.Diagnostics;
using System.Reflection;
using AirtimeRush.Engine;

namespace AirtimeRush.Bench;

/// <summary>A benchmark that prints rows of the results table.</summary>
public interface IBench
{
    /// <summary>Name used on the command line.</summary>
    string Name { get; }

    string Description { get; }

    void Run(string[] args);
}

public static class Program
{
    public static int Main(string[] args)
    {
        Log.ToConsole = false;
        // CreateInstance needs a public constructor without parameters on each bench.
        var benches = typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(IBench).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
            .Select(t => (IBench)Activator.CreateInstance(t)!)
            .OrderBy(b => b.Name)
            .ToList();
        if (args.Length == 0 || args[0] is "--help" or "-h")
        {
            Console.WriteLine("usage: dotnet run -c Release --project tools/Bench -- <name>|all [options]");
            foreach (var b in benches) Console.WriteLine($"  {b.Name,-12} {b.Description}");
            return 0;
        }
        var chosen = args[0] == "all" ? benches : benches.Where(b => b.Name == args[0]).ToList();
        if (chosen.Count == 0)
        {
            Console.Error.WriteLine("unknown benchmark " + args[0]);
            return 2;
        }
        foreach (var b in chosen)
        {
            Console.WriteLine($"== {b.Name}: {b.Description}");
            b.Run(args.Skip(1).ToArray());
        }
        return 0;
    }
}

/// <summary>Timing helpers shared by the benchmarks.</summary>
public static class Measure
{
    /// <summary>Runs <paramref name="body"/> <paramref name="samples"/> times and returns the times in milliseconds.</summary>
    public static double[] Samples(int samples, Action body, int warmup = 10)
    {
        // Warm-up calls are untimed but keep their side effects, so a counter in the body ends at
        // warmup + samples.
        for (int i = 0; i < warmup; i++) body();
        var times = new double[samples];
        for (int i = 0; i < samples; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            body();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        return times;
    }

    public static double Median(double[] values) => Percentile(values, 50);

    public static double Percentile(double[] values, double p)
    {
        if (values.Length == 0) return double.NaN;
        // Sorting a copy leaves the caller's order alone. The result is interpolated between
        // neighbours: for 1, 2, 3, 10 and p = 50 the rank is 1.5, which gives 2.5. p must lie in 0
        // to 100, or the index can leave the array.
        var sorted = values.OrderBy(v => v).ToArray();
        double rank = p / 100.0 * (sorted.Length - 1);
        int lo = (int)Math.Floor(rank), hi = (int)Math.Ceiling(rank);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (rank - lo);
    }

    public static void Row(string what, string value) => Console.WriteLine($"  {what,-58} {value}");
}
