/*
 * Pins the exact JSON line that an analytics or attribution event becomes: key order, UTC time,
 * parameter types and text escaping. Most tests go through Write, which runs both services on one
 * in-memory sink with a fixed clock and returns the finished lines. The others build the sink
 * themselves, to log events directly or to move the clock between two events. The sink must be
 * disposed before its bytes are read, since that is what completes the output.
 */
using System.Globalization;
using System.Text.Json;
using Corvalune.Platform;
using Corvalune.Services.Analytics;

namespace Corvalune.Services.Tests.Analytics;

public sealed class EventLineFormatTests
{
    // 05:06:07.0891234 at +02:00: the line must say 03:06:07.089Z.
    private static readonly DateTimeOffset LocalTime =
        new DateTimeOffset(2025, 3, 4, 5, 6, 7, TimeSpan.FromHours(2)).AddTicks(891_234);

    private static string[] Write(Action<AnalyticsService, AttributionService> log)
    {
        var memory = new MemoryStream();
        var redactor = new SecretRedactor();
        var clock = new FixedClock(LocalTime);
        // Leaving this block disposes the sink and flushes its queue; reading the memory any
        // earlier could miss lines.
        using (var sink = new JsonLinesEventSink(() => memory, redactor))
        {
            log(new AnalyticsService(sink, clock), new AttributionService(sink, clock, redactor));
        }
        return EventFile.Lines(memory.ToArray());
    }

    [Fact]
    public void A_line_is_exactly_time_service_name_params()
    {
        string[] lines = Write((analytics, attribution) =>
        {
            analytics.LogEvent("gameplay_pause");
            attribution.TrackRichEvent("gameplay_pause", new Dictionary<string, string>());
        });

        Assert.Equal(
            new[]
            {
                """{"time":"2025-03-04T03:06:07.089Z","service":"analytics","name":"gameplay_pause","params":{}}""",
                """{"time":"2025-03-04T03:06:07.089Z","service":"attribution","name":"gameplay_pause","params":{}}""",
            },
            lines);
    }

    /// <summary>
    /// Mixes both ways of logging on one sink, with one shared parameter array, to show that they
    /// produce the same line and keep a single order.
    /// </summary>
    [Fact]
    public void An_event_given_as_an_object_or_as_its_parts_writes_one_line_in_queue_order()
    {
        var memory = new MemoryStream();
        var parameters = new[] { new AnalyticsParameter("level", 3) };
        using (var sink = new JsonLinesEventSink(() => memory, new SecretRedactor()))
        {
            sink.Log(new AnalyticsEvent(LocalTime, "analytics", "first", parameters));
            ((IAnalyticsEventSink)sink).Log(LocalTime, "analytics", "second", parameters);
            sink.Log(new AnalyticsEvent(LocalTime, "analytics", "third", parameters));
        }

        // With three dollar signs only a triple brace interpolates, so the double brace that
        // closes the JSON stays literal.
        string Line(string name) => $$$"""{"time":"2025-03-04T03:06:07.089Z","service":"analytics","name":"{{{name}}}","params":{"level":3}}""";
        Assert.Equal(new[] { Line("first"), Line("second"), Line("third") }, EventFile.Lines(memory.ToArray()));
    }

    /// <summary>
    /// The form is a label and not the value itself, so that the switch calls the overload for each
    /// static type.
    /// </summary>
    [Theory]
    [InlineData("text", """{"ad_name":"corvalune_reward_revive"}""")]
    [InlineData("int", """{"ad_name":-7}""")]
    [InlineData("long", """{"ad_name":9007199254740993}""")]
    [InlineData("double", """{"ad_name":0.1}""")]
    [InlineData("nan", """{"ad_name":"NaN"}""")]
    [InlineData("infinity", """{"ad_name":"-Infinity"}""")]
    public void Each_single_parameter_form_writes_its_json_type(string form, string expectedParams)
    {
        string[] lines = Write((analytics, _) =>
        {
            switch (form)
            {
                case "text": analytics.LogEvent("ad_reward_impression", "ad_name", "corvalune_reward_revive"); break;
                case "int": analytics.LogEvent("ad_reward_impression", "ad_name", -7); break;
                // This is 2^53 + 1, which a double cannot hold; a detour through double would
                // write ...992.
                case "long": analytics.LogEvent("ad_reward_impression", "ad_name", 9_007_199_254_740_993L); break;
                case "double": analytics.LogEvent("ad_reward_impression", "ad_name", 0.1); break;
                // JSON has no number for NaN or the infinities, so they are expected as strings.
                case "nan": analytics.LogEvent("ad_reward_impression", "ad_name", double.NaN); break;
                default: analytics.LogEvent("ad_reward_impression", "ad_name", double.NegativeInfinity); break;
            }
        });

        using JsonDocument line = JsonDocument.Parse(Assert.Single(lines));
        // Compares the raw text rather than a parsed value, so a changed digit, an added exponent
        // or quotes around a number would show.
        Assert.Equal(expectedParams, line.RootElement.GetProperty("params").GetRawText());
    }

