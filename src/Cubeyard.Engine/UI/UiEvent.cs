using Cubeyard.Engine.Logging;

namespace Cubeyard.Engine.UI;

/// <summary>
/// A list of operations a widget calls when something happens to it (a click). Listeners run in the
/// order they were added; one that throws is logged and the others still run. Listeners may add or
/// remove listeners while the event runs; the change applies from the next call.
/// </summary>
public sealed class UiEvent
{
    private Action[] listeners = Array.Empty<Action>();

    public int listenerCount => listeners.Length;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var next = new Action[listeners.Length + 1];
        listeners.CopyTo(next, 0);
        next[^1] = listener;
        listeners = next;
    }

    /// <summary>Removes the last added copy of the listener, if any.</summary>
    public void RemoveListener(Action listener)
    {
        int i = Array.LastIndexOf(listeners, listener);
        if (i < 0) return;
        var next = new Action[listeners.Length - 1];
        Array.Copy(listeners, 0, next, 0, i);
        Array.Copy(listeners, i + 1, next, i, listeners.Length - i - 1);
        listeners = next;
    }

    public void RemoveAllListeners() => listeners = Array.Empty<Action>();

    public void Invoke()
    {
        Action[] current = listeners;
        foreach (Action a in current)
        {
            try { a(); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }
}
