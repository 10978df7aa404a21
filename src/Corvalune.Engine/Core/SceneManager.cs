namespace Corvalune.Engine.Core;

/// <summary>
/// Scenes built by code and loaded by name. <see cref="LoadScene"/> takes effect at the
/// end of the current frame: every object not kept with <see cref="DontDestroyOnLoad"/>
/// is destroyed, then the new scene is built and awoken.
/// </summary>
public sealed class SceneManager
{
    private readonly World world;
    private readonly Dictionary<string, Action<Scene>> builders = new(StringComparer.Ordinal);
    private string? pendingLoad;

    internal SceneManager(World world)
    {
        this.world = world;
        activeScene = new Scene("Untitled", "Untitled") { isLoaded = true };
        persistentScene = new Scene("DontDestroyOnLoad", "DontDestroyOnLoad") { isLoaded = true };
    }

    /// <summary>The scene new objects join.</summary>
    public Scene activeScene { get; private set; }

    /// <summary>The scene of objects kept across loads.</summary>
    public Scene persistentScene { get; }

    /// <summary>Number of completed loads.</summary>
    public int loadCount { get; private set; }

    /// <summary>Fired after a scene has been built and awoken.</summary>
    public event Action<Scene>? sceneLoaded;

    /// <summary>Registers the builder of a scene under its name (and its last path segment).</summary>
    public void Register(string name, Action<Scene> build)
    {
        builders[name] = build;
        int slash = name.LastIndexOf('/');
        if (slash >= 0)
        {
            builders.TryAdd(name[(slash + 1)..], build);
        }
    }

    /// <summary>True when a scene of that name can be loaded.</summary>
    public bool HasScene(string name) => builders.ContainsKey(name);

    /// <summary>Asks for a scene load at the end of this frame. Unknown names are logged and ignored.</summary>
    public void LoadScene(string name)
    {
        if (!builders.ContainsKey(name))
        {
            Debug.LogError("Scene not found: " + name);
            return;
        }
        pendingLoad = name;
    }

    /// <summary>Loads a scene now, outside the frame (hosts use it for the first scene).</summary>
    public void LoadSceneImmediate(string name)
    {
        if (!builders.TryGetValue(name, out var build))
        {
            Debug.LogError("Scene not found: " + name);
            return;
        }
        pendingLoad = null;
        foreach (var root in activeScene.GetRootGameObjects())
        {
            world.DestroyImmediate(root);
        }
        int slash = name.LastIndexOf('/');
        var scene = new Scene(slash >= 0 ? name[(slash + 1)..] : name, name);
        activeScene = scene;
        world.BuildScene(scene, build);
        scene.isLoaded = true;
        loadCount++;
        sceneLoaded?.Invoke(scene);
    }

    /// <summary>Keeps a root object (and its children) alive across loads.</summary>
    public void DontDestroyOnLoad(SceneObject target)
    {
        var root = target.transform.root.gameObject;
        if (!ReferenceEquals(root.scene, persistentScene))
        {
            root.SetSceneForRoot(persistentScene);
        }
    }

    internal void RunPendingLoad()
    {
        if (pendingLoad is { } name)
        {
            pendingLoad = null;
            LoadSceneImmediate(name);
        }
    }
}
