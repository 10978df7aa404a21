using System.Buffers.Binary;
using Corvalune.Platform;
using Corvalune.Services.Store;
using Microsoft.Data.Sqlite;

namespace Corvalune.Services.Tests.Store;

public sealed class SqliteKeyValueStoreTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly LogCapture log = new();

    private string DbPath => folder.File(SqliteKeyValueStore.FileName);

    /// <summary>
    /// 0 leaves an empty file, 50 ends inside SQLite's 100-byte header, and the larger two keep the
    /// header but lose later content.
    /// </summary>
    public static TheoryData<int> TruncatedLengths() => new(0, 50, 4096, 20_000);

    [Fact]
    public void A_file_that_is_no_database_is_moved_aside_with_one_log_line_and_a_new_store_works()
    {
        byte[] garbage = new byte[8192];
        new Random(7).NextBytes(garbage);
        File.WriteAllBytes(DbPath, garbage);
        // A leftover write-ahead log of garbage, which must not disturb the new store created
        // under the same name.
        File.WriteAllBytes(DbPath + "-wal", garbage[..100]);

        using (var store = new SqliteKeyValueStore(folder.Path))
        {
            Assert.True(store.IsPersistent);
            Assert.Empty(store.AllEntries());
            store.SetInt("PLAYER_NUM_COIN", 12);
        }

        // Checked after the close, so the single line covers opening, writing and closing
        // together.
        string warning = Assert.Single(log.Texts);
        Assert.StartsWith("Warning:", warning);
        Assert.Contains("progress.db.broken-1", warning);
        Assert.Equal(garbage, File.ReadAllBytes(DbPath + ".broken-1"));
        using var reopened = new SqliteKeyValueStore(folder.Path);
        Assert.Equal(12, reopened.GetInt("PLAYER_NUM_COIN"));
        // Still the one line from before: reopening the new store finds nothing to report.
        Assert.Single(log.Texts);
    }

    [Fact]
    public void A_second_broken_file_takes_the_next_free_name()
    {
        File.WriteAllText(DbPath + ".broken-1", "older");
        // Only a leftover log carries number 2, yet the number counts as taken. Otherwise the
        // moved database would sit beside a log that is not its own. With 1 and 2 gone, 3 is next.
        File.WriteAllText(DbPath + ".broken-2-wal", "older");
        File.WriteAllText(DbPath, "not a database, not even close: ".PadRight(600, '!'));

        using var store = new SqliteKeyValueStore(folder.Path);

        Assert.True(File.Exists(DbPath + ".broken-3"));
        Assert.Equal("older", File.ReadAllText(DbPath + ".broken-1"));
        Assert.Contains("progress.db.broken-3", Assert.Single(log.Texts));
    }

    [Theory]
    [MemberData(nameof(TruncatedLengths))]
    public void A_truncated_database_is_moved_aside_and_a_new_store_works(int length)
    {
        using (var store = new SqliteKeyValueStore(folder.Path))
        {
            for (int i = 0; i < 300; i++)
            {
                store.SetString("DID_UNLOCK_SKIN_" + i, new string((char)('a' + (i % 26)), 200));
            }
        }
        // 300 values of 200 characters come to 60,000 characters. Requiring more than 40,000 bytes
        // ensures that even the longest remainder, 20,000, has lost over half of the file.
        Assert.True(new FileInfo(DbPath).Length > 20_000 * 2);
        using (FileStream file = File.Open(DbPath, FileMode.Open))
        {
            file.SetLength(length);
        }

        using (var store = new SqliteKeyValueStore(folder.Path))
        {
            if (length == 0)
            {
                // An empty file is an empty database: nothing to move aside.
                Assert.Empty(log.Texts);
                // Returning still disposes the store; the checks below expect a moved file, which
                // this case does not have.
                return;
            }
            Assert.Empty(store.AllEntries());
            store.SetFloat("GAME_SPEED", 60f);
        }

        Assert.Contains("progress.db.broken-1", Assert.Single(log.Texts));
        // The damaged file keeps its cut length, so it was moved as found and not rebuilt.
        Assert.Equal(length, new FileInfo(DbPath + ".broken-1").Length);
        using var reopened = new SqliteKeyValueStore(folder.Path);
        Assert.Equal(60f, reopened.GetFloat("GAME_SPEED"));
    }

    [Fact]
    public void After_an_unclean_exit_a_damage_that_no_read_touches_is_still_found()
    {
        using (var store = new SqliteKeyValueStore(folder.Path))
        {
            store.SetInt("bestScore", 99);
        }
        // What a crash leaves: the shutdown marker unset. Then miscount the free pages,
        // which only the integrity check reads.
        using (var raw = new SqliteConnection($"Data Source={DbPath};Pooling=False"))
        {
            raw.Open();
            using SqliteCommand command = raw.CreateCommand();
            command.CommandText = "UPDATE meta SET value = 0 WHERE name = 'clean_shutdown';";
            command.ExecuteNonQuery();
        }
        // Both connections are closed by now, so SQLite has folded any write-ahead log into the
        // main file and the bytes include the marker change.
        byte[] bytes = File.ReadAllBytes(DbPath);
        // Offset 36 of the SQLite header holds the number of free pages, stored big-endian.
        // Claiming 2 contradicts the actual free list but leaves every table readable.
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(36), 2);
        File.WriteAllBytes(DbPath, bytes);

        using var reopened = new SqliteKeyValueStore(folder.Path);

        Assert.Contains("integrity check", Assert.Single(log.Texts));
        Assert.False(reopened.HasKey("bestScore"));
        Assert.True(File.Exists(DbPath + ".broken-1"));
    }

    [Fact]
    public void A_refused_write_is_logged_once_kept_in_memory_and_written_when_the_disk_accepts_again()
    {
        using (var store = new SqliteKeyValueStore(folder.Path))
        {
            store.SetInt("PLAYER_NUM_COIN", 1);
            store.ExecuteForTests("PRAGMA query_only = 1;");

            store.SetInt("PLAYER_NUM_COIN", 2);
            store.SetString("ROAD_CURR_SKIN_NAME", "Road_Hive");
            store.SetFloat("ITEM_SPACE_Z", 25f);

            Assert.Equal(2, store.GetInt("PLAYER_NUM_COIN"));
            Assert.Equal("Road_Hive", store.GetString("ROAD_CURR_SKIN_NAME"));
            // Three writes were refused, but only the first may log.
            Assert.Contains("cannot write", Assert.Single(log.Texts));

            store.ExecuteForTests("PRAGMA query_only = 0;");
            // The first accepted write after the refusals. The three kept values must also be on
            // disk after the close, without being set again.
            store.SetInt("DID_UNLOCK_THEME_XMAS", 1);
        }

        using var reopened = new SqliteKeyValueStore(folder.Path);
        // Listed in key order, as AllEntries has to return them. The coin count is the refused 2,
        // not the 1 saved before.
        Assert.Equal(
            [
                KeyValueEntry.OfInt("DID_UNLOCK_THEME_XMAS", 1),
                KeyValueEntry.OfFloat("ITEM_SPACE_Z", 25f),
                KeyValueEntry.OfInt("PLAYER_NUM_COIN", 2),
                KeyValueEntry.OfString("ROAD_CURR_SKIN_NAME", "Road_Hive"),
            ],
            reopened.AllEntries());
    }

    [Fact]
    public void A_refused_value_reaches_the_disk_once_it_takes_writes_again_with_no_later_write_and_the_problem_clears()
    {
        using (var store = new SqliteKeyValueStore(folder.Path))
        {
            Assert.Null(store.saveProblem);
            store.ExecuteForTests("PRAGMA query_only = 1;");
            store.SetInt("PLAYER_NUM_COIN", 40);
            // A second refused value for the same key replaces the first, so only 41 may reach the
            // disk.
            store.SetInt("PLAYER_NUM_COIN", 41);
            Assert.Equal("the save file is read-only", store.saveProblem);

            store.ExecuteForTests("PRAGMA query_only = 0;");
            // The player idles in the lobby: nothing else is written.
            var waited = System.Diagnostics.Stopwatch.StartNew();
            // The store has to retry by itself, so the test polls. The 20-second limit turns a
            // missing retry into a failed assertion instead of an endless wait.
            while (store.UnsavedCount > 0 && waited.Elapsed < TimeSpan.FromSeconds(20))
            {
                Thread.Sleep(20);
            }
            Assert.Equal(0, store.UnsavedCount);
            Assert.Null(store.saveProblem);
            // One line for the refusal and one for the recovery.
            Assert.Equal(2, log.Texts.Count);
            Assert.Contains("takes writes again", log.Texts[1]);

            // Read from outside while the store is still open: the retry wrote it, not the close.
            var builder = new Microsoft.Data.Sqlite.SqliteConnectionStringBuilder { DataSource = store.FilePath, Mode = Microsoft.Data.Sqlite.SqliteOpenMode.ReadOnly, Pooling = false };
            using var reader = new Microsoft.Data.Sqlite.SqliteConnection(builder.ToString());
            reader.Open();
            using var query = reader.CreateCommand();
            query.CommandText = "SELECT value FROM entries WHERE key = 'PLAYER_NUM_COIN';";
            // A separate connection sees only committed data, not the store's memory. SQLite hands
            // integers back as long, hence 41L.
            Assert.Equal(41L, query.ExecuteScalar());
        }
    }

    [Fact]
    public void Values_still_refused_at_the_last_write_are_written_at_close()
    {
        using (var store = new SqliteKeyValueStore(folder.Path))
        {
            store.ExecuteForTests("PRAGMA query_only = 1;");
            store.SetInt("PLAYER_NUM_LIFE", 3);
            // Nothing is set after this and the close follows at once, so the value must be saved
            // without help from a later write.
            store.ExecuteForTests("PRAGMA query_only = 0;");
        }

        using var reopened = new SqliteKeyValueStore(folder.Path);
        Assert.Equal(3, reopened.GetInt("PLAYER_NUM_LIFE"));
    }

    [Fact]
    public void A_data_folder_that_cannot_be_created_gives_a_store_in_memory_with_one_log_line()
    {
        // A file where a folder is needed makes creation fail for every user, even root, whom
        // permissions would not stop.
        string blocker = folder.File("a-file");
        File.WriteAllText(blocker, "in the way");

        using var store = new SqliteKeyValueStore(Path.Combine(blocker, "data"));
        store.SetInt("HAVE_ADS", 0);

        Assert.False(store.IsPersistent);
        // The fallback of 1 differs from the stored 0, so the result proves that the value was
        // kept.
        Assert.Equal(0, store.GetInt("HAVE_ADS", 1));
        Assert.Contains("memory only", Assert.Single(log.Texts));
    }

    [Fact]
    public void Writes_after_close_stay_in_memory_with_one_log_line()
    {
        var store = new SqliteKeyValueStore(folder.Path);
        store.Dispose();

        store.SetInt("IS_SOUND_ON", 0);
        store.SetInt("IS_SOUND_ON", 1);

        // Dispose ends saving, not use: the later of the two values must still be readable.
        Assert.Equal(1, store.GetInt("IS_SOUND_ON"));
        Assert.Contains("closed", Assert.Single(log.Texts));
    }

    [Fact]
    public void Writes_from_many_threads_reach_the_disk_as_the_cache_holds_them()
    {
        IReadOnlyList<KeyValueEntry> before;
        using (var store = new SqliteKeyValueStore(folder.Path))
        {
            // Each thread cycles through ten keys of its own and competes with the others for two
            // shared ones, which gives 8 * 10 + 2 = 82 entries.
            Parallel.For(0, 8, thread =>
            {
                for (int i = 0; i < 300; i++)
                {
                    store.SetInt($"T{thread}_{i % 10}", i);
                    store.SetString("shared", $"{thread}:{i}");
                    store.SetFloat("shared_real", i);
                    // Asks for an int under a key that holds a string, only to mix reads into the
                    // writes; the result does not matter.
                    _ = store.GetInt("shared");
                }
            });
            // Taken once all threads are done. Which thread wins the shared keys varies from run
            // to run, so the disk is compared with this snapshot and not with fixed values.
            before = store.AllEntries();
        }

        using var reopened = new SqliteKeyValueStore(folder.Path);
        Assert.Equal(8 * 10 + 2, before.Count);
        Assert.Equal(before, reopened.AllEntries());
        Assert.Empty(log.Texts);
    }

    public void Dispose()
    {
        log.Dispose();
        folder.Dispose();
    }
}
