using Cubeyard.Engine.Core;
using Cubeyard.Engine.Scenes;

namespace Cubeyard.Engine.Rendering;

/// <summary>
/// What one scene draws, as the window reads it: the dynamic renderers to draw each frame, and the
/// static blocks (<see cref="IStaticBlock"/>: placed blocks, the ground) with a log of additions,
/// removals and changes since the window last looked.
/// </summary>
public sealed class RenderWorld
{
    private readonly SlotList<MeshRenderer> dynamicRenderers = new(r => r.renderSlot, (r, s) => r.renderSlot = s);
    private readonly SlotList<IStaticBlock> staticEntries = new(b => b.renderSlot, (b, s) => b.renderSlot = s);
    private List<IStaticBlock> staticChanges = new();

    /// <summary>Scene-wide look: ambient light, fog, the sky material.</summary>
    public RenderSettingsData settings { get; } = new();

    public static RenderWorld Of(Scene scene) => scene.GetService(() => new RenderWorld());

    // Who holds chunk rebuilds back, and from where: the axis (0 x, 1 y, 2 z) and the first chunk
    // coordinate along it that is held (int.MinValue: every chunk).
    private readonly Dictionary<object, (int axis, int firstHeld)> rebuildHolders = new();

    /// <summary>
    /// True while something fills the world in bulk (a load, a join's objects) behind a progress
    /// screen: the window keeps taking the blocks in but builds no mesh of a held chunk (see
    /// <see cref="IsChunkHeld"/>), so each chunk is meshed once, when its blocks are all there.
    /// </summary>
    public bool holdStaticRebuilds => rebuildHolders.Count > 0;

    /// <summary>
    /// True while a screen covers the whole view (the loading screen of a load or a join): the window
    /// keeps taking the blocks in and meshing them, but draws nothing of the world under the screen.
    /// </summary>
    public bool covered { get; set; }

    /// <summary>
    /// Set by the window each frame it draws this scene: true while it still has chunk meshes to build
    /// (or rebuilds are held). A loading screen stays up until they are built, so the world shows whole.
    /// Without a window it stays false.
    /// </summary>
    public bool meshing { get; set; }

    /// <summary>Holds every chunk's rebuild back on behalf of <paramref name="holder"/> (<paramref name="hold"/>), or lets go of its hold.</summary>
    public void HoldStaticRebuilds(object holder, bool hold)
    {
        if (hold) rebuildHolders[holder] = (0, int.MinValue);
        else rebuildHolders.Remove(holder);
    }

    /// <summary>
    /// Holds back only the chunks whose coordinate along <paramref name="axis"/> (0 x, 1 y, 2 z; in
    /// chunks of the window's grid) is <paramref name="firstHeld"/> or more: a load that goes along that
    /// axis lets the chunks behind it be meshed while it goes on.
    /// </summary>
    public void HoldStaticRebuildsFrom(object holder, int axis, int firstHeld) => rebuildHolders[holder] = (axis, firstHeld);

    /// <summary>Whether the window must not mesh the chunk at these chunk coordinates yet.</summary>
    public bool IsChunkHeld(int x, int y, int z)
    {
        foreach ((int axis, int firstHeld) in rebuildHolders.Values)
            if ((axis == 0 ? x : axis == 1 ? y : z) >= firstHeld) return true;
        return false;
    }

    public int dynamicCount => dynamicRenderers.LiveCount;
    public int staticCount => staticEntries.LiveCount;

    internal void Add(MeshRenderer r) => dynamicRenderers.Add(r);

    internal void Remove(MeshRenderer r) => dynamicRenderers.Remove(r);

    /// <summary>Shows a static block in the scene its transform is in.</summary>
    public static void Show(IStaticBlock b)
    {
        if (b.renderSlot < 0) Of(b.transform.gameObject.scene).Add(b);
    }

    /// <summary>Takes a static block out of its scene's drawing.</summary>
    public static void Hide(IStaticBlock b)
    {
        if (b.renderSlot >= 0) Of(b.transform.gameObject.scene).Remove(b);
    }

    /// <summary>Logs a change of a shown static block's mesh or material, for the window to take in.</summary>
    public static void StaticChanged(IStaticBlock b)
    {
        if (b.renderSlot >= 0) Of(b.transform.gameObject.scene).staticChanges.Add(b);
    }

    private void Add(IStaticBlock b)
    {
        staticEntries.Add(b);
        staticChanges.Add(b);
    }

    private void Remove(IStaticBlock b)
    {
        if (!staticEntries.Contains(b)) return;
        staticEntries.Remove(b);
        staticChanges.Add(b);
    }

    /// <summary>Visits every enabled dynamic renderer on an active object.</summary>
    public void ForEachDynamic(Action<MeshRenderer> visit)
    {
        dynamicRenderers.BeginWalk();
        try
        {
            for (int i = 0; i < dynamicRenderers.Count; i++)
                if (dynamicRenderers[i] is { } r) visit(r);
        }
        finally { dynamicRenderers.EndWalk(); }
    }

    /// <summary>Every static block registered now.</summary>
    public IEnumerable<IStaticBlock> staticBlocks => staticEntries.Snapshot();

    /// <summary>
    /// Hands over the static blocks added, removed or changed since the last call (a block may
    /// appear more than once; one that is no longer registered was removed) and clears the log.
    /// </summary>
    public List<IStaticBlock> TakeStaticChanges()
    {
        List<IStaticBlock> taken = staticChanges;
        staticChanges = new List<IStaticBlock>();
        return taken;
    }

    public bool IsRegistered(IStaticBlock b) => staticEntries.Contains(b);
}