    [Fact]
    public void Parameter_lists_keep_their_order_types_and_awkward_texts()
    {
        // Mixes characters that JSON must escape with two-, three- and four-byte UTF-8 text. The
        // newline matters most: written unescaped, it would split the event over two lines and
        // break the count of 2 below.
        string awkward = "quote \" back\\slash\nnew line, tab\t, é 日本 🚀";
        string[] lines = Write((analytics, attribution) =>
        {
            analytics.LogEvent("app_update_complete", new[]
            {
                new AnalyticsParameter("curr_app_ver", "1.2.0"),
                new AnalyticsParameter("prev_app_ver", awkward),
                new AnalyticsParameter("coins", 100),
                new AnalyticsParameter("speed", 62.5),
            });
            attribution.TrackRichEvent("app_update_complete", new Dictionary<string, string>
            {
                ["curr_app_ver"] = "1.2.0",
                ["prev_app_ver"] = awkward,
            });
        });

        Assert.Equal(2, lines.Length);
        using JsonDocument analyticsLine = JsonDocument.Parse(lines[0]);
        // The typed list must come back in the order given, with numbers still numbers; the
        // attribution map below carries texts only.
        JsonElement p = analyticsLine.RootElement.GetProperty("params");
        Assert.Equal(new[] { "curr_app_ver", "prev_app_ver", "coins", "speed" }, p.EnumerateObject().Select(x => x.Name));
        Assert.Equal(awkward, p.GetProperty("prev_app_ver").GetString());
        Assert.Equal(JsonValueKind.Number, p.GetProperty("coins").ValueKind);
        Assert.Equal(100, p.GetProperty("coins").GetInt64());
        Assert.Equal(62.5, p.GetProperty("speed").GetDouble());

        using JsonDocument attributionLine = JsonDocument.Parse(lines[1]);
        JsonElement map = attributionLine.RootElement.GetProperty("params");
        Assert.Equal(new[] { "1.2.0", awkward }, map.EnumerateObject().Select(x => x.Value.GetString()));
    }

    [Fact]
    public void A_broken_surrogate_pair_still_makes_a_valid_line()
    {
        // Puts half a surrogate pair in the event name, the parameter name and the value. None can
        // be encoded as UTF-8, so each half must become one U+FFFD, with the text around it kept.
        string[] lines = Write((analytics, _) => analytics.LogEvent("skin_\ud800", "name\udc00", "x\ud800y"));

        using JsonDocument line = JsonDocument.Parse(Assert.Single(lines));
        Assert.Equal("skin_\ufffd", line.RootElement.GetProperty("name").GetString());
        Assert.Equal("x\ufffdy", line.RootElement.GetProperty("params").GetProperty("name\ufffd").GetString());
    }

    [Fact]
    public void Time_is_utc_with_milliseconds_and_z_from_the_clock()
    {
        var memory = new MemoryStream();
        // Five hours behind UTC, so the conversion must carry into the next day, month and year:
        // 23:59:59.999 on 31 December 1999 becomes 04:59:59.999Z on 1 January 2000.
        var clock = new FixedClock(new DateTimeOffset(1999, 12, 31, 23, 59, 59, 999, TimeSpan.FromHours(-5)));
        using (var sink = new JsonLinesEventSink(() => memory, new SecretRedactor()))
        {
            var analytics = new AnalyticsService(sink, clock);
            analytics.LogEvent("a");
            // The time is taken when the event is logged, so moving the clock here must not alter
            // the first line, even if it has not been written yet.
            clock.Now = new DateTimeOffset(2030, 1, 2, 3, 4, 5, TimeSpan.Zero);
            analytics.LogEvent("b");
        }

        string[] times = EventFile.Lines(memory.ToArray())
            .Select(l => JsonDocument.Parse(l).RootElement.GetProperty("time").GetString()!)
            .ToArray();
        // The second time has no fraction and must still show .000, which keeps the width
        // constant.
        Assert.Equal(new[] { "2000-01-01T04:59:59.999Z", "2030-01-02T03:04:05.000Z" }, times);
        // ParseExact throws on any departure from the pattern, under a culture that does not
        // depend on the machine.
        Assert.All(times, t => DateTime.ParseExact(t, "yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
    }

    [Fact]
    public void Arrays_handed_in_are_copied_before_the_call_returns()
    {
        string[] lines = Write((analytics, attribution) =>
        {
            // The caller reuses its array, and below its dictionary, right after logging. If the
            // writer kept a reference and serialized later, "changed" could appear in the file.
            var parameters = new[] { new AnalyticsParameter("ad_name", "first") };
            analytics.LogEvent("ad_interstitial_on_loaded", parameters);
            parameters[0] = new AnalyticsParameter("ad_name", "changed");

            var map = new Dictionary<string, string> { ["ad_name"] = "first" };
            attribution.TrackRichEvent("ad_interstitial_on_loaded", map);
            map["ad_name"] = "changed";
        });

        Assert.All(lines, l => Assert.Contains("\"first\"", l));
    }
}
