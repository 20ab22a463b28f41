using Cubeyard.Engine.Core;

namespace Cubeyard.Engine.Rendering;

/// <summary>
/// A box that stands still on the block grid (a placed block, the ground), as the window's chunk grid
/// takes it in: a mesh with a material at its transform's pose, on its object's layer. It is drawn by
/// no renderer of its own; whoever owns it registers it with the scene's <see cref="RenderWorld"/>
/// while it shows (<see cref="RenderWorld.Show"/>), and the window merges it into its chunk's mesh (or,
/// off the grid, draws it whole). A change of mesh or material while registered is logged for a
/// rebuild (<see cref="RenderWorld.StaticChanged"/>). A placed block is one itself, so it costs no
/// object more; a static <see cref="MeshRenderer"/> shows through a <see cref="StaticBlock"/>.
/// </summary>
public interface IStaticBlock
{
    /// <summary>Where the box stands: its pose and layer are read from here.</summary>
    Transform transform { get; }

    Mesh? mesh { get; }

    /// <summary>The material, shared with every block given the same one.</summary>
    Material? material { get; }

    /// <summary>Whether the box casts a shadow when it is drawn whole (chunk faces always do).</summary>
    bool castsShadow { get; }

    int layer => transform.gameObject.layer;

    /// <summary>The box's place among its scene's static blocks, -1 while it is not registered; kept by the <see cref="RenderWorld"/>.</summary>
    int renderSlot { get; set; }
}

/// <summary>The static block of a static <see cref="MeshRenderer"/> (the ground, a scene's fixed boxes).</summary>
public sealed class StaticBlock : IStaticBlock
{
    private Material? materialValue;
    private Mesh? meshValue;

    public StaticBlock(Transform transform, Mesh? mesh = null)
    {
        this.transform = transform;
        meshValue = mesh;
    }

    public Transform transform { get; }

    public Mesh? mesh
    {
        get => meshValue;
        set { meshValue = value; RenderWorld.StaticChanged(this); }
    }

    public Material? material
    {
        get => materialValue;
        set { materialValue = value; RenderWorld.StaticChanged(this); }
    }

    public bool castsShadow { get; set; } = true;

    public int renderSlot { get; set; } = -1;
}
