namespace Corvalune.Testing;

// A rich event seen by RecordingAttribution; Sequence orders calls across all recording doubles.
public sealed record RecordedAttributionEvent(string Name, IReadOnlyDictionary<string, string> Values, long Sequence);
