namespace Corvalune.Platform;

/// <summary>The type a key's remote value must have, taken from its default.</summary>
internal enum RemoteValueKind
{
    String,
    Json,
    Boolean,
    Long,
    Double,
}
