using Corvalune.Engine.Core;
using Corvalune.Session;

namespace Corvalune.Track;

/// <summary>Builds roads, bridges, targets and the rows of every road from its track.</summary>
public sealed partial class ItemManager : Component
{

    /// <summary>Parent of every row, bridge target and pattern marker.</summary>
    public SceneObject? itemPath;

    /// <summary>The scene's item manager.</summary>
    public static ItemManager? instance => Singleton.Resolve<ItemManager>();
}
