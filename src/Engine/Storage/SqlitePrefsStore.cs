using System.Globalization;
using System.Text;
using Microsoft.Data.Sqlite;

namespace AirtimeRush.Engine;

/// <summary>Whether what the game writes reaches the disk this session.</summary>
public enum PrefsStatus
{
    /// <summary>Every write is saved.</summary>
    Saving,

    /// <summary>The store cannot be written this session (a read-only file or folder, no folder at all): values live in memory.</summary>
    NotSaved,

    /// <summary>Writes are failing (the file is locked or the disk is full); they are kept and tried again in the background.</summary>
    Failing,
}

/// <summary>
/// The preference store in a SQLite file (WAL, synchronous=NORMAL). Every value is kept in an in-memory
/// map, so reads never touch the disk; every write goes to the file at once in its own commit, which
/// survives a crash of the game (a power cut may lose the last few). Nothing here throws at the caller:
/// a file that cannot be read is moved aside and the store starts empty; a file that can be read but
/// not written is read and left alone; and a write that fails (disk full, file locked) is logged once
/// and kept in memory while a background check waits for the file to take writes again (polled by
/// <see cref="Maintain"/>), and when the store is closed. A file locked by another program at start
/// is waited for a bounded time, then read as soon as the background check finds it free. While a store
/// has the file open, a second process that opens it (another copy of the game on the same folder) reads
/// it and writes nothing, so its older copy of the values cannot undo the first one's progress.
/// </summary>
/// <remarks>
/// One table, <c>prefs(key TEXT PRIMARY KEY, value ANY) STRICT, WITHOUT ROWID</c>: the storage class of
/// each value is its type (INTEGER int, REAL float, TEXT string). A float is stored as the double of its
/// exact value and narrowed back on reading, so it comes back bit for bit. SQLite cannot store a NaN
/// (it turns into NULL), so NULL stands for a NaN float.
/// </remarks>
public sealed class SqlitePrefsStore : IPrefsStore, IDisposable
{
    private const string Schema = "CREATE TABLE prefs(key TEXT PRIMARY KEY NOT NULL, value ANY) STRICT, WITHOUT ROWID";

    private readonly Dictionary<string, PrefValue> _values = new();
    private readonly UndoJournal _journal = new();
    // Keys whose value in memory may differ from the file, after a failed write.
    private readonly HashSet<string> _unsaved = new();

    private SqliteConnection? _connection;
    private SqliteCommand? _upsert, _delete, _begin, _commit, _rollback, _savepoint, _release, _rollbackTo;
    private SqliteParameter? _upsertKey, _upsertValue, _deleteKey;
    private bool _failing;      // a write failure has been logged and nothing has got through since
    private bool _txOnDisk;     // the outer transaction is open in the file and nothing in it has failed
    private bool _readOnly;     // the file was read but cannot be written this session
    private bool _lockedAtStart; // the file could not be read at start; values are this session's only
    private FileStream? _ownerLock; // held open without sharing while the store is open
    private Task? _retry;
    private CancellationTokenSource? _stopRetry;
    private volatile bool _fileFree;

    private SqlitePrefsStore(string path) => FilePath = path;

    /// <summary>The file behind the store.</summary>
    public string FilePath { get; }

    /// <summary>Where an unreadable file found at opening was moved to, or null when none was.</summary>
    public string? SetAsidePath { get; private set; }

    /// <summary>False when the file could not be opened at all and values live in memory only.</summary>
    public bool IsOnDisk => _connection != null;

    /// <summary>How long a write waits for a file locked by another program before it gives up.</summary>
    public static int BusyTimeoutSeconds { get; set; } = 1;

    /// <summary>How long opening waits for a file locked by another program before playing on without it.</summary>
    public static int OpenWaitSeconds { get; set; } = 3;

    /// <summary>How often the background check looks whether a failing file takes writes again.</summary>
    public static TimeSpan RetryInterval { get; set; } = TimeSpan.FromSeconds(2);

    public PrefsStatus Status =>
        _connection == null && !_lockedAtStart || _readOnly ? PrefsStatus.NotSaved
        : _failing || _lockedAtStart ? PrefsStatus.Failing
        : PrefsStatus.Saving;

    /// <summary>
    /// Opens the store in <paramref name="path"/>, creating the folder and the file as needed. Never throws.
    /// </summary>
    public static SqlitePrefsStore Open(string path)
    {
        var store = new SqlitePrefsStore(Path.GetFullPath(path));
        store.OpenFile();
        return store;
    }

