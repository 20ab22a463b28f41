using Cubeyard.Engine.Core;
using Cubeyard.Engine.Mathematics;

namespace Cubeyard.Engine.UI;

/// <summary>
/// Drives the running engine's UI as a player would, for tests and scripted runs: presses go through
/// the event system at the element's centre, so whatever covers the element gets them instead.
/// </summary>
public static class UiTesting
{
    /// <summary>The window point at the centre of a screen-space element.</summary>
    public static Vector2 CenterOf(GameObject go)
    {
        Canvas.ForceUpdateCanvases();
        if (go.transform is not RectTransform rt) throw new ArgumentException($"\"{go.name}\" is not a UI element.", nameof(go));
        return rt.GetWorldRect().center;
    }

    /// <summary>The active object with this name (or path "a/b"); throws when there is none.</summary>
    public static GameObject Find(string name)
        => GameObject.Find(name) ?? throw new InvalidOperationException($"No active UI object named \"{name}\".");

    /// <summary>Presses and releases the mouse at the element's centre. Throws when something else is on top there.</summary>
    public static void Click(GameObject go)
    {
        Vector2 at = CenterOf(go);
        RequireHit(go, at);
        EventSystem es = EventSystem.current;
        es.PointerMove(PointerEventData.MousePointerId, at);
        es.PointerDown(PointerEventData.MousePointerId, at);
        es.PointerUp(PointerEventData.MousePointerId, at);
    }

    public static void Click(string name) => Click(Find(name));

    /// <summary>Presses at the element's centre, moves by <paramref name="delta"/> in window pixels in a few steps, and releases.</summary>
    public static void Drag(GameObject go, Vector2 delta, int steps = 4, int pointerId = PointerEventData.MousePointerId)
    {
        Vector2 from = CenterOf(go);
        RequireHit(go, from);
        EventSystem es = EventSystem.current;
        es.PointerDown(pointerId, from);
        for (int i = 1; i <= Math.Max(1, steps); i++) es.PointerMove(pointerId, from + delta * (i / (float)Math.Max(1, steps)));
        es.PointerUp(pointerId, from + delta);
    }

    /// <summary>Turns the wheel over the element's centre (y above 0 scrolls towards the top).</summary>
    public static void Scroll(GameObject go, Vector2 delta) => EventSystem.current.Scroll(PointerEventData.MousePointerId, CenterOf(go), delta);

    /// <summary>Types text into the selected input field.</summary>
    public static void Type(string text) => EventSystem.current.TypeText(text);

    public static bool Key(UiKey key, KeyModifiers modifiers = KeyModifiers.None) => EventSystem.current.KeyDown(key, modifiers);

    private static void RequireHit(GameObject go, Vector2 at)
    {
        GameObject? hit = EventSystem.current.Raycast(at);
        if (hit is null) throw new InvalidOperationException($"Nothing that takes pointers is at the centre of \"{go.name}\".");
        if (!hit.transform.IsChildOf(go.transform) && !go.transform.IsChildOf(hit.transform))
            throw new InvalidOperationException($"\"{hit.name}\" covers the centre of \"{go.name}\".");
    }
}
