/*
 * Opens stores that cannot or must not be written: odd table layouts, a lock held by another
 * connection, a read-only folder and a symbolic link. In each case the values must still be
 * readable, saveProblem must name the reason, and a value set meanwhile must stay out of the file.
 * The last test covers a damaged file instead, which is moved aside while links occupy the first
 * names it could take. Each test works in a temporary folder of its own, since xUnit creates a new
 * instance of the class per test.
 */
using Corvalune.Services.Store;
using Microsoft.Data.Sqlite;

namespace Corvalune.Services.Tests.Store;

/// <summary>A store the game cannot write is still read, never replaced, and leaves nothing behind.</summary>
public sealed class SqliteKeyValueStoreReadOnlyTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly LogCapture log = new();

    private string DbPath => folder.File(SqliteKeyValueStore.FileName);

    /// <summary>
    /// Each script stores the same two values, 40 coins and the skin UFO_V3, so one test body
    /// serves every layout.
    /// </summary>
    public static TheoryData<string> OddLayouts() => new()
    {
        // Another version's table without the type column: values typed by how SQLite holds them.
        "CREATE TABLE entries (key TEXT PRIMARY KEY, value); INSERT INTO entries VALUES ('PLAYER_NUM_COIN', 40), ('PLAYER_CURR_SKIN_NAME', 'UFO_V3');",
        // Keys without a uniqueness rule: the game's upsert cannot be written.
        "CREATE TABLE entries (key TEXT, type TEXT, value); INSERT INTO entries VALUES ('PLAYER_NUM_COIN', 'int', 40), ('PLAYER_CURR_SKIN_NAME', 'string', 'UFO_V3');",
        // The game's table, beside a meta table of another shape.
        "CREATE TABLE entries (key TEXT PRIMARY KEY NOT NULL, type TEXT NOT NULL, value) WITHOUT ROWID; CREATE TABLE meta (name TEXT); INSERT INTO entries VALUES ('PLAYER_NUM_COIN', 'int', 40), ('PLAYER_CURR_SKIN_NAME', 'string', 'UFO_V3');",
    };

    [Theory]
    [MemberData(nameof(OddLayouts))]
    public void A_store_of_an_odd_layout_is_shown_and_left_as_it_was(string sql)
    {
        // Without pooling the file is released when the connection is disposed; a pooled
        // connection would keep it open while the bytes are read and the store starts.
        using (var raw = new SqliteConnection($"Data Source={DbPath};Pooling=False"))
        {
            raw.Open();
            using var command = raw.CreateCommand();
            command.CommandText = sql;
            command.ExecuteNonQuery();
        }
        byte[] bytes = File.ReadAllBytes(DbPath);

        using (var store = new SqliteKeyValueStore(folder.Path))
        {
            Assert.Equal(40, store.GetInt("PLAYER_NUM_COIN"));
            Assert.Equal("UFO_V3", store.GetString("PLAYER_CURR_SKIN_NAME"));
            Assert.Contains("layout", store.saveProblem);
            Assert.False(store.IsPersistent);
            // 41 is readable from memory, while the byte comparison after the close shows that it
            // never reached the file.
            store.SetInt("PLAYER_NUM_COIN", 41);
            Assert.Equal(41, store.GetInt("PLAYER_NUM_COIN"));
        }

        // The database must be alone in the folder: no journal beside it and no copy moved aside.
        Assert.Equal([DbPath], Directory.GetFiles(folder.Path));
        Assert.Equal(bytes, File.ReadAllBytes(DbPath));
    }

    [Fact]
    public void A_store_another_program_holds_is_shown_and_written_again_once_it_lets_go()
    {
        using (var store = new SqliteKeyValueStore(folder.Path))
        {
            store.SetInt("PLAYER_NUM_COIN", 25);
        }
        using (var other = new SqliteConnection($"Data Source={DbPath};Pooling=False"))
        {
            other.Open();
            using var hold = other.CreateCommand();
            // The journal mode comes first because it cannot change inside a transaction. BEGIN
            // IMMEDIATE takes the write lock at once and is left open, and the UPDATE matches no
            // row. In WAL mode a writer does not block readers, so the store can still load 25.
            hold.CommandText = "PRAGMA journal_mode = WAL; BEGIN IMMEDIATE; UPDATE entries SET value = value WHERE 0;";
            hold.ExecuteNonQuery();

            using var store = new SqliteKeyValueStore(folder.Path);
            Assert.Equal(25, store.GetInt("PLAYER_NUM_COIN"));
            Assert.Contains("another program", store.saveProblem);
            // The store is disposed before the other connection, so even its close meets the lock.
            // That is why the next launch finds 25 and not 26.
            store.SetInt("PLAYER_NUM_COIN", 26);
        }

        using var next = new SqliteKeyValueStore(folder.Path);
        Assert.Null(next.saveProblem);
        Assert.True(next.IsPersistent);
        Assert.Equal(25, next.GetInt("PLAYER_NUM_COIN"));
    }

    [Fact]
    public void A_read_only_folder_is_shown_leaves_no_file_and_the_next_writable_launch_saves()
    {
        using var ro = ReadOnlyFolder.TryCreate(folder.Path);
        if (ro is null)
        {
            return; // No way to make a folder read-only here (not Linux, or root without mount).
        }
        using (var store = new SqliteKeyValueStore(ro.Path))
        {
            store.SetInt("PLAYER_NUM_LIFE", 3);
            store.SetString("OBJECT_CURR_SKIN_NAME", "Battery_V3");
        }
        // Listed after the first store has closed, so any file the read-only session leaves behind
        // shows up as a difference.
        string[] before = Directory.GetFiles(ro.Path);
        ro.MakeReadOnly(true);

        using (var store = new SqliteKeyValueStore(ro.Path))
        {
            Assert.Equal(3, store.GetInt("PLAYER_NUM_LIFE"));
            Assert.Equal("Battery_V3", store.GetString("OBJECT_CURR_SKIN_NAME"));
            Assert.Contains("read-only", store.saveProblem);
            store.SetInt("PLAYER_NUM_LIFE", 2);
        }
        // Reads the file itself, without a store's memory in between: 3 shows that the 2 set above
        // was not saved.
        Assert.True(SqliteKeyValueStore.TryReadEntries(ro.File(SqliteKeyValueStore.FileName), out var entries, out _));
        Assert.Contains(entries, e => e.Key == "PLAYER_NUM_LIFE" && (int)e.Value == 3);
        ro.MakeReadOnly(false);

        Assert.Equal(before, Directory.GetFiles(ro.Path));
        // Declared after the folder and so disposed before it; a file still open would keep a
        // mounted folder from being unmounted.
        using var writable = new SqliteKeyValueStore(ro.Path);
        Assert.Null(writable.saveProblem);
        writable.SetInt("PLAYER_NUM_LIFE", 4);
        Assert.Equal(4, writable.GetInt("PLAYER_NUM_LIFE"));
    }

    [Fact]
    public void A_store_that_is_a_link_is_read_through_it_but_never_written()
    {
        using var outside = new TempFolder();
        using (var store = new SqliteKeyValueStore(outside.Path))
        {
            store.SetInt("PLAYER_NUM_COIN", 9);
        }
        string target = outside.File(SqliteKeyValueStore.FileName);
        // Taken through the real path, so the comparison below notices a write made through the
        // link.
        byte[] bytes = File.ReadAllBytes(target);
        File.CreateSymbolicLink(DbPath, target);

        using (var store = new SqliteKeyValueStore(folder.Path))
        {
            Assert.Equal(9, store.GetInt("PLAYER_NUM_COIN"));
            Assert.Contains("link", store.saveProblem);
            store.SetInt("PLAYER_NUM_COIN", 10);
        }

        Assert.Equal(bytes, File.ReadAllBytes(target));
        // Journals belong beside the real file, so the folder the link points to is checked for
        // leftovers too.
        Assert.Equal([SqliteKeyValueStore.FileName], Directory.GetFiles(outside.Path).Select(Path.GetFileName));
        // LinkTarget is null for a plain file, so this fails if the link was replaced by a
        // database.
        Assert.NotNull(new FileInfo(DbPath).LinkTarget);
    }

    [Fact]
    public void A_damaged_store_is_moved_aside_past_links_without_following_or_replacing_them()
    {
        using var outside = new TempFolder();
        File.WriteAllText(outside.File("kept.txt"), "not the game's");
        // The first link dangles: its name is taken although its target does not exist, so a check
        // that follows links could take it for free. The second leads to a real file that a
        // careless move or copy would overwrite.
        File.CreateSymbolicLink(DbPath + ".broken-1", outside.File("gone.txt"));
        File.CreateSymbolicLink(DbPath + ".broken-2", outside.File("kept.txt"));
        File.WriteAllText(DbPath, "not a database, not even close: ".PadRight(600, '!'));

        using (var store = new SqliteKeyValueStore(folder.Path))
        {
            Assert.True(store.IsPersistent);
        }

        Assert.Equal(outside.File("gone.txt"), new FileInfo(DbPath + ".broken-1").LinkTarget);
        Assert.Equal(outside.File("kept.txt"), new FileInfo(DbPath + ".broken-2").LinkTarget);
        // Names 1 and 2 are held by links, so the damaged file has to land on 3.
        Assert.StartsWith("not a database", File.ReadAllText(DbPath + ".broken-3"));
        Assert.Equal("not the game's", File.ReadAllText(outside.File("kept.txt")));
        // Writing through the dangling link would have created this file.
        Assert.False(File.Exists(outside.File("gone.txt")));
    }

    public void Dispose()
    {
        log.Dispose();
        folder.Dispose();
    }
}
