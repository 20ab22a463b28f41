using System.Runtime.CompilerServices;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Scenes;

namespace Cubeyard.Engine.Core;

/// <summary>
/// An object of a scene: a name, a tag, a layer, an active flag, a transform and components.
/// Components added while a template or scene is being built wake when the build ends;
/// components added at any other time wake at once (when the object is active).
/// </summary>
public sealed class GameObject : EngineObject
{
    internal ComponentList components;
    private string nameValue;
    private ushort tagNumber;
    private const ushort ActiveSelf = 1, ActiveInHierarchy = 2;
    private byte layerValue;
    internal int sceneSlot = -1, tagSlot = -1;

    /// <summary>The object's transform: always its first component, so the object keeps no field for it.</summary>
    public Transform transform => Unsafe.As<Transform>(components.First);

    /// <summary>The scene that owns the object; set when it is created and when it moves to the persistent scene.</summary>
    public Scene scene { get; internal set; }

    /// <summary>Physics layer, 0 to 31.</summary>
    public int layer
    {
        get => layerValue;
        set => layerValue = value is >= 0 and < 32 ? (byte)value : throw new ArgumentOutOfRangeException(nameof(value), value, "A layer is 0 to 31.");
    }

    // The two active flags are kept in the flags word beside the stage.
    private bool activeSelfValue
    {
        get => (flags & ActiveSelf) != 0;
        set => flags = value ? (ushort)(flags | ActiveSelf) : (ushort)(flags & ~ActiveSelf);
    }

    public bool activeSelf => activeSelfValue;

    /// <summary>Active itself and all its parents active.</summary>
    public bool activeInHierarchy
    {
        get => (flags & ActiveInHierarchy) != 0;
        private set => flags = value ? (ushort)(flags | ActiveInHierarchy) : (ushort)(flags & ~ActiveInHierarchy);
    }

    public GameObject(string name = "GameObject", params Type[] componentTypes) : this(name, componentTypes, listTag: true) { }

    /// <summary>
    /// An object that, unless <paramref name="listTag"/>, joins its scene's list of its tag only when
    /// <see cref="Scene.ListTag"/> is called: a template's root gets its tag during the build, and
    /// listing it as untagged first would mean taking it out again for every instance.
    /// </summary>
    internal GameObject(string name, Type[] componentTypes, bool listTag)
    {
        nameValue = name;
        flags = ActiveSelf | ActiveInHierarchy;
        scene = GameEngine.Current.Scenes.activeScene;
        Type transformType = typeof(Transform);
        foreach (Type t in componentTypes)
            if (typeof(Transform).IsAssignableFrom(t)) { transformType = t; break; }
        Transform own = transformType == typeof(Transform) ? new Transform() : (Transform)Activator.CreateInstance(transformType, nonPublic: true)!;
        own.Attach(this);
        components.Add(own);
        scene.Add(this, listTag);
        foreach (Type t in componentTypes)
            if (!typeof(Transform).IsAssignableFrom(t)) AddComponent(t);
    }

    // Through the scene, which never changes engine, rather than a field of every object's own.
    internal override GameEngine engine => scene.engine;

    public override string name { get => nameValue; set => nameValue = value; }

    public string tag
    {
        get => TagNames.NameOf(tagNumber);
        set
        {
            value ??= TagNames.Untagged;
            string old = tag;
            if (value == old) return;
            scene.RetagObject(this, old, value);
            tagNumber = TagNames.NumberOf(value);
        }
    }

    public bool CompareTag(string t) => TagNames.NameOf(tagNumber) == t;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        ThrowIfDestroyed();
        if (typeof(Transform).IsAssignableFrom(type)) throw new ArgumentException("An object has exactly one transform, made with the object.");
        var c = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        c.Attach(this);
        components.Add(c);
        engine.Lifecycle.ComponentAdded(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (Component c in components)
            if (c is T t && c.stage != LifeStage.Destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (Component c in components)
            if (type.IsInstanceOfType(c) && c.stage != LifeStage.Destroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        List<T> list = ScratchList<T>.Take();
        foreach (Component c in components)
            if (c is T t && c.stage != LifeStage.Destroyed) list.Add(t);
        return ScratchList<T>.ToArrayAndReturn(list);
    }

    /// <summary>The first component of the type on this object or its descendants, depth first; inactive objects are skipped unless asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        T? own = GetComponent<T>();
        if (own is not null) return own;
        foreach (Transform child in transform.children)
        {
            T? found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        List<T> list = ScratchList<T>.Take();
        CollectInChildren(list, includeInactive);
        return ScratchList<T>.ToArrayAndReturn(list);
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        foreach (Component c in components)
            if (c is T t && c.stage != LifeStage.Destroyed) list.Add(t);
        foreach (Transform child in transform.children)
            child.gameObject.CollectInChildren(list, includeInactive);
    }

    /// <summary>The first component of the type on this object or one of its parents.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (Transform? t = transform; t is not null; t = t.parent)
        {
            T? c = t.gameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>Activates or deactivates the object; OnEnable and OnDisable run at once on the affected components.</summary>
    public void SetActive(bool value)
    {
        ThrowIfDestroyed();
        if (activeSelfValue == value) return;
        activeSelfValue = value;
        RefreshActiveInHierarchy();
    }

    internal void RefreshActiveInHierarchy()
    {
        bool now = activeSelfValue && (transform.parent is null || transform.parent.gameObject.activeInHierarchy);
        if (now == activeInHierarchy) return;
        activeInHierarchy = now;
        if (stage == LifeStage.Destroyed) return;
        engine.Lifecycle.ActiveChanged(this, now);
        foreach (Transform child in transform.children.ToArray())
            child.gameObject.RefreshActiveInHierarchy();
    }

    internal void ThrowIfDestroyed()
    {
        if (stage == LifeStage.Destroyed) throw new InvalidOperationException($"The object \"{name}\" has been destroyed and cannot be used.");
    }

    /// <summary>The first active object of the loaded scenes with this name (a path "a/b" searches below a root "a").</summary>
    public static GameObject? Find(string name)
    {
        if (name.Contains('/'))
        {
            string[] parts = name.Split('/', 2);
            foreach (GameObject root in GameEngine.Current.Scenes.AllObjects())
                if (root.transform.parent is null && root.name == parts[0] && root.activeInHierarchy)
                {
                    Transform? found = root.transform.Find(parts[1]);
                    if (found is not null && found.gameObject.activeInHierarchy) return found.gameObject;
                }
            return null;
        }
        foreach (GameObject go in GameEngine.Current.Scenes.AllObjects())
            if (go.activeInHierarchy && go.name == name) return go;
        return null;
    }

    /// <summary>The earliest created active object with the tag, or null.</summary>
    public static GameObject? FindWithTag(string tag) => GameEngine.Current.Scenes.FindWithTag(tag);

    public static GameObject? FindGameObjectWithTag(string tag) => FindWithTag(tag);

    /// <summary>Every active object with the tag, in creation order.</summary>
    public static GameObject[] FindGameObjectsWithTag(string tag) => GameEngine.Current.Scenes.FindAllWithTag(tag);
}
