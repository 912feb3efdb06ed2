/*
 * Gives storage tests a throwaway directory and raw SQLite access to a database file. TempFolder
 * creates its directory on construction and deletes it on disposal, and RawDb opens a file by path
 * and runs SQL on it. The caller owns the connection Connect returns and should dispose it before
 * the folder, because an open handle can block the delete.
 */
using Microsoft.Data.Sqlite;

namespace AirtimeRush.Engine.Tests.Storage;

/// <summary>A fresh folder under the temp directory, removed afterwards.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        // The GUID gives parallel or repeated runs separate directories under one shared parent.
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "airtime-prefs-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        // An IOException, such as a file still in use, leaves the folder behind instead of failing
        // the test; other exception types still propagate.
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

internal static class RawDb
{
    /// <summary>A direct connection to a preference file, outside the store, for looking at or damaging it.</summary>
    public static SqliteConnection Connect(string path)
    {
        // With pooling off, disposing the connection really closes the file; a pooled handle would
        // stay open.
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        connection.Open();
        return connection;
    }

    public static object? Scalar(SqliteConnection connection, string sql, params (string Name, object Value)[] parameters)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in parameters) command.Parameters.AddWithValue(name, value);
        // The result is null when the query yields no row, but DBNull.Value when the first column
        // holds SQL NULL.
        return command.ExecuteScalar();
    }

    public static void Run(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
