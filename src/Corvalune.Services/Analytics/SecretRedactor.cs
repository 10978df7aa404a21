using System.Globalization;

namespace Corvalune.Services.Analytics;

// Keys and identifiers are settings that must reach no file, endpoint or log; every text leaving goes through here.
public sealed class SecretRedactor
{
    public const string Mask = "[redacted]";

    private readonly object gate = new();
    private volatile string[] secrets = Array.Empty<string>();

    public void Add(string? secret)
    {
        if (string.IsNullOrEmpty(secret))
        {
            return;
        }
        lock (gate)
        {
            if (!secrets.Contains(secret, StringComparer.Ordinal))
            {
                // Longest first, so a secret holding another is masked whole.
                secrets = secrets.Append(secret).OrderByDescending(s => s.Length).ToArray();
            }
        }
    }

    public bool HasSecrets => secrets.Length > 0;

    public string Redact(string text)
    {
        string[] current = secrets;
        foreach (string secret in current)
        {
            if (text.Contains(secret, StringComparison.Ordinal))
            {
                text = text.Replace(secret, Mask, StringComparison.Ordinal);
            }
        }
        return text;
    }

    // Whether a number's digits hold a secret (a numeric identifier logged as an integer).
    public bool Reveals(long value)
    {
        string[] current = secrets;
        if (current.Length == 0)
        {
            return false;
        }
        string digits = value.ToString(CultureInfo.InvariantCulture);
        return current.Any(s => digits.Contains(s, StringComparison.Ordinal));
    }
}
