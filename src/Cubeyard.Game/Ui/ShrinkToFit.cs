using Cubeyard.Engine.Core;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.UI;

namespace Cubeyard.Game.Ui;

/// <summary>
/// Draws a window smaller when its parent has less room than its size (a large interface scale on a
/// small screen), so it stays whole on screen; it never draws it larger. Text is laid out at its own
/// size and drawn at the scale it ends up with, so it stays sharp.
/// </summary>
public sealed class ShrinkToFit : Behaviour
{
    /// <summary>Room kept free on each side, in layout units.</summary>
    public float margin = 8f;

    protected override void LateUpdate()
    {
        if (transform is not RectTransform rt || rt.parent is not RectTransform parent) return;
        Vector2 size = rt.sizeDelta;
        Rect room = parent.rect;
        if (size.x <= 0f || size.y <= 0f) return;
        float s = Math.Min(1f, Math.Min((room.width - 2f * margin) / size.x, (room.height - 2f * margin) / size.y));
        s = Math.Max(0.1f, s);
        var wanted = new Vector3(s, s, 1f);
        if (!rt.localScale.Equals(wanted)) rt.localScale = wanted;
    }
}
