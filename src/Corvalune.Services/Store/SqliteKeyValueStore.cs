using Corvalune.Engine.Core;
using Corvalune.Platform;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Corvalune.Services.Store;

/// <summary>
/// The device key-value store on the desktop: one SQLite file, "progress.db", in the data
/// folder. Reads are served from a cache loaded at open and never touch the disk; each
/// write goes to the cache and is committed to the file before it returns. A broken file
/// is moved aside and a new store started; a failed write is logged and kept in memory,
/// and written as soon as the disk takes it again (with the next write, or within a few
/// seconds without one). Safe to use from any thread.
/// </summary>
public sealed partial class SqliteKeyValueStore : IKeyValueStore, ISaveStatus, IDisposable
{
    /// <summary>How often values the disk refused are tried again while no other write comes.</summary>
    public static readonly TimeSpan RetryPeriod = TimeSpan.FromSeconds(2);

    /// <summary>Name of the store's file inside the data folder.</summary>
    public const string FileName = "progress.db";

    private readonly object gate = new();
    private readonly InMemoryKeyValueStore cache = new();
    // Writes the disk refused; retried with every later write and at close.
    private readonly Dictionary<string, KeyValueEntry> unsaved = new(StringComparer.Ordinal);
    private SqliteConnection? connection;
    private SqliteCommand? upsert;
    // The same statement driven directly, for integer writes: the command allocates a reader and binders each run.
    private sqlite3_stmt? rawUpsert;
    private bool writeFailureLogged;
    // Why the store could not be opened for writing, set once at open.
    private volatile string? saveProblemText;
    // Why writes fail now, in the player's words; null while every value is on disk.
    private string? failing;
    private Timer? retryTimer;
    private bool disposed;

    /// <summary>
    /// Opens (or creates) the store in <paramref name="dataFolder"/>, creating the folder.
    /// Never throws for a disk problem: the store then lives in memory only, and says so in
    /// the log.
    /// </summary>
    public SqliteKeyValueStore(string dataFolder)
        : this(dataFolder, readOnlyReason: null)
    {
    }

    /// <summary>
    /// Opens the store; with <paramref name="readOnlyReason"/> it only reads what is stored
    /// (another copy may be writing) and keeps every change in memory, giving that reason.
    /// </summary>
    public SqliteKeyValueStore(string dataFolder, string? readOnlyReason)
    {
        ArgumentNullException.ThrowIfNull(dataFolder);
        FilePath = Path.Combine(dataFolder, FileName);
        Open(dataFolder, readOnlyReason);
    }

    /// <summary>Full path of the store's file.</summary>
    public string FilePath { get; }

    /// <summary>False when values live in memory only: the file could not be opened, or the store is closed.</summary>
    public bool IsPersistent
    {
        get
        {
            lock (gate)
            {
                return upsert is not null;
            }
        }
    }

    /// <inheritdoc/>
    public string? saveProblem
    {
        get
        {
            lock (gate)
            {
                if (disposed)
                {
                    return null;
                }
                return saveProblemText ?? (upsert is null ? "the save file cannot be opened" : failing);
            }
        }
    }

    /// <summary>Values the disk refused and the store still holds in memory only.</summary>
    public int UnsavedCount
    {
        get
        {
            lock (gate)
            {
                return unsaved.Count;
            }
        }
    }

    /// <inheritdoc/>
    public int GetInt(string key, int defaultValue = 0) => cache.GetInt(key, defaultValue);

    /// <inheritdoc/>
    public float GetFloat(string key, float defaultValue = 0f) => cache.GetFloat(key, defaultValue);

    /// <inheritdoc/>
    public string GetString(string key, string defaultValue = "") => cache.GetString(key, defaultValue);

    /// <inheritdoc/>
    public bool HasKey(string key) => cache.HasKey(key);

    /// <inheritdoc/>
    public IReadOnlyList<KeyValueEntry> AllEntries() => cache.AllEntries();

