using Cubeyard.Engine.Mathematics;
using Num = System.Numerics;

namespace Cubeyard.Engine.Core;

public enum Space { World, Self }

/// <summary>
/// Position, rotation and scale of an object, and its place in the hierarchy. World values are
/// computed from the parent chain when read and cached until something above changes.
/// </summary>
public class Transform : Component
{
    private Vector3 localPositionValue;
    private Quaternion localRotationValue = Quaternion.identity;
    private Transform? parentValue;
    private static readonly List<Transform> NoChildren = new(0);

    /// <summary>
    /// What only transforms in a hierarchy or scaled keep: their children, a scale other than one, and a
    /// child's world pose, worked out from the parent chain when read and kept until something above changes.
    /// </summary>
    private sealed class Hierarchy
    {
        public List<Transform>? children;
        public Vector3 scale = Vector3.one;
        public bool dirty = true;
        public Vector3 position;
        public Quaternion rotation = Quaternion.identity;
        public Num.Matrix4x4 matrix = Num.Matrix4x4.Identity;
    }

    // Made when the first child arrives, the scale is first set to other than one, or a child's world pose
    // is first read (a root's world pose is its local one): most objects (every placed block) never need it.
    private Hierarchy? hierarchy;

    private List<Transform>? childList => hierarchy?.children;

    private Vector3 localScaleValue
    {
        get => hierarchy?.scale ?? Vector3.one;
        set
        {
            if (hierarchy is null && value.x == 1f && value.y == 1f && value.z == 1f) return;
            (hierarchy ??= new Hierarchy()).scale = value;
        }
    }

    /// <summary>Increases each time the world pose of this transform changes, also through a parent.</summary>
    public uint version { get; private set; }

    /// <summary>Set whenever the pose changes; cleared by whoever watches it.</summary>
    public bool hasChanged
    {
        get => (flags & Changed) != 0;
        set => flags = value ? (ushort)(flags | Changed) : (ushort)(flags & ~Changed);
    }

    // Kept in the flags word beside the stage.
    private const ushort Changed = 1;

    // Told when the world pose changes (physics keeps colliders in step): one listener, or a list of them once there are more.
    private object? poseListeners;

    protected internal Transform() { }

