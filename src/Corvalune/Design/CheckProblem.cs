namespace Corvalune.Design;

/// <summary>One problem of a remote document: its key, where in the key's value (a JSON path, and for a track its number, row and lane), and what is wrong.</summary>
public sealed record CheckProblem(string Key, string Where, string What)
{
    public override string ToString() => $"{Key}: {Where}: {What}";
}
