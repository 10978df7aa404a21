using System.Globalization;
using Corvalune.Engine.Core;
using Corvalune.Platform;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Corvalune.Services.Store;

public sealed partial class SqliteKeyValueStore
{
    private const string Schema = """
        CREATE TABLE IF NOT EXISTS entries (key TEXT PRIMARY KEY NOT NULL, type TEXT NOT NULL, value) WITHOUT ROWID;
        CREATE TABLE IF NOT EXISTS meta (name TEXT PRIMARY KEY NOT NULL, value) WITHOUT ROWID;
        """;

    private const string UpsertSql = """
        INSERT INTO entries (key, type, value) VALUES ($key, $type, $value)
        ON CONFLICT (key) DO UPDATE SET type = excluded.type, value = excluded.value;
        """;

    private const string CleanShutdownSql = """
        INSERT INTO meta (name, value) VALUES ('clean_shutdown', $clean)
        ON CONFLICT (name) DO UPDATE SET value = excluded.value;
        """;

    // -journal too: a stale rollback journal beside a new file would be played into it.
    private static readonly string[] SideFiles = ["-wal", "-shm", "-journal"];

    private void Open(string dataFolder)
    {
        try
        {
            Directory.CreateDirectory(dataFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Debug.LogWarning($"Key-value store: cannot create {dataFolder} ({e.Message}); progress is kept in memory only.");
            return;
        }

        if (!TryOpenFile(out string? problem))
        {
            Debug.LogWarning($"Key-value store: cannot open {FilePath} ({problem}); progress is kept in memory only.");
            return;
        }
        if (problem is null)
        {
            return;
        }

        if (!TryMoveAside(out string aside))
        {
            Debug.LogWarning($"Key-value store: {FilePath} is broken ({problem}) and cannot be moved aside ({aside}); progress is kept in memory only.");
            return;
        }
        if (!TryOpenFile(out string? again) || again is not null)
        {
            Debug.LogWarning($"Key-value store: {FilePath} was broken ({problem}) and moved to {aside}, but a new store cannot be opened ({again}); progress is kept in memory only.");
            return;
        }
        Debug.LogWarning($"Key-value store: {FilePath} was broken ({problem}); moved it to {aside} and started a new store.");
    }

    /// <summary>
    /// Opens the file and loads the cache. Returns false, with the reason, when the file
    /// cannot be opened for a reason other than its content (a lock, a permission, the
    /// disk); returns true with a null problem when open, or with the reason the file is broken.
    /// </summary>
    private bool TryOpenFile(out string? problem)
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // Without a pool the file is really closed on dispose, so it can be moved aside.
            Pooling = false,
        };
        try
        {
            connection = new SqliteConnection(builder.ToString());
            connection.Open();
            // The first read of the file: a file that is no database fails here.
            Execute("PRAGMA journal_mode = WAL;");
            // In WAL mode a commit is in the log file before it returns, so it survives a
            // crash of the game; only a power cut may lose the last commits (never the file).
            Execute("PRAGMA synchronous = NORMAL;");
            if (!WasClosedCleanly())
            {
                string verdict = Convert.ToString(Scalar("PRAGMA integrity_check;"), CultureInfo.InvariantCulture) ?? "";
                if (verdict != "ok")
                {
                    CloseConnection();
                    problem = "integrity check: " + verdict.ReplaceLineEndings(" ");
                    return true;
                }
            }
            Execute(Schema);
            List<KeyValueEntry> loaded = LoadEntries();
            upsert = Prepare(UpsertSql, "$key", "$type", "$value");
            rawUpsert = raw.sqlite3_prepare_v2(connection!.Handle, UpsertSql, out sqlite3_stmt statement) == raw.SQLITE_OK ? statement : null;
            WriteCleanShutdown(false);
            foreach (KeyValueEntry entry in loaded)
            {
                Restore(entry);
            }
            problem = null;
            return true;
        }
        catch (SqliteException e)
        {
            CloseConnection();
            problem = e.Message;
            return IsBrokenFile(e);
        }
    }

    private static bool IsBrokenFile(SqliteException e)
    {
        const int corrupt = 11, format = 24, notADatabase = 26;
        return (e.SqliteErrorCode & 0xFF) is corrupt or format or notADatabase;
    }

    private bool WasClosedCleanly()
    {
        object? hasMeta = Scalar("SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = 'meta';");
        return Convert.ToInt64(hasMeta, CultureInfo.InvariantCulture) > 0
            && Scalar("SELECT value FROM meta WHERE name = 'clean_shutdown';") is long clean
            && clean == 1;
    }

    private List<KeyValueEntry> LoadEntries()
    {
        var entries = new List<KeyValueEntry>();
        using SqliteCommand command = connection!.CreateCommand();
        command.CommandText = "SELECT key, type, value FROM entries;";
        using SqliteDataReader reader = command.ExecuteReader();
        while (reader.Read())
        {
            if (reader.GetValue(0) is not string key || reader.GetValue(1) is not string type)
            {
                continue;
            }
            object value = reader.GetValue(2);
            // A row this version does not understand is left out, never fatal.
            switch (type, value)
            {
                case (KeyValueEntry.IntType, long integer) when integer is >= int.MinValue and <= int.MaxValue:
                    entries.Add(KeyValueEntry.OfInt(key, (int)integer));
                    break;
                case (KeyValueEntry.RealType, double real):
                    entries.Add(KeyValueEntry.OfFloat(key, (float)real));
                    break;
                case (KeyValueEntry.RealType, DBNull):
                    entries.Add(KeyValueEntry.OfFloat(key, float.NaN));
                    break;
                case (KeyValueEntry.StringType, string text):
                    entries.Add(KeyValueEntry.OfString(key, text));
                    break;
            }
        }
        return entries;
    }

    private void Restore(KeyValueEntry entry)
    {
        switch (entry.Value)
        {
            case int integer:
                cache.SetInt(entry.Key, integer);
                break;
            case float real:
                cache.SetFloat(entry.Key, real);
                break;
            case string text:
                cache.SetString(entry.Key, text);
                break;
        }
    }

    private bool TryMoveAside(out string asideOrError)
    {
        int n = 1;
        while (File.Exists(AsideName(n)) || SideFiles.Any(side => File.Exists(AsideName(n) + side)))
        {
            n++;
        }
        string aside = AsideName(n);
        try
        {
            // Side files first: a log left behind would be played into the new file.
            foreach (string side in SideFiles)
            {
                if (File.Exists(FilePath + side))
                {
                    File.Move(FilePath + side, aside + side);
                }
            }
            File.Move(FilePath, aside);
            asideOrError = aside;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            asideOrError = e.Message;
            return false;
        }
    }

    private string AsideName(int n) => FilePath + ".broken-" + n.ToString(CultureInfo.InvariantCulture);

    private void WriteCleanShutdown(bool clean)
    {
        using SqliteCommand command = Prepare(CleanShutdownSql, "$clean");
        command.Parameters[0].Value = clean ? 1 : 0;
        command.ExecuteNonQuery();
    }

    private SqliteCommand Prepare(string sql, params string[] parameterNames)
    {
        SqliteCommand command = connection!.CreateCommand();
        command.CommandText = sql;
        foreach (string name in parameterNames)
        {
            command.Parameters.Add(new SqliteParameter(name, DBNull.Value));
        }
        command.Prepare();
        return command;
    }

    private void Execute(string sql)
    {
        using SqliteCommand command = connection!.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private object? Scalar(string sql)
    {
        using SqliteCommand command = connection!.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    private void CloseConnection()
    {
        // Finalised before the connection closes, or the close would wait on it.
        rawUpsert?.Dispose();
        rawUpsert = null;
        upsert?.Dispose();
        upsert = null;
        connection?.Dispose();
        connection = null;
    }
}
