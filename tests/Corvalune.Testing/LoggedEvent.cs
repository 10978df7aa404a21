namespace Corvalune.Testing;

/// <summary>One analytics event as logged: its name and its parameters as texts, pairwise.</summary>
public sealed record LoggedEvent(string name, IReadOnlyList<string> parameterNames, IReadOnlyList<string> parameterValues);