    /// <inheritdoc/>
    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            cache.SetInt(key, value);
            if (!TryWriteIntDirectly(key, value))
            {
                Save(KeyValueEntry.OfInt(key, value));
            }
        }
    }

    /// <inheritdoc/>
    public void SetFloat(string key, float value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            cache.SetFloat(key, value);
            Save(KeyValueEntry.OfFloat(key, value));
        }
    }

    /// <inheritdoc/>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        lock (gate)
        {
            cache.SetString(key, value);
            Save(KeyValueEntry.OfString(key, value));
        }
    }

    /// <summary>Writes what the disk refused earlier, marks a clean shutdown and closes the file.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            if (disposed)
            {
                return;
            }
            disposed = true;
            retryTimer?.Dispose();
            retryTimer = null;
            if (upsert is null)
            {
                return;
            }
            RetryUnsaved();
            try
            {
                WriteCleanShutdown(true);
            }
            catch (SqliteException)
            {
                // The next open then runs the integrity check: nothing is lost.
            }
            CloseConnection();
        }
    }

    /// <summary>Runs a statement on the open file (tests use it to make the disk refuse writes).</summary>
    internal void ExecuteForTests(string sql)
    {
        lock (gate)
        {
            Execute(sql);
        }
    }

    private void Save(KeyValueEntry entry)
    {
        if (upsert is null)
        {
            if (disposed)
            {
                LogWriteFailure(entry.Key, "the store is closed");
            }
            return;
        }
        if (!TryWrite(entry))
        {
            unsaved[entry.Key] = entry;
            // Without this, a player idling in the lobby would keep the value in memory until exit.
            retryTimer ??= new Timer(_ => RetryLater(), null, RetryPeriod, RetryPeriod);
            return;
        }
        unsaved.Remove(entry.Key);
        RetryUnsaved();
        CaughtUp();
    }

    private void RetryLater()
    {
        lock (gate)
        {
            if (disposed || upsert is null)
            {
                return;
            }
            RetryUnsaved();
            CaughtUp();
        }
    }

    // Once nothing is left unsaved: one line says so, and the next failure is logged again.
    private void CaughtUp()
    {
        if (unsaved.Count > 0)
        {
            return;
        }
        retryTimer?.Dispose();
        retryTimer = null;
        if (failing is not null)
        {
            failing = null;
            writeFailureLogged = false;
            Debug.Log($"Key-value store: {FilePath} takes writes again; every value is saved.");
        }
    }

    // True when written without the command; anything unusual (earlier failures, a busy or
    // refusing file) goes the command's way, which retries, reports and keeps the value.
    private bool TryWriteIntDirectly(string key, int value)
    {
        if (rawUpsert is null || unsaved.Count > 0)
        {
            return false;
        }
        raw.sqlite3_reset(rawUpsert);
        if (raw.sqlite3_bind_text(rawUpsert, 1, key) != raw.SQLITE_OK
            || raw.sqlite3_bind_text(rawUpsert, 2, KeyValueEntry.IntType) != raw.SQLITE_OK
            || raw.sqlite3_bind_int64(rawUpsert, 3, value) != raw.SQLITE_OK)
        {
            return false;
        }
        int rc = raw.sqlite3_step(rawUpsert);
        raw.sqlite3_reset(rawUpsert);
        return rc == raw.SQLITE_DONE;
    }

    private void RetryUnsaved()
    {
        if (unsaved.Count == 0)
        {
            return;
        }
        foreach (KeyValueEntry entry in unsaved.Values.ToList())
        {
            if (!TryWrite(entry))
            {
                return;
            }
            unsaved.Remove(entry.Key);
        }
    }

    private bool TryWrite(KeyValueEntry entry)
    {
        SqliteCommand command = upsert!;
        try
        {
            command.Parameters[0].Value = entry.Key;
            command.Parameters[1].Value = entry.Type;
            // SQLite has no NaN: it is stored as NULL, and loading reads NULL back as NaN.
            command.Parameters[2].Value = entry.Value switch
            {
                float real when float.IsNaN(real) => DBNull.Value,
                float real => (double)real,
                object other => other,
            };
            command.ExecuteNonQuery();
            return true;
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException)
        {
            failing = PlayerReason(e);
            LogWriteFailure(entry.Key, e.Message);
            return false;
        }
    }

    private static string PlayerReason(Exception e)
    {
        const int busy = 5, locked = 6, readOnly = 8, full = 13;
        int code = e is SqliteException sqlite ? sqlite.SqliteErrorCode & 0xFF : 0;
        return code switch
        {
            full => "the disk is full",
            readOnly => "the save file is read-only",
            busy or locked => "another program holds the save file",
            _ => "the disk refuses to write",
        };
    }

    private void LogWriteFailure(string key, string reason)
    {
        // One line until every value is on disk again: a full disk must not flood the log every frame.
        if (writeFailureLogged)
        {
            return;
        }
        writeFailureLogged = true;
        Debug.LogWarning($"Key-value store: cannot write \"{key}\" to {FilePath} ({reason}); the value is kept in memory.");
    }
}
