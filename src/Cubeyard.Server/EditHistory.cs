using Cubeyard.Net.Messages;

namespace Cubeyard.Server;

/// <summary>One world edit: a player placed an object (<see cref="Broken"/> null) or broke one, which the record keeps so it can come back.</summary>
internal readonly record struct Edit(long Ms, int Actor, int ViewId, ViewRecord? Broken);

/// <summary>
/// A room's world edits in the order they were made, oldest first: who placed or broke which object and when.
/// It keeps at most a bounded number of edits, none older than a bounded age, and at most a bounded number of
/// bytes of broken objects; beyond any bound the oldest go first. An edit costs one small record, and a broken
/// object the cache record it already had.
/// </summary>
internal sealed class EditHistory
{
    private readonly Queue<Edit> edits = new();
    private readonly Dictionary<int, (string name, int edits)> editors = new();
    private readonly int maxEdits;
    private readonly long maxAgeMs, maxBytes;

    public EditHistory(int maxEdits, long maxAgeMs, long maxBytes)
    {
        this.maxEdits = maxEdits;
        this.maxAgeMs = maxAgeMs;
        this.maxBytes = maxBytes;
    }

    public int Count => edits.Count;

    /// <summary>Every edit kept, oldest first.</summary>
    public IEnumerable<Edit> All => edits;

    /// <summary>Bytes of the broken objects the history keeps (their records and buffered calls).</summary>
    public long Bytes { get; private set; }

    /// <summary>The time of the oldest edit kept, or null when there is none.</summary>
    public long? OldestMs => edits.Count > 0 ? edits.Peek().Ms : null;

    public void Add(Edit edit, string nickName)
    {
        Trim(edit.Ms);
        while (edits.Count > 0 && edits.Count >= maxEdits) DropOldest();
        edits.Enqueue(edit);
        Bytes += BytesOf(edit);
        editors[edit.Actor] = (nickName.Length > 0 ? nickName : editors.GetValueOrDefault(edit.Actor).name ?? "", editors.GetValueOrDefault(edit.Actor).edits + 1);
        while (Bytes > maxBytes && edits.Count > 1) DropOldest();
    }

    /// <summary>Lets go of the edits older than the age bound.</summary>
    public void Trim(long nowMs)
    {
        while (edits.Count > 0 && nowMs - edits.Peek().Ms > maxAgeMs) DropOldest();
    }

    /// <summary>The edits of one player made at or after <paramref name="sinceMs"/>, oldest first.</summary>
    public IEnumerable<Edit> Of(int actor, long sinceMs) => edits.Where(e => e.Actor == actor && e.Ms >= sinceMs);

    /// <summary>The nickname a player had when it last edited, or an empty text.</summary>
    public string NameOf(int actor) => editors.TryGetValue(actor, out var e) ? e.name : "";

    /// <summary>Every player the history names, in actor order.</summary>
    public IReadOnlyList<EditorEntry> Editors() => editors.OrderBy(e => e.Key).Select(e => new EditorEntry(e.Key, e.Value.name, e.Value.edits)).ToArray();

    private void DropOldest()
    {
        Edit oldest = edits.Dequeue();
        Bytes -= BytesOf(oldest);
        (string name, int count) = editors[oldest.Actor];
        if (count <= 1) editors.Remove(oldest.Actor);
        else editors[oldest.Actor] = (name, count - 1);
    }

    private static long BytesOf(Edit edit) => edit.Broken is not { } v ? 0 : v.bytes + (v.state?.Length ?? 0) + (v.calls?.Sum(c => (long)c.bytes) ?? 0);
}
