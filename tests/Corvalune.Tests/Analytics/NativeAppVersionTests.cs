/*
 * Checks the version number and name that NativeAppVersion derives from an assembly version.
 */
using Corvalune.Analytics;

namespace Corvalune.Tests.Analytics;

public class NativeAppVersionTests
{
    /// <summary>
    /// Major counts 10000, minor 100 and build 1, so 1.2.3 gives 10000 + 200 + 3 = 10203.
    /// </summary>
    [Theory]
    [InlineData("1.2.3", 10203)]
    [InlineData("0.1.0", 100)]
    [InlineData("0.0.0", 0)]
    public void Version_code_from_the_assembly_version(string version, int code)
        => Assert.Equal(code, NativeAppVersion.CodeOf(Version.Parse(version)));

    [Fact]
    public void No_version_gives_zero_and_empty()
    {
        Assert.Equal(0, NativeAppVersion.CodeOf(null));
        Assert.Equal("", NativeAppVersion.NameOf(null));
    }
}
