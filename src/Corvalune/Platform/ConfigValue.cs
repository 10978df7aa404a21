using System.Globalization;

namespace Corvalune.Platform;

/// <summary>
/// One remote-configuration value as read by the game: its text, read as a string, a
/// bool, an integer or a real, and where it came from. A text that does not read as the
/// asked type gives false or 0.
/// </summary>
public readonly struct ConfigValue : IEquatable<ConfigValue>
{
    private readonly string? text;

    /// <summary>Wraps a value's text.</summary>
    public ConfigValue(string text, ValueSource source)
    {
        ArgumentNullException.ThrowIfNull(text);
        this.text = text;
        Source = source;
    }

    /// <summary>The value of a key that has neither a default nor a remote value.</summary>
    public static ConfigValue Static => default;

    /// <summary>Where the value came from.</summary>
    public ValueSource Source { get; }

    /// <summary>The value's text; JSON documents are their JSON text.</summary>
    public string StringValue => text ?? "";

    /// <summary>True for "true" (any case) or "1"; false otherwise.</summary>
    public bool BooleanValue
    {
        get
        {
            string s = StringValue.Trim();
            return s == "1" || s.Equals("true", StringComparison.OrdinalIgnoreCase);
        }
    }

    /// <summary>The text as a 64-bit integer, or 0.</summary>
    public long LongValue =>
        long.TryParse(StringValue.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out long v) ? v : 0;

    /// <summary>The text as a finite real, or 0.</summary>
    public double DoubleValue =>
        double.TryParse(StringValue.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out double v)
        && double.IsFinite(v) ? v : 0;

    /// <inheritdoc />
    public bool Equals(ConfigValue other) => StringValue == other.StringValue && Source == other.Source;

    /// <inheritdoc />
    public override bool Equals(object? obj) => obj is ConfigValue other && Equals(other);

    /// <inheritdoc />
    public override int GetHashCode() => HashCode.Combine(StringValue, Source);

    /// <inheritdoc />
    public override string ToString() => StringValue;

    /// <summary>Same text and source.</summary>
    public static bool operator ==(ConfigValue left, ConfigValue right) => left.Equals(right);

    /// <summary>Different text or source.</summary>
    public static bool operator !=(ConfigValue left, ConfigValue right) => !left.Equals(right);
}
