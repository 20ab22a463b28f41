using Cubeyard.Engine.Core;
using Cubeyard.Engine.Mathematics;

namespace Cubeyard.Engine.Rendering;

public enum ShadowCasting { Off, On }

/// <summary>
/// Draws a mesh with a material at its object's pose, each frame. A renderer marked
/// <see cref="isStaticBlock"/> stands still on the grid (the ground, a scene's fixed boxes): it shows
/// through a <see cref="StaticBlock"/> the window merges into chunk meshes, as a placed block does
/// without any renderer.
/// </summary>
public sealed class MeshRenderer : Behaviour
{
    private Material? materialValue;
    private Mesh? meshValue;
    private ShadowCasting shadowValue = ShadowCasting.On;

    internal int renderSlot = -1;

    public Mesh? mesh
    {
        get => meshValue;
        set { meshValue = value; if (staticBlock is not null) staticBlock.mesh = value; }
    }

    /// <summary>The material, shared with every renderer given the same one.</summary>
    public Material? material
    {
        get => materialValue;
        set { materialValue = value; if (staticBlock is not null) staticBlock.material = value; }
    }

    public Material? sharedMaterial { get => material; set => material = value; }

    public ShadowCasting shadowCastingMode
    {
        get => shadowValue;
        set { shadowValue = value; if (staticBlock is not null) staticBlock.castsShadow = value == ShadowCasting.On; }
    }

    public bool receiveShadows { get; set; } = true;

    /// <summary>What the window draws for a static renderer, in step with its mesh, material and shadow casting.</summary>
    public StaticBlock? staticBlock { get; private set; }

    /// <summary>Merged into the static chunk meshes instead of drawn each frame.</summary>
    public bool isStaticBlock
    {
        get => staticBlock is not null;
        set
        {
            if (isStaticBlock == value) return;
            bool showing = isActiveAndEnabled;
            if (showing) Hide();
            staticBlock = value ? new StaticBlock(transform, meshValue) { material = materialValue, castsShadow = shadowValue == ShadowCasting.On } : null;
            if (showing) Show();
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

    private void Show()
    {
        if (staticBlock is not null) { if (!iconOnly) RenderWorld.Show(staticBlock); }
        else RenderWorld.Of(gameObject.scene).Add(this);
    }

    private void Hide()
    {
        if (staticBlock is not null) RenderWorld.Hide(staticBlock);
        else RenderWorld.Of(gameObject.scene).Remove(this);
    }

    protected internal override void OnEnable() => Show();

    protected internal override void OnDisable() => Hide();
}
