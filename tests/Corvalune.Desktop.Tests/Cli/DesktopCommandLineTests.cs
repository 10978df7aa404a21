/*
 * Feeds argument lists to DesktopCommandLine inside the test process and checks the exit code, the
 * error text and the DesktopOptions handed to its callback. Parse supplies a callback that keeps
 * the options and returns 0, so no game starts; options that are still null afterwards mean the
 * callback was not reached.
 */
using Corvalune.Desktop.Cli;

namespace Corvalune.Desktop.Tests.Cli;

public class DesktopCommandLineTests
{
    private static (int code, DesktopOptions? options, string error) Parse(params string[] args)
    {
        DesktopOptions? seen = null;
        var cli = new DesktopCommandLine(o =>
        {
            seen = o;
            return 0;
        });
        var error = new StringWriter();
        int code = cli.Invoke(args, error);
        return (code, seen, error.ToString());
    }

    [Fact]
    public void Every_option_reaches_the_options()
    {
        var (code, o, _) = Parse("--headless", "--autoplay", "--seconds", "2.5", "--seed", "-42", "--data-dir", "d",
            "--remote-config", "http://localhost:1/c.json", "--dev", "--dump-prefs");

        Assert.Equal(0, code);
        // Comparing the whole object also catches a value that lands in the wrong property. The
        // seed of -42 shows that a value with a leading dash is not taken for an option.
        Assert.Equal(new DesktopOptions
        {
            headless = true, autoplay = true, seconds = 2.5, seed = -42, dataDir = "d",
            remoteConfig = "http://localhost:1/c.json", dev = true, dumpPrefs = true,
        }, o);
    }

    [Fact]
    public void Nothing_given_means_a_window_without_limits()
    {
        var (code, o, _) = Parse();

        Assert.Equal(0, code);
        Assert.Equal(new DesktopOptions(), o);
    }

    [Fact]
    public void The_screenshot_path_is_made_absolute()
    {
        var (_, o, _) = Parse("--screenshot", "shots/a.png");

        Assert.Equal(Path.GetFullPath("shots/a.png"), o!.screenshot);
    }

    /// <summary>
    /// The first string is a fragment the error must contain, the rest is the command line. NaN and
    /// Infinity have rows of their own because double parsing can yield both, and NaN &lt;= 0 is
    /// false, so a plain test for values of 0 or less would let them through.
    /// </summary>
    [Theory]
    [InlineData("not 'x'", "--seconds", "x")]
    [InlineData("greater than 0", "--seconds", "-1")]
    [InlineData("greater than 0", "--seconds", "NaN")]
    [InlineData("greater than 0", "--seconds", "Infinity")]
    [InlineData("whole number", "--seed", "abc")]
    [InlineData("'--nope'", "--nope")]
    [InlineData("--seconds", "--seconds")]
    [InlineData("--data-dir needs a value", "--data-dir", " ")]
    [InlineData("cannot be combined with --headless", "--headless", "--screenshot", "a.png")]
    public void A_bad_command_line_returns_2_with_one_line(string expected, params string[] args)
    {
        var (code, o, error) = Parse(args);

        Assert.Equal(2, code);
        Assert.Null(o);
        Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(expected, error);
    }
}
