namespace Corvalune.Engine.Core;

/// <summary>A named set of root objects.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> roots = new();

    internal Scene(string name, string path)
    {
        this.name = name;
        this.path = path;
    }

    /// <summary>Short name (the last path segment).</summary>
    public string name { get; }

    /// <summary>Name it was loaded by ("Scenes/MainScene").</summary>
    public string path { get; }

    /// <summary>True once every object has been built and awoken.</summary>
    public bool isLoaded { get; internal set; }

    /// <summary>Root objects in sibling order.</summary>
    public IReadOnlyList<SceneObject> rootObjects => roots;

    /// <summary>Snapshot of the root objects.</summary>
    public SceneObject[] GetRootGameObjects() => roots.ToArray();

    internal void AddRoot(SceneObject o)
    {
        if (!roots.Contains(o))
        {
            roots.Add(o);
        }
    }

    internal void RemoveRoot(SceneObject o) => roots.Remove(o);

    internal int RootIndexOf(SceneObject o) => roots.IndexOf(o);

    internal void SetRootIndex(SceneObject o, int index)
    {
        if (roots.Remove(o))
        {
            roots.Insert(Math.Clamp(index, 0, roots.Count), o);
        }
    }
}
