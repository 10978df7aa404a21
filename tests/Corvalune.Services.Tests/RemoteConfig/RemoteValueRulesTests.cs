/*
 * Checks when a remote value replaces a default, using InMemoryRemoteConfig so that no network or
 * timing is involved. Each case sets the defaults, loads a document with one key, fetches,
 * activates, and then compares both the text and the source of the value. The type of the default
 * decides what fits, so TestDefaults and the case table have to agree. The last test holds
 * callbacks back until RunPending and hands one cache to a second instance, to follow a full
 * launch and relaunch.
 */
using Corvalune.Platform;

namespace Corvalune.Services.Tests.RemoteConfig;

/// <summary>The key-by-key rules shared by every backend, driven through the in-memory one.</summary>
public sealed class RemoteValueRulesTests
{
    // key, remote JSON value, expected text after activation (null: the default stays).
    public static TheoryData<string, string, string?> Cases => new()
    {
        { "game_speed", "61.5", "61.5" },
        { "game_speed", "\"61.5\"", "61.5" },
        { "game_speed", "1e400", null },
        { "game_speed", "\"NaN\"", null },
        { "game_speed", "true", null },
        { "game_speed", "[54]", null },
        { "banner_ad_enable", "true", "true" },
        { "banner_ad_enable", "\"TRUE\"", "true" },
        { "banner_ad_enable", "1", null },
        { "banner_ad_enable", "\"yes\"", null },
        { "max_roads", "12", "12" },
        { "max_roads", "\"12\"", "12" },
        { "max_roads", "12.5", null },
        { "max_roads", "99999999999999999999", null },
        { "latest_app_version", "\"1.3.0\"", "1.3.0" },
        { "latest_app_version", "130", null },
        { "road_track_data", "{\"data\":[]}", "{\"data\":[]}" },
        { "road_track_data", "\"[1, 2]\"", "[1, 2]" },
        { "road_track_data", "\"{\\\"data\\\":[\"", null },
        { "road_track_data", "\"\"", null },
        { "road_track_data", "7", null },
        { "banner_ad_data", "{\"id\":\"x\"}", "{\"id\":\"x\"}" },
        { "banner_ad_data", "\"\"", "" },
    };

    /// <summary>
    /// Numbers and booleans may also come as strings, and "TRUE" is stored as "true". 1e400 is
    /// beyond a double and 99999999999999999999 beyond a long, so both are rejected. An empty
    /// string fits banner_ad_data, whose default is empty, but not road_track_data, whose default
    /// is JSON.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void A_remote_value_is_kept_only_when_it_fits_the_type_of_its_default(string key, string json, string? expected)
    {
        var config = new InMemoryRemoteConfig();
        config.SetDefaults(TestDefaults.Values);
        // The case text goes in unescaped, so 61.5 becomes {"game_speed":61.5} while "61.5" with
        // its quotes becomes a JSON string.
        config.SetRemoteDocument($"{{\"{key}\":{json}}}");

        // The in-memory fetch completes within the call here, so Activate can follow directly and
        // the callback has nothing to do.
        config.Fetch(TimeSpan.Zero, _ => { });
        config.Activate();

        ConfigValue value = config.GetValue(key);
        if (expected == null)
        {
            Assert.Equal(ValueSource.Default, value.Source);
            // Compares the whole value with the default's text, so a rejected value cannot leave a
            // trace under the Default source.
            Assert.Equal(new ConfigValue(RemoteDefaultText(key), ValueSource.Default), value);
        }
        else
        {
            Assert.Equal(ValueSource.Remote, value.Source);
            Assert.Equal(expected, value.StringValue);
        }
    }

    /// <summary>
    /// Reads the default through a second instance that has no remote data, so the expected text
    /// gets the service's own formatting, such as "54" for 54.0.
    /// </summary>
    private static string RemoteDefaultText(string key)
    {
        var plain = new InMemoryRemoteConfig();
        plain.SetDefaults(TestDefaults.Values);
        return plain.GetValue(key).StringValue;
    }

