/*
 * Builds UI objects in code from a shared palette and a few layout steps. Node makes and places a
 * child object, and the other methods that create children start from it, then change its pivot,
 * stretch it or add a graphic. Panel and Button instead decorate a node the caller has already
 * made and placed. Each method except Stretch returns what it made, so the caller can go on
 * adjusting it.
 */
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Rendering;
using Cubeyard.Engine.UI;

using Cubeyard.Game.Shared;

using Cubeyard.Game.Ui;

namespace Cubeyard.Game.Content.Templates;

/// <summary>The few UI building moves the HUD, menus and signs are made of, so their layouts read as data.</summary>
internal static class HudKit
{
    public static readonly Color PanelColor = new(0.07f, 0.08f, 0.10f, 0.78f);
    public static readonly Color SlotColor = new(0.12f, 0.13f, 0.16f, 0.82f);
    public static readonly Color ButtonColor = new(0.20f, 0.22f, 0.27f, 0.92f);
    public static readonly Color Accent = new(0.29f, 0.56f, 1f);
    public static readonly Color Gold = new(1f, 0.82f, 0.3f);
    public static readonly Color TextColor = new(0.94f, 0.95f, 0.97f);

    /// <summary>A UI node under <paramref name="parent"/>, anchored at <paramref name="anchor"/> with its pivot there too.</summary>
    public static RectTransform Node(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        // Creating the object with a RectTransform is what lets the cast on the next line succeed.
        var go = new GameObject(name, typeof(RectTransform));
        var rt = (RectTransform)go.transform;
        rt.SetParent(parent, false);
        rt.anchorMin = rt.anchorMax = anchor;
        // Position is measured from the matching corner of the parent: anchor (1, 0) with position
        // (-20, 20) puts the node's bottom right corner 20 units in from the parent's.
        rt.pivot = anchor;
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return rt;
    }

    /// <summary>A node centred on its anchor.</summary>
    public static RectTransform Centered(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        RectTransform rt = Node(parent, name, anchor, position, size);
        // With the pivot in the middle, position places the node's centre: at a left anchor, x =
        // 60 and width 100 span 10 to 110, where Node alone would span 60 to 160.
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = position;
        return rt;
    }

    /// <summary>Fills the parent, inset by <paramref name="inset"/> on every side.</summary>
    public static void Stretch(RectTransform rt, float inset = 0f)
    {
        rt.anchorMin = Vector2.zero;
        rt.anchorMax = Vector2.one;
        rt.pivot = new Vector2(0.5f, 0.5f);
        // With the anchors on the parent's corners, sizeDelta is added to the parent's size: inset
        // 4 in a 200 by 40 parent gives 192 by 32.
        rt.sizeDelta = new Vector2(-2f * inset, -2f * inset);
        rt.anchoredPosition = Vector2.zero;
    }

    /// <summary>
    /// The anchor and zero size given to Node are only starting values, since Stretch overwrites
    /// them.
    /// </summary>
    public static RectTransform Full(Transform parent, string name, float inset = 0f)
    {
        RectTransform rt = Node(parent, name, new Vector2(0.5f, 0.5f), Vector2.zero, Vector2.zero);
        Stretch(rt, inset);
        return rt;
    }

    public static Image Image(Transform parent, string name, Sprite? sprite, Color color)
    {
        RectTransform rt = Node(parent, name, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(100f, 100f));
        var image = rt.gameObject.AddComponent<Image>();
        image.sprite = sprite;
        image.color = color;
        return image;
    }

    /// <summary>A rounded panel image on the node itself.</summary>
    public static Image Panel(RectTransform rt, Color color, bool small = false)
    {
        var image = rt.gameObject.AddComponent<Image>();
        image.sprite = small ? UiSprites.roundedRectSmall : UiSprites.roundedRect;
        // Slicing keeps the rounded corners undistorted when the node is wide or tall.
        image.type = Engine.UI.Image.Type.Sliced;
        image.pixelsPerUnitMultiplier = UiSprites.PixelsPerUnit;
        image.color = color;
        return image;
    }

    public static Text Label(Transform parent, string name, string text, int size, Color color, TextAnchor alignment)
    {
        RectTransform rt = Node(parent, name, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(200f, 40f));
        var t = rt.gameObject.AddComponent<Text>();
        t.text = Bindings.Fill(text);
        t.fontSize = size;
        t.color = color;
        t.alignment = alignment;
        // Lets the pointer reach the graphic behind, such as a button's background.
        t.raycastTarget = false;
        // A text that names keys ("Rotate  [{Rotate}]") follows the bindings.
        if (text.Contains('{')) rt.gameObject.AddComponent<KeyHint>().format = text;
        return t;
    }

    /// <summary>A rounded button on the node with an optional centred label.</summary>
    public static Button Button(RectTransform rt, string? label, int fontSize = 20)
    {
        Image background = Panel(rt, ButtonColor, small: true);
        var button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = background;
        button.colors = UiStyle.colors;
        // Only null leaves the label out; an empty string still creates the child.
        if (label is not null)
        {
            Text text = Label(rt, "Label", label, fontSize, TextColor, TextAnchor.MiddleCenter);
            // Replaces Label's default 200 by 40 box, so the text area follows the button's size.
            Stretch(text.rectTransform, 4f);
        }
        return button;
    }
}
