using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Templates;

namespace Cubeyard.Engine.Core;

/// <summary>Where an object stands in its life. Callbacks run only while an object is alive.</summary>
public enum LifeStage : byte
{
    Alive,
    /// <summary>Destroy was called; the object is still readable until the end of the frame.</summary>
    Destroying,
    Destroyed,
}

/// <summary>
/// Base of everything that lives in a scene. A destroyed object compares equal to null, so
/// <c>if (player != null)</c> stays true until the end of the frame in which the player was destroyed
/// and false afterwards. (The <c>?.</c> and <c>??</c> operators see only real nulls.)
/// </summary>
public abstract class EngineObject
{
    private static long nextId;

    /// <summary>Unique within the process; later objects have larger identifiers.</summary>
    public long instanceId { get; } = Interlocked.Increment(ref nextId);

    public abstract string name { get; set; }

    public LifeStage stage { get; internal set; } = LifeStage.Alive;

    /// <summary>
    /// Flags a subclass keeps beside the stage, in the room the identifier leaves before the subclass's
    /// own fields begin (a behaviour's lifecycle flags, a collider's, an object's active flags, a transform's change flag), so they cost an object nothing.
    /// </summary>
    private protected ushort flags;

    /// <summary>The engine the object lives in: an object's own, a component's that of its object.</summary>
    internal abstract GameEngine engine { get; }

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aNull = a is null || a.stage == LifeStage.Destroyed;
        bool bNull = b is null || b.stage == LifeStage.Destroyed;
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool(EngineObject? o) => o is not null && o.stage != LifeStage.Destroyed;

    public override bool Equals(object? obj) => obj is EngineObject o ? this == o : obj is null && stage == LifeStage.Destroyed;
    public override int GetHashCode() => instanceId.GetHashCode();
    public override string ToString() => $"{name} ({GetType().Name})";

    /// <summary>Removes a game object (with its children) or a component at the end of this frame, or after a delay in seconds.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj is null || obj.stage != LifeStage.Alive) return;
        obj.engine.Destroy(obj, delay);
    }

    /// <summary>Keeps a root game object alive across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject obj)
    {
        GameObject go = obj as GameObject ?? ((Component)obj).gameObject;
        go.engine.Scenes.MoveToPersistent(go.transform.root.gameObject);
    }

    /// <summary>Builds a copy of a template, named after it with "(Clone)" appended, and wakes it.</summary>
    public static GameObject Instantiate(ObjectTemplate template) => Instantiate(template, Vector3.zero, Quaternion.identity);

    public static GameObject Instantiate(ObjectTemplate template, Transform parent)
        => GameEngine.Current.Templates.Instantiate(template, Vector3.zero, Quaternion.identity, parent, false, null);

    public static GameObject Instantiate(ObjectTemplate template, Vector3 position, Quaternion rotation, Transform? parent = null)
        => GameEngine.Current.Templates.Instantiate(template, position, rotation, parent, true, null);

    /// <summary>The first live component of the type on an active object of the loaded scenes, in creation order.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (GameObject go in GameEngine.Current.Scenes.AllObjects())
        {
            if (!includeInactive && !go.activeInHierarchy) continue;
            T? c = go.GetComponent<T>();
            if (c is not null && (includeInactive || c is not Behaviour b || b.enabled)) return c;
        }
        return null;
    }

    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (GameObject go in GameEngine.Current.Scenes.AllObjects())
        {
            if (!includeInactive && !go.activeInHierarchy) continue;
            foreach (Component c in go.components)
                if (c is T t && c.stage != LifeStage.Destroyed && (includeInactive || c is not Behaviour b || b.enabled)) list.Add(t);
        }
        return list.ToArray();
    }
}
