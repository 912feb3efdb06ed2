/*
 * Checks how SqlitePrefsStore copes with a file it cannot write, a file held by another connection
 * or process, and stored values that do not fit the type the game reads. A test seeds the file
 * through Save, bends it with Freeze, RawDb or a CrashChild process, then opens a store and
 * compares its answers, its Status, the captured log errors and what is on disk. The constructor
 * shortens static waiting times of the store, and Dispose sets them again and lifts the write
 * protection. Tests that wait for a lock to go call Maintain in a loop through WaitUntil, which
 * drives the store back to Saving.
 */
using System.Diagnostics;
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace AirtimeRush.Engine.Tests.Storage;

/// <summary>A store file that is read-only, locked by another program, or holds values the game cannot use.</summary>
public sealed class PrefsEdgeTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the folder, the log capture and the list
    /// of frozen paths belong to one case.
    /// </summary>
    private readonly TempFolder _folder = new();
    private readonly LogCapture _log = Log.Capture();
    private readonly string _path;
    /// <summary>
    /// Paths that Freeze has tried to protect, whether or not it worked; Dispose undoes both kinds
    /// of protection on each.
    /// </summary>
    private readonly List<string> _frozen = new();

    /// <summary>
    /// These settings are static and outlive the instance, so whatever is changed here has to be
    /// set again in Dispose.
    /// </summary>
    public PrefsEdgeTests()
    {
        Log.ToConsole = false;
        _path = _folder.File("prefs.db");
        SqlitePrefsStore.OpenWaitSeconds = 1;
        SqlitePrefsStore.RetryInterval = TimeSpan.FromMilliseconds(50);
    }

    /// <summary>
    /// The immutable flag goes first because a file that carries it refuses a change of mode as
    /// well. The folder goes last, when nothing in it is protected any more.
    /// </summary>
    public void Dispose()
    {
        foreach (var p in _frozen) Shell("chattr", "-i", p);
        foreach (var p in _frozen) Shell("chmod", "u+w", p);
        _log.Dispose();
        UtcDate.Set(null);
        // The earlier values are not remembered anywhere, so these numbers are what later tests in
        // the process run with.
        SqlitePrefsStore.OpenWaitSeconds = 3;
        SqlitePrefsStore.RetryInterval = TimeSpan.FromSeconds(2);
        _folder.Dispose();
    }

    /// <summary>
    /// Returns true for exit code 0. Process.Start throws Win32Exception when the program does not
    /// exist, as with chattr on Windows, and that counts as a refusal, so callers can go on to
    /// another way.
    /// </summary>
    private static bool Shell(string program, params string[] args)
    {
        try
        {
            var info = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in args) info.ArgumentList.Add(a);
            using var p = Process.Start(info)!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    /// <summary>
    /// Makes a file or folder unwritable: immutable where the system allows it (root ignores
    /// permissions), else without write permission. False when neither takes hold here.
    /// </summary>
    private bool Freeze(string path)
    {
        // Listed before the attempt, so Dispose also cleans up after a command that took hold but
        // was judged a failure.
        _frozen.Add(path);
        if (Shell("chattr", "+i", path)) return true;
        if (!Shell("chmod", "a-w", path)) return false;
        // A successful chmod proves little, as root writes regardless of the mode, so a real write
        // access is tried: a new file inside a folder, or the file itself.
        string probe = Directory.Exists(path) ? Path.Combine(path, "probe") : path;
        try
        {
            // FileMode.Open does not truncate, so probing the store file leaves its bytes as they
            // were for the later comparison.
            using (File.Open(probe, Directory.Exists(path) ? FileMode.CreateNew : FileMode.Open, FileAccess.Write)) { }
            if (Directory.Exists(path)) File.Delete(probe);
            return false; // still writable (running as root without chattr)
        }
        catch (UnauthorizedAccessException)
        {
            return true;
        }
    }

    /// <summary>
    /// Gives null for an absent key, so a missing value shows up as a failed comparison.
    /// </summary>
    private static PrefValue? Read(SqlitePrefsStore store, string key) => store.TryGet(key, out var v) ? v : null;

    /// <summary>
    /// Opens and closes a store of its own, so the prefs table exists and the values are stored
    /// before a test freezes the file or runs raw SQL on it.
    /// </summary>
    private void Save(params (string Key, int Value)[] values)
    {
        using var store = SqlitePrefsStore.Open(_path);
        foreach (var (k, v) in values) store.Set(k, new PrefValue.Int(v));
    }

    /// <summary>
    /// In the folder case the file keeps its own write permission, but nothing can be created
    /// beside it, such as the -wal file SQLite uses in WAL mode. Both cases must still read 5000
    /// and 7, take new values in memory and leave the file's bytes alone.
    /// </summary>
    [Theory]
    [InlineData("an immutable file")]
    [InlineData("a read-only folder")]
    public void A_store_that_cannot_be_written_is_read_and_left_as_it_was(string what)
    {
        Save(("total_coins", 5000), ("levels_unlocked", 7));
        byte[] before = File.ReadAllBytes(_path);
        if (!Freeze(what == "an immutable file" ? _path : _folder.Path)) return; // this system cannot make it read-only

        using (var store = SqlitePrefsStore.Open(_path))
        {
            Assert.Equal(new PrefValue.Int(5000), Read(store, "total_coins"));
            Assert.Equal(new PrefValue.Int(7), Read(store, "levels_unlocked"));
            Assert.Equal(PrefsStatus.NotSaved, store.Status);
            store.Set("total_coins", new PrefValue.Int(5450));
            store.Transaction(() => store.Set("levels_unlocked", new PrefValue.Int(8)));
            // The session plays on with what it earns.
            Assert.Equal(new PrefValue.Int(5450), Read(store, "total_coins"));
        }
        // Checked after the store is closed, so one error has to cover the opening, both writes
        // and the disposal.
        var error = Assert.Single(_log.Errors);
        Assert.Contains("kept in memory only", error);
        Assert.Equal(before, File.ReadAllBytes(_path));
        // A file that cannot be written must not be taken for a damaged one and set aside.
        Assert.DoesNotContain(Directory.GetFiles(_folder.Path), f => f.Contains(".corrupt-", StringComparison.Ordinal));
    }

    /// <summary>
    /// Two values are set while the file is unreadable. total_coins is already stored as 5000, so
    /// the file wins over the 10; music_value is not stored, so the 0.25 is kept and written.
    /// </summary>
    [Fact]
    public void A_store_locked_at_start_is_read_as_soon_as_it_is_free_and_its_saved_values_win()
    {
        Save(("total_coins", 5000));
        // Declared outside the block because the store has to outlive the connection that locks
        // it.
        SqlitePrefsStore store;
        using (var other = RawDb.Connect(_path))
        {
            // Another program holds the file in exclusive mode: not even reading is possible.
            RawDb.Run(other, "PRAGMA locking_mode=EXCLUSIVE");
            // In WAL mode an exclusive transaction by itself still lets others read, so the
            // locking mode set above is needed to shut the store out.
            RawDb.Run(other, "BEGIN EXCLUSIVE");
            RawDb.Run(other, "INSERT INTO prefs VALUES('other', 1)");
            store = SqlitePrefsStore.Open(_path);
            Assert.Equal(PrefsStatus.Failing, store.Status);
            // The row is in the file, but the store could not read it yet and so reports it
            // absent.
            Assert.False(store.Has("total_coins"));
            store.Set("total_coins", new PrefValue.Int(10));  // a first-run default, written before the file could be read
            store.Set("music_value", new PrefValue.Float(0.25f));
            // With the lock still held, an immediate check must leave the status at Failing.
            store.CheckFileNow();
            Assert.Equal(PrefsStatus.Failing, store.Status);
            RawDb.Run(other, "ROLLBACK");
        }
        using (store)
        {
            WaitUntil(() => { store.Maintain(); return store.Status == PrefsStatus.Saving; });
            Assert.Equal(new PrefValue.Int(5000), Read(store, "total_coins"));
            Assert.Equal(new PrefValue.Float(0.25f), Read(store, "music_value"));
        }
        // A second store shows that the merged values reached the file and not just the first
        // store's memory.
        using (var again = SqlitePrefsStore.Open(_path))
        {
            Assert.Equal(new PrefValue.Int(5000), Read(again, "total_coins"));
            Assert.Equal(new PrefValue.Float(0.25f), Read(again, "music_value"));
        }
    }

    /// <summary>
    /// BEGIN IMMEDIATE takes the write lock and still allows reading. The loop sets 101 up to 120,
    /// and the last of these must reach the file without another Set once the lock is gone.
    /// </summary>
    [Fact]
    public void While_another_program_holds_the_write_lock_writes_do_not_wait_and_are_saved_once_it_is_gone()
    {
        Save(("total_coins", 100));
        using var store = SqlitePrefsStore.Open(_path);
        using (var other = RawDb.Connect(_path))
        {
            RawDb.Run(other, "BEGIN IMMEDIATE");
            // A wait of one second for each of the 20 writes would take about 20 seconds, well
            // over the limit of 6.
            var watch = Stopwatch.StartNew();
            for (int i = 1; i <= 20; i++) store.Set("total_coins", new PrefValue.Int(100 + i));
            watch.Stop();
            // The first write waits out the lock once; the others do not wait at all (before: a second each).
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(6), $"20 writes took {watch.Elapsed.TotalSeconds:0.0} s");
            Assert.Equal(PrefsStatus.Failing, store.Status);
            Assert.Single(_log.Errors);
            RawDb.Run(other, "ROLLBACK");
        }
        WaitUntil(() => { store.Maintain(); return store.Status == PrefsStatus.Saving; });
        using var reader = RawDb.Connect(_path);
        Assert.Equal(120L, RawDb.Scalar(reader, "SELECT value FROM prefs WHERE key = 'total_coins'"));
    }

    /// <summary>
    /// The child process stores 4321 and keeps the file open while a second store opens it. That
    /// store reads the new balance, gets NotSaved, and keeps its own 50 and 3 in memory, so the
    /// file must still hold 4321 and 6 afterwards.
    /// </summary>
    [Fact]
    public void A_second_copy_of_the_game_on_the_same_store_reads_it_and_writes_nothing_over_the_first()
    {
        Save(("total_coins", 100), ("levels_unlocked", 6));
        using (var first = CrashChild.Start("write", _path, "total_coins", "4321"))
        {
            Assert.True(first.WaitFor("written", TimeSpan.FromSeconds(30)), "child output: " + string.Join(" | ", first.Lines));
            using (var second = SqlitePrefsStore.Open(_path))
            {
                Assert.Equal(new PrefValue.Int(4321), Read(second, "total_coins"));
                Assert.Equal(PrefsStatus.NotSaved, second.Status);
                // What a copy started earlier holds is stale: written to the file it would undo the
                // other copy's progress (here a spend from an old balance and an older unlock).
                second.Set("total_coins", new PrefValue.Int(50));
                second.Transaction(() => second.Set("levels_unlocked", new PrefValue.Int(3)));
                Assert.Equal(new PrefValue.Int(50), Read(second, "total_coins"));
            }
            // Killed after the second store has closed, so the file was in use for that store's
            // whole life. The next open must get Saving, so a dead process may not block the file.
            first.Kill();
        }
        var error = Assert.Single(_log.Errors);
        Assert.Contains("in use by another copy", error);

        using var after = SqlitePrefsStore.Open(_path);
        Assert.Equal(PrefsStatus.Saving, after.Status);
        Assert.Equal(new PrefValue.Int(4321), Read(after, "total_coins"));
        Assert.Equal(new PrefValue.Int(6), Read(after, "levels_unlocked"));
    }

    /// <summary>
    /// The first two numbers lie outside the 32-bit range and read as the nearest limit, while the
    /// blob reads as absent. Each is copied to a text file with its key, the stored value and what
    /// the game sees instead.
    /// </summary>
    [Fact]
    public void A_value_the_game_cannot_use_is_kept_in_a_file_and_logged_before_it_is_replaced()
    {
        Save(("levels_unlocked", 3));
        using (var raw = RawDb.Connect(_path))
        {
            RawDb.Run(raw, "INSERT INTO prefs VALUES('total_coins', 1099511627776)");
            RawDb.Run(raw, "INSERT INTO prefs VALUES('air_strike_count', -5000000000)");
            RawDb.Run(raw, "INSERT INTO prefs VALUES('which_country', x'00ff10')");
        }
        // The pinned clock fixes the time stamp in the copy's name, so the test can look for one
        // exact file.
        UtcDate.Set(() => new DateTime(2026, 3, 4, 5, 6, 7, DateTimeKind.Utc));

        using (var store = SqlitePrefsStore.Open(_path))
        {
            Assert.Equal(new PrefValue.Int(int.MaxValue), Read(store, "total_coins"));
            Assert.Equal(new PrefValue.Int(int.MinValue), Read(store, "air_strike_count"));
            Assert.False(store.Has("which_country"));
            Assert.Equal(new PrefValue.Int(3), Read(store, "levels_unlocked"));
            // Replaces the oversized number with 10. The copy must still show the stored number
            // beside 2147483647, the value it was read as.
            store.Set("total_coins", new PrefValue.Int(10));
        }

        string kept = _path + ".values-20260304T050607Z.txt";
        var lines = File.ReadAllLines(kept);
        Assert.Contains("total_coins\t1099511627776\t2147483647", lines);
        Assert.Contains("air_strike_count\t-5000000000\t-2147483648", lines);
        Assert.Contains("which_country\tx'00FF10'\tabsent", lines);
        Assert.Equal(3, _log.Errors.Count());
        Assert.Contains(_log.Errors, e => e.Contains("total_coins holds 1099511627776", StringComparison.Ordinal) && e.Contains(kept, StringComparison.Ordinal));
    }

    [Fact]
    public void A_value_already_kept_is_not_copied_again_at_the_next_start_but_a_changed_one_is()
    {
        Save(("levels_unlocked", 3));
        using (var raw = RawDb.Connect(_path))
            RawDb.Run(raw, "INSERT INTO prefs VALUES('total_coins', 1099511627776), ('which_country', x'00ff10')");
        // Sorted and joined into one string, so a single comparison checks both the number of
        // copies and their names.
        string Copies() => string.Join(",", Directory.GetFiles(Path.GetDirectoryName(_path)!, "prefs.db.values-*").Select(Path.GetFileName).Order());

        // The game never writes either key here: each start finds the same stored values.
        for (int start = 0; start < 3; start++)
        {
            // The lambda reads start when it is called, and the store opens in the same pass, so
            // the clock shows seconds 7, 8 and 9. A repeated copy would thus get a name of its own
            // and appear in Copies.
            UtcDate.Set(() => new DateTime(2026, 3, 4, 5, 6, 7 + start, DateTimeKind.Utc));
            using var store = SqlitePrefsStore.Open(_path);
            Assert.Equal(new PrefValue.Int(int.MaxValue), Read(store, "total_coins"));
            Assert.False(store.Has("which_country"));
        }
        Assert.Equal("prefs.db.values-20260304T050607Z.txt", Copies());
        Assert.Equal(2, _log.Errors.Count());
        // What is stored is untouched: the copy is not the only place the value lives.
        using (var raw = RawDb.Connect(_path))
            Assert.Equal(1099511627776L, RawDb.Scalar(raw, "SELECT value FROM prefs WHERE key = 'total_coins'"));

        // Edited again to another value the game cannot use: that one is kept too, alone.
        using (var raw = RawDb.Connect(_path))
            RawDb.Run(raw, "UPDATE prefs SET value = 2199023255552 WHERE key = 'total_coins'");
        UtcDate.Set(() => new DateTime(2026, 3, 5, 0, 0, 0, DateTimeKind.Utc));
        // Opening and closing is enough to make the copy; no write is needed.
        using (SqlitePrefsStore.Open(_path)) { }
        Assert.Equal("prefs.db.values-20260304T050607Z.txt,prefs.db.values-20260305T000000Z.txt", Copies());
        // Without the lines that start with #, one entry must remain: the changed number. The blob
        // has not changed since the first copy, so it is not listed again.
        var lines = File.ReadAllLines(_path + ".values-20260305T000000Z.txt").Where(l => !l.StartsWith('#')).ToArray();
        Assert.Equal(["total_coins\t2199023255552\t2147483647"], lines);
        Assert.Equal(3, _log.Errors.Count());
    }

    /// <summary>
    /// A real number in an integer's place is accepted on opening without an error, and is copied
    /// when a Set replaces it with another type. The last column then holds the replacement, 450.
    /// The following 475 replaces an integer with an integer and adds no error.
    /// </summary>
    [Fact]
    public void A_value_of_the_wrong_type_is_kept_before_a_write_replaces_it()
    {
        Save(("levels_unlocked", 3));
        using (var raw = RawDb.Connect(_path))
            RawDb.Run(raw, "INSERT INTO prefs VALUES('total_coins', 5000.0)"); // edited by hand as a real number
        UtcDate.Set(() => new DateTime(2026, 3, 4, 5, 6, 7, DateTimeKind.Utc));

        using (var store = SqlitePrefsStore.Open(_path))
        {
            Assert.Empty(_log.Errors);
            store.Set("total_coins", new PrefValue.Int(450)); // a reward read the unreadable balance as 0
            store.Set("total_coins", new PrefValue.Int(475));
        }

        var lines = File.ReadAllLines(_path + ".values-20260304T050607Z.txt");
        Assert.Contains("total_coins\t5000 (float)\t450", lines);
        var error = Assert.Single(_log.Errors);
        Assert.Contains("total_coins holds 5000 (float), which is replaced by a value of another type", error);
    }

    /// <summary>
    /// Whole reals, numeric text with spaces around it and integers read as floats all convert.
    /// Text such as 'two', the fraction 2.5 and 3e10, which is beyond the int range, give the
    /// fallback; 7 is passed to tell it from the default 0. An integer is not turned into text, so
    /// which_country reads as empty.
    /// </summary>
    [Fact]
    public void A_number_edited_by_hand_as_another_type_reads_as_that_number()
    {
        Save(("levels_unlocked", 3));
        using (var raw = RawDb.Connect(_path))
        {
            // What an editor writes for "5000", "30" or "1" when it does not know the type the game reads.
            RawDb.Run(raw, "INSERT INTO prefs VALUES('total_coins', 5000.0), ('levels_unlocked_text', ' 30 '), ('music_value', 1), " +
                "('sen_value', '0.7'), ('weapon_sel_1', 'two'), ('control_type', 2.5), ('big', 3e10), ('which_country', 12)");
        }
        using var store = SqlitePrefsStore.Open(_path);
        Prefs.Store = store;
        try
        {
            Assert.Equal(5000, Prefs.GetInt("total_coins"));
            Assert.Equal(30, Prefs.GetInt("levels_unlocked_text"));
            Assert.Equal(1f, Prefs.GetFloat("music_value"));
            Assert.Equal(0.7f, Prefs.GetFloat("sen_value"));
            Assert.Equal(3f, Prefs.GetFloat("levels_unlocked"));
            // Not a whole number, or not a number the type can hold: the fallback, as before.
            Assert.Equal(7, Prefs.GetInt("weapon_sel_1", 7));
            Assert.Equal(7, Prefs.GetInt("control_type", 7));
            Assert.Equal(7, Prefs.GetInt("big", 7));
            Assert.Equal("", Prefs.GetString("which_country"));
            Assert.Empty(_log.Errors);
        }
        finally
        {
            // Runs before the store is disposed at the end of the method, so the static facade is
            // not left pointing at a closed store.
            Prefs.UseMemory();
        }
    }

    /// <summary>
    /// Calls done at least once and then about every 20 ms, so the callback may do work such as
    /// Maintain. The time limit is checked between calls and does not interrupt one that blocks.
    /// </summary>
    private static void WaitUntil(Func<bool> done)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(20), "timed out");
            Thread.Sleep(20);
        }
    }
}