    public bool Has(string key) => _values.ContainsKey(key);

    public bool TryGet(string key, out PrefValue? value)
    {
        bool found = _values.TryGetValue(key, out var v);
        value = v;
        return found;
    }

    public void Set(string key, PrefValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        if (_values.TryGetValue(key, out var old) && Same(old, value) && !_unsaved.Contains(key)) return;
        // A value of another type could not be read as the new one: it is kept before it goes.
        if (old != null && old.GetType() != value.GetType())
            KeepOddValues([(key, Describe(old), Describe(value))], "is replaced by a value of another type");
        _journal.Record(key, _values);
        _values[key] = value;
        Write(key);
    }

    public void Delete(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!_values.ContainsKey(key) && !_unsaved.Contains(key)) return;
        _journal.Record(key, _values);
        _values.Remove(key);
        Write(key);
    }

    public void Transaction(Action body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (_journal.Active)
        {
            Nested(body);
            return;
        }

        int mark = _journal.Enter();
        // While failing, nothing waits on the file: the background check says when it is free.
        bool begun = Writable && !_failing && TryRun(_begin!, "(begin)");
        _txOnDisk = begun && FlushUnsavedInTransaction();
        try
        {
            body();
        }
        catch
        {
            _journal.UndoTo(mark, _values);
            if (begun) TryRollback();
            _txOnDisk = false;
            _journal.Leave();
            throw;
        }

        if (Writable)
        {
            if (_txOnDisk && TryRun(_commit!, "(commit)"))
            {
                _unsaved.Clear();
                _failing = false;
            }
            else
            {
                // Whatever reached the file is undone; the whole transaction is written again with a later write.
                if (begun) TryRollback();
                foreach (var key in _journal.KeysSince(mark)) _unsaved.Add(key);
            }
        }
        _txOnDisk = false;
        _journal.Leave();
    }

    public void Dispose()
    {
        StopRetry();
        if (_connection != null)
        {
            if (_unsaved.Count > 0 && Writable) FlushUnsaved();
            CloseConnection();
        }
        _ownerLock?.Dispose();
        _ownerLock = null;
    }

    private bool Writable => _connection != null && !_readOnly;

    /// <summary>
    /// Called once a frame on the main thread: when the background check has found a failing file
    /// free again, writes what is waiting (or, for a file locked at start, reads it). Cheap otherwise.
    /// </summary>
    public void Maintain()
    {
        if (!_fileFree || _journal.Active) return;
        _fileFree = false;
        _retry = null;
        if (!_failing && !_lockedAtStart) return;
        if (_lockedAtStart) ReadLockedFile();
        else if (_unsaved.Count > 0) FlushUnsaved();
        else _failing = false;
        if (_failing || _lockedAtStart) StartRetry();
        else Log.Info($"preferences: {FilePath} takes writes again; everything is saved");
    }

    /// <summary>Runs the background check at once, on the calling thread (tests).</summary>
    internal void CheckFileNow()
    {
        if ((_failing || _lockedAtStart) && FileIsFree(FilePath)) _fileFree = true;
        Maintain();
    }

    private void StartRetry()
    {
        if (_retry != null || _readOnly) return;
        _stopRetry ??= new CancellationTokenSource();
        var stop = _stopRetry.Token;
        string path = FilePath;
        var interval = RetryInterval;
        // Its own connection, on another thread: the main thread never waits on the other program's lock.
        _retry = Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
            {
                try
                {
                    await Task.Delay(interval, stop).ConfigureAwait(false);
                }
                catch (OperationCanceledException)
                {
                    return;
                }
                if (FileIsFree(path))
                {
                    _fileFree = true;
                    return;
                }
            }
        }, stop);
    }

    private void StopRetry()
    {
        if (_stopRetry == null) return;
        _stopRetry.Cancel();
        try
        {
            _retry?.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
        }
        _stopRetry.Dispose();
        _stopRetry = null;
        _retry = null;
    }

    /// <summary>Whether the file can be read and its write lock taken now.</summary>
    private static bool FileIsFree(string path)
    {
        try
        {
            var builder = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWrite, Pooling = false, DefaultTimeout = 1 };
            using var connection = new SqliteConnection(builder.ToString());
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "SELECT count(*) FROM sqlite_master";
            command.ExecuteScalar();
            command.CommandText = "BEGIN IMMEDIATE";
            command.ExecuteNonQuery();
            command.CommandText = "ROLLBACK";
            command.ExecuteNonQuery();
            return true;
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>
    /// The file was locked at start and is free now: what it holds was saved before and wins; values
    /// of this session for keys it does not hold are added to it.
    /// </summary>
    private void ReadLockedFile()
    {
        var session = new Dictionary<string, PrefValue>(_values);
        _values.Clear();
        var failure = TryLoad(BusyTimeoutSeconds);
        if (failure != null)
        {
            CloseConnection();
            _values.Clear();
            foreach (var (k, v) in session) _values[k] = v;
            return;
        }
        _lockedAtStart = false;
        int replaced = 0, added = 0;
        _unsaved.Clear();
        foreach (var (key, value) in session)
        {
            if (_values.TryGetValue(key, out var saved))
            {
                if (!Same(saved, value)) replaced++;
                continue;
            }
            _values[key] = value;
            _unsaved.Add(key);
            added++;
        }
        Log.Error($"preferences: {FilePath} can be read again; its saved values replace {replaced.ToString(CultureInfo.InvariantCulture)} values of this session, and {added.ToString(CultureInfo.InvariantCulture)} new ones are added to it");
        if (_readOnly) return;
        if (_unsaved.Count > 0) FlushUnsaved();
        else _failing = false;
    }

    private void Nested(Action body)
    {
        int mark = _journal.Enter();
        bool savepoint = _txOnDisk && TryRun(_savepoint!, "(savepoint)");
        if (!savepoint) _txOnDisk = false;
        try
        {
            body();
        }
        catch
        {
            _journal.UndoTo(mark, _values);
            if (savepoint && _txOnDisk)
            {
                if (!TryRun(_rollbackTo!, "(rollback)") || !TryRun(_release!, "(release)")) _txOnDisk = false;
            }
            _journal.Leave();
            throw;
        }
        if (savepoint && _txOnDisk && !TryRun(_release!, "(release)")) _txOnDisk = false;
        _journal.Leave();
    }

    private void Write(string key)
    {
        if (!Writable)
        {
            if (_lockedAtStart) _unsaved.Add(key);
            return;
        }
        if (_journal.Active)
        {
            if (_txOnDisk && !TryWriteKey(key)) _txOnDisk = false;
            return;
        }
        if (_failing)
        {
            _unsaved.Add(key);
            return;
        }
        if (_unsaved.Count > 0)
        {
            _unsaved.Add(key);
            FlushUnsaved();
            return;
        }
        if (TryWriteKey(key)) _failing = false;
        else _unsaved.Add(key);
    }

    /// <summary>Writes every key a failed write left behind, in one commit.</summary>
    private void FlushUnsaved()
    {
        if (!TryRun(_begin!, "(begin)")) return;
        if (FlushUnsavedInTransaction() && TryRun(_commit!, "(commit)"))
        {
            _unsaved.Clear();
            _failing = false;
        }
        else TryRollback();
    }

    private bool FlushUnsavedInTransaction()
    {
        foreach (var key in _unsaved)
        {
            if (!TryWriteKey(key)) return false;
        }
        return true;
    }

    private bool TryWriteKey(string key)
    {
        SqliteCommand command;
        if (_values.TryGetValue(key, out var value))
        {
            _upsertKey!.Value = key;
            _upsertValue!.Value = value switch
            {
                PrefValue.Int i => i.Value,
                PrefValue.Float f => float.IsNaN(f.Value) ? DBNull.Value : (double)f.Value,
                PrefValue.Text s => s.Value,
                _ => DBNull.Value,
            };
            command = _upsert!;
        }
        else
        {
            _deleteKey!.Value = key;
            command = _delete!;
        }
        return TryRun(command, key);
    }

    private bool TryRun(SqliteCommand command, string what)
    {
        try
        {
            command.ExecuteNonQuery();
            return true;
        }
        catch (SqliteException e) when ((e.SqliteErrorCode & 0xFF) == 8)
        {
            // SQLITE_READONLY: the file or its folder cannot be written this session.
            _readOnly = true;
            Log.Error($"preferences: {FilePath} cannot be written ({e.Message}); this session's progress is kept in memory only");
        }
        catch (SqliteException e)
        {
            ReportWriteFailure(what, e.Message);
        }
        catch (InvalidOperationException e)
        {
            ReportWriteFailure(what, e.Message);
        }
        return false;
    }

    private void TryRollback()
    {
        try
        {
            _rollback!.ExecuteNonQuery();
        }
        catch (SqliteException)
        {
            // SQLite may already have rolled the transaction back on its own (disk full, I/O error).
        }
        catch (InvalidOperationException)
        {
        }
    }

    private void ReportWriteFailure(string what, string reason)
    {
        if (_failing) return;
        _failing = true;
        Log.Error($"preferences: could not write {what} to {FilePath}: {reason}; keeping the values in memory and trying again in the background");
        StartRetry();
    }

    private static bool Same(PrefValue a, PrefValue b) => (a, b) switch
    {
        (PrefValue.Int x, PrefValue.Int y) => x.Value == y.Value,
        (PrefValue.Float x, PrefValue.Float y) => BitConverter.SingleToInt32Bits(x.Value) == BitConverter.SingleToInt32Bits(y.Value),
        (PrefValue.Text x, PrefValue.Text y) => x.Value == y.Value,
        _ => false,
    };

    // ---- opening ----

    private void OpenFile()
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Error($"preferences: cannot create the folder of {FilePath}: {e.Message}; keeping the values in memory for this run");
            return;
        }

        if (!TakeOwnerLock())
        {
            // Another copy of the game has the file open and writes to it. What this copy would write
            // comes from its own, older reading of the values (a balance, an unlock) and would undo
            // that copy's progress: read the file, write nothing.
            if (TryLoadReadOnly() is null)
            {
                _readOnly = true;
                Log.Error($"preferences: {FilePath} is in use by another copy of the game; playing with its saved values, and this session's progress is kept in memory only");
                return;
            }
            Log.Error($"preferences: {FilePath} is in use by another copy of the game and cannot be read; keeping the values in memory for this run");
            return;
        }

        var failure = TryLoad(OpenWaitSeconds);
        if (failure == null) return;
        CloseConnection();
        _values.Clear();
        if (failure.Kind == FailureKind.Busy)
        {
            _lockedAtStart = true;
            Log.Error($"preferences: {FilePath} is locked by another program ({failure.Reason}); playing on with the values in memory and reading it as soon as it is free");
            StartRetry();
            return;
        }
        if (failure.Kind == FailureKind.NoWrite && TryLoadReadOnly() is null)
        {
            _readOnly = true;
            Log.Error($"preferences: {FilePath} can be read but not written ({failure.Reason}); playing with the saved values, and this session's progress is kept in memory only");
            return;
        }
        CloseConnection();
        _values.Clear();
        if (failure.Kind != FailureKind.Damage)
        {
            Log.Error($"preferences: cannot open {FilePath}: {failure.Reason}; keeping the values in memory for this run");
            return;
        }

        string? aside = SetAside();
        if (aside == null)
        {
            Log.Error($"preferences: {FilePath} is unreadable ({failure.Reason}) and cannot be moved aside; keeping the values in memory for this run");
            return;
        }
        SetAsidePath = aside;
        Log.Error($"preferences: {FilePath} is unreadable ({failure.Reason}); moved it to {aside} and started with empty preferences");

        var again = TryLoad(OpenWaitSeconds);
        if (again == null) return;
        CloseConnection();
        _values.Clear();
        Log.Error($"preferences: cannot create a new {FilePath}: {again.Reason}; keeping the values in memory for this run");
    }

    /// <summary>
    /// Holds "name.lock" open without sharing for as long as the store is open, so that a second process
    /// on the same file knows it is taken; the system lets go of it when the process ends, however it
    /// ends. False only when someone else holds it. Where no lock file can be made (a read-only folder)
    /// the store goes on without one.
    /// </summary>
    private bool TakeOwnerLock()
    {
        try
        {
            _ownerLock = new FileStream(FilePath + ".lock", FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return true;
        }
        catch (IOException e) when (IsSharingViolation(e))
        {
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return true;
        }
    }

    // The file is open elsewhere without sharing: EWOULDBLOCK from the advisory lock on Linux (11) and
    // on macOS (35), ERROR_SHARING_VIOLATION on Windows.
    private static bool IsSharingViolation(IOException e) =>
        e.HResult == (OperatingSystem.IsWindows() ? unchecked((int)0x80070020) : OperatingSystem.IsLinux() ? 11 : 35);

    private enum FailureKind { Damage, Busy, NoWrite, Other }

    private sealed record OpenFailure(string Reason, FailureKind Kind);

    private OpenFailure? TryLoad(int waitSeconds)
    {
        try
        {
            var builder = new SqliteConnectionStringBuilder
            {
                DataSource = FilePath,
                Mode = SqliteOpenMode.ReadWriteCreate,
                // The pool would keep the file open after Dispose, and a set-aside file must be closed.
                Pooling = false,
                DefaultTimeout = Math.Max(1, waitSeconds),
            };
            _connection = new SqliteConnection(builder.ToString());
            _connection.Open();

            // Look before changing anything, so a file that is set aside keeps its bytes.
            string check = Scalar("PRAGMA quick_check")?.ToString() ?? "";
            if (check != "ok") return new OpenFailure("quick_check: " + check, FailureKind.Damage);
            string? schemaProblem = CheckSchema(out bool create);
            if (schemaProblem != null) return new OpenFailure(schemaProblem, FailureKind.Damage);
            // A file that opened but cannot be written (immutable, or read-only to us) is read and left alone.
            if (SQLitePCL.raw.sqlite3_db_readonly(_connection.Handle, "main") == 1)
            {
                _readOnly = true;
                LoadValues();
                Log.Error($"preferences: {FilePath} is read-only; playing with the saved values, and this session's progress is kept in memory only");
                return null;
            }
            _connection.DefaultTimeout = BusyTimeoutSeconds;

            string mode = Scalar("PRAGMA journal_mode=WAL")?.ToString() ?? "";
            if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
                Log.Error($"preferences: {FilePath} runs in journal mode '{mode}' instead of WAL");
            Run("PRAGMA synchronous=NORMAL");
            if (create) Run(Schema);

            LoadValues();
            PrepareCommands();
            return null;
        }
        catch (SqliteException e)
        {
            var kind = (e.SqliteErrorCode & 0xFF) switch
            {
                5 or 6 => FailureKind.Busy,       // SQLITE_BUSY, SQLITE_LOCKED
                8 or 14 => FailureKind.NoWrite,   // SQLITE_READONLY, SQLITE_CANTOPEN (a read-only folder)
                _ => IsDamage(e.SqliteErrorCode) ? FailureKind.Damage : FailureKind.Other,
            };
            return new OpenFailure(e.Message, kind);
        }
        catch (InvalidOperationException e)
        {
            return new OpenFailure(e.Message, FailureKind.Other);
        }
    }

    /// <summary>
    /// Reads a file whose folder cannot be written: read-only, or failing that as an unchanging file
    /// (the WAL and shared-memory files cannot be made there). Writes stay in memory.
    /// </summary>
    private OpenFailure? TryLoadReadOnly()
    {
        if (!File.Exists(FilePath)) return new OpenFailure("no file", FailureKind.Other);
        foreach (string source in new[] { FilePath, new Uri(FilePath).AbsoluteUri + "?immutable=1" })
        {
            CloseConnection();
            _values.Clear();
            try
            {
                var builder = new SqliteConnectionStringBuilder { DataSource = source, Mode = SqliteOpenMode.ReadOnly, Pooling = false, DefaultTimeout = 1 };
                _connection = new SqliteConnection(builder.ToString());
                _connection.Open();
                if ((Scalar("PRAGMA quick_check")?.ToString() ?? "") != "ok") continue;
                if (CheckSchema(out bool create) != null) continue;
                if (!create) LoadValues();
                return null;
            }
            catch (Exception e) when (e is SqliteException or InvalidOperationException or UriFormatException)
            {
            }
        }
        CloseConnection();
        _values.Clear();
        return new OpenFailure("cannot be read either", FailureKind.Other);
    }

    // Error codes that say the file itself is bad, rather than busy, locked or not permitted.
    private static bool IsDamage(int code) => (code & 0xFF) switch
    {
        10 => true, // SQLITE_IOERR
        11 => true, // SQLITE_CORRUPT
        24 => true, // SQLITE_FORMAT
        26 => true, // SQLITE_NOTADB
        _ => false,
    };

    /// <summary>Returns what is wrong with a file that holds something other than the prefs table.</summary>
    private string? CheckSchema(out bool create)
    {
        create = false;
        bool hasPrefs = false;
        int otherTables = 0;
        using (var list = Command("SELECT name, type, ncol, wr, strict FROM pragma_table_list WHERE schema = 'main' AND name NOT LIKE 'sqlite_%'"))
        using (var reader = list.ExecuteReader())
        {
            while (reader.Read())
            {
                if (reader.GetString(0) != "prefs")
                {
                    otherTables++;
                    continue;
                }
                hasPrefs = true;
                if (reader.GetString(1) != "table" || reader.GetInt64(2) != 2 || reader.GetInt64(3) != 1 || reader.GetInt64(4) != 1)
                    return "the prefs table has the wrong shape";
            }
        }

        if (!hasPrefs)
        {
            if (otherTables > 0) return "the file holds other tables and no prefs table";
            create = true;
            return null;
        }

        using var info = Command("SELECT name, pk FROM pragma_table_info('prefs') ORDER BY cid");
        using var columns = info.ExecuteReader();
        var found = new List<string>();
        while (columns.Read()) found.Add(columns.GetString(0) + (columns.GetInt64(1) == 1 ? "*" : ""));
        return string.Join(",", found) == "key*,value" ? null : "the prefs table has columns " + string.Join(",", found);
    }

    private void LoadValues()
    {
        // Values the game cannot use as stored: each is replaced (a whole number past the int range is
        // held at its end, anything else is left out), but never before a copy of it is kept.
        var odd = new List<(string Key, string Stored, string Now)>();
        using (var select = Command("SELECT key, value FROM prefs"))
        using (var reader = select.ExecuteReader())
        {
            while (reader.Read())
            {
                string key = reader.GetString(0);
                PrefValue? value;
                if (reader.IsDBNull(1)) value = new PrefValue.Float(float.NaN);
                else
                {
                    object raw = reader.GetValue(1);
                    value = raw switch
                    {
                        long l when l >= int.MinValue && l <= int.MaxValue => new PrefValue.Int((int)l),
                        long l => new PrefValue.Int(l < 0 ? int.MinValue : int.MaxValue),
                        double d => new PrefValue.Float((float)d),
                        string s => new PrefValue.Text(s),
                        _ => null,
                    };
                    if (raw is long big && (big < int.MinValue || big > int.MaxValue))
                        odd.Add((key, big.ToString(CultureInfo.InvariantCulture), ((PrefValue.Int)value!).Value.ToString(CultureInfo.InvariantCulture)));
                    else if (value == null)
                        odd.Add((key, raw is byte[] bytes ? "x'" + Convert.ToHexString(bytes.AsSpan(0, Math.Min(bytes.Length, 4096))) + (bytes.Length > 4096 ? "...'" : "'") : raw.ToString() ?? "", "absent"));
                }
                if (value != null) _values[key] = value;
            }
        }
        if (odd.Count == 0) return;
        // The file is left as it is, so the same values come back at every start until the game
        // writes their keys: one copy of each is enough.
        int before = odd.Count;
        var kept = KeptBefore();
        odd.RemoveAll(o => kept.Contains(o.Key + "\t" + o.Stored));
        if (odd.Count < before)
            Log.Info($"preferences: {(before - odd.Count).ToString(CultureInfo.InvariantCulture)} stored values the game cannot use are unchanged since they were kept in {Path.GetFileName(FilePath)}.values-*.txt");
        if (odd.Count > 0) KeepOddValues(odd, "cannot be used by the game");
    }

    /// <summary>"key TAB stored value" of every value in the copies kept beside the file so far.</summary>
    private HashSet<string> KeptBefore()
    {
        var kept = new HashSet<string>(StringComparer.Ordinal);
        try
        {
            string? folder = Path.GetDirectoryName(Path.GetFullPath(FilePath));
            if (folder == null || !Directory.Exists(folder)) return kept;
            foreach (string copy in Directory.EnumerateFiles(folder, Path.GetFileName(FilePath) + ".values-*.txt"))
            {
                foreach (string line in File.ReadLines(copy))
                {
                    if (line.StartsWith('#')) continue;
                    int last = line.LastIndexOf('\t');
                    if (last > 0 && line.IndexOf('\t') < last) kept.Add(line[..last]);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A copy that cannot be read does not count: the values are kept again.
        }
        return kept;
    }

    private static string Describe(PrefValue value) => value switch
    {
        PrefValue.Int i => i.Value.ToString(CultureInfo.InvariantCulture),
        PrefValue.Float f => f.Value.ToString("R", CultureInfo.InvariantCulture) + " (float)",
        PrefValue.Text t => "\"" + (t.Value.Length > 4096 ? t.Value[..4096] + "..." : t.Value).Replace("\t", " ", StringComparison.Ordinal).Replace("\n", " ", StringComparison.Ordinal) + "\"",
        _ => "",
    };

    /// <summary>Writes the stored form of values the game had to replace to "prefs.db.values-timestamp.txt", and logs each.</summary>
    private void KeepOddValues(List<(string Key, string Stored, string Now)> odd, string why)
    {
        string stamp = UtcDate.Now.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string keep = FilePath + ".values-" + stamp + ".txt";
        for (int n = 2; File.Exists(keep); n++) keep = FilePath + ".values-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture) + ".txt";
        var text = new StringBuilder();
        text.Append("# Values in ").Append(FilePath).Append(" that the game could not use as stored, kept ").Append(stamp).Append('\n');
        text.Append("# key<TAB>stored value<TAB>now\n");
        foreach (var (key, stored, now) in odd) text.Append(key).Append('\t').Append(stored).Append('\t').Append(now).Append('\n');
        string? kept = keep;
        try
        {
            File.WriteAllText(keep, text.ToString());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            kept = null;
        }
        string where = kept != null ? "kept in " + kept : "could not be kept in a file, so it is only in this log";
        foreach (var (key, stored, now) in odd.Take(20))
        {
            string shown = stored.Length > 80 ? stored[..80] + "..." : stored;
            Log.Error($"preferences: {key} holds {shown}, which {why}; now {now} (the stored value is {where})");
        }
        if (odd.Count > 20) Log.Error($"preferences: {(odd.Count - 20).ToString(CultureInfo.InvariantCulture)} more such values, {where}");
    }

    private void PrepareCommands()
    {
        _upsert = Command("INSERT INTO prefs(key, value) VALUES ($key, $value) ON CONFLICT(key) DO UPDATE SET value = excluded.value");
        _upsertKey = _upsert.Parameters.Add("$key", SqliteType.Text);
        // No declared type: each value binds as what it is (INTEGER, REAL or TEXT).
        _upsertValue = _upsert.Parameters.AddWithValue("$value", 0);
        _delete = Command("DELETE FROM prefs WHERE key = $key");
        _deleteKey = _delete.Parameters.Add("$key", SqliteType.Text);
        _begin = Command("BEGIN IMMEDIATE");
        _commit = Command("COMMIT");
        _rollback = Command("ROLLBACK");
        _savepoint = Command("SAVEPOINT nested");
        _release = Command("RELEASE nested");
        _rollbackTo = Command("ROLLBACK TO nested");

        // Prepare now so the first write of a session costs no more than the others.
        _upsertKey.Value = "";
        _upsertValue.Value = 0;
        _deleteKey.Value = "";
        foreach (var c in new[] { _upsert, _delete, _begin, _commit, _rollback, _savepoint, _release, _rollbackTo }) c.Prepare();
    }

    private SqliteCommand Command(string sql)
    {
        var command = _connection!.CreateCommand();
        command.CommandText = sql;
        return command;
    }

    private void Run(string sql)
    {
        using var command = Command(sql);
        command.ExecuteNonQuery();
    }

    private object? Scalar(string sql)
    {
        using var command = Command(sql);
        return command.ExecuteScalar();
    }

    private void CloseConnection()
    {
        foreach (var c in new[] { _upsert, _delete, _begin, _commit, _rollback, _savepoint, _release, _rollbackTo }) c?.Dispose();
        _upsert = _delete = _begin = _commit = _rollback = _savepoint = _release = _rollbackTo = null;
        try
        {
            _connection?.Dispose();
        }
        catch (SqliteException)
        {
            // Closing a damaged file can fail; it is closed either way.
        }
        _connection = null;
    }

    /// <summary>Renames the file (and its WAL and shared-memory files) to "name.corrupt-timestamp"; returns the new name.</summary>
    private string? SetAside()
    {
        string stamp = UtcDate.Now.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string aside = FilePath + ".corrupt-" + stamp;
        for (int n = 2; File.Exists(aside); n++) aside = FilePath + ".corrupt-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        try
        {
            File.Move(FilePath, aside);
            foreach (var suffix in new[] { "-wal", "-shm" })
            {
                if (File.Exists(FilePath + suffix)) File.Move(FilePath + suffix, aside + suffix);
            }
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
