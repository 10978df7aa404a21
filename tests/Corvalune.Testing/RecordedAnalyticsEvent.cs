using Corvalune.Platform;

namespace Corvalune.Testing;

// An event seen by RecordingAnalytics; Sequence orders calls across all recording doubles.
public sealed record RecordedAnalyticsEvent(string Name, IReadOnlyList<AnalyticsParameter> Parameters, long Sequence);
