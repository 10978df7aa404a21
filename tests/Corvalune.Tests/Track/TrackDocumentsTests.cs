/*
 * Tests how damaged and sound documents for road tracks and dart rates are read, and what is
 * logged about them. Capture swaps in a log sink, runs an action and returns the matching
 * warnings, so the result and the log of the same call can be checked together. Good entries
 * survive beside bad ones, and a document with none falls back to the built-in tracks or prizes.
 * The road cases go through a whole scene, down to the rows that get built.
 */
using System.Numerics;
using Corvalune.Engine.Core;
using Corvalune.Track;

namespace Corvalune.Tests.Track;

public class TrackDocumentsTests
{
    /// <summary>
    /// Has a header line and one row with a coin, so a document that keeps it builds exactly one
    /// row on road 1.
    /// </summary>
    private const string Good = "{\"track\":1,\"data\":\"h\\n0,,Coin,,\"}";

    // Rows on road 1: -1 stands for the built-in track 1, which a document without a track that reads falls back to.
    public static TheoryData<string, int> BadRoadTrackDocuments => new()
    {
        { "", -1 },
        { "not json", -1 },
        { "{\"data\":[", -1 },
        { "[]", -1 },
        { "null", -1 },
        { "{\"name\":\"road_track\"}", -1 },
        { "{\"data\":5}", -1 },
        { "{\"data\":{\"track\":1}}", -1 },
        { "{\"data\":[]}", -1 },
        { "{\"data\":[5,{\"track\":\"x\"},{\"data\":\"h\\n0,Coin\"}]}", -1 },
        { "{\"data\":[5," + Good + "]}", 1 },
        { "{\"data\":[" + Good + ",3]}", 1 },
        { "{\"data\":[{\"track\":\"x\",\"data\":\"h\\n0,Start\"}," + Good + "]}", 1 },
        { "{\"data\":[{\"track\":1.5,\"data\":\"h\\n0,Start\"}," + Good + "]}", 1 },
        { "{\"data\":[{\"track\":1,\"data\":7}," + Good + "]}", 1 },
        { "{\"data\":[{\"data\":\"h\\n0,Start\"}," + Good + "]}", 1 },
        { "{\"data\":[" + new string('[', 200) + new string(']', 200) + "]}", -1 },
    };

    /// <summary>
    /// A good track is kept whether it stands before or after the broken entry. Broken entries for
    /// track 1 come first in some cases, and the good one must still be the one that is built.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadRoadTrackDocuments))]
    public void A_bad_road_track_document_logs_one_line_and_keeps_the_good_tracks_or_the_built_in_ones(string document, int rows)
    {
        // One less than the line count, because the first line is the header and builds no row.
        int builtIn = Corvalune.Content.BuiltInDocuments.BuiltInGridText(1).Split('\n').Length - 1;
        var lines = Capture(() =>
        {
            var scene = new TrackScene(document);
            // The built-in track has its last row at 3160, so a road of 4000 has room for it.
            scene.items.loadLevel(1, scene.Straight(Vector3.Zero, 4000));
            scene.Step(2);
            Assert.Equal(rows < 0 ? builtIn : rows, scene.Rows(1).Count);
            if (rows == 1)
            {
                // Tells the good track's coin from the Start cell that the refused entries carry.
                Assert.Equal("Coin", Assert.Single(TrackScene.Cells(scene.Rows(1)[0])).name);
            }
        });
        var line = Assert.Single(lines, l => l.StartsWith("road_track_data:", StringComparison.Ordinal));
        // The ending about built-in tracks must be there on a fallback and absent when a good
        // track was kept.
        Assert.Equal(rows < 0, line.EndsWith("; using the built-in tracks", StringComparison.Ordinal));
    }

