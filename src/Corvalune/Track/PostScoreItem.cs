using Corvalune.Engine.Core;

namespace Corvalune.Track;

/// <summary>Carries the cell text of the row it closes (its four lanes joined by commas).</summary>
public sealed class PostScoreItem : Component
{
    public string data = "";
}
