using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;

namespace Cubeyard.Engine.Scenes;

/// <summary>A loaded scene: the objects it owns, in creation order, and an index of them by tag.</summary>
public sealed class Scene
{
    internal readonly SlotList<GameObject> objects = new(o => o.sceneSlot, (o, s) => o.sceneSlot = s);
    private readonly Dictionary<string, SlotList<GameObject>> byTag = new();

    public string name { get; }

    /// <summary>True from the moment the scene's builder starts until the scene is unloaded.</summary>
    public bool isLoaded { get; internal set; }

    /// <summary>Set when the scene's objects start being destroyed by a load; parts of the scene that are thrown away with it skip tidying up.</summary>
    internal bool unloading { get; set; }

    /// <summary>Per-scene services (the physics world) hang here.</summary>
    internal readonly Dictionary<Type, object> services = new();

    /// <summary>The engine whose scene this is; its objects reach their engine through it.</summary>
    internal GameEngine engine { get; }

    internal Scene(string name, GameEngine engine)
    {
        this.name = name;
        this.engine = engine;
    }

    public int objectCount => objects.LiveCount;

    public GameObject[] GetRootGameObjects()
    {
        var list = new List<GameObject>();
        for (int i = 0; i < objects.Count; i++)
            if (objects[i] is { } go && go.transform.parent is null) list.Add(go);
        return list.ToArray();
    }

    internal void Add(GameObject go, bool listTag = true)
    {
        objects.Add(go);
        if (listTag) Tagged(go.tag).Add(go);
    }

    /// <summary>Lists an object of this scene under its tag; one already listed (it was retagged) stays as it is.</summary>
    internal void ListTag(GameObject go)
    {
        if (go.tagSlot < 0 && objects.Contains(go)) Tagged(go.tag).Add(go);
    }

    internal void Remove(GameObject go)
    {
        objects.Remove(go);
        if (byTag.TryGetValue(go.tag, out var list)) list.Remove(go);
    }

    internal void RetagObject(GameObject go, string oldTag, string newTag)
    {
        if (!objects.Contains(go)) return;
        // A template's root is on no tag list until its build ends.
        if (go.tagSlot >= 0 && byTag.TryGetValue(oldTag, out var list)) list.Remove(go);
        Tagged(newTag).Add(go);
    }

    private SlotList<GameObject> Tagged(string tag)
    {
        if (!byTag.TryGetValue(tag, out var list))
        {
            // One slot per object serves every tag list, since an object has one tag at a time.
            list = new SlotList<GameObject>(o => o.tagSlot, (o, s) => o.tagSlot = s);
            byTag[tag] = list;
        }
        return list;
    }

    internal GameObject? FirstWithTag(string tag)
    {
        if (!byTag.TryGetValue(tag, out var list)) return null;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is { activeInHierarchy: true } go && go.stage != LifeStage.Destroyed) return go;
        return null;
    }

    internal void CollectWithTag(string tag, List<GameObject> into)
    {
        if (!byTag.TryGetValue(tag, out var list)) return;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is { activeInHierarchy: true } go && go.stage != LifeStage.Destroyed) into.Add(go);
    }

    internal T GetService<T>(Func<T> create) where T : class
    {
        if (!services.TryGetValue(typeof(T), out var s))
        {
            s = create();
            services[typeof(T)] = s;
        }
        return (T)s;
    }

    public override string ToString() => name;
}
