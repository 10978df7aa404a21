/*
 * Records real runs of the game and replays them, expecting the same analytics and the same stored
 * progress. Runs go through the executable with separate data folders, and events are compared
 * with their times removed. Other tests take a valid recording apart, damage one aspect of it and
 * pack it again, expecting a refusal before any play. Decompress and Compress serve that step,
 * since a recording is gzip around a header line followed by frame bytes.
 */
using System.IO.Compression;
using System.Text;
using System.Text.RegularExpressions;
using Corvalune.Desktop.Hosting;
using Corvalune.Desktop.Tests.Support;

namespace Corvalune.Desktop.Tests.Replay;

public partial class RecordReplayTests
{
    /// <summary>
    /// Takes the time member and the comma after it, up to the next comma or brace:
    /// {"time":1.5,"name":"x"} becomes {"name":"x"}.
    /// </summary>
    [GeneratedRegex("\"time\":[^,}]*,?")]
    private static partial Regex TimeMember();

    /// <summary>
    /// Times are stripped because two runs of one game may log them differently; the rest of each
    /// line must match exactly.
    /// </summary>
    private static string[] Events(string folder) =>
        File.ReadAllLines(Path.Combine(folder, "analytics.jsonl")).Select(line => TimeMember().Replace(line, "")).ToArray();

    private static void AssertRan(Executable.Result run) => Assert.True(run.exitCode == 0, $"exit {run.exitCode}\n{run.stderr}");

    // The recorded run starts on the progress an earlier run left, on a remote document that
    // slows the road, and the bot plays it; the replay starts in an empty folder, with no bot
    // and the document gone: the recording alone must give the same game.
    [Fact]
    public void A_recorded_autoplay_run_replays_without_the_bot_to_the_same_analytics_and_end()
    {
        using var temp = new TempFolder();
        string played = temp.File("played");
        string replayed = temp.File("replayed");
        string recording = temp.File("run.rec");
        AssertRan(Executable.Run(needsDisplay: false, "--headless", "--autoplay", "--seconds", "40", "--seed", "3", "--data-dir", played));
        // The recorded run appends to the same analytics file, so this count marks where its own
        // events begin.
        int before = Events(played).Length;

        string document = temp.File("remote.json");
        File.WriteAllText(document, "{\"game_speed\": 45}");

        AssertRan(Executable.Run(needsDisplay: false, "--headless", "--autoplay", "--seconds", "90", "--seed", "11", "--data-dir", played, "--remote-config", document, "--record", recording));
        // With the document gone, the game speed of 45 can reach the replay only through the
        // recording.
        File.Delete(document);
        // No seed, length or bot is given here: the recording has to supply them.
        AssertRan(Executable.Run(needsDisplay: false, "--headless", "--data-dir", replayed, "--replay", recording));

        string[] recorded = Events(played)[before..];
        Assert.True(recorded.Length > 5, "the recorded run logged almost nothing");
        Assert.Equal(recorded, Events(replayed));
        // 90 seconds at 60 frames a second make 5400 frames.
        Assert.Contains("after 5400 frames", File.ReadAllText(Path.Combine(replayed, Launcher.LogFileName)));
        // The same end: the store as the two games left it.
        Assert.Equal(Executable.Run(needsDisplay: false, "--dump-prefs", "--data-dir", played).stdout, Executable.Run(needsDisplay: false, "--dump-prefs", "--data-dir", replayed).stdout);
    }

    // The window's frames vary; the replay steps at the recorded deltas, headless.
    [Fact]
    [Trait("Category", "Long")]
    public void A_windowed_run_replays_headless_to_the_same_analytics()
    {
        using var temp = new TempFolder();
        string recording = temp.File("window.rec");
        AssertRan(Executable.Run(needsDisplay: true, "--autoplay", "--seconds", "15", "--seed", "5", "--data-dir", temp.File("window"), "--record", recording));

        AssertRan(Executable.Run(needsDisplay: false, "--headless", "--data-dir", temp.File("replayed"), "--replay", recording));

        Assert.Equal(Events(temp.File("window")), Events(temp.File("replayed")));
    }

    /// <summary>
    /// The first value picks the damage in the switch below, the second is text that the refusal
    /// must contain.
    /// </summary>
    public static TheoryData<string, string> BadRecordings => new()
    {
        { "cut short", "cut short" },
        { "a byte changed", "damaged" },
        { "another build", "another build" },
        { "not gzip", "damaged" },
        { "another format version", "version" },
    };

