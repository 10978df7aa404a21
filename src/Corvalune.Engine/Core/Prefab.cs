namespace Corvalune.Engine.Core;

/// <summary>
/// An asset that builds an object tree. The builder runs inside the world's construction
/// scope: no Awake runs until the whole tree stands, as when a stored prefab is loaded.
/// </summary>
public sealed class Prefab
{
    private readonly Func<World, SceneObject> build;

    /// <summary>Creates a prefab from a builder that returns the tree's root.</summary>
    public Prefab(string name, Func<World, SceneObject> build)
    {
        this.name = name;
        this.build = build;
    }

    /// <summary>The prefab's name; instances are named after it.</summary>
    public string name { get; }

    internal SceneObject Build(World world) => build(world);
}
