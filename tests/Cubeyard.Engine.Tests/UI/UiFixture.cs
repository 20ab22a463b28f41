using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.UI;

namespace Cubeyard.Engine.Tests.UI;

/// <summary>A headless engine with one screen-space canvas, and helpers to hang rectangles on it.</summary>
internal sealed class UiFixture : IDisposable
{
    public TestHost host { get; } = new();
    public Canvas canvas { get; }
    public RectTransform root => canvas.rectTransform;
    public EventSystem events => EventSystem.current;

    public UiFixture(int width = 1280, int height = 720)
    {
        host.engine.Screen.width = width;
        host.engine.Screen.height = height;
        canvas = NewCanvas("Canvas", 0);
    }

    public Canvas NewCanvas(string name, int sortingOrder)
    {
        var c = new GameObject(name, typeof(RectTransform)).AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        return c;
    }

    /// <summary>A rectangle of the given size centred in its parent (the canvas unless given).</summary>
    public RectTransform Rect(string name, Vector2 size, Transform? parent = null)
    {
        var go = new GameObject(name, typeof(RectTransform));
        var rt = (RectTransform)go.transform;
        rt.SetParent(parent ?? root, false);
        rt.sizeDelta = size;
        return rt;
    }

    /// <summary>A rectangle with an image that catches pointers.</summary>
    public Image Panel(string name, Vector2 size, Transform? parent = null, Vector2? at = null)
    {
        RectTransform rt = Rect(name, size, parent);
        if (at is { } p) rt.anchoredPosition = p;
        return rt.gameObject.AddComponent<Image>();
    }

    /// <summary>The window point at a canvas position given from the canvas centre, in layout units.</summary>
    public Vector2 Screen(Vector2 fromCentre)
    {
        Canvas.ForceUpdateCanvases();
        Vector3 p = root.TransformPoint(new Vector3(fromCentre.x, fromCentre.y, 0f));
        return new Vector2(p.x, p.y);
    }

    public void Layout() => Canvas.ForceUpdateCanvases();

    public void Dispose() => host.Dispose();
}
