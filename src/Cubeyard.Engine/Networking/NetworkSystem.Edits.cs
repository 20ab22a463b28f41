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

    private void HandleEditsUndone(EditsUndone u)
    {
        if (currentRoom is null) return;
        Player? by = PlayerByActor(u.By);
        Raise(b => b.OnEditsUndone(by, u.Actor, u.NickName, u.Count));
    }
}