    public Transform? parent
    {
        get => parentValue;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            Transform t = this;
            while (t.parentValue is not null) t = t.parentValue;
            return t;
        }
    }

    /// <summary>The children in sibling order, for reading (a transform without children shares one empty list).</summary>
    internal List<Transform> children => childList ?? NoChildren;

    public int childCount => children.Count;

    public Transform GetChild(int index) => children[index];

    public IReadOnlyList<Transform> Children => children;

    public int GetSiblingIndex() => parentValue?.children.IndexOf(this) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (parentValue is null) return;
        var list = parentValue.childList!;
        list.Remove(this);
        list.Insert(Mathf.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public Vector3 localPosition
    {
        get => localPositionValue;
        set { localPositionValue = value; MarkDirty(); }
    }

    public Quaternion localRotation
    {
        get => localRotationValue;
        set { localRotationValue = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 localScale
    {
        get => localScaleValue;
        set { localScaleValue = value; MarkDirty(); }
    }

    public Vector3 localEulerAngles
    {
        get => localRotationValue.eulerAngles;
        set => localRotation = Quaternion.Euler(value);
    }

    public Vector3 position
    {
        get
        {
            // A root's world pose is its local one; reading it needs no matrix (a loading world reads 100,000 of them).
            if (parentValue is null) return localPositionValue;
            return UpdateWorld().position;
        }
        set => localPosition = parentValue is null ? value : parentValue.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        get
        {
            if (parentValue is null) return localRotationValue;
            return UpdateWorld().rotation;
        }
        set => localRotation = parentValue is null ? value : Quaternion.Inverse(parentValue.rotation) * value;
    }

    public Vector3 eulerAngles
    {
        get => rotation.eulerAngles;
        set => rotation = Quaternion.Euler(value);
    }

    /// <summary>The world scale, as the product of the local scales up the chain (exact for unrotated or uniformly scaled chains).</summary>
    public Vector3 lossyScale
    {
        get
        {
            Vector3 s = localScaleValue;
            for (Transform? p = parentValue; p is not null; p = p.parentValue) s = Vector3.Scale(p.localScaleValue, s);
            return s;
        }
    }

    public Vector3 forward
    {
        get => rotation * Vector3.forward;
        set => rotation = Quaternion.LookRotation(value);
    }

    public Vector3 right
    {
        get => rotation * Vector3.right;
        set => rotation = Quaternion.FromToRotation(Vector3.right, value);
    }

    public Vector3 up
    {
        get => rotation * Vector3.up;
        set => rotation = Quaternion.FromToRotation(Vector3.up, value);
    }

    /// <summary>Local to world, in row-vector convention: world = Transform(local, matrix).</summary>
    public Num.Matrix4x4 localToWorldMatrix => parentValue is null ? LocalMatrix() : UpdateWorld().matrix;

    public Num.Matrix4x4 worldToLocalMatrix
    {
        get
        {
            Num.Matrix4x4.Invert(localToWorldMatrix, out var inverse);
            return inverse;
        }
    }

    public void SetPositionAndRotation(Vector3 pos, Quaternion rot)
    {
        if (parentValue is null)
        {
            localPositionValue = pos;
            localRotationValue = Quaternion.Normalize(rot);
        }
        else
        {
            localPositionValue = parentValue.InverseTransformPoint(pos);
            localRotationValue = Quaternion.Normalize(Quaternion.Inverse(parentValue.rotation) * rot);
        }
        MarkDirty();
    }

    public void SetLocalPositionAndRotation(Vector3 pos, Quaternion rot)
    {
        localPositionValue = pos;
        localRotationValue = Quaternion.Normalize(rot);
        MarkDirty();
    }

    /// <summary>Moves the transform under a new parent; by default the world pose is kept.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parentValue) return;
        for (Transform? p = newParent; p is not null; p = p.parentValue)
            if (p == this) throw new InvalidOperationException("A transform cannot become a child of itself or of its descendants.");

        Vector3 pos = position;
        Quaternion rot = rotation;
        Vector3 scale = lossyScale;

        parentValue?.RemoveChild(this);
        parentValue = newParent;
        if (newParent is not null) ((newParent.hierarchy ??= new Hierarchy()).children ??= new List<Transform>(1)).Add(this);

        if (worldPositionStays)
        {
            if (newParent is null)
            {
                localPositionValue = pos;
                localRotationValue = rot;
                localScaleValue = scale;
            }
            else
            {
                localPositionValue = newParent.InverseTransformPoint(pos);
                localRotationValue = Quaternion.Normalize(Quaternion.Inverse(newParent.rotation) * rot);
                Vector3 ps = newParent.lossyScale;
                localScaleValue = new Vector3(Div(scale.x, ps.x), Div(scale.y, ps.y), Div(scale.z, ps.z));
            }
        }
        MarkDirty();
        gameObject.engine.Scenes.ParentChanged(gameObject);
        gameObject.RefreshActiveInHierarchy();
    }

    private static float Div(float a, float b) => b == 0f ? a : a / b;

    internal void RemoveChild(Transform child) => childList?.Remove(child);

    /// <summary>Starts telling <paramref name="listener"/> about pose changes, after those already listening.</summary>
    internal void AddPoseListener(IPoseListener listener)
    {
        switch (poseListeners)
        {
            case null: poseListeners = listener; break;
            case List<IPoseListener> list: list.Add(listener); break;
            default: poseListeners = new List<IPoseListener>(2) { (IPoseListener)poseListeners, listener }; break;
        }
    }

    internal void RemovePoseListener(IPoseListener listener)
    {
        if (poseListeners is List<IPoseListener> list) list.Remove(listener);
        else if (ReferenceEquals(poseListeners, listener)) poseListeners = null;
    }

    public bool IsChildOf(Transform other)
    {
        for (Transform? t = this; t is not null; t = t.parentValue)
            if (t == other) return true;
        return false;
    }

    /// <summary>A child by name, or a path of names separated by "/".</summary>
    public Transform? Find(string path)
    {
        Transform current = this;
        foreach (string part in path.Split('/'))
        {
            Transform? next = null;
            foreach (Transform c in current.children)
                if (c.gameObject.name == part) { next = c; break; }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    public void DetachChildren()
    {
        foreach (Transform c in children.ToArray()) c.SetParent(null);
    }

    public Vector3 TransformPoint(Vector3 p) => Num.Vector3.Transform(p, localToWorldMatrix);
    public Vector3 TransformPoint(float x, float y, float z) => TransformPoint(new Vector3(x, y, z));
    public Vector3 TransformDirection(Vector3 d) => rotation * d;
    public Vector3 TransformVector(Vector3 v) => Num.Vector3.TransformNormal(v, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Num.Vector3.Transform(p, worldToLocalMatrix);
    public Vector3 InverseTransformDirection(Vector3 d) => Quaternion.Inverse(rotation) * d;
    public Vector3 InverseTransformVector(Vector3 v) => Num.Vector3.TransformNormal(v, worldToLocalMatrix);

    public void Translate(Vector3 translation, Space relativeTo = Space.Self)
        => position += relativeTo == Space.World ? translation : TransformDirection(translation);

    public void Translate(float x, float y, float z, Space relativeTo = Space.Self) => Translate(new Vector3(x, y, z), relativeTo);

    public void Rotate(Vector3 eulers, Space relativeTo = Space.Self)
    {
        Quaternion q = Quaternion.Euler(eulers);
        if (relativeTo == Space.Self) localRotation = localRotationValue * q;
        else rotation = q * rotation;
    }

    public void Rotate(float x, float y, float z, Space relativeTo = Space.Self) => Rotate(new Vector3(x, y, z), relativeTo);

    public void Rotate(Vector3 axis, float angle, Space relativeTo = Space.Self)
    {
        if (relativeTo == Space.Self) localRotation = localRotationValue * Quaternion.AngleAxis(angle, axis);
        else rotation = Quaternion.AngleAxis(angle, axis) * rotation;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float angle)
    {
        Quaternion q = Quaternion.AngleAxis(angle, axis);
        position = point + q * (position - point);
        rotation = q * rotation;
    }

    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        Vector3 d = worldPosition - position;
        if (d.sqrMagnitude > 1e-12f) rotation = Quaternion.LookRotation(d, worldUp);
    }

    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.up);
    public void LookAt(Transform target) => LookAt(target.position, Vector3.up);
    public void LookAt(Transform target, Vector3 worldUp) => LookAt(target.position, worldUp);

    private void MarkDirty()
    {
        hasChanged = true;
        if (hierarchy is not null) hierarchy.dirty = true;
        version++;
        if (poseListeners is IPoseListener one) one.PoseChanged();
        else if (poseListeners is List<IPoseListener> list)
            for (int i = 0; i < list.Count; i++) list[i].PoseChanged();
        if (childList is null) return;
        foreach (Transform c in childList) c.MarkDirty();
    }

    private Num.Matrix4x4 LocalMatrix() => Num.Matrix4x4.CreateScale(localScaleValue)
        * Num.Matrix4x4.CreateFromQuaternion(localRotationValue)
        * Num.Matrix4x4.CreateTranslation(localPositionValue);

    /// <summary>A child's world pose, brought up to date (only called while there is a parent).</summary>
    private Hierarchy UpdateWorld()
    {
        Hierarchy w = hierarchy ??= new Hierarchy();
        if (!w.dirty) return w;
        Num.Matrix4x4 parentMatrix = parentValue!.localToWorldMatrix;
        w.matrix = LocalMatrix() * parentMatrix;
        w.position = Num.Vector3.Transform(localPositionValue, parentMatrix);
        w.rotation = Quaternion.Normalize(parentValue.rotation * localRotationValue);
        w.dirty = false;
        return w;
    }
}
