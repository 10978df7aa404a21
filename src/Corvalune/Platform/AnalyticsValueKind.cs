/*
 * Tells which typed property of an AnalyticsParameter holds its value.
 */
namespace Corvalune.Platform;

public enum AnalyticsValueKind
{
    Text,
    Integer,
    Real,
}
