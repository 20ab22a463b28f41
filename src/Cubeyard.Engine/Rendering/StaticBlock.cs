using Cubeyard.Engine.Core;

namespace Cubeyard.Engine.Rendering;

/// <summary>
/// A box that stands still on the block grid (a placed block, the ground), as the window's chunk grid
/// takes it in: a mesh with a material at its transform's pose, on its object's layer. It is no
/// component and is drawn by no renderer of its own; whoever owns it registers it with the scene's
/// <see cref="RenderWorld"/> while it shows, and the window merges it into its chunk's mesh (or, off
/// the grid, draws it whole). Changing the mesh or material while registered logs it for a rebuild.
/// </summary>
public sealed class StaticBlock
{
    private Material? materialValue;
    private Mesh? meshValue;

    internal int renderSlot = -1;

    public StaticBlock(Transform transform, Mesh? mesh = null)
    {
        this.transform = transform;
        meshValue = mesh;
    }

    /// <summary>Where the box stands: its pose and layer are read from here.</summary>
    public Transform transform { get; }

    public int layer => transform.gameObject.layer;

    public Mesh? mesh
    {
        get => meshValue;
        set { meshValue = value; Changed(); }
    }

    /// <summary>The material, shared with every block given the same one.</summary>
    public Material? material
    {
        get => materialValue;
        set { materialValue = value; Changed(); }
    }

    public Material? sharedMaterial { get => material; set => material = value; }

    /// <summary>Whether the box casts a shadow when it is drawn whole (chunk faces always do).</summary>
    public bool castsShadow { get; set; } = true;

    /// <summary>Shows the box in the scene its transform is in.</summary>
    public void Register()
    {
        if (!registered) RenderWorld.Of(transform.gameObject.scene).Add(this);
    }

    /// <summary>Takes the box out of the scene's drawing.</summary>
    public void Unregister()
    {
        if (registered) RenderWorld.Of(transform.gameObject.scene).Remove(this);
    }

    // The scene's world is looked up when needed rather than kept, so a block holds one field less.
    private bool registered => renderSlot >= 0;

    private void Changed()
    {
        if (registered) RenderWorld.Of(transform.gameObject.scene).StaticChanged(this);
    }
}
