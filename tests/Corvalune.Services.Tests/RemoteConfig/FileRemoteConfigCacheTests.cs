/*
 * Plants a symbolic link at the temporary name the cache uses, which contains the process id, and
 * checks that Save leaves the link's target untouched.
 */
using Corvalune.Services.RemoteConfig;

namespace Corvalune.Services.Tests.RemoteConfig;

public class FileRemoteConfigCacheTests
{
    [Fact]
    public void Saving_never_writes_through_a_link_at_the_temporary_name()
    {
        using var folder = new TempFolder();
        using var outside = new TempFolder();
        var cache = FileRemoteConfigCache.InFolder(folder.Path);
        File.WriteAllText(outside.File("kept.txt"), "someone else's");
        File.CreateSymbolicLink(cache.FilePath + "." + Environment.ProcessId + ".tmp", outside.File("kept.txt"));

        cache.Save("{\"game_speed\": 60}");

        Assert.Equal("someone else's", File.ReadAllText(outside.File("kept.txt")));
        // The saved file must not itself be a link, or later saves could go elsewhere.
        Assert.Null(new FileInfo(cache.FilePath).LinkTarget);
        Assert.Equal("{\"game_speed\": 60}", cache.Load());
    }
}
