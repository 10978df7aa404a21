using System.Globalization;
using Corvalune.Engine.Core;
using Corvalune.Platform;
using Corvalune.Services.IO;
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

    private const int BusyTimeoutSeconds = 2;

    // -journal too: a stale rollback journal beside a new file would be played into it.
    private static readonly string[] SideFiles = ["-wal", "-shm", "-journal"];

    private void Open(string dataFolder, string? readOnlyReason)
    {
        if (readOnlyReason is not null)
        {
            OpenReadOnly(readOnlyReason);
            return;
        }
        try
        {
            Directory.CreateDirectory(dataFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Debug.LogWarning($"Key-value store: cannot create {dataFolder} ({e.Message}); progress is kept in memory only.");
            saveProblemText = "the data folder cannot be created";
            return;
        }

        // The store and its side files are written only as plain files of their own: a link
        // would carry every write (and a new database) to a file outside the folder.
        if (NotPlainFile() is { } odd)
        {
            OpenReadOnly(odd);
            return;
        }

        bool[] sidesBefore = SideFilesPresent();
        OpenOutcome outcome = TryOpenFile(out string? problem, out int errorCode);
        if (outcome == OpenOutcome.Open)
        {
            return;
        }
        if (outcome == OpenOutcome.Refused)
        {
            // Files the refused attempt made (a read-only store still gets a -shm) would
            // block the next launch: they go, and the store is read without writing.
            RemoveSideFilesMadeSince(sidesBefore);
            string reason = RefusalReason(errorCode);
            Debug.LogWarning($"Key-value store: cannot write {FilePath} ({problem}); showing what it holds, but progress is not saved.");
            OpenReadOnly(reason);
            return;
        }

        if (!TryMoveAside(out string aside))
        {
            Debug.LogWarning($"Key-value store: {FilePath} is broken ({problem}) and cannot be moved aside ({aside}); progress is kept in memory only.");
            saveProblemText = "progress.db is damaged and cannot be replaced";
            return;
        }
        if (TryOpenFile(out string? again, out _) != OpenOutcome.Open)
        {
            Debug.LogWarning($"Key-value store: {FilePath} was broken ({problem}) and moved to {aside}, but a new store cannot be opened ({again}); progress is kept in memory only.");
            saveProblemText = "a new progress.db cannot be made";
            return;
        }
        Debug.LogWarning($"Key-value store: {FilePath} was broken ({problem}); moved it to {aside} and started a new store.");
    }

    private enum OpenOutcome
    {
        Open,
        /// <summary>The file is no database, or fails its check: moved aside.</summary>
        Broken,
        /// <summary>The file may be fine but cannot be written here (read-only, locked, an unknown layout).</summary>
        Refused,
    }

    /// <summary>
    /// Opens the file, loads the cache and readies the writes. Broken: the file's content is
    /// the problem. Refused: anything else (a lock, a permission, the disk, a layout this
    /// version cannot write); the connection is then closed and nothing is kept.
    /// </summary>
    private OpenOutcome TryOpenFile(out string? problem, out int errorCode)
    {
        errorCode = 0;
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // Without a pool the file is really closed on dispose, so it can be moved aside.
            Pooling = false,
            // A store another program holds is reported in moments, not after the default 30 s.
            DefaultTimeout = BusyTimeoutSeconds,
        };
        try
        {
            connection = new SqliteConnection(builder.ToString());
            connection.Open();
            // Everything is read, and the layout checked, before the first write: a file this
            // version cannot write is then shown as it is, not changed. The first read also
            // finds a file that is no database.
            if (!WasClosedCleanly())
            {
                string verdict = Convert.ToString(Scalar("PRAGMA integrity_check;"), CultureInfo.InvariantCulture) ?? "";
                if (verdict != "ok")
                {
                    CloseConnection();
                    problem = "integrity check: " + verdict.ReplaceLineEndings(" ");
                    return OpenOutcome.Broken;
                }
            }
            List<KeyValueEntry> loaded = LoadEntries(connection);
            if (HasTable("entries"))
            {
                upsert = Prepare(UpsertSql, "$key", "$type", "$value");
            }
            if (HasTable("meta"))
            {
                using SqliteCommand probe = Prepare(CleanShutdownSql, "$clean");
            }
            // In WAL mode a commit is in the log file before it returns, so it survives a
            // crash of the game; only a power cut may lose the last commits (never the file).
            Execute("PRAGMA journal_mode = WAL;");
            Execute("PRAGMA synchronous = NORMAL;");
            Execute(Schema);
            upsert ??= Prepare(UpsertSql, "$key", "$type", "$value");
            rawUpsert = raw.sqlite3_prepare_v2(connection!.Handle, UpsertSql, out sqlite3_stmt statement) == raw.SQLITE_OK ? statement : null;
            WriteCleanShutdown(false);
            foreach (KeyValueEntry entry in loaded)
            {
                Restore(entry);
            }
            problem = null;
            return OpenOutcome.Open;
        }
        catch (SqliteException e)
        {
            CloseConnection();
            problem = e.Message;
            errorCode = e.SqliteErrorCode;
            return IsBrokenFile(e) ? OpenOutcome.Broken : OpenOutcome.Refused;
        }
    }

    /// <summary>
    /// Shows what the file holds without writing anything, then closes it: the session plays
    /// on in memory and the player is told why nothing is saved.
    /// </summary>
    private void OpenReadOnly(string reason)
    {
        saveProblemText = reason;
        if (!TryReadEntries(FilePath, out List<KeyValueEntry> loaded, out string? error))
        {
            Debug.LogWarning($"Key-value store: cannot read {FilePath} ({error}); progress is kept in memory only ({reason}).");
            return;
        }
        foreach (KeyValueEntry entry in loaded)
        {
            Restore(entry);
        }
        Debug.LogWarning($"Key-value store: {FilePath} is read only ({reason}): {loaded.Count} stored values shown, progress is not saved.");
    }

    /// <summary>
    /// Reads every entry of a store file without writing to it or creating anything beside
    /// it, even while the game has it open. False with the reason when it cannot be read; an
    /// absent file reads as empty.
    /// </summary>
    public static bool TryReadEntries(string filePath, out List<KeyValueEntry> entries, out string? error)
    {
        entries = [];
        error = null;
        EntryKind kind = FileEntry.KindOf(filePath);
        if (kind == EntryKind.Missing)
        {
            return true;
        }
        if (kind is not (EntryKind.RegularFile or EntryKind.Link) || (kind == EntryKind.Link && !File.Exists(filePath)))
        {
            error = "not a plain file";
            return false;
        }
        // With its -wal and -shm there (the game running, or a crash) the log is read through
        // them; without, the file alone holds everything and is read as unchanging, which
        // takes no lock and makes no file (a read-only folder allows nothing else).
        bool logPresent = FileEntry.KindOf(filePath + "-wal") == EntryKind.RegularFile
            && FileEntry.KindOf(filePath + "-shm") == EntryKind.RegularFile
            && kind == EntryKind.RegularFile;
        string? firstError = null;
        foreach (bool immutable in logPresent ? new[] { false, true } : new[] { true })
        {
            try
            {
                var builder = new SqliteConnectionStringBuilder
                {
                    DataSource = FileUri(filePath) + (immutable ? "?immutable=1" : "?mode=ro"),
                    Mode = SqliteOpenMode.ReadOnly,
                    Pooling = false,
                    DefaultTimeout = BusyTimeoutSeconds,
                };
                using var reader = new SqliteConnection(builder.ToString());
                reader.Open();
                entries = LoadEntries(reader);
                return true;
            }
            catch (SqliteException e)
            {
                firstError ??= e.Message;
            }
        }
        error = firstError;
        return false;
    }

    // A file: URI that SQLite reads the same on every system, whatever the path holds (spaces, '?', '#', '%').
    private static string FileUri(string path)
    {
        string full = Path.GetFullPath(path).Replace('\\', '/');
        var parts = full.Split('/').Select((part, i) => i == 0 && part.EndsWith(':') ? part : Uri.EscapeDataString(part));
        string joined = string.Join('/', parts);
        return "file:" + (joined.StartsWith('/') ? "//" + joined : "///" + joined);
    }

    private static string RefusalReason(int errorCode) => (errorCode & 0xFF) switch
    {
        5 or 6 => "another program is using progress.db",
        13 => "the disk is full",
        1 => "progress.db has a layout this version cannot write",
        10 => "the disk refused to write",
        _ => "the data folder or progress.db is read-only",
    };

    // Why the store or one of its side files is no plain file of the folder's; null when all are.
    private string? NotPlainFile()
    {
        foreach (string suffix in SideFiles.Prepend(""))
        {
            EntryKind kind = FileEntry.KindOf(FilePath + suffix);
            if (kind is not (EntryKind.Missing or EntryKind.RegularFile))
            {
                string what = kind == EntryKind.Link ? "a link" : "not a plain file";
                Debug.LogWarning($"Key-value store: {FilePath + suffix} is {what}; the game never writes through it, so progress is not saved.");
                return $"{Path.GetFileName(FilePath + suffix)} is {what}";
            }
        }
        return null;
    }

    private bool[] SideFilesPresent() => SideFiles.Select(side => FileEntry.Exists(FilePath + side)).ToArray();

    // Only the pair a refused attempt makes, and only while its log is empty: a -journal,
    // or a log holding commits, may be another program's work and is never removed.
    private void RemoveSideFilesMadeSince(bool[] before)
    {
        int wal = Array.IndexOf(SideFiles, "-wal"), shm = Array.IndexOf(SideFiles, "-shm");
        if (before[wal] || before[shm])
        {
            return;
        }
        EntryKind walKind = FileEntry.KindOf(FilePath + "-wal");
        if (walKind == EntryKind.RegularFile && new FileInfo(FilePath + "-wal").Length > 0)
        {
            return;
        }
        foreach (string side in new[] { "-wal", "-shm" })
        {
            string path = FilePath + side;
            if (FileEntry.KindOf(path) != EntryKind.RegularFile)
            {
                continue;
            }
            try
            {
                File.Delete(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogWarning($"Key-value store: cannot remove {path} ({e.Message}).");
            }
        }
    }

    private static bool IsBrokenFile(SqliteException e)
    {
        const int corrupt = 11, format = 24, notADatabase = 26;
        return (e.SqliteErrorCode & 0xFF) is corrupt or format or notADatabase;
    }

    private bool HasTable(string name)
        => Convert.ToInt64(Scalar($"SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = '{name}';"), CultureInfo.InvariantCulture) > 0;

    private bool WasClosedCleanly()
    {
        try
        {
            return HasTable("meta")
                && Scalar("SELECT value FROM meta WHERE name = 'clean_shutdown';") is long clean
                && clean == 1;
        }
        catch (SqliteException e) when ((e.SqliteErrorCode & 0xFF) == 1)
        {
            // A meta table of another shape: not known to be clean.
            return false;
        }
    }

    /// <summary>
    /// Every entry this version understands. A table without a "type" column (another
    /// version's layout) still shows its values, typed by how SQLite holds them.
    /// </summary>
    private static List<KeyValueEntry> LoadEntries(SqliteConnection source)
    {
        var entries = new List<KeyValueEntry>();
        var columns = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        using (SqliteCommand info = source.CreateCommand())
        {
            info.CommandText = "SELECT name FROM pragma_table_info('entries');";
            using SqliteDataReader names = info.ExecuteReader();
            while (names.Read())
            {
                if (names.GetValue(0) is string name)
                {
                    columns.Add(name);
                }
            }
        }
        if (!columns.Contains("key") || !columns.Contains("value"))
        {
            return entries;
        }
        bool typed = columns.Contains("type");
        using SqliteCommand command = source.CreateCommand();
        command.CommandText = typed ? "SELECT key, type, value FROM entries;" : "SELECT key, NULL, value FROM entries;";
        using SqliteDataReader reader = command.ExecuteReader();
        while (reader.Read())
        {
            if (reader.GetValue(0) is not string key)
            {
                continue;
            }
            object value = reader.GetValue(2);
            string? type = typed ? reader.GetValue(1) as string : value switch
            {
                long => KeyValueEntry.IntType,
                double => KeyValueEntry.RealType,
                string => KeyValueEntry.StringType,
                _ => null,
            };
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
        while (FileEntry.Exists(AsideName(n)) || SideFiles.Any(side => FileEntry.Exists(AsideName(n) + side)))
        {
            n++;
        }
        string aside = AsideName(n);
        try
        {
            // Side files first: a log left behind would be played into the new file.
            foreach (string side in SideFiles)
            {
                // A link is moved as the link, never its target.
                if (FileEntry.Exists(FilePath + side))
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
