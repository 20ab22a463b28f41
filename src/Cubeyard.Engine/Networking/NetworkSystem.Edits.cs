using Cubeyard.Engine.Logging;
using Cubeyard.Net.Messages;

namespace Cubeyard.Engine.Networking;

public sealed partial class NetworkSystem
{
    private readonly List<RoomEditor> editors = new();

    internal IReadOnlyList<RoomEditor> Editors => editors;

    /// <summary>Asks the service which players its edit history names; <c>OnEditorListUpdate</c> follows.</summary>
    internal void RequestEditors()
    {
        if (currentRoom is null) { Debug.LogWarning("The room's editors can only be asked for inside a room."); return; }
        Send(new EditorsRequest());
    }

    /// <summary>Asks the service to undo a player's edits of the last <paramref name="seconds"/> (0: all it keeps). Master client only.</summary>
    internal bool UndoEdits(int actor, int seconds, bool restoreBroken)
    {
        if (currentRoom is null || !isMasterClient) { Debug.LogWarning("Only the master client undoes a player's edits."); return false; }
        Send(new UndoEdits(actor, Math.Max(0, seconds), restoreBroken));
        return true;
    }

    private void HandleEditorList(EditorList l)
    {
        if (currentRoom is null) return;
        editors.Clear();
        foreach (EditorEntry e in l.Editors) editors.Add(new RoomEditor(e.Actor, e.NickName, e.Edits));
        RoomEditor[] list = editors.ToArray();
        Raise(b => b.OnEditorListUpdate(list));
    }

    /// <summary>An object an undo brought back gets the state it had: read into it as a stream is, on its controller too.</summary>
    private void HandleViewState(ViewState v)
    {
        if (!views.TryGetValue(v.ViewId, out NetworkView? view)) return;
        List<object?> values;
        try { values = ValueConversion.Decode(v.Values).ToList(); }
        catch (Cubeyard.Net.Codec.ProtocolException ex) { Warn($"The restored state of view {v.ViewId} is malformed: {ex.Message}"); return; }
        if (!ValueConversion.AllFinite(values)) { Warn($"The restored state of view {v.ViewId} was dropped: a value is not a finite number."); return; }
        var stream = new NetworkStream(false, values);
        foreach (Core.Component c in view.ObservedComponents)
        {
            if (c is not INetworkObservable o || c.stage != Core.LifeStage.Alive) continue;
            try { o.OnSerializeView(stream, new NetworkMessageInfo(null, ServerTimestamp, view)); }
            catch (Exception ex) { Debug.LogException(ex); }
        }
    }

    private void HandleEditsUndone(EditsUndone u)
    {
        if (currentRoom is null) return;
        Player? by = PlayerByActor(u.By);
        Raise(b => b.OnEditsUndone(by, u.Actor, u.NickName, u.Count));
    }
}
