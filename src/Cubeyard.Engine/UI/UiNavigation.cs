using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Mathematics;

namespace Cubeyard.Engine.UI;

/// <summary>
/// Walking the screen's controls without a pointer (a gamepad's D-pad and A button): the focus is the
/// event system's selected object; <see cref="Move"/> takes it to the nearest control in a direction
/// that a pointer could reach (not hidden under a panel over it, not scrolled out of view), and
/// <see cref="Submit"/> presses it as a click at its centre would. A focused slider moves its value
/// with left and right instead.
/// </summary>
public static class UiNavigation
{
    /// <summary>The pointer a submit presses with, apart from the mouse and the fingers.</summary>
    public const int PadPointerId = -100;

    /// <summary>How far one step moves a focused slider, as a share of its range.</summary>
    public const float SliderStep = 0.05f;

    /// <summary>The focused control, or null.</summary>
    public static Selectable? Focused(GameEngine engine)
    {
        using var _ = engine.Enter();
        return EventSystem.Of(engine).currentSelectedGameObject?.GetComponent<Selectable>();
    }

    /// <summary>Moves the focus one step in a direction (x right, y up); with nothing focused, focuses the top left control. False when nothing could take it.</summary>
    public static bool Move(GameEngine engine, Vector2 direction)
    {
        using var _ = engine.Enter();
        EventSystem events = EventSystem.Of(engine);
        Selectable? current = events.currentSelectedGameObject?.GetComponent<Selectable>();
        if (current is Slider slider && direction.y == 0f && direction.x != 0f && Reachable(events, slider))
        {
            float step = (slider.maxValue - slider.minValue) * SliderStep;
            slider.value += Math.Sign(direction.x) * (slider.wholeNumbers ? Math.Max(1f, MathF.Round(step)) : step);
            return true;
        }
        List<Selectable> candidates = Candidates(events);
        Selectable? next = null;
        if (current is null || current.stage != LifeStage.Alive || !current.gameObject.activeInHierarchy)
        {
            // The top left one: the highest, then the leftmost.
            foreach (Selectable s in candidates)
                if (next is null || Centre(s).y > Centre(next).y + 1f || (MathF.Abs(Centre(s).y - Centre(next).y) <= 1f && Centre(s).x < Centre(next).x)) next = s;
        }
        else
        {
            // From the middle of the focused control's edge that faces the direction, to the nearest point
            // of each control ahead: the neighbour across a small gap wins over one far away straight ahead.
            Vector2 dir = direction.normalized;
            Rect from = WorldRect(current);
            Vector2 centre = Centre(current), start = centre + new Vector2(dir.x * from.width * 0.5f, dir.y * from.height * 0.5f);
            float best = float.MaxValue;
            foreach (Selectable s in candidates)
            {
                if (s == current || Vector2.Dot(Centre(s) - centre, dir) <= 1f) continue;
                Rect r = WorldRect(s);
                var nearest = new Vector2(Math.Clamp(start.x, r.xMin, r.xMax), Math.Clamp(start.y, r.yMin, r.yMax));
                Vector2 d = nearest - start;
                float ahead = Vector2.Dot(d, dir), aside = MathF.Abs(d.x * dir.y - d.y * dir.x);
                if (ahead < -1f) continue;
                float score = Math.Max(0f, ahead) + aside * 2f;
                if (score < best) { best = score; next = s; }
            }
        }
        if (next is null) return false;
        events.SetSelectedGameObject(next.gameObject);
        return true;
    }

    /// <summary>Presses the focused control as a click at its centre; false when nothing reachable is focused.</summary>
    public static bool Submit(GameEngine engine)
    {
        using var _ = engine.Enter();
        EventSystem events = EventSystem.Of(engine);
        if (events.currentSelectedGameObject?.GetComponent<Selectable>() is not { } focused || !Reachable(events, focused)) return false;
        if (focused is InputField or Slider) return true;
        Vector2 at = Centre(focused);
        events.PointerDown(PadPointerId, at);
        events.PointerUp(PadPointerId, at);
        events.PointerLeave(PadPointerId);
        // A press on a control that takes no keyboard clears the selection; the focus stays where it was.
        if (focused.stage == LifeStage.Alive && focused.gameObject.activeInHierarchy && events.currentSelectedGameObject is null)
            events.SetSelectedGameObject(focused.gameObject);
        return true;
    }

    private static Rect WorldRect(Selectable s) => ((RectTransform)s.transform).GetWorldRect();

    private static Vector2 Centre(Selectable s)
    {
        Rect r = WorldRect(s);
        return new Vector2(r.x + r.width * 0.5f, r.y + r.height * 0.5f);
    }

    private static List<Selectable> Candidates(EventSystem events)
    {
        var list = new List<Selectable>();
        foreach (Selectable s in EngineObject.FindObjectsOfType<Selectable>())
            if (Reachable(events, s)) list.Add(s);
        return list;
    }

    /// <summary>Interactable, on a screen canvas, and what a pointer at its centre would hit.</summary>
    private static bool Reachable(EventSystem events, Selectable s)
    {
        if (s.stage != LifeStage.Alive || !s.gameObject.activeInHierarchy || !s.enabled || !s.IsInteractable()) return false;
        if (s.transform is not RectTransform || s.GetComponentInParent<Canvas>() is not { } canvas || canvas.rootCanvas.renderMode != CanvasRenderMode.ScreenSpaceOverlay) return false;
        GameObject? hit = events.Raycast(Centre(s));
        return hit is not null && (hit.transform.IsChildOf(s.transform) || s.transform.IsChildOf(hit.transform));
    }
}
