using System.Globalization;
using Microsoft.Data.Sqlite;

namespace AirtimeRush.Engine;

/// <summary>
/// The preference store in a SQLite file (WAL, synchronous=NORMAL). Every value is kept in an in-memory
/// map, so reads never touch the disk; every write goes to the file at once in its own commit, which
/// survives a crash of the game (a power cut may lose the last few). Nothing here throws at the caller:
/// a file that cannot be read is moved aside and the store starts empty, and a write that fails (disk
/// full, file locked) is logged once, until a write gets through again, and kept in memory; it is
/// written again with the next write, and when the store is closed.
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

    private SqlitePrefsStore(string path) => FilePath = path;

    /// <summary>The file behind the store.</summary>
    public string FilePath { get; }

    /// <summary>False when the file could not be opened at all and values live in memory only.</summary>
    public bool IsOnDisk => _connection != null;

    /// <summary>How long a write waits for a file locked by another program before it gives up.</summary>
    public static int BusyTimeoutSeconds { get; set; } = 1;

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
        bool begun = _connection != null && TryRun(_begin!, "(begin)");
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

        if (_connection != null)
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
        if (_connection == null) return;
        if (_unsaved.Count > 0) FlushUnsaved();
        CloseConnection();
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
        if (_connection == null) return;
        if (_journal.Active)
        {
            if (_txOnDisk && !TryWriteKey(key)) _txOnDisk = false;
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
        Log.Error($"preferences: could not write {what} to {FilePath}: {reason}; keeping the values in memory");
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

        var failure = TryLoad();
        if (failure == null) return;
        CloseConnection();
        _values.Clear();
        if (!failure.SetAside)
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
        Log.Error($"preferences: {FilePath} is unreadable ({failure.Reason}); moved it to {aside} and started with empty preferences");

        var again = TryLoad();
        if (again == null) return;
        CloseConnection();
        _values.Clear();
        Log.Error($"preferences: cannot create a new {FilePath}: {again.Reason}; keeping the values in memory for this run");
    }

    private sealed record OpenFailure(string Reason, bool SetAside);

    private OpenFailure? TryLoad()
    {
        try
        {
            var builder = new SqliteConnectionStringBuilder
            {
                DataSource = FilePath,
                Mode = SqliteOpenMode.ReadWriteCreate,
                // The pool would keep the file open after Dispose, and a set-aside file must be closed.
                Pooling = false,
                DefaultTimeout = BusyTimeoutSeconds,
            };
            _connection = new SqliteConnection(builder.ToString());
            _connection.Open();

            // Look before changing anything, so a file that is set aside keeps its bytes.
            string check = Scalar("PRAGMA quick_check")?.ToString() ?? "";
            if (check != "ok") return new OpenFailure("quick_check: " + check, true);
            string? schemaProblem = CheckSchema(out bool create);
            if (schemaProblem != null) return new OpenFailure(schemaProblem, true);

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
            return new OpenFailure(e.Message, IsDamage(e.SqliteErrorCode));
        }
        catch (InvalidOperationException e)
        {
            return new OpenFailure(e.Message, false);
        }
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
        int skipped = 0;
        using var select = Command("SELECT key, value FROM prefs");
        using var reader = select.ExecuteReader();
        while (reader.Read())
        {
            string key = reader.GetString(0);
            PrefValue? value;
            if (reader.IsDBNull(1)) value = new PrefValue.Float(float.NaN);
            else
            {
                value = reader.GetValue(1) switch
                {
                    long l when l >= int.MinValue && l <= int.MaxValue => new PrefValue.Int((int)l),
                    double d => new PrefValue.Float((float)d),
                    string s => new PrefValue.Text(s),
                    _ => null,
                };
            }
            if (value == null) skipped++;
            else _values[key] = value;
        }
        if (skipped > 0)
            Log.Error($"preferences: ignored {skipped.ToString(CultureInfo.InvariantCulture)} values of a type the game does not store in {FilePath}");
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
