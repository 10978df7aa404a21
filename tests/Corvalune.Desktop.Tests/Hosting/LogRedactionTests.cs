using Corvalune.Desktop.Hosting;
using Corvalune.Session;

namespace Corvalune.Desktop.Tests.Hosting;

public class LogRedactionTests
{
    [Fact]
    public void The_attribution_key_and_social_id_never_reach_the_log()
    {
        string line = Launcher.RedactSecrets($"init key={Config.ATTRIBUTION_DEV_KEY} id {Config.SOCIAL_APP_ID} done");
        Assert.DoesNotContain(Config.ATTRIBUTION_DEV_KEY, line);
        Assert.DoesNotContain(Config.SOCIAL_APP_ID, line);
        Assert.Equal("init key=[redacted] id [redacted] done", line);
        Assert.Equal("plain line", Launcher.RedactSecrets("plain line"));
    }
}
