using System.Reflection;
using System.Security.Cryptography;
using System.Text.Json.Nodes;

namespace Corvalune.Desktop.Replay;

/// <summary>Which build made a recording: the version, and a hash of the game's own assemblies.</summary>
public sealed record BuildIdentity(string version, string hash)
{
    /// <summary>The assemblies whose code decides a game.</summary>
    private static readonly string[] GameAssemblies = ["Corvalune.Engine", "Corvalune.Services", "Corvalune", "Corvalune.Desktop"];

    private static readonly Lazy<BuildIdentity> current = new(Compute);

    /// <summary>This build.</summary>
    public static BuildIdentity Current => current.Value;

    /// <summary>Reads the header's "build" member; null when it is not whole.</summary>
    public static BuildIdentity? FromJson(JsonObject? json) =>
        json?[nameof(version)]?.GetValueKind() == System.Text.Json.JsonValueKind.String && json[nameof(hash)]?.GetValueKind() == System.Text.Json.JsonValueKind.String
            ? new BuildIdentity((string)json[nameof(version)]!, (string)json[nameof(hash)]!)
            : null;

    /// <summary>The header's "build" member.</summary>
    public JsonObject ToJson() => new() { [nameof(version)] = version, [nameof(hash)] = hash };

    public override string ToString() => $"{version} {hash[..Math.Min(12, hash.Length)]}";

    private static BuildIdentity Compute()
    {
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (string name in GameAssemblies)
        {
            string file = Path.Combine(AppContext.BaseDirectory, name + ".dll");
            sha.AppendData(System.Text.Encoding.UTF8.GetBytes(name + "\n"));
            if (File.Exists(file))
            {
                sha.AppendData(File.ReadAllBytes(file));
            }
        }
        string version = typeof(BuildIdentity).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? typeof(BuildIdentity).Assembly.GetName().Version?.ToString() ?? "0";
        return new BuildIdentity(version, Convert.ToHexStringLower(sha.GetHashAndReset()));
    }
}
