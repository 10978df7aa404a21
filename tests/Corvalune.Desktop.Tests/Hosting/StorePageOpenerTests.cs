/*
 * Checks which addresses StorePageOpener hands to the operating system, and in what form, without
 * starting a real program. A RecordingProcessStarter keeps the start requests, and a log sink
 * collects the warnings. xUnit builds a new instance of the class for each test case, so both
 * lists start empty; the sink is set in the constructor and removed in Dispose.
 */
using System.ComponentModel;
using Corvalune.Desktop.Hosting;
using Corvalune.Desktop.Tests.Support;
using Corvalune.Engine.Core;
using Corvalune.Ui;

namespace Corvalune.Desktop.Tests.Hosting;

public sealed class StorePageOpenerTests : IDisposable
{
    private const string Store = "https://store.example.com/apps/details?id=com.tavik.corvalune";

    private readonly List<string> warnings = new();
    private readonly RecordingProcessStarter starter = new();

    public StorePageOpenerTests() => Debug.SetSink((level, line) =>
    {
        if (level == LogLevel.Warning)
        {
            warnings.Add(line);
        }
    });

    /// <summary>
    /// The sink is set through a static call and would outlive the test, so it is taken off here,
    /// or later log lines would still go to this instance's list.
    /// </summary>
    public void Dispose() => Debug.SetSink(null);

    [Theory]
    [InlineData(DesktopPlatform.Linux, "xdg-open")]
    [InlineData(DesktopPlatform.MacOs, "open")]
    public void An_https_address_goes_to_the_system_opener_as_its_only_argument_without_a_shell(DesktopPlatform platform, string program)
    {
        Assert.True(new StorePageOpener(starter, platform).Open(Store));

        var info = Assert.Single(starter.started);
        Assert.Equal(program, info.FileName);
        // ArgumentList passes the address on as one argument, with no quoting or splitting.
        // Arguments has to stay empty beside it, since .NET refuses to start a process that has
        // both set.
        Assert.Equal([Store], info.ArgumentList);
        Assert.Equal("", info.Arguments);
        Assert.False(info.UseShellExecute);
        Assert.Empty(warnings);
    }

    [Fact]
    public void On_windows_the_address_itself_is_shell_executed_with_no_command_line()
    {
        Assert.True(new StorePageOpener(starter, DesktopPlatform.Windows).Open("http://localhost:8080/store"));

        var info = Assert.Single(starter.started);
        Assert.Equal("http://localhost:8080/store", info.FileName);
        // With shell execution Windows looks up the program registered for the address's scheme,
        // so the address stands in FileName and no opener is named. Plain http is accepted as
        // well.
        Assert.True(info.UseShellExecute);
        Assert.Empty(info.ArgumentList);
        Assert.Equal("", info.Arguments);
    }

    /// <summary>
    /// The rows cover other schemes in either case, control characters, spaces inside or in front,
    /// an option before the address, https without its slashes or without a host, a bare path, and
    /// empty or null input.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("FILE:///C:/Windows/System32/calc.exe")]
    [InlineData("javascript:alert(1)")]
    [InlineData("JavaScript://%0Aalert(1)")]
    [InlineData("data:text/html,<script>alert(1)</script>")]
    [InlineData("ftp://store.example.com/")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("https://store.example.com/\u0007")]
    [InlineData("https://store.example.com/\nrm -rf ~")]
    [InlineData("https://store.example.com/\r\nX: y")]
    [InlineData("https://store.example.com/\u0000.exe")]
    [InlineData("https://store.example.com/\u0085")]
    [InlineData("https://store.example.com/ a b")]
    [InlineData(" https://store.example.com/")]
    [InlineData("--help https://store.example.com/")]
    [InlineData("https:store.example.com")]
    [InlineData("https://")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("")]
    [InlineData(null)]
    public void Any_other_address_is_refused_with_a_logged_line_and_nothing_is_started(string? url)
    {
        foreach (var platform in Enum.GetValues<DesktopPlatform>())
        {
            Assert.False(new StorePageOpener(starter, platform).Open(url));
        }

        Assert.Empty(starter.started);
        // One warning for each of the three platforms: the address is refused before the platform
        // matters.
        Assert.Equal(3, warnings.Count);
        Assert.All(warnings, w => Assert.StartsWith("store page: refused", w, StringComparison.Ordinal));
    }

    [Fact]
    public void An_overlong_address_is_refused()
    {
        // The 26 characters in front of the filler push the length past MaxLength, though the
        // address is otherwise well formed.
        Assert.False(new StorePageOpener(starter).Open("https://store.example.com/" + new string('a', StorePageOpener.MaxLength)));
        Assert.Empty(starter.started);
    }

    [Fact]
    public void A_missing_opener_is_a_logged_line_not_a_crash()
    {
        // Process.Start throws this exception type when the program cannot be found; Open has to
        // turn it into false and one warning.
        starter.failWith = new Win32Exception(2, "No such file or directory");

        Assert.False(new StorePageOpener(starter, DesktopPlatform.Linux).Open(Store));
        Assert.Contains("could not be started", Assert.Single(warnings), StringComparison.Ordinal);
    }

    [Fact]
    public void Connected_it_is_the_games_url_opener()
    {
        new World().MakeCurrent();
        new StorePageOpener(starter, DesktopPlatform.Linux).Connect();

        // The handler is there only after Connect, hence the null-forgiving mark. The refused
        // address goes first and leaves the one warning; the store address after it is the one
        // start.
        UIManager.openUrl!("javascript:alert(1)");
        UIManager.openUrl!(Store);

        Assert.Equal(Store, Assert.Single(Assert.Single(starter.started).ArgumentList));
        Assert.Single(warnings);
    }
}
