namespace Corvalune.Tests.Reliability;

/// <summary>How a mutated remote document was broken.</summary>
internal enum MutationKind
{
    Truncated,
    WrongType,
    HugeNumber,
    DeepNesting,
    InvalidUtf8,
    Empty,
    RepeatedMember,
    Noise,
}
