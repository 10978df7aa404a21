/*
 * Checks how InAppEventManager.Log passes an event to the analytics service, the attribution
 * service and RecordedEvents. The rig makes its world current on the test's thread, and Log finds
 * its services through that world, so a rig has to exist before the first event. The shared table
 * of call forms feeds both the fan-out theory and the test without a world. The remaining tests
 * cover list order, faulty lists, switching worlds and the text record.
 */
using Corvalune.Analytics;
using Corvalune.Engine.Core;
using Corvalune.Platform;

namespace Corvalune.Tests.Analytics;

public class InAppEventManagerTests
{
    /// <summary>
    /// Keyed by the form names that the rows of FanOut use, so a row with an unknown key fails on
    /// lookup. The test without a world runs the whole table, so a form added here is covered there
    /// too.
    /// </summary>
    private static readonly Dictionary<string, Action> Forms = new()
    {
        ["name only"] = () => InAppEventManager.Log("gameplay_pause"),
        ["text"] = () => InAppEventManager.Log("ad_reward_impression", "ad_name", "corvalune_reward_revive"),
        ["int"] = () => InAppEventManager.Log("coins", "amount", 100),
        ["double"] = () => InAppEventManager.Log("speed", "value", 0.1),
        ["lists"] = () => InAppEventManager.Log("app_update_complete", new[] { "curr_app_ver", "prev_app_ver" }, new[] { "1.1.0", "1.0.9" }),
    };

    /// <summary>
    /// Null in the last column means that the attribution service must receive nothing, as for the
    /// two numeric forms. An empty dictionary means that it receives the event without values. The
    /// int 100 is expected as the long 100L on the analytics side.
    /// </summary>
    public static TheoryData<string, string, AnalyticsParameter[], Dictionary<string, string>?> FanOut => new()
    {
        { "name only", "gameplay_pause", Array.Empty<AnalyticsParameter>(), new Dictionary<string, string>() },
        {
            "text", "ad_reward_impression", new[] { new AnalyticsParameter("ad_name", "corvalune_reward_revive") },
            new Dictionary<string, string> { ["ad_name"] = "corvalune_reward_revive" }
        },
        { "int", "coins", new[] { new AnalyticsParameter("amount", 100L) }, null },
        { "double", "speed", new[] { new AnalyticsParameter("value", 0.1) }, null },
        {
            "lists", "app_update_complete",
            new[] { new AnalyticsParameter("curr_app_ver", "1.1.0"), new AnalyticsParameter("prev_app_ver", "1.0.9") },
            new Dictionary<string, string> { ["curr_app_ver"] = "1.1.0", ["prev_app_ver"] = "1.0.9" }
        },
    };

    [Theory]
    [MemberData(nameof(FanOut))]
    public void Each_form_reaches_the_services_the_table_names(
        string form, string name, AnalyticsParameter[] analyticsParameters, Dictionary<string, string>? attributionValues)
    {
        using var rig = new ServicesRig();
        Forms[form]();

        var sent = Assert.Single(rig.analytics.Events);
        Assert.Equal(name, sent.Name);
        Assert.Equal(analyticsParameters, sent.Parameters);
        if (attributionValues is null)
        {
            Assert.Empty(rig.attribution.Events);
            return;
        }
        var tracked = Assert.Single(rig.attribution.Events);
        Assert.Equal(name, tracked.Name);
        Assert.Equal(attributionValues, tracked.Values);
        // Sequence is compared across the two recorders, so a smaller number on the analytics
        // event proves the order of the calls.
        Assert.True(sent.Sequence < tracked.Sequence, "the analytics service is called first");
        Assert.Empty(rig.warnings);
    }

    [Fact]
    public void The_list_form_keeps_list_order_in_both_services()
    {
        using var rig = new ServicesRig();
        // Deliberately unsorted: a sorted container on the way would yield a, b, m, z and fail.
        string[] names = { "z", "a", "m", "b" };
        InAppEventManager.Log("ordered", names, new[] { "1", "2", "3", "4" });

        Assert.Equal(names, rig.analytics.Events[0].Parameters.Select(p => p.Name));
        Assert.Equal(names, rig.attribution.Events[0].Values.Keys);
        Assert.Equal(new[] { "1", "2", "3", "4" }, rig.attribution.Events[0].Values.Values);
    }

