using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Input;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Physics;
using Cubeyard.Game.Core;
using Cubeyard.Game.Shared;

namespace Cubeyard.Game.World;

/// <summary>
/// The local player's own edits, for "Undo" and "Redo" (at most <see cref="Steps"/> of them): a placed
/// block, door or sign goes again, a broken one comes back with its material, pose and text. Undoing
/// goes through the same rules as any edit (<see cref="EditRules"/>, placement by mode), so online
/// nobody takes away what another player owns. Also the fill box: "FillCorner" marks two corners
/// (the block looked at, or the cell on the ground looked at), "Fill" fills the box with the held
/// block's material and shape and "ClearBox" empties it, at most <see cref="MaxBoxBlocks"/> blocks
/// at once and one undo step each.
/// </summary>
public sealed class EditHistory : Behaviour
{
    public const int Steps = 50;
    public const int MaxBoxBlocks = 4096;
    /// <summary>How long a sign put back through the master client is looked for, to write its text again.</summary>
    public const float SignWait = 5f;

    private static readonly EngineLocal<EditHistory?> instance = new();

    /// <summary>The edit history of the game scene, or null outside one.</summary>
    public static EditHistory? Current => instance.Value is { } h && h ? h : null;

    private sealed record Edit(EditedObject[] objects, bool placed);

    private readonly List<Edit> undo = new();
    private readonly List<Edit> redo = new();
    private readonly List<(EditedObject sign, float until)> signsToWrite = new();
    private Vector3? cornerA, cornerB;

    public int undoCount => undo.Count;
    public int redoCount => redo.Count;
    public Vector3? firstCorner => cornerA;
    public Vector3? secondCorner => cornerB;

    protected override void Awake() => instance.Value = this;

    protected override void OnDestroy()
    {
        if (instance.Value == this) instance.Value = null;
    }

    /// <summary>A new edit of the player's own: it can be undone, and what was undone before can no longer be redone.</summary>
    public void Record(EditedObject[] objects, bool placed)
    {
        if (objects.Length == 0) return;
        undo.Add(new Edit(objects, placed));
        if (undo.Count > Steps) undo.RemoveAt(0);
        redo.Clear();
    }

    protected override void Update()
    {
        if (VirtualInput.GetButtonDown(InputNames.Undo)) Undo();
        if (VirtualInput.GetButtonDown(InputNames.Redo)) Redo();
        if (VirtualInput.GetButtonDown(InputNames.FillCorner)) MarkCorner();
        if (VirtualInput.GetButtonDown(InputNames.Fill)) FillBox();
        if (VirtualInput.GetButtonDown(InputNames.ClearBox)) ClearBox();
        if (signsToWrite.Count > 0) WriteSigns();
    }

    /// <summary>Takes back the last edit; false when there is none.</summary>
    public bool Undo() => Move(undo, redo, reverse: true);

    /// <summary>Makes the last undone edit again; false when there is none.</summary>
    public bool Redo() => Move(redo, undo, reverse: false);

    private bool Move(List<Edit> from, List<Edit> to, bool reverse)
    {
        if (from.Count == 0)
        {
            Hud.Chat?.PostMassage(reverse ? "Nothing to undo." : "Nothing to redo.");
            return false;
        }
        Edit edit = from[^1];
        from.RemoveAt(from.Count - 1);
        bool placing = edit.placed != reverse;
        if (placing) Place(edit.objects);
        else Remove(edit.objects);
        to.Add(edit);
        string what = edit.objects.Length == 1 ? "1 block" : edit.objects.Length + " blocks";
        Hud.Chat?.PostMassage($"{(reverse ? "Undone" : "Redone")}: {what} {(placing ? "put back" : "taken away")}.");
        return true;
    }

    private void Place(EditedObject[] objects)
    {
        if (BuildManager.Current is not { } build) return;
        foreach (EditedObject o in objects)
        {
            GameObject? made = build.PlaceObject(o.name, o.position, o.rotation, o.mechanism, o.material);
            if (!o.mechanism || (o.signText.Length == 0 && o.signColor == 0)) continue;
            if (made?.GetComponent<Mechanism>() is { } sign) Write(sign, o);
            // Made by the master client: written once it arrives.
            else signsToWrite.Add((o, Engine.Timing.Time.time + SignWait));
        }
    }

    private static void Write(Mechanism sign, EditedObject o)
    {
        sign.SetSignText(o.signText);
        sign.SetColor(o.signColor);
    }

