using Corvalune.Engine.Core;

namespace Corvalune.Track;

/// <summary>Marks a road's path object.</summary>
public sealed class RoadPath : Component
{
}