    /// <summary>
    /// Surplus names or values are cut off: three names with two values send a=1 and b=2. For a
    /// repeated name the first value stays, so a, b, a, a sends a=1 and b=2, and the two repeats
    /// still give one warning. Two empty lists are valid and send an event without parameters.
    /// </summary>
    [Theory]
    [InlineData(new[] { "a", "b", "c" }, new[] { "1", "2" }, new[] { "a=1", "b=2" }, "3 parameter names and 2 values")]
    [InlineData(new[] { "a" }, new[] { "1", "2", "3" }, new[] { "a=1" }, "1 parameter names and 3 values")]
    [InlineData(new[] { "a", "b", "a", "a" }, new[] { "1", "2", "3", "4" }, new[] { "a=1", "b=2" }, "repeats the parameter \"a\"")]
    [InlineData(new string[0], new string[0], new string[0], null)]
    public void Faulty_lists_send_what_pairs_up_and_warn_once(string[] names, string[] values, string[] expected, string? warning)
    {
        using var rig = new ServicesRig();
        InAppEventManager.Log("faulty", names, values);

        Assert.Equal(expected, rig.analytics.Events.Single().Parameters.Select(p => p.Name + "=" + p.Text));
        Assert.Equal(expected, rig.attribution.Events.Single().Values.Select(p => p.Key + "=" + p.Value));
        if (warning is null)
        {
            Assert.Empty(rig.warnings);
        }
        else
        {
            Assert.Contains(warning, Assert.Single(rig.warnings));
        }
    }

    [Fact]
    public void Without_a_world_on_the_thread_every_form_is_dropped_with_a_warning()
    {
        using var rig = new ServicesRig();
        Exception? failure = null;
        // The rig's world is current on the test's thread, so a new thread starts with none.
        var thread = new Thread(() =>
        {
            // An exception that leaves a plain thread would end the test process, so it is stored
            // and asserted after the join.
            try
            {
                Assert.False(World.HasCurrent);
                foreach (var log in Forms.Values)
                {
                    log();
                }
                // Without a world, clearing the record must not throw and reading it must give an
                // empty list.
                RecordedEvents.Clear();
                Assert.Empty(RecordedEvents.All);
            }
            catch (Exception e)
            {
                failure = e;
            }
        });
        thread.Start();
        thread.Join();

        Assert.Null(failure);
        Assert.Empty(rig.analytics.Events);
        Assert.Empty(rig.attribution.Events);
        // Counts one warning for each form, so a form that drops its event silently is noticed.
        Assert.Equal(Forms.Count, rig.warnings.Count(w => w.Contains("dropped", StringComparison.Ordinal)));
    }

    [Fact]
    public void Events_go_to_the_current_world_only()
    {
        using var first = new ServicesRig();
        using var second = new ServicesRig();
        // Building the second rig made its world current, so the first has to be selected again.
        first.world.MakeCurrent();
        InAppEventManager.Log("first");
        second.world.MakeCurrent();
        InAppEventManager.Log("second");

        Assert.Equal(new[] { "first" }, first.analytics.Names);
        Assert.Equal(new[] { "second" }, second.analytics.Names);
        // RecordedEvents reads the current world, now the second, so the event logged to the first
        // is absent.
        Assert.Equal(new[] { "second" }, RecordedEvents.All.Select(e => e.name));
    }

    [Fact]
    public void The_record_shows_values_as_invariant_texts_and_can_be_cleared()
    {
        using var rig = new ServicesRig();
        InAppEventManager.Log("speed", "value", 1.5);
        InAppEventManager.Log("coins", "amount", -3);
        InAppEventManager.Log("gameplay_pause");

        var record = RecordedEvents.All;
        // Takes the first two records because the third has no parameter, and Assert.Single would
        // fail on it.
        Assert.Equal(new[] { "1.5", "-3" }, record.Take(2).Select(e => Assert.Single(e.parameterValues)));
        Assert.Empty(record[2].parameterNames);
        RecordedEvents.Clear();
        Assert.Empty(RecordedEvents.All);
        Assert.Empty(rig.attribution.Events);
    }
}