    private void WriteSigns()
    {
        Dictionary<(string, int, int, int), GameObject> live = LiveObjects();
        for (int i = signsToWrite.Count - 1; i >= 0; i--)
        {
            (EditedObject o, float until) = signsToWrite[i];
            if (live.TryGetValue(o.key, out GameObject? go) && go.GetComponent<Mechanism>() is { } sign) Write(sign, o);
            else if (Engine.Timing.Time.time < until) continue;
            signsToWrite.RemoveAt(i);
        }
    }

    /// <summary>Breaks each object that is still where it was, as the edit rules allow.</summary>
    private static void Remove(EditedObject[] objects)
    {
        Dictionary<(string, int, int, int), GameObject> live = LiveObjects();
        foreach (EditedObject o in objects)
            if (live.TryGetValue(o.key, out GameObject? go)) Break(go);
    }

    private static bool Break(GameObject go)
    {
        const float Lethal = 1e9f;
        if (go.GetComponent<Block>() is { } block) return EditRules.Damage(go.GetComponent<Engine.Networking.NetworkView>(), Lethal, block.TakeDamage);
        if (go.GetComponent<Mechanism>() is { } m) return EditRules.Damage(go.GetComponent<Engine.Networking.NetworkView>(), Lethal, m.TakeDamage);
        return false;
    }

    /// <summary>The placed blocks, doors and signs by template and cell.</summary>
    private static Dictionary<(string, int, int, int), GameObject> LiveObjects()
    {
        var live = new Dictionary<(string, int, int, int), GameObject>();
        foreach (Block b in FindObjectsOfType<Block>())
            if (!b.destroyed) live[EditedObject.Key(EditedObject.TemplateName(b.gameObject), b.transform.position)] = b.gameObject;
        foreach (Mechanism m in FindObjectsOfType<Mechanism>())
            if (!m.destroyed) live[EditedObject.Key(EditedObject.TemplateName(m.gameObject), m.transform.position)] = m.gameObject;
        return live;
    }

    /// <summary>Marks the cell looked at as the first corner, then the second; a third mark starts again.</summary>
    public void MarkCorner()
    {
        if (LookedAtCell() is { } cell) MarkCorner(cell);
        else Hud.Chat?.PostWarning("Look at a block or the ground within reach to mark a corner.");
    }

    /// <summary>Marks a cell as the first corner, then the second; a third mark starts again.</summary>
    public void MarkCorner(Vector3 cell)
    {
        if (cornerA is null || cornerB is not null)
        {
            cornerA = cell;
            cornerB = null;
            Hud.Chat?.PostMassage($"Fill corner 1 at {Cell(cell)}. Mark the other corner with {Bindings.Fill("{FillCorner}")}.");
            return;
        }
        cornerB = cell;
        Vector3 size = Max - Min + Vector3.one;
        Hud.Chat?.PostMassage($"Fill corner 2 at {Cell(cell)}: a box of {(int)size.x} \u00d7 {(int)size.y} \u00d7 {(int)size.z}. "
            + Bindings.Fill("{Fill} fills it with the block in hand, {ClearBox} clears it."));
    }

    private static string Cell(Vector3 c) => $"{(int)MathF.Round(c.x)}, {(int)MathF.Round(c.y)}, {(int)MathF.Round(c.z)}";

    private Vector3 Min => Vector3.Min(cornerA!.Value, cornerB!.Value);
    private Vector3 Max => Vector3.Max(cornerA!.Value, cornerB!.Value);

    /// <summary>The cell inside the block, door or sign looked at, or the cell above the ground looked at.</summary>
    private static Vector3? LookedAtCell()
    {
        if (GameManager.Current?.player_data.player_manager?.camera is not { } camera) return null;
        Transform eye = camera.transform;
        if (!Physics.Raycast(eye.position, eye.forward, out RaycastHit hit, BuildManager.AimDistance, BuildManager.BuildLayerMask)) return null;
        GameObject target = hit.collider.gameObject;
        if (target.GetComponentInParent<Block>() is null && target.transform.root.GetComponent<Mechanism>() is null)
            return BuildManager.SnapPosition(hit.point, hit.normal);
        Vector3 inside = hit.point - hit.normal * 0.5f;
        return new Vector3(Mathf.Round(inside.x), Mathf.Round(inside.y), Mathf.Round(inside.z));
    }

    private bool BoxReady()
    {
        if (!EditRules.BoxToolsAllowed)
        {
            Hud.Chat?.PostWarning("Fill and clear work in single play and in building rooms only.");
            return false;
        }
        if (cornerA is null || cornerB is null)
        {
            Hud.Chat?.PostWarning(Bindings.Fill("Mark two corners first ({FillCorner})."));
            return false;
        }
        return true;
    }

