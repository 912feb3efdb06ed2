/*
 * Runs a child process that buys items against one preferences file, kills it, and checks the file
 * after each kill. A pass starts the child, waits, kills it, parses the "saved N" lines it
 * printed, then reopens the same file in this process. The file is not reset between runs, so
 * item_count and the balance carry on from run to run, and reportedMax carries the lowest count
 * the next run may show. Child and reopened store must not overlap, which their using scopes see
 * to.
 */
using System.Globalization;
using Xunit.Abstractions;

namespace AirtimeRush.Engine.Tests.Storage;

/// <summary>
/// A child process buys items in a loop and is killed at random moments. After every kill the file must
/// open cleanly and hold whole purchases only, including every purchase the child reported as saved.
/// </summary>
[Trait("Category", "Crash")]
public sealed class PrefsCrashTests : IDisposable
{
    /// <summary>
    /// At 7 coins each this pays for 7,142,857 purchases, which leaves room for all the runs to
    /// draw on one balance.
    /// </summary>
    private const int StartCoins = 50_000_000;
    private const int Price = 7;
    private const int Kills = 50;

    private readonly TempFolder _folder = new();
    private readonly LogCapture _log = Log.Capture();
    private readonly ITestOutputHelper _output;

    public PrefsCrashTests(ITestOutputHelper output)
    {
        _output = output;
        Log.ToConsole = false;
    }

    public void Dispose()
    {
        _log.Dispose();
        _folder.Dispose();
    }

    [Fact]
    public void Purchases_survive_being_killed_at_random_moments_whole_or_not_at_all()
    {
        string path = _folder.File("prefs.db");
        using (var store = SqlitePrefsStore.Open(path))
            store.Set("total_coins", new PrefValue.Int(StartCoins));

        var random = new System.Random(20261223);
        int reportedMax = 0, killsMidPurchase = 0, killsBeforeReady = 0;
        for (int run = 0; run < Kills; run++)
        {
            // Most kills land while purchases are running; every fifth lands at any moment after start,
            // which may be while the child is still opening (and recovering) the file.
            bool early = run % 5 == 4;
            // Next excludes its upper bound: 100 to 399 ms after start for runs 4, 9, 14 and so
            // on, 0 to 59 ms after "ready" for the rest.
            int delayMs = early ? random.Next(100, 400) : random.Next(0, 60);
            int reportedThisRun = 0;
            using (var child = CrashChild.Start("coins", path, Price.ToString(CultureInfo.InvariantCulture)))
            {
                if (!early)
                    Assert.True(child.WaitFor("ready", TimeSpan.FromSeconds(30)), "child did not start: " + string.Join(" | ", child.Lines));
                Thread.Sleep(delayMs);
                child.Kill();
                if (!child.Lines.Contains("ready")) killsBeforeReady++;
                Assert.DoesNotContain("broke", child.Lines);
                Assert.DoesNotContain("no file", child.Lines);
                foreach (var line in child.Lines.Where(l => l.StartsWith("saved ", StringComparison.Ordinal)))
                {
                    int n = int.Parse(line.AsSpan(6), CultureInfo.InvariantCulture);
                    // Numbers must rise across runs too: a child that went on from an older count
                    // would repeat a number already seen.
                    Assert.True(n > reportedMax, $"run {run}: purchase {n} reported after {reportedMax}");
                    reportedMax = n;
                    reportedThisRun++;
                }
            }

            using var reopened = SqlitePrefsStore.Open(path);
            Assert.True(reopened.IsOnDisk);
            int count = GetInt(reopened, "item_count");
            int balance = GetInt(reopened, "total_coins");
            Assert.True(count >= reportedMax, $"run {run}: purchase {reportedMax} was reported saved but the file holds {count}");
            Assert.Equal(StartCoins - Price * count, balance);
            for (int n = 1; n <= count; n++)
                Assert.True(reopened.Has(Item(n)), $"run {run}: {Item(n)} missing with item_count {count}");
            Assert.False(reopened.Has(Item(count + 1)), $"run {run}: {Item(count + 1)} written without its balance");
            // A kill after the commit but before the report leaves the file ahead: 121 held
            // against 120 reported is allowed, the reverse is not.
            if (count > reportedMax) killsMidPurchase++;
            // The next child goes on from what the file holds, reported or not, so its first
            // report must exceed this count.
            reportedMax = count;
            _output.WriteLine($"run {run,2}: killed after {delayMs,3} ms, {reportedThisRun,5} purchases reported, {count,7} in the file");
        }

        _output.WriteLine($"{reportedMax} purchases in all; {killsMidPurchase} kills came between a commit and its report, {killsBeforeReady} before the child was ready");
        Assert.Empty(_log.Errors);
        Assert.Empty(Directory.GetFiles(_folder.Path, "*.corrupt-*"));
        // With no purchase at all, the checks above would hold without testing anything.
        Assert.True(reportedMax > 0);
    }

    private static string Item(int n) => "item_" + n.ToString(CultureInfo.InvariantCulture);

    private static int GetInt(IPrefsStore store, string key)
    {
        Assert.True(store.TryGet(key, out var value), "missing key " + key);
        return Assert.IsType<PrefValue.Int>(value).Value;
    }
}