    [Theory]
    [MemberData(nameof(BadRecordings))]
    public void A_damaged_or_foreign_recording_is_refused_in_one_line(string damage, string reason)
    {
        using var temp = new TempFolder();
        string recording = temp.File("run.rec");
        AssertRan(Executable.Run(needsDisplay: false, "--headless", "--autoplay", "--seconds", "5", "--seed", "2", "--data-dir", temp.File("played"), "--record", recording));
        byte[] plain = Decompress(File.ReadAllBytes(recording));
        // The first newline ends the header; the bytes after it are frames and may hold newline
        // values themselves, so only the first one counts.
        int headerEnd = Array.IndexOf(plain, (byte)'\n');
        string header = Encoding.UTF8.GetString(plain, 0, headerEnd);
        byte[] frames = plain[(headerEnd + 1)..];
        switch (damage)
        {
            case "cut short":
                // The shortened content is compressed again, so the gzip stream is complete and
                // the loss must be noticed in the recording itself.
                File.WriteAllBytes(recording, Compress(plain[..(plain.Length * 2 / 3)]));
                break;
            case "a byte changed":
                // Flips one bit halfway through the frames: with 100 frame bytes, the one at
                // offset 50. Compressing afterwards gives gzip a matching checksum, so gzip cannot
                // report the change.
                plain[headerEnd + 1 + (frames.Length / 2)] ^= 0x40;
                File.WriteAllBytes(recording, Compress(plain));
                break;
            case "another build":
                // Only the hash in the header differs; the frames are put back untouched, so the
                // refusal must come from the build check.
                File.WriteAllBytes(recording, Compress([.. Encoding.UTF8.GetBytes(Regex.Replace(header, "\"hash\":\"[0-9a-f]+\"", "\"hash\":\"0123456789abcdef\"") + "\n"), .. frames]));
                break;
            case "not gzip":
                // Plain text lacks the gzip signature, so reading fails before any header is seen.
                File.WriteAllText(recording, "{\"format\":\"corvalune-recording\"}\n");
                break;
            case "another format version":
                // Relies on the header spelling the member exactly as "version":1, without spaces;
                // otherwise nothing would be replaced and the recording would stay valid.
                File.WriteAllBytes(recording, Compress([.. Encoding.UTF8.GetBytes(header.Replace("\"version\":1", "\"version\":99", StringComparison.Ordinal) + "\n"), .. frames]));
                break;
        }

        var run = Executable.Run(needsDisplay: false, "--headless", "--data-dir", temp.File("replayed"), "--replay", recording);

        Assert.Equal(1, run.exitCode);
        // Single fails on a second line too, so a stack trace in place of the short message would
        // be caught.
        string line = Assert.Single(run.stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("corvalune: cannot replay ", line);
        Assert.Contains(reason, line);
        // Analytics in the new folder would mean that the game had begun before the recording was
        // refused.
        Assert.False(File.Exists(temp.File("replayed/analytics.jsonl")), "a refused replay still played");
    }

    // The replay's store must start as the recording's did, so a folder with progress of its own is refused.
    [Fact]
    public void A_replay_into_a_folder_with_progress_is_refused()
    {
        using var temp = new TempFolder();
        string recording = temp.File("run.rec");
        AssertRan(Executable.Run(needsDisplay: false, "--headless", "--seconds", "2", "--seed", "2", "--data-dir", temp.File("played"), "--record", recording));

        // Replays into the very folder the recording was made in, where the recorded run has left
        // its progress.db.
        var run = Executable.Run(needsDisplay: false, "--headless", "--data-dir", temp.File("played"), "--replay", recording);

        Assert.Equal(1, run.exitCode);
        Assert.Contains("progress.db", Assert.Single(run.stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
    }

    private static byte[] Decompress(byte[] bytes)
    {
        using var gzip = new GZipStream(new MemoryStream(bytes), CompressionMode.Decompress);
        using var output = new MemoryStream();
        gzip.CopyTo(output);
        return output.ToArray();
    }

    private static byte[] Compress(byte[] bytes)
    {
        using var output = new MemoryStream();
        // The inner block closes the gzip stream before ToArray, because its last data and trailer
        // are written only on disposal. ToArray still works on the MemoryStream that this closes.
        using (var gzip = new GZipStream(output, CompressionLevel.Fastest))
        {
            gzip.Write(bytes);
        }
        return output.ToArray();
    }
}
