using Corvalune.Engine.Core;

namespace Corvalune.Art;

/// <summary>
/// Registers every asset path the game loads, each with the code that makes it. One line per
/// area; a new area (the avatar, effects, the overlay) adds its own Register here.
/// </summary>
public static class ArtCatalog
{
    public static void RegisterAll(World world)
    {
        RoadArt.Register(world);
        ItemArt.Register(world);
        CourseArt.Register(world);
        FxArt.Register(world);
        SoundArt.Register(world);
        UiArt.Register(world);
        PlanetArt.Register(world);
    }
}