    /// <summary>Fills the marked box with the held block's material and shape (the shape chosen last, unturned), skipping room that is taken.</summary>
    public void FillBox()
    {
        if (!BoxReady() || BuildManager.Current is not { } build) return;
        if (Inventory.Inventory.Current is not { } hotbar || hotbar.GetCurrentItem() is not { isEmpty: false, type: Shared.ItemType.Block } held)
        {
            Hud.Chat?.PostWarning("Hold a block to fill the box with.");
            return;
        }
        BuildType shape = hotbar.last_shape is { } chosen && chosen < BuildType.Door ? chosen : hotbar.shapes.FirstOrDefault();
        long count = TilingCount(Min, Max, BlockShape.Of(shape));
        if (count == 0)
        {
            Vector3 box = Max - Min + Vector3.one, need = BlockShape.Of(shape).size;
            Hud.Chat?.PostWarning($"The block in hand ({(int)need.x} \u00d7 {(int)need.y} \u00d7 {(int)need.z}) does not fit in a box of {(int)box.x} \u00d7 {(int)box.y} \u00d7 {(int)box.z}.");
            return;
        }
        if (count > MaxBoxBlocks)
        {
            Hud.Chat?.PostWarning($"The box takes {count} blocks; a fill places at most {MaxBoxBlocks}.");
            return;
        }
        List<Vector3> pivots = Tiling(Min, Max, BlockShape.Of(shape));
        string name = ResourcePaths.BlockName(shape);
        BlockShape cells = BlockShape.Of(shape);
        Vector3 half = cells.size * 0.5f - new Vector3(0.05f, 0.05f, 0.05f);
        var free = new List<Vector3>(pivots.Count);
        foreach (Vector3 pivot in pivots)
            if (Physics.OverlapBox(pivot + cells.center, half, Quaternion.identity, BuildManager.BuildLayerMask).Length == 0) free.Add(pivot);
        build.PlaceBatch(name, free, held.material_id);
        var placed = free.Select(p => new EditedObject(name, p, Quaternion.identity, false, held.material_id, "", 0)).ToArray();
        Record(placed, placed: true);
        Hud.Chat?.PostMassage($"Filled the box with {placed.Length} blocks.");
    }

    /// <summary>Breaks every block, door and sign whose cell lies in the marked box, as the edit rules allow.</summary>
    public void ClearBox()
    {
        if (!BoxReady()) return;
        Vector3 min = Min - new Vector3(0.01f, 0.01f, 0.01f), max = Max + new Vector3(0.01f, 0.01f, 0.01f);
        var inside = new List<GameObject>();
        foreach (GameObject go in LiveObjects().Values)
        {
            Vector3 p = go.transform.position;
            if (p.x >= min.x && p.y >= min.y && p.z >= min.z && p.x <= max.x && p.y <= max.y && p.z <= max.z) inside.Add(go);
        }
        if (inside.Count > MaxBoxBlocks)
        {
            Hud.Chat?.PostWarning($"The box holds {inside.Count} blocks; a clear takes at most {MaxBoxBlocks}.");
            return;
        }
        var removed = new List<EditedObject>(inside.Count);
        foreach (GameObject go in inside)
        {
            EditedObject before = EditedObject.Of(go);
            // The rules say once what they refuse; the rest of a private room's box is someone else's too.
            if (Break(go)) removed.Add(before);
            else if (!Engine.Networking.Network.OfflineMode && EditRules.Mode == GameMode.Creative_Private) continue;
        }
        Record(removed.ToArray(), placed: false);
        Hud.Chat?.PostMassage($"Cleared {removed.Count} blocks from the box.");
    }

    /// <summary>How many of a shape fit side by side, unturned, in a box of cells.</summary>
    public static long TilingCount(Vector3 min, Vector3 max, BlockShape shape)
    {
        Vector3 cells = max - min + Vector3.one, size = shape.size;
        return (long)MathF.Floor(cells.x / size.x + 0.001f) * (long)MathF.Floor(cells.y / size.y + 0.001f) * (long)MathF.Floor(cells.z / size.z + 0.001f);
    }

    /// <summary>The pivots of a shape laid side by side through a box of cells, unturned; a strip narrower than the shape stays empty.</summary>
    public static List<Vector3> Tiling(Vector3 min, Vector3 max, BlockShape shape)
    {
        var pivots = new List<Vector3>();
        Vector3 size = shape.size;
        for (float y = min.y; y + size.y - 1f <= max.y + 0.01f; y += size.y)
            for (float z = min.z; z + size.z - 1f <= max.z + 0.01f; z += size.z)
                for (float x = min.x; x + size.x - 1f <= max.x + 0.01f; x += size.x)
                    pivots.Add(new Vector3(x, y, z) - shape.low);
        return pivots;
    }
}
