using Cubeyard.Engine.Core;
using Cubeyard.Engine.Mathematics;

namespace Cubeyard.Engine.Rendering;

public enum ShadowCasting { Off, On }

/// <summary>
/// Draws a mesh with a material at its object's pose. A renderer marked <see cref="isStaticBlock"/>
/// stands still on the grid (a placed block, the ground): the window merges those into chunk
/// meshes and rebuilds a chunk only when one of its blocks is added, removed or changes material.
/// Everything else is drawn per object each frame.
/// </summary>
public sealed class MeshRenderer : Behaviour
{
    private Material? materialValue;
    private Mesh? meshValue;
    private bool staticValue;

    internal int renderSlot = -1;
    /// <summary>Set by the window's chunk builder: which chunk holds the block now.</summary>
    internal object? chunkTag;

    public Mesh? mesh
    {
        get => meshValue;
        set { meshValue = value; Changed(); }
    }

    /// <summary>The material, shared with every renderer given the same one.</summary>
    public Material? material
    {
        get => materialValue;
        set { materialValue = value; Changed(); }
    }

    public Material? sharedMaterial { get => material; set => material = value; }

    public ShadowCasting shadowCastingMode { get; set; } = ShadowCasting.On;

    public bool receiveShadows { get; set; } = true;

    /// <summary>Merged into the static chunk meshes; set it before the object wakes.</summary>
    public bool isStaticBlock
    {
        get => staticValue;
        set
        {
            if (staticValue == value) return;
            bool wasRegistered = renderSlot >= 0;
            if (wasRegistered) RenderWorld.Of(gameObject.scene).Remove(this);
            staticValue = value;
            if (wasRegistered) RenderWorld.Of(gameObject.scene).Add(this);
        }
    }

    /// <summary>Drawn only in the pass that renders item icons, never in the world (icon-only parts).</summary>
    public bool iconOnly { get; set; }

    /// <summary>The world-space box around the mesh at the object's pose.</summary>
    public Bounds bounds
    {
        get
        {
            if (meshValue is null) return new Bounds(transform.position, Vector3.zero);
            Bounds local = meshValue.bounds;
            var m = transform.localToWorldMatrix;
            Bounds world = new(System.Numerics.Vector3.Transform(local.center, m), Vector3.zero);
            for (int i = 0; i < 8; i++)
            {
                Vector3 corner = local.center + new Vector3((i & 1) == 0 ? -local.extents.x : local.extents.x, (i & 2) == 0 ? -local.extents.y : local.extents.y, (i & 4) == 0 ? -local.extents.z : local.extents.z);
                world.Encapsulate(System.Numerics.Vector3.Transform(corner, m));
            }
            return world;
        }
    }

    private void Changed()
    {
        if (renderSlot >= 0 && staticValue) RenderWorld.Of(gameObject.scene).StaticChanged(this);
    }

    protected internal override void OnEnable() => RenderWorld.Of(gameObject.scene).Add(this);

    protected internal override void OnDisable() => RenderWorld.Of(gameObject.scene).Remove(this);
}
