/*
 * Holds every IKeyValueStore to the same rules by running each test in memory, on SQLite, and on
 * SQLite closed and opened again. Tests write through the store from Open and read through the one
 * from AfterWrites, which is a new instance in the reopened case. The field store tracks the
 * current instance, so Dispose can close it before the folder goes.
 */
using Corvalune.Platform;
using Corvalune.Services.Store;

namespace Corvalune.Services.Tests.Store;

/// <summary>The same rules for every store: in memory, on disk, and on disk after a reopen.</summary>
public sealed class KeyValueStoreContractTests : IDisposable
{
    private readonly TempFolder folder = new();
    private IKeyValueStore? store;

    public enum Kind
    {
        Memory,
        Sqlite,
        SqliteReopened,
    }

    /// <summary>
    /// Pairs each of the 22 values with each kind. The list holds the limits of int and float, NaN,
    /// the infinities, negative zero, and strings that could break quoting, encoding or length
    /// handling.
    /// </summary>
    public static TheoryData<Kind, object> Values()
    {
        object[] values =
        [
            0, 1, -1, int.MaxValue, int.MinValue,
            0f, -0f, 0.1f, -2.5f, float.MaxValue, float.MinValue, float.Epsilon, float.NaN,
            float.PositiveInfinity, float.NegativeInfinity,
            "", "UFO_V2", "1,4,7", "Ünïcødé 🚀 línea\nnueva", "'); DROP TABLE entries; --", "nul\0inside",
            new string('x', 100_000),
        ];
        var data = new TheoryData<Kind, object>();
        foreach (Kind kind in Enum.GetValues<Kind>())
        {
            foreach (object value in values)
            {
                data.Add(kind, value);
            }
        }
        return data;
    }

    public static TheoryData<Kind> Kinds() => new(Enum.GetValues<Kind>());

    [Theory]
    [MemberData(nameof(Values))]
    public void A_value_reads_back_exactly_under_its_own_type_and_as_the_default_under_the_others(Kind kind, object value)
    {
        Write(Open(kind), "key", value);
        IKeyValueStore reader = AfterWrites(kind);

        Assert.True(reader.HasKey("key"));
        // Reading under another type must give the caller's default, not a conversion. 7, 7.5 and
        // "fallback" are not among the stored values, so a default cannot be mistaken for one.
        Assert.Equal(value is int ? value : 7, reader.GetInt("key", 7));
        Assert.Equal(Bits(value is float ? (float)value : 7.5f), Bits(reader.GetFloat("key", 7.5f)));
        Assert.Equal(value is string ? value : "fallback", reader.GetString("key", "fallback"));
        KeyValueEntry entry = Assert.Single(reader.AllEntries());
        Assert.Equal(TypeOf(value), entry.Type);
        Assert.Equal(value, entry.Value);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void An_absent_key_reads_as_the_given_default_or_zero_and_empty(Kind kind)
    {
        IKeyValueStore absent = Open(kind);
        // Writes an unrelated key first, so the absent key is looked up in a store that has
        // content.
        Write(absent, "other", 5);
        absent = AfterWrites(kind);

        Assert.False(absent.HasKey("INIT_LEVEL"));
        Assert.Equal(0, absent.GetInt("INIT_LEVEL"));
        Assert.Equal(1, absent.GetInt("INIT_LEVEL", 1));
        Assert.Equal(0f, absent.GetFloat("GAME_SPEED"));
        Assert.Equal(50f, absent.GetFloat("GAME_SPEED", 50f));
        Assert.Equal("", absent.GetString("PLAYER_CURR_SKIN_NAME"));
        Assert.Equal("UFO_V2", absent.GetString("PLAYER_CURR_SKIN_NAME", "UFO_V2"));
        // A null key reads as absent and does not throw.
        Assert.Equal(-3, absent.GetInt(null!, -3));
        Assert.False(absent.HasKey(null!));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void The_last_write_wins_with_its_type_and_entries_come_ordered_by_key(Kind kind)
    {
        IKeyValueStore writer = Open(kind);
        writer.SetInt("b", 1);
        writer.SetString("b", "now a string");
        writer.SetFloat("a", 1f);
        writer.SetFloat("a", 2f);
        writer.SetInt("C", 3);
        writer.SetInt("C", 4);
        IKeyValueStore reader = AfterWrites(kind);

        // The later string replaced the integer under the same key, so the integer read falls back
        // to 0.
        Assert.Equal(0, reader.GetInt("b"));
        Assert.Equal("now a string", reader.GetString("b"));
        // The order is by character code, which puts "C" before "a". Each key appears once, with
        // its last value and type.
        Assert.Equal(
            [KeyValueEntry.OfInt("C", 4), KeyValueEntry.OfFloat("a", 2f), KeyValueEntry.OfString("b", "now a string")],
            reader.AllEntries());
    }

    /// <summary>
    /// The store is closed before its folder is deleted, since an open database file can block the
    /// delete. The cast skips stores that need no disposal and a store that was never opened.
    /// </summary>
    public void Dispose()
    {
        (store as IDisposable)?.Dispose();
        folder.Dispose();
    }

    private IKeyValueStore Open(Kind kind)
    {
        store = kind == Kind.Memory ? new InMemoryKeyValueStore() : new SqliteKeyValueStore(folder.Path);
        return store;
    }

    /// <summary>
    /// Call it after the last write and read only through the result: in the reopened case the
    /// earlier instance has been disposed, and the values must come from disk.
    /// </summary>
    private IKeyValueStore AfterWrites(Kind kind)
    {
        if (kind == Kind.SqliteReopened)
        {
            ((IDisposable)store!).Dispose();
            store = new SqliteKeyValueStore(folder.Path);
        }
        return store!;
    }

    private static void Write(IKeyValueStore target, string key, object value)
    {
        switch (value)
        {
            case int integer:
                target.SetInt(key, integer);
                break;
            case float real:
                target.SetFloat(key, real);
                break;
            default:
                // The cast throws for anything but a string, so a new type in Values needs its own
                // case here and in TypeOf.
                target.SetString(key, (string)value);
                break;
        }
    }

    private static string TypeOf(object value) => value switch
    {
        int => KeyValueEntry.IntType,
        float => KeyValueEntry.RealType,
        _ => KeyValueEntry.StringType,
    };

    // Compares reals bit for bit, so NaN and -0 count.
    private static int Bits(float value) => BitConverter.SingleToInt32Bits(value);
}
