using System.Diagnostics;
using AirtimeRush.Engine;

namespace AirtimeRush.Game.Tests.Progress;

/// <summary>The race tells the player, once, when progress is not being saved.</summary>
public sealed class SaveNoticeTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "notice-" + Guid.NewGuid().ToString("N"));

    public SaveNoticeTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        Prefs.UseMemory();
        Directory.Delete(_dir, recursive: true);
    }

    private static List<string> Shown(GameFixture f) =>
        f.World.FindAllComponents<SaveNotice>().Where(n => n.card!.ActiveSelf).Select(n => n.text!.Text).ToList();

    private static void Race(GameFixture f)
    {
        f.LoadRace(1);
    }

    [Fact]
    public void A_store_that_cannot_be_written_is_told_once_and_the_card_goes_away()
    {
        using var f = new GameFixture();
        // A data folder that cannot be made: nothing of this session can be saved.
        string blocker = Path.Combine(_dir, "blocker");
        File.WriteAllText(blocker, "");
        Prefs.Open(Path.Combine(blocker, "data"));
        Race(f);
        Assert.Equal(new[] { SaveNotice.NotSavedText }, Shown(f));

        f.Host.RunRealSeconds(SaveNotice.ShowSeconds + 0.5f);
        Assert.Empty(Shown(f));

        // The next race of the run does not tell it again.
        Race(f);
        Assert.Empty(Shown(f));
    }

    [Fact]
    public void A_damaged_store_set_aside_at_start_is_told_at_the_boot_once_and_play_saves_afresh()
    {
        using var f = new GameFixture();
        File.WriteAllText(Path.Combine(_dir, Prefs.FileName), "not a database");
        Prefs.Open(_dir);
        f.World.Scenes.Register(SceneNames.boot, w => BootScene.Build(w));
        f.World.Scenes.LoadNow(SceneNames.boot);
        f.Frames(2);
        Assert.Equal(new[] { SaveNotice.SetAsideText }, Shown(f));
        // The damaged file is kept beside the new one, and the new one takes the session's values.
        Assert.Equal("not a database", File.ReadAllText(Prefs.SetAsidePath!));
        Assert.Equal(PrefsStatus.Saving, Prefs.Status);

        f.Host.RunRealSeconds(SaveNotice.ShowSeconds + 0.5f);
        Assert.Empty(Shown(f));
        Race(f);
        Assert.Empty(Shown(f));
    }

    [Fact]
    public void A_failing_write_is_told_and_the_race_goes_on()
    {
        using var f = new GameFixture();
        Prefs.Open(_dir);
        Race(f);
        Assert.Empty(Shown(f));

        using (var other = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(_dir, Prefs.FileName)};Pooling=False"))
        {
            other.Open();
            using var lockIt = other.CreateCommand();
            lockIt.CommandText = "BEGIN IMMEDIATE";
            lockIt.ExecuteNonQuery();
            Prefs.SetInt(PrefKeys.total_coins, 1234);
            f.Frames(1);
            Assert.Equal(new[] { SaveNotice.FailingText }, Shown(f));
        }
        // Free again: the background check lets the store save on a later frame.
        var watch = Stopwatch.StartNew();
        while (Prefs.Status != PrefsStatus.Saving && watch.Elapsed < TimeSpan.FromSeconds(20))
        {
            f.Frames(1);
            Thread.Sleep(20);
        }
        Assert.Equal(PrefsStatus.Saving, Prefs.Status);
    }
}
