namespace TavrinDressUp.Engine.Core;

/// <summary>
/// Scenes by name. A scene is a builder (what a visual editor would have saved, written as
/// code). Loading happens at the end of the frame that asks for it: the objects of the current
/// scene are destroyed, those kept across loads stay, and the new scene is built.
/// </summary>
public sealed class SceneManager
{
    private readonly Runtime runtime;
    private readonly Dictionary<string, Action<Scene>> builders = new();
    private string? pendingLoad;

    internal SceneManager(Runtime runtime)
    {
        this.runtime = runtime;
        ActiveScene = new Scene("Empty");
        PersistentScene = new Scene("DontDestroyOnLoad");
    }

    public Scene ActiveScene { get; private set; }

    /// <summary>Holds the objects that outlive a change of scene.</summary>
    public Scene PersistentScene { get; }

    public event Action<Scene>? SceneLoaded;

    public void Register(string name, Action<Scene> builder) => builders[name] = builder;

    public bool IsRegistered(string name) => builders.ContainsKey(name);

    /// <summary>Asks for a scene to be loaded at the end of this frame.</summary>
    public void LoadScene(string name)
    {
        if (!builders.ContainsKey(name))
        {
            throw new ArgumentException($"No scene is registered under \"{name}\".", nameof(name));
        }
        pendingLoad = name;
    }

    /// <summary>Builds a scene now, replacing the current one.</summary>
    public void LoadSceneNow(string name)
    {
        if (!builders.TryGetValue(name, out Action<Scene>? builder))
        {
            throw new ArgumentException($"No scene is registered under \"{name}\".", nameof(name));
        }
        pendingLoad = null;
        foreach (GameObject root in ActiveScene.Roots.ToArray())
        {
            root.Destroy();
        }
        ActiveScene = new Scene(name);
        runtime.Build(() => builder(ActiveScene));
        SceneLoaded?.Invoke(ActiveScene);
    }

    /// <summary>Keeps a root object alive across scene loads.</summary>
    public void DontDestroyOnLoad(GameObject root)
    {
        GameObject top = root;
        while (top.Parent != null)
        {
            top = top.Parent;
        }
        top.MoveToScene(PersistentScene);
    }

    internal bool HasPendingLoad => pendingLoad != null;

    internal void ApplyPendingLoad()
    {
        if (pendingLoad != null)
        {
            LoadSceneNow(pendingLoad);
        }
    }

    /// <summary>Every root of every scene, kept ones first.</summary>
    public IEnumerable<GameObject> AllRoots() => PersistentScene.Roots.Concat(ActiveScene.Roots).ToArray();
}
