/*
 * Checks that SqlitePrefsStore brings values back with their exact type, undoes failed
 * transactions, sets unreadable files aside and loses nothing to locks or a killed process. Most
 * tests write through one store, dispose it and open another on the same path, because a store
 * also answers from memory and just a reopened one shows what reached the file. RawDb looks at or
 * locks the file from outside the store, and MakeDamagedFile builds the unreadable ones. Tests
 * that go through the static Prefs facade must detach their store in a finally block.
 */
using System.Globalization;
using Xunit.Abstractions;

namespace AirtimeRush.Engine.Tests.Storage;

/// <summary>
/// Each case, including each row of a theory, gets its own instance and so begins with its own
/// folder, no prefs.db and a fresh log capture.
/// </summary>
public sealed class SqlitePrefsStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly LogCapture _log = Log.Capture();
    private readonly string _path;
    private readonly ITestOutputHelper _output;

    public SqlitePrefsStoreTests(ITestOutputHelper output)
    {
        _output = output;
        Log.ToConsole = false;
        _path = _folder.File("prefs.db");
    }

    /// <summary>
    /// The clock override is static, so it is cleared here for the tests that follow.
    /// </summary>
    public void Dispose()
    {
        _log.Dispose();
        UtcDate.Set(null);
        SqlitePrefsStore.BusyTimeoutSeconds = 1;
        _folder.Dispose();
    }

    /// <summary>
    /// The first item names the case and becomes part of its key. The rows aim at spots where a
    /// type or bit can get lost: text that looks like a number could be stored as one, a NUL could
    /// cut a string short, negative zero equals zero in a plain comparison, and SQLite stores a NaN
    /// bound as a real as NULL.
    /// </summary>
    public static TheoryData<string, PrefValue> Values() => new()
    {
        { "int zero", new PrefValue.Int(0) },
        { "int negative", new PrefValue.Int(-1) },
        { "int min", new PrefValue.Int(int.MinValue) },
        { "int max", new PrefValue.Int(int.MaxValue) },
        { "float 0.8", new PrefValue.Float(0.8f) },
        { "float 0.1", new PrefValue.Float(0.1f) },
        { "float whole", new PrefValue.Float(6f) },
        { "float negative zero", new PrefValue.Float(-0f) },
        { "float smallest subnormal", new PrefValue.Float(float.Epsilon) },
        { "float max", new PrefValue.Float(float.MaxValue) },
        { "float min", new PrefValue.Float(float.MinValue) },
        { "float +inf", new PrefValue.Float(float.PositiveInfinity) },
        { "float -inf", new PrefValue.Float(float.NegativeInfinity) },
        { "float NaN", new PrefValue.Float(float.NaN) },
        { "string empty", new PrefValue.Text("") },
        { "string unicode", new PrefValue.Text("Ünïcødé ✓ 日本語 🚗 مرحبا") },
        { "string that looks like an int", new PrefValue.Text("12") },
        { "string that looks like a float", new PrefValue.Text("0.8") },
        { "string with SQL in it", new PrefValue.Text("'); DROP TABLE prefs; --") },
        { "string with a NUL", new PrefValue.Text("a\0b") },
        { "long string", new PrefValue.Text(new string('x', 100_000)) },
    };

    /// <summary>
    /// The first read shows what the open store answers, the second what a new store finds in the
    /// file.
    /// </summary>
    [Theory]
    [MemberData(nameof(Values))]
    public void A_value_comes_back_with_its_type_from_memory_and_after_reopening(string name, PrefValue value)
    {
        // The key carries non-ASCII letters and both kinds of quotes, so keys are put through the
        // same trial as values.
        string key = "key " + name + " ключ '\"";
        using (var store = SqlitePrefsStore.Open(_path))
        {
            store.Set(key, value);
            AssertSame(value, Read(store, key));
        }
        using (var store = SqlitePrefsStore.Open(_path))
        {
            // Rules out that the second store has fallen back to memory.
            Assert.True(store.IsOnDisk);
            AssertSame(value, Read(store, key));
        }
        Assert.Empty(_log.Errors);
    }

    /// <summary>
    /// The text "12" must stay text beside the integer 12, since the storage class is what tells
    /// the types apart after reopening.
    /// </summary>
    [Fact]
    public void Each_type_is_stored_as_its_own_sqlite_storage_class()
    {
        using (var store = SqlitePrefsStore.Open(_path))
        {
            store.Set("i", new PrefValue.Int(12));
            store.Set("f", new PrefValue.Float(0.8f));
            store.Set("s", new PrefValue.Text("12"));
        }
        using var db = RawDb.Connect(_path);
        Assert.Equal("integer", RawDb.Scalar(db, "SELECT typeof(value) FROM prefs WHERE key = 'i'"));
        Assert.Equal("real", RawDb.Scalar(db, "SELECT typeof(value) FROM prefs WHERE key = 'f'"));
        Assert.Equal("text", RawDb.Scalar(db, "SELECT typeof(value) FROM prefs WHERE key = 's'"));
        // The float's exact value, not its short decimal text.
        Assert.Equal((double)0.8f, RawDb.Scalar(db, "SELECT value FROM prefs WHERE key = 'f'"));
        // WAL mode is recorded in the database file, so this separate connection sees the mode the
        // store chose.
        Assert.Equal("wal", RawDb.Scalar(db, "PRAGMA journal_mode"));
    }

    [Fact]
    public void Absent_keys_read_as_empty_values_through_the_facade()
    {
        using var store = SqlitePrefsStore.Open(_path);
        Prefs.Store = store;
        try
        {
            Assert.False(Prefs.Has("shield_count"));
            Assert.Equal(0, Prefs.GetInt("shield_count"));
            Assert.Equal(0f, Prefs.GetFloat("sen_value"));
            Assert.Equal("", Prefs.GetString("which_country"));
            // Asked again after the reads, because reading an absent key must not create it.
            Assert.False(Prefs.Has("shield_count"));
        }
        finally
        {
            Prefs.UseMemory();
        }
    }

    /// <summary>
    /// Values are read through the facade after a warm-up, and the thread's allocation counter must
    /// not move by a single byte over 1000 passes, for present and absent keys alike.
    /// </summary>
    [Fact]
    public void Reads_through_the_facade_do_not_allocate()
    {
        using var store = SqlitePrefsStore.Open(_path);
        Prefs.Store = store;
        try
        {
            Prefs.SetInt("total_coins", 10);
            Prefs.SetFloat("music_value", 0.5f);
            Prefs.SetString("which_country", "Chile");
            long sum = 0;
            // Ten passes before the measurement let one-time allocations of the first calls happen
            // outside it.
            for (int i = 0; i < 10; i++) sum += Prefs.GetInt("total_coins") + (long)Prefs.GetFloat("music_value") + Prefs.GetString("which_country").Length;

            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 1000; i++)
            {
                sum += Prefs.GetInt("total_coins") + (long)Prefs.GetFloat("music_value") + Prefs.GetString("which_country").Length;
                sum += Prefs.GetInt("absent") + (Prefs.Has("absent") ? 1 : 0);
            }
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            // Each pass adds 10, then 0 for 0.5 cut to a whole number, then 5 for the length of
            // "Chile". That makes 15 for each of the 10 + 1000 passes, and the absent key adds 0.
            Assert.Equal(1010 * (10 + 0 + 5), sum);
        }
        finally
        {
            Prefs.UseMemory();
        }
    }

    /// <summary>
    /// One key goes from integer to text to float across three stores. Asking for the old type must
    /// give its empty value, both at once and after reopening, so no trace of the earlier type may
    /// stay behind.
    /// </summary>
    [Fact]
    public void A_key_that_changes_type_reads_as_the_new_type_only()
    {
        try
        {
            using (var store = SqlitePrefsStore.Open(_path))
            {
                Prefs.Store = store;
                Prefs.SetInt("k", 5);
                Prefs.SetString("k", "five");
                Assert.Equal(0, Prefs.GetInt("k"));
                Assert.Equal("five", Prefs.GetString("k"));
            }
            using (var store = SqlitePrefsStore.Open(_path))
            {
                // The facade still points at the store disposed above, so it has to be given the
                // new one before the first call.
                Prefs.Store = store;
                Assert.Equal(0, Prefs.GetInt("k"));
                Assert.Equal("five", Prefs.GetString("k"));
                Prefs.SetFloat("k", 0.5f);
                Assert.Equal("", Prefs.GetString("k"));
            }
            using (var store = SqlitePrefsStore.Open(_path))
            {
                Prefs.Store = store;
                Assert.Equal(0.5f, Prefs.GetFloat("k"));
            }
        }
        finally
        {
            Prefs.UseMemory();
        }
    }

    /// <summary>
    /// After 500 inserts, n3 is deleted and n4 overwritten, so the later change to a key has to win
    /// on disk: n4 reads -4 and not 4 * 7 = 28.
    /// </summary>
    [Fact]
    public void Reopening_reads_back_every_key_and_deletes_stay_deleted()
    {
        using (var store = SqlitePrefsStore.Open(_path))
        {
            for (int i = 0; i < 500; i++) store.Set("n" + i, new PrefValue.Int(i * 7));
            store.Set("music_value", new PrefValue.Float(0.5f));
            store.Set("like_game", new PrefValue.Text("yes"));
            store.Delete("n3");
            store.Set("n4", new PrefValue.Int(-4));
        }
        using (var store = SqlitePrefsStore.Open(_path))
        {
            for (int i = 0; i < 500; i++)
            {
                if (i == 3) Assert.False(store.Has("n3"));
                else AssertSame(new PrefValue.Int(i == 4 ? -4 : i * 7), Read(store, "n" + i));
            }
            AssertSame(new PrefValue.Float(0.5f), Read(store, "music_value"));
            AssertSame(new PrefValue.Text("yes"), Read(store, "like_game"));
        }
    }

    [Fact]
    public void Prefs_open_puts_the_file_in_the_data_folder_and_close_releases_it()
    {
        string dataDir = _folder.File("nested/data");
        try
        {
            Prefs.Open(dataDir);
            Prefs.SetInt("total_coins", 10);
            Prefs.Close();
            Assert.True(File.Exists(Path.Combine(dataDir, "prefs.db")));
            Assert.Equal(0, Prefs.GetInt("total_coins")); // back to an empty memory store

            Prefs.Open(dataDir);
            Assert.Equal(10, Prefs.GetInt("total_coins"));

            // Opened again while open: the store in use lets go of the file, so the new one saves.
            Prefs.Open(dataDir);
            // A store that finds its file in use by another copy reports NotSaved, so Saving shows
            // that the earlier store had let go first.
            Assert.Equal(PrefsStatus.Saving, Prefs.Status);
            Prefs.SetInt("total_coins", 20);
            Prefs.Close();
            Prefs.Open(dataDir);
            Assert.Equal(20, Prefs.GetInt("total_coins"));
        }
        finally
        {
            // The last Open above is still in effect here, and the move below needs the file
            // released.
            Prefs.Close();
        }
        // Closed for real: the file can be moved away.
        File.Move(Path.Combine(dataDir, "prefs.db"), Path.Combine(dataDir, "moved.db"));
    }

    /// <summary>
    /// The failed transaction overwrites a key twice, adds one and deletes one, so each kind of
    /// change has to be undone. The exception must come out to the caller with its own type and
    /// message.
    /// </summary>
    [Fact]
    public void A_transaction_that_throws_writes_nothing_in_memory_or_on_disk()
    {
        using (var store = SqlitePrefsStore.Open(_path))
        {
            store.Set("total_coins", new PrefValue.Int(100));
            store.Set("air_strike_count", new PrefValue.Int(2));
            var thrown = Assert.Throws<InvalidOperationException>(() => store.Transaction(() =>
            {
                store.Set("total_coins", new PrefValue.Int(40));
                store.Set("weapons_unlocked_2", new PrefValue.Int(1));
                store.Delete("air_strike_count");
                // The second write to the same key in one transaction: undoing it must lead back
                // to 100, the value before the transaction, and not to the 40 in between.
                store.Set("total_coins", new PrefValue.Int(30));
                throw new InvalidOperationException("price label unreadable");
            }));
            Assert.Equal("price label unreadable", thrown.Message);
            AssertSame(new PrefValue.Int(100), Read(store, "total_coins"));
            AssertSame(new PrefValue.Int(2), Read(store, "air_strike_count"));
            Assert.False(store.Has("weapons_unlocked_2"));

            // The file is not left inside a transaction: a later write lands on its own.
            store.Set("grenade_count", new PrefValue.Int(2));
        }
        using (var store = SqlitePrefsStore.Open(_path))
        {
            AssertSame(new PrefValue.Int(100), Read(store, "total_coins"));
            AssertSame(new PrefValue.Int(2), Read(store, "air_strike_count"));
            AssertSame(new PrefValue.Int(2), Read(store, "grenade_count"));
            Assert.False(store.Has("weapons_unlocked_2"));
        }
    }

    /// <summary>
    /// The first outer transaction survives an inner one that throws and is caught, then commits
    /// along with a second inner one. The other outer transaction throws after its inner one has
    /// succeeded, which must take joined_inner away as well.
    /// </summary>
    [Fact]
    public void A_nested_transaction_commits_with_the_outer_one_and_undoes_only_itself_when_it_throws()
    {
        using (var store = SqlitePrefsStore.Open(_path))
        {
            store.Transaction(() =>
            {
                store.Set("outer_before", new PrefValue.Int(1));
                try
                {
                    store.Transaction(() =>
                    {
                        store.Set("inner_failed", new PrefValue.Int(1));
                        // Overwrites a value the outer transaction has set but not committed. The
                        // inner undo must restore that 1, neither keeping 99 nor dropping the key.
                        store.Set("outer_before", new PrefValue.Int(99));
                        throw new FormatException();
                    });
                }
                catch (FormatException)
                {
                }
                store.Transaction(() => store.Set("inner_ok", new PrefValue.Int(1)));
                store.Set("outer_after", new PrefValue.Int(1));
            });
            Assert.Throws<FormatException>(() => store.Transaction(() =>
            {
                store.Transaction(() => store.Set("joined_inner", new PrefValue.Int(1)));
                throw new FormatException();
            }));
        }
        using (var store = SqlitePrefsStore.Open(_path))
        {
            AssertSame(new PrefValue.Int(1), Read(store, "outer_before"));
            AssertSame(new PrefValue.Int(1), Read(store, "inner_ok"));
            AssertSame(new PrefValue.Int(1), Read(store, "outer_after"));
            Assert.False(store.Has("inner_failed"));
            Assert.False(store.Has("joined_inner")); // an inner commit is not final until the outer one
        }
    }

    /// <summary>
    /// Same rules without a file: the inner failure must bring back the deleted a and reset b from
    /// 3 to 2 while the outer transaction goes on, and the later failure must reset a from 5 to 1.
    /// </summary>
    [Fact]
    public void The_memory_store_undoes_transactions_the_same_way()
    {
        var store = new MemoryPrefsStore();
        store.Set("a", new PrefValue.Int(1));
        store.Transaction(() =>
        {
            store.Set("b", new PrefValue.Int(2));
            Assert.Throws<FormatException>(() => store.Transaction(() =>
            {
                store.Delete("a");
                store.Set("b", new PrefValue.Int(3));
                throw new FormatException();
            }));
        });
        Assert.Throws<FormatException>(() => store.Transaction(() =>
        {
            store.Set("a", new PrefValue.Int(5));
            throw new FormatException();
        }));
        AssertSame(new PrefValue.Int(1), Read(store, "a"));
        AssertSame(new PrefValue.Int(2), Read(store, "b"));
    }

    /// <summary>
    /// Each name must have a case in MakeDamagedFile, which throws on one it does not know.
    /// </summary>
    public static TheoryData<string> Damage() => new() { "random bytes", "truncated database", "foreign database", "wrong table shape" };

    /// <summary>
    /// The bad file must be moved aside byte for byte and logged once, and a new store must work
    /// under the old path. The second opening finds a sound file, so it sets nothing aside and adds
    /// no error.
    /// </summary>
    [Theory]
    [MemberData(nameof(Damage))]
    public void An_unreadable_file_is_set_aside_and_the_store_starts_empty(string damage)
    {
        byte[] original = MakeDamagedFile(damage);
        UtcDate.Set(() => new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc));

        using (var store = SqlitePrefsStore.Open(_path))
        {
            Assert.True(store.IsOnDisk);
            // One of the damaged files does hold a total_coins row, so this also shows that
            // nothing is taken over from a table of the wrong shape.
            Assert.False(store.Has("total_coins"));
            Assert.Equal(_path + ".corrupt-20260102T030405Z", store.SetAsidePath);
            store.Set("total_coins", new PrefValue.Int(10));
        }

        string aside = _path + ".corrupt-20260102T030405Z";
        Assert.True(File.Exists(aside), "set-aside file missing; folder holds " + string.Join(", ", Directory.GetFiles(_folder.Path).Select(Path.GetFileName)));
        Assert.Equal(original, File.ReadAllBytes(aside));
        var error = Assert.Single(_log.Errors);
        _output.WriteLine(error);
        Assert.Contains(_path, error);
        Assert.Contains(aside, error);

        using (var store = SqlitePrefsStore.Open(_path))
        {
            AssertSame(new PrefValue.Int(10), Read(store, "total_coins"));
            Assert.Null(store.SetAsidePath);
        }
        Assert.Single(_log.Errors);
    }

    /// <summary>
    /// With the clock pinned, both files would get the same name. The second gets the suffix -2, so
    /// neither copy overwrites the other; plain text is enough damage, as it has no SQLite header.
    /// </summary>
    [Fact]
    public void A_second_damaged_file_in_the_same_second_gets_its_own_name()
    {
        UtcDate.Set(() => new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc));
        File.WriteAllText(_path, "first");
        SqlitePrefsStore.Open(_path).Dispose();
        File.WriteAllText(_path, "second");
        SqlitePrefsStore.Open(_path).Dispose();
        Assert.Equal("first", File.ReadAllText(_path + ".corrupt-20260102T030405Z"));
        Assert.Equal("second", File.ReadAllText(_path + ".corrupt-20260102T030405Z-2"));
    }

    /// <summary>
    /// A plain file stands where the path needs a folder, so the folder cannot be made. The store
    /// then works from memory, logs one error for the opening and the write together, and leaves
    /// the blocking file in place.
    /// </summary>
    [Fact]
    public void A_folder_that_cannot_be_created_leaves_a_working_store_in_memory()
    {
        File.WriteAllText(_folder.File("blocker"), "a file where the folder should be");
        using var store = SqlitePrefsStore.Open(_folder.File("blocker/prefs.db"));
        Assert.False(store.IsOnDisk);
        store.Set("total_coins", new PrefValue.Int(10));
        AssertSame(new PrefValue.Int(10), Read(store, "total_coins"));
        Assert.Single(_log.Errors);
        Assert.True(File.Exists(_folder.File("blocker")));
    }

    /// <summary>
    /// While the lock is held, a plain write, a transaction and a delete all fail to reach the
    /// file, yet reads see their results and one error is logged for the lot. The first write after
    /// the lock is gone gets through, and the file must then hold 20, the last balance, and not 60.
    /// </summary>
    [Fact]
    public void Writes_that_fail_on_a_locked_file_are_logged_once_kept_in_memory_and_saved_later()
    {
        using (var store = SqlitePrefsStore.Open(_path))
        {
            store.Set("total_coins", new PrefValue.Int(100));
            using (var other = RawDb.Connect(_path))
            {
                RawDb.Run(other, "BEGIN IMMEDIATE"); // another program holds the write lock
                store.Set("total_coins", new PrefValue.Int(60));
                store.Transaction(() =>
                {
                    store.Set("weapons_unlocked_3", new PrefValue.Int(1));
                    store.Set("total_coins", new PrefValue.Int(20));
                });
                store.Delete("saved_missiles");
                AssertSame(new PrefValue.Int(20), Read(store, "total_coins"));
                AssertSame(new PrefValue.Int(1), Read(store, "weapons_unlocked_3"));
                var error = Assert.Single(_log.Errors);
                _output.WriteLine(error);
                Assert.Contains(_path, error);
                RawDb.Run(other, "ROLLBACK");
            }
            store.Set("music_value", new PrefValue.Float(1f)); // gets through and takes the others with it
            Assert.Single(_log.Errors);
        }
        using (var store = SqlitePrefsStore.Open(_path))
        {
            AssertSame(new PrefValue.Int(20), Read(store, "total_coins"));
            AssertSame(new PrefValue.Int(1), Read(store, "weapons_unlocked_3"));
            AssertSame(new PrefValue.Float(1f), Read(store, "music_value"));
        }
    }

    /// <summary>
    /// No write follows the release of the lock, so closing the store is the step left to save the
    /// 4. The locking connection sits in the inner using and is therefore gone before the store is
    /// disposed.
    /// </summary>
    [Fact]
    public void Values_left_unsaved_by_a_failure_are_written_when_the_store_closes()
    {
        using (var store = SqlitePrefsStore.Open(_path))
        {
            using (var other = RawDb.Connect(_path))
            {
                RawDb.Run(other, "BEGIN IMMEDIATE");
                store.Set("levels_unlocked", new PrefValue.Int(4));
                RawDb.Run(other, "ROLLBACK");
            }
        }
        using (var store = SqlitePrefsStore.Open(_path))
            AssertSame(new PrefValue.Int(4), Read(store, "levels_unlocked"));
    }

    /// <summary>
    /// The child stores one value of each type, under the key itself and with _f and _s added, and
    /// is killed once it reports them written.
    /// </summary>
    [Fact]
    public void A_value_written_by_a_process_killed_right_after_is_read_back()
    {
        using (var child = CrashChild.Start("write", _path, "total_coins", "4321"))
        {
            Assert.True(child.WaitFor("written", TimeSpan.FromSeconds(30)), "child output: " + string.Join(" | ", child.Lines));
            child.Kill();
        }
        // The child never closed the file: what it wrote is still only in the write-ahead log.
        Assert.True(File.Exists(_path + "-wal"));
        // A filled log shows that the test really exercises recovery: the open below has to play
        // the log back to find the values.
        Assert.True(new FileInfo(_path + "-wal").Length > 0);

        using var store = SqlitePrefsStore.Open(_path);
        AssertSame(new PrefValue.Int(4321), Read(store, "total_coins"));
        AssertSame(new PrefValue.Float(432.1f), Read(store, "total_coins_f"));
        AssertSame(new PrefValue.Text("v4321"), Read(store, "total_coins_s"));
        Assert.Empty(_log.Errors);
    }

    /// <summary>
    /// Builds the file at _path and returns its bytes for comparison with the set-aside copy. Each
    /// case has its own block, so its store or connection is disposed before the bytes are read at
    /// the end.
    /// </summary>
    private byte[] MakeDamagedFile(string damage)
    {
        switch (damage)
        {
            case "random bytes":
            {
                var bytes = new byte[8192];
                // The fixed seed gives the same bytes on each run, so a failure can be repeated.
                new System.Random(1234).NextBytes(bytes);
                File.WriteAllBytes(_path, bytes);
                break;
            }
            case "truncated database":
            {
                using (var store = SqlitePrefsStore.Open(_path))
                {
                    // One transaction saves 3000 separate commits. The 40-character values alone
                    // come to 120,000 characters, so half the file is many pages.
                    store.Transaction(() =>
                    {
                        for (int i = 0; i < 3000; i++)
                            store.Set("key_" + i.ToString(CultureInfo.InvariantCulture), new PrefValue.Text(new string('v', 40)));
                    });
                }
                // With a log left over, cutting the main file would not be the whole damage, since
                // part of the data could still come back from the log.
                Assert.False(File.Exists(_path + "-wal")); // closed cleanly: everything is in the main file
                long length = new FileInfo(_path).Length;
                // The header and first pages stay intact, so the file still looks like SQLite at
                // its start but lacks pages it refers to.
                using (var f = new FileStream(_path, FileMode.Open)) f.SetLength(length / 2);
                break;
            }
            case "foreign database":
            {
                using var db = RawDb.Connect(_path);
                // A sound database that has no prefs table, so it opens without trouble and has to
                // be recognised by its content.
                RawDb.Run(db, "CREATE TABLE scores(name TEXT, points INTEGER)");
                break;
            }
            case "wrong table shape":
            {
                using var db = RawDb.Connect(_path);
                // The table has the expected name and takes a key and a value, but was not
                // declared as the store declares it, so the name alone must not be enough.
                RawDb.Run(db, "CREATE TABLE prefs(key TEXT PRIMARY KEY, value)");
                RawDb.Run(db, "INSERT INTO prefs VALUES ('total_coins', '10')");
                break;
            }
            default:
                throw new ArgumentException(damage);
        }
        return File.ReadAllBytes(_path);
    }

    /// <summary>
    /// Fails at once with the key's name when it is absent, so callers can go on to compare the
    /// value.
    /// </summary>
    private static PrefValue? Read(IPrefsStore store, string key)
    {
        Assert.True(store.TryGet(key, out var value), "missing key " + key);
        return value;
    }

    /// <summary>
    /// Compares the type first, so that the integer 12 and the text "12" do not pass for each
    /// other. Floats are then compared by their bits, since 0f == -0f holds although the bits
    /// differ. For NaN any NaN will do, whatever its bits.
    /// </summary>
    private static void AssertSame(PrefValue expected, PrefValue? actual)
    {
        Assert.NotNull(actual);
        Assert.Equal(expected.GetType(), actual.GetType());
        if (expected is PrefValue.Float e && actual is PrefValue.Float a)
        {
            if (float.IsNaN(e.Value)) Assert.True(float.IsNaN(a.Value));
            else Assert.Equal(BitConverter.SingleToInt32Bits(e.Value), BitConverter.SingleToInt32Bits(a.Value));
        }
        else Assert.Equal(expected, actual);
    }
}