    [Fact]
    public void A_good_document_logs_nothing_and_reads_tracks_given_as_strings_of_digits_too()
    {
        var lines = Capture(() =>
        {
            var tracks = TrackDocuments.ParseRoadTracks("{\"name\":\"road_track\",\"data\":[{\"track\":2,\"data\":\"a\"},{\"track\":\"3\",\"data\":\"b\"},{\"track\":4}]}");
            // A number in a string is accepted, and an entry without data becomes a track with
            // empty text.
            Assert.Equal(new[] { new RoadTrack(2, "a"), new RoadTrack(3, "b"), new RoadTrack(4, "") }, tracks);
        });
        Assert.Empty(lines);
    }

    /// <summary>
    /// A count of 1 means the table's own sound entry was kept, and 4 is the size of the built-in
    /// table. An entry is left out when its rate is missing or not a number, or when its item or
    /// amount has the wrong type.
    /// </summary>
    [Theory]
    [InlineData("{\"data\":[{\"rate\":1,\"item\":\"BridgeLife\",\"num\":2}]}", 1, "")]
    [InlineData("{\"data\":[{\"item\":\"BridgeLife\",\"num\":2},{\"rate\":1,\"item\":\"BridgeLife\",\"num\":2}]}", 1, "dart_rate_data: left out 1")]
    [InlineData("{\"data\":[{\"rate\":\"x\",\"item\":\"BridgeCoin\",\"num\":1},{\"rate\":0.5,\"item\":3,\"num\":1},{\"rate\":0.5,\"item\":\"BridgeCoin\",\"num\":\"many\"}]}", 4, "dart_rate_data: left out 3")]
    [InlineData("{\"data\":\"none\"}", 4, "dart_rate_data: no")]
    [InlineData("{\"data\":[]}", 4, "dart_rate_data: no entries")]
    [InlineData("<rates/>", 4, "dart_rate_data: not JSON")]
    public void Dart_rate_entries_need_a_rate_and_a_well_typed_prize_and_a_table_without_one_is_the_built_in_one(string document, int count, string logged)
    {
        List<DartRate> rates = new();
        // The list is assigned inside the action so that parsing runs while the sink is in place.
        var lines = Capture(() => rates = TrackDocuments.ParseDartRates(document));
        Assert.Equal(count, rates.Count);
        if (count == 1)
        {
            Assert.Equal(new DartRate(1, "BridgeLife", 2), rates[0]);
        }
        else
        {
            // No prize that reads: the built-in table, so every bridge still has its prize.
            Assert.Equal(new DartRate(0.55f, "BridgeCoin", 10), rates[0]);
            Assert.EndsWith("; using the built-in prizes", Assert.Single(lines), StringComparison.Ordinal);
        }
        if (logged.Length == 0)
        {
            Assert.Empty(lines);
        }
        else
        {
            Assert.StartsWith(logged, Assert.Single(lines), StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_prize_may_leave_out_its_item_and_amount_and_is_then_a_prize_of_nothing()
    {
        List<DartRate> rates = new();
        var lines = Capture(() => rates = TrackDocuments.ParseDartRates("{\"data\":[{\"rate\":0.5,\"num\":10},{\"rate\":0.5}]}"));

        // A missing item reads as empty text and a missing amount as 0; unlike a wrong type, this
        // neither drops the entry nor logs.
        Assert.Equal([new DartRate(0.5f, "", 10), new DartRate(0.5f, "", 0)], rates);
        Assert.Empty(lines);
    }

    private static List<string> Capture(Action run)
    {
        var lines = new List<string>();
        Debug.SetSink((level, message) =>
        {
            // The sink receives the whole process's log, so other levels and other messages are
            // filtered out by prefix.
            if (level == LogLevel.Warning && (message.StartsWith("road_track_data", StringComparison.Ordinal) || message.StartsWith("dart_rate_data", StringComparison.Ordinal)))
            {
                // Messages may arrive from other threads, and List is not made for concurrent
                // adds.
                lock (lines)
                {
                    lines.Add(message);
                }
            }
        });
        try
        {
            run();
        }
        finally
        {
            // Runs even when an assertion inside the action throws, so a failed test does not
            // leave its sink behind for the next one.
            Debug.SetSink(null);
        }
        return lines;
    }
}
