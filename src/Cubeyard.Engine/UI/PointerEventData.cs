using Cubeyard.Engine.Core;
using Cubeyard.Engine.Mathematics;

namespace Cubeyard.Engine.UI;

public enum PointerButton { Left, Right, Middle }

/// <summary>
/// One pointer's state as handlers see it: the mouse (<see cref="MousePointerId"/>) or a finger
/// (touch ids from 0). Positions are window pixels from the bottom left.
/// </summary>
public sealed class PointerEventData
{
    public const int MousePointerId = -1;

    internal readonly List<GameObject> hovered = new();

    public PointerEventData(int pointerId) { this.pointerId = pointerId; }

    public int pointerId { get; }
    public Vector2 position { get; internal set; }
    /// <summary>Movement since the previous event of this pointer.</summary>
    public Vector2 delta { get; internal set; }
    /// <summary>Where the pointer went down.</summary>
    public Vector2 pressPosition { get; internal set; }
    /// <summary>Wheel movement of a scroll event: y above 0 scrolls towards the top.</summary>
    public Vector2 scrollDelta { get; internal set; }
    public PointerButton button { get; internal set; }
    public int clickCount { get; internal set; }
    public float clickTime { get; internal set; }

    /// <summary>The object that received the pointer-down (or would take the click).</summary>
    public GameObject? pointerPress { get; internal set; }
    /// <summary>The object hit when the pointer went down, whether or not it handles presses.</summary>
    public GameObject? rawPointerPress { get; internal set; }
    /// <summary>The object that receives this pointer's drag events.</summary>
    public GameObject? pointerDrag { get; internal set; }
    /// <summary>The object the pointer is over, as the last hover update found it.</summary>
    public GameObject? pointerEnter { get; internal set; }
    /// <summary>The top-most graphic under the pointer at this event.</summary>
    public GameObject? pointerCurrentRaycast { get; internal set; }

    public bool dragging { get; internal set; }
    public bool eligibleForClick { get; internal set; }
    /// <summary>Whether dragging waits for the pointer to move past the event system's threshold; a handler may clear it when the press starts.</summary>
    public bool useDragThreshold { get; set; } = true;
    public bool isPressed { get; internal set; }

    /// <summary>Set by a handler that consumed the event.</summary>
    public bool used { get; private set; }
    public void Use() => used = true;
    internal void Reset() => used = false;
}
