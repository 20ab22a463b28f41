using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Logging;

namespace Cubeyard.Engine.Scenes;

/// <summary>
/// The scenes one engine knows: builders registered by name, the active scene, and the persistent
/// scene of objects kept across loads. A load requested during a frame happens at its end.
/// </summary>
public sealed class SceneRegistry
{
    private readonly GameEngine engine;
    private readonly Dictionary<string, Action> builders = new();
    private string? pendingLoad;

    internal SceneRegistry(GameEngine engine)
    {
        this.engine = engine;
        activeScene = new Scene("Untitled", engine) { isLoaded = true };
        persistentScene = new Scene("DontDestroyOnLoad", engine) { isLoaded = true };
    }

    public Scene activeScene { get; private set; }

    internal Scene persistentScene { get; }

    /// <summary>Raised after a scene has been built and its objects woken.</summary>
    public event Action<Scene>? sceneLoaded;

    /// <summary>Raised before the objects of a scene are removed by a load.</summary>
    public event Action<Scene>? sceneUnloading;

    public IReadOnlyCollection<string> registeredScenes => builders.Keys;

    /// <summary>Registers the builder of a scene: it creates the scene's objects with <c>new GameObject</c> and templates.</summary>
    public void Register(string name, Action builder) => builders[name] = builder;

    public bool IsRegistered(string name) => builders.ContainsKey(name);

    /// <summary>Asks for a scene to be loaded at the end of this frame; the last request of a frame wins.</summary>
    public void LoadScene(string name)
    {
        if (!builders.ContainsKey(name)) throw new ArgumentException($"No scene named \"{name}\" is registered.", nameof(name));
        pendingLoad = name;
    }

    public bool isLoadPending => pendingLoad is not null;

    internal void ApplyPendingLoad()
    {
        if (pendingLoad is null) return;
        string name = pendingLoad;
        pendingLoad = null;
        LoadNow(name);
    }

    /// <summary>Unloads the active scene and builds the named one at once. Hosts and tests use it between frames.</summary>
    internal void LoadNow(string name)
    {
        Scene old = activeScene;
        sceneUnloading?.Invoke(old);
        old.unloading = true;
        engine.Lifecycle.DestroySceneObjects(old);
        old.isLoaded = false;
        engine.SceneUnloaded(old);

        var scene = new Scene(name, engine) { isLoaded = true };
        activeScene = scene;
        engine.Time.LevelLoaded();
        engine.Lifecycle.BeginBuild();
        try
        {
            builders[name]();
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
        finally
        {
            engine.Lifecycle.EndBuild();
        }
        sceneLoaded?.Invoke(scene);
    }

    internal IEnumerable<GameObject> AllObjects()
    {
        foreach (Scene s in new[] { activeScene, persistentScene })
        {
            s.objects.BeginWalk();
            try
            {
                for (int i = 0; i < s.objects.Count; i++)
                    if (s.objects[i] is { } go && go.stage != LifeStage.Destroyed) yield return go;
            }
            finally { s.objects.EndWalk(); }
        }
    }

    internal GameObject? FindWithTag(string tag) => activeScene.FirstWithTag(tag) ?? persistentScene.FirstWithTag(tag);

    internal GameObject[] FindAllWithTag(string tag)
    {
        var list = new List<GameObject>();
        activeScene.CollectWithTag(tag, list);
        persistentScene.CollectWithTag(tag, list);
        return list.ToArray();
    }

    internal void MoveToPersistent(GameObject root) => MoveTree(root, persistentScene);

    internal void ParentChanged(GameObject go)
    {
        Transform? p = go.transform.parent;
        if (p is not null && p.gameObject.scene != go.scene) MoveTree(go, p.gameObject.scene);
    }

    private static void MoveTree(GameObject go, Scene to)
    {
        if (go.scene != to)
        {
            go.scene.Remove(go);
            go.scene = to;
            to.Add(go);
        }
        foreach (Transform c in go.transform.children) MoveTree(c.gameObject, to);
    }
}