    [Fact]
    public void Values_read_as_every_type_and_a_key_without_default_reads_empty()
    {
        var config = new InMemoryRemoteConfig();
        config.SetDefaults(TestDefaults.Values);

        Assert.Equal("54", config.GetValue("game_speed").StringValue);
        Assert.Equal(54, config.GetValue("game_speed").LongValue);
        Assert.Equal("false", config.GetValue("banner_ad_enable").StringValue);
        Assert.Equal(10, config.GetValue("max_roads").DoubleValue);
        // "0.1.0" is not a number, so the numeric read gives 0 and does not throw.
        Assert.Equal(0, config.GetValue("latest_app_version").DoubleValue);

        ConfigValue missing = config.GetValue("no_such_key");
        // Static marks a key that has neither a remote value nor a default, which tells it apart
        // from a default that happens to be empty or zero.
        Assert.Equal(ValueSource.Static, missing.Source);
        Assert.Equal("", missing.StringValue);
        Assert.Equal(0, missing.LongValue);
        Assert.Equal(0, missing.DoubleValue);
        Assert.False(missing.BooleanValue);
    }

    /// <summary>
    /// Null, a char and NaN stand for a missing value, an unsupported type and a double that is not
    /// a usable number. SetDefaults must throw for each.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData('x')]
    [InlineData(double.NaN)]
    public void A_default_of_another_type_is_refused(object? value)
    {
        var config = new InMemoryRemoteConfig();
        Assert.Throws<ArgumentException>(() => config.SetDefaults(new Dictionary<string, object> { ["k"] = value! }));
    }

    [Fact]
    public void The_in_memory_service_completes_on_demand_and_keeps_the_last_values_on_failure()
    {
        var cache = new InMemoryRemoteConfigCache();
        // With CompleteImmediately off, callbacks queue until RunPending, so the test can look at
        // the state in between. Now is fixed so that the fetch time can be compared at the end.
        var config = new InMemoryRemoteConfig(cache) { CompleteImmediately = false, Now = new DateTimeOffset(2025, 5, 1, 0, 0, 0, TimeSpan.Zero) };
        config.SetDefaults(TestDefaults.Values);
        config.SetRemoteValue("game_speed", 66.0);
        config.SetRemoteValue("full_shop_data", "{\"name\":\"remote_shop\"}");
        var results = new List<FetchResult>();
        DependencyStatus? status = null;

        config.CheckAndFixDependencies(s => status = s);
        config.Fetch(TimeSpan.Zero, results.Add);
        Assert.Null(status);
        Assert.Empty(results);
        // The two are the dependency check and the fetch.
        Assert.Equal(2, config.RunPending());
        Assert.Equal(DependencyStatus.Available, status);
        Assert.True(Assert.Single(results).IsSuccess);
        Assert.True(config.Activate());
        Assert.Equal(66, config.GetValue("game_speed").DoubleValue);
        // The one activation has saved to the cache once.
        Assert.Equal(1, cache.SaveCount);

        config.FetchFails = true;
        config.Fetch(TimeSpan.Zero, results.Add);
        config.RunPending();
        Assert.Equal(FetchStatus.Failure, results[^1].Status);
        Assert.False(config.Activate());
        Assert.Equal(66, config.GetValue("game_speed").DoubleValue);

        // This launch reached its lobby on the values, so the next one may take them from the cache.
        config.ConfirmValuesInUse();
        // Shares only the cache with the first instance, so the 66 and the fetch time can have
        // come from nowhere else.
        var relaunched = new InMemoryRemoteConfig(cache);
        relaunched.SetDefaults(TestDefaults.Values);
        Assert.Equal(66, relaunched.GetValue("game_speed").DoubleValue);
        Assert.Equal("{\"name\":\"remote_shop\"}", relaunched.GetValue("full_shop_data").StringValue);
        Assert.Equal(config.Now, relaunched.LastFetchTime);
    }
}
