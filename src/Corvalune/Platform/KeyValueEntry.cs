namespace Corvalune.Platform;

/// <summary>
/// One stored key with its type name (<see cref="IntType"/>, <see cref="RealType"/> or
/// <see cref="StringType"/>) and its value (a boxed <see cref="int"/>, <see cref="float"/>
/// or a <see cref="string"/>).
/// </summary>
public readonly record struct KeyValueEntry(string Key, string Type, object Value)
{
    /// <summary>Type name of an integer entry.</summary>
    public const string IntType = "int";

    /// <summary>Type name of a real entry.</summary>
    public const string RealType = "real";

    /// <summary>Type name of a string entry.</summary>
    public const string StringType = "string";

    /// <summary>An integer entry.</summary>
    public static KeyValueEntry OfInt(string key, int value) => new(key, IntType, value);

    /// <summary>A real entry.</summary>
    public static KeyValueEntry OfFloat(string key, float value) => new(key, RealType, value);

    /// <summary>A string entry.</summary>
    public static KeyValueEntry OfString(string key, string value) => new(key, StringType, value);
}
