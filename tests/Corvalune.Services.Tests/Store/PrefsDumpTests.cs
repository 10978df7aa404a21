/*
 * Checks the JSON that PrefsDump.ToJson makes from an in-memory store: one property per key, each
 * an object with a type and a value.
 */
using System.Text.Json;
using Corvalune.Platform;
using Corvalune.Services.Store;

namespace Corvalune.Services.Tests.Store;

public class PrefsDumpTests
{
    [Fact]
    public void An_empty_store_prints_an_empty_object()
        => Assert.Equal("{}", PrefsDump.ToJson(new InMemoryKeyValueStore()));

    [Fact]
    public void Every_key_prints_with_its_type_and_value()
    {
        var store = new InMemoryKeyValueStore();
        store.SetInt("PLAYER_NUM_COIN", 120);
        store.SetFloat("GAME_SPEED", 50.5f);
        // The quotes must come out escaped, or the Parse below fails.
        store.SetString("PLAYER_CURR_SKIN_NAME", "UFO \"V2\"");
        // JSON has no number for NaN, so this value is expected as the string "NaN", unlike the
        // 50.5 above.
        store.SetFloat("ODD", float.NaN);

        using var doc = JsonDocument.Parse(PrefsDump.ToJson(store));
        var root = doc.RootElement;
        Assert.Equal("int", root.GetProperty("PLAYER_NUM_COIN").GetProperty("type").GetString());
        Assert.Equal(120, root.GetProperty("PLAYER_NUM_COIN").GetProperty("value").GetInt32());
        Assert.Equal("real", root.GetProperty("GAME_SPEED").GetProperty("type").GetString());
        Assert.Equal(50.5, root.GetProperty("GAME_SPEED").GetProperty("value").GetDouble(), 3);
        Assert.Equal("UFO \"V2\"", root.GetProperty("PLAYER_CURR_SKIN_NAME").GetProperty("value").GetString());
        Assert.Equal("NaN", root.GetProperty("ODD").GetProperty("value").GetString());
    }
}
