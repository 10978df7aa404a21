/*
 * Carries one named value of an analytics event, immutable once built. The constructor picked by
 * the value's type sets Kind, which then decides whether Value and ToString read Text, Integer or
 * Real.
 */
using System.Globalization;

namespace Corvalune.Platform;

public sealed class AnalyticsParameter : IEquatable<AnalyticsParameter>
{
    public AnalyticsParameter(string name, string value)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
        Kind = AnalyticsValueKind.Text;
        Text = value;
    }

    public AnalyticsParameter(string name, long value)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
        Kind = AnalyticsValueKind.Integer;
        Integer = value;
    }

    public AnalyticsParameter(string name, double value)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
        Kind = AnalyticsValueKind.Real;
        Real = value;
    }

    public string Name { get; }

    public AnalyticsValueKind Kind { get; }

    /// <summary>
    /// Null for the numeric kinds, and also when the text constructor was given null, since only
    /// the name is checked.
    /// </summary>
    public string? Text { get; }

    public long Integer { get; }

    public double Real { get; }

    public object? Value => Kind switch
    {
        AnalyticsValueKind.Integer => Integer,
        AnalyticsValueKind.Real => Real,
        _ => Text,
    };

    /// <summary>
    /// Kind must be compared: integer 0 and real 0 under one name leave identical slots.
    /// Real.Equals lets NaN match NaN, which == would not.
    /// </summary>
    public bool Equals(AnalyticsParameter? other) =>
        other is not null && Name == other.Name && Kind == other.Kind && Text == other.Text
        && Integer == other.Integer && Real.Equals(other.Real);

    public override bool Equals(object? obj) => Equals(obj as AnalyticsParameter);

    public override int GetHashCode() => HashCode.Combine(Name, Kind, Text, Integer, Real);

    /// <summary>
    /// Quotes tell text from numbers: under "n", text 5 gives n="5" and integer 5 gives n=5.
    /// </summary>
    public override string ToString() => Kind switch
    {
        AnalyticsValueKind.Integer => Name + "=" + Integer.ToString(CultureInfo.InvariantCulture),
        AnalyticsValueKind.Real => Name + "=" + Real.ToString("R", CultureInfo.InvariantCulture),
        _ => Name + "=\"" + Text + "\"",
    };
}
