using System.Reflection;

namespace Corvalune.Analytics;

/// <summary>The installed build's version code and name, read from the program's assembly.</summary>
public static class NativeAppVersion
{
    /// <summary>Version code: major * 10000 + minor * 100 + patch, or 0 when the build has no version.</summary>
    public static int GetVersionCode() => CodeOf(Assembly.GetEntryAssembly()?.GetName().Version);

    /// <summary>Version name ("1.2.3"), or "" when the build has no version.</summary>
    public static string GetVersionName() => NameOf(Assembly.GetEntryAssembly());

    internal static int CodeOf(Version? v)
    {
        if (v is null || (v.Major <= 0 && v.Minor <= 0 && v.Build <= 0))
        {
            return 0;
        }
        return (Math.Max(v.Major, 0) * 10000) + (Math.Max(v.Minor, 0) * 100) + Math.Max(v.Build, 0);
    }

    internal static string NameOf(Assembly? assembly)
    {
        if (assembly is null)
        {
            return "";
        }
        var info = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrEmpty(info))
        {
            // Drop the source revision the SDK appends after '+'.
            int plus = info.IndexOf('+');
            return plus >= 0 ? info[..plus] : info;
        }
        var v = assembly.GetName().Version;
        return v is null || CodeOf(v) == 0 ? "" : $"{v.Major}.{v.Minor}.{Math.Max(v.Build, 0)}";
    }
}
