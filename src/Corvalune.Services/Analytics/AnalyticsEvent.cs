/*
 * Carries one event to the writers, holding the parameter list uncopied.
 */
using Corvalune.Platform;

namespace Corvalune.Services.Analytics;

public sealed record AnalyticsEvent(DateTimeOffset Time, string Service, string Name, IReadOnlyList<AnalyticsParameter> Parameters);
