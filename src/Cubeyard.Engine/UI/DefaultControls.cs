/*
 * Assembles UI controls from game objects, images, texts and layout components. The factories that
 * take a parent start with Make, which creates and attaches a sized rectangle; Sliced adds a
 * stretchable background and Fill spreads a text over its parent. The control component is added
 * after the parts it refers to, and is then given those references and the UiStyle colours.
 * Nothing is kept between calls, so the returned component or object is the caller's handle on the
 * new tree.
 */
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Rendering;

namespace Cubeyard.Engine.UI;

/// <summary>
/// Builds the usual controls as ready object trees in the default style, each under a parent and
/// centred in it at a common size; move and size the returned element's rectangle as needed. The
/// parts carry the names a designer would look for ("Text", "Label", "Handle", "Content").
/// </summary>
public static class DefaultControls
{
    /// <summary>
    /// Takes no parent, unlike the other factories, so the caller places the object if it should be
    /// nested. The canvas keeps its default render mode.
    /// </summary>
    public static GameObject CreateCanvas(string name = "Canvas", int sortingOrder = 0)
    {
        var go = new GameObject(name, typeof(RectTransform));
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        return go;
    }

    /// <summary>A rounded, dark, translucent panel.</summary>
    public static Image CreatePanel(Transform parent, string name = "Panel")
    {
        RectTransform rt = Make(name, parent, new Vector2(400f, 300f));
        return Sliced(rt.gameObject, UiSprites.roundedRect, UiStyle.panel);
    }

    public static Text CreateText(Transform parent, string text, int fontSize = 20, string name = "Text")
    {
        RectTransform rt = Make(name, parent, new Vector2(200f, 30f));
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.color = UiStyle.text;
        // Text lets pointers through, so a label on a button doesn't take the click from the
        // control behind it.
        t.raycastTarget = false;
        return t;
    }

    public static Image CreateImage(Transform parent, Sprite? sprite, string name = "Image")
    {
        RectTransform rt = Make(name, parent, new Vector2(100f, 100f));
        var image = rt.gameObject.AddComponent<Image>();
        image.sprite = sprite;
        return image;
    }

    public static Button CreateButton(Transform parent, string label, string name = "Button")
    {
        RectTransform rt = Make(name, parent, new Vector2(180f, 44f));
        // The background sits on the same object as the button and serves both as the area to hit
        // and as the graphic that the state colours tint.
        Image background = Sliced(rt.gameObject, UiSprites.roundedRect, UiStyle.control);
        var button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = background;
        button.colors = UiStyle.colors;
        Text text = Fill(CreateText(rt, label, 20), Vector2.zero, Vector2.zero);
        text.alignment = TextAnchor.MiddleCenter;
        return button;
    }

    public static Toggle CreateToggle(Transform parent, string label, string name = "Toggle")
    {
        RectTransform rt = Make(name, parent, new Vector2(200f, 32f));
        var hit = rt.gameObject.AddComponent<Image>();
        // Invisible, but still a pointer target over the full 200x32, so a click on the label or
        // the gap works the toggle as well as one on the box.
        hit.color = Color.clear;

        RectTransform box = Make("Background", rt, new Vector2(26f, 26f));
        box.anchorMin = box.anchorMax = new Vector2(0f, 0.5f);
        // Half the box's width of 26, which puts its left edge on the control's left edge when the
        // pivot is centred.
        box.anchoredPosition = new Vector2(13f, 0f);
        Image boxImage = Sliced(box.gameObject, UiSprites.roundedRectSmall, UiStyle.field);

        RectTransform markRect = Make("Checkmark", box, new Vector2(22f, 22f));
        var mark = markRect.gameObject.AddComponent<Image>();
        mark.sprite = UiSprites.checkmark;
        mark.color = UiStyle.accent;
        mark.raycastTarget = false;

        // The label starts at 36, leaving 10 units after the 26 wide box.
        Text text = Fill(CreateText(rt, label, 18, "Label"), new Vector2(36f, 0f), Vector2.zero);
        text.alignment = TextAnchor.MiddleLeft;

        var toggle = rt.gameObject.AddComponent<Toggle>();
        toggle.targetGraphic = boxImage;
        toggle.colors = UiStyle.colors;
        toggle.graphic = mark;
        // A new toggle starts switched on; callers wanting it off must set isOn afterwards.
        toggle.isOn = true;
        return toggle;
    }

    public static Slider CreateSlider(Transform parent, string name = "Slider")
    {
        RectTransform rt = Make(name, parent, new Vector2(220f, 24f));
        RectTransform background = Make("Background", rt, Vector2.zero);
        background.anchorMin = new Vector2(0f, 0.5f);
        background.anchorMax = new Vector2(1f, 0.5f);
        // On an axis where the anchors are apart, sizeDelta is added to the span between them: 0
        // keeps the track as wide as the slider, while 8 is its plain height.
        background.sizeDelta = new Vector2(0f, 8f);
        Sliced(background.gameObject, UiSprites.roundedRectSmall, UiStyle.track);

        RectTransform fillArea = Make("Fill Area", rt, Vector2.zero);
        fillArea.anchorMin = new Vector2(0f, 0.5f);
        fillArea.anchorMax = new Vector2(1f, 0.5f);
        // Gives up 12 units of width, which the fill's own sizeDelta adds back: in a 220 wide
        // slider the area is 208, and a fill anchored across all of it is 220 again.
        fillArea.sizeDelta = new Vector2(-12f, 8f);
        RectTransform fill = Make("Fill", fillArea, Vector2.zero);
        fill.sizeDelta = new Vector2(12f, 0f);
        Sliced(fill.gameObject, UiSprites.roundedRectSmall, UiStyle.accent).raycastTarget = false;

        RectTransform handleArea = Make("Handle Slide Area", rt, Vector2.zero);
        handleArea.Stretch();
        // Narrower by one handle width, so a 24 wide handle centred on either end of the area
        // stays inside the slider. At 220 wide the area is 196, running from 12 to 208.
        handleArea.sizeDelta = new Vector2(-24f, 0f);
        RectTransform handle = Make("Handle", handleArea, Vector2.zero);
        handle.sizeDelta = new Vector2(24f, 0f);
        var knob = handle.gameObject.AddComponent<Image>();
        knob.sprite = UiSprites.knob;
        knob.color = new Color(0.95f, 0.96f, 0.98f);
        // Keeps the knob's proportions when the slider is given another height.
        knob.preserveAspect = true;

        var slider = rt.gameObject.AddComponent<Slider>();
        slider.fillRect = fill;
        slider.handleRect = handle;
        slider.targetGraphic = knob;
        slider.colors = UiStyle.colors;
        return slider;
    }

    public static InputField CreateInputField(Transform parent, string placeholder, string name = "InputField")
    {
        RectTransform rt = Make(name, parent, new Vector2(260f, 44f));
        Image background = Sliced(rt.gameObject, UiSprites.roundedRect, UiStyle.field);
        // Cuts off text that runs past the field. The background on this same object isn't
        // affected, since a mask clips only what lies below it.
        rt.gameObject.AddComponent<RectMask2D>();

        // The hint and the typed text share the same insets, so they start at the same place. In a
        // 260x44 field each gets 236x32.
        Text hint = Fill(CreateText(rt, placeholder, 20, "Placeholder"), new Vector2(12f, 6f), new Vector2(-12f, -6f));
        hint.alignment = TextAnchor.MiddleLeft;
        hint.fontStyle = FontStyle.Italic;
        hint.color = UiStyle.textDim;
        Text text = Fill(CreateText(rt, "", 20, "Text"), new Vector2(12f, 6f), new Vector2(-12f, -6f));
        text.alignment = TextAnchor.MiddleLeft;

        var field = rt.gameObject.AddComponent<InputField>();
        field.targetGraphic = background;
        field.colors = UiStyle.colors;
        field.textComponent = text;
        field.placeholder = hint;
        field.caretColor = UiStyle.text;
        field.selectionColor = UiStyle.selection;
        return field;
    }

    public static Dropdown CreateDropdown(Transform parent, IEnumerable<string> options, string name = "Dropdown")
    {
        RectTransform rt = Make(name, parent, new Vector2(240f, 44f));
        Image background = Sliced(rt.gameObject, UiSprites.roundedRect, UiStyle.control);

        // The arrow is 20 wide and centred 20 from the right edge, so it covers 10 to 30 from that
        // edge; the inset of 40 leaves a gap of 10 before it.
        Text label = Fill(CreateText(rt, "", 20, "Label"), new Vector2(14f, 4f), new Vector2(-40f, -4f));
        label.alignment = TextAnchor.MiddleLeft;

        RectTransform arrow = Make("Arrow", rt, new Vector2(20f, 20f));
        arrow.anchorMin = arrow.anchorMax = new Vector2(1f, 0.5f);
        arrow.anchoredPosition = new Vector2(-20f, 0f);
        var arrowImage = arrow.gameObject.AddComponent<Image>();
        arrowImage.sprite = UiSprites.dropdownArrow;
        arrowImage.color = UiStyle.textDim;
        arrowImage.raycastTarget = false;

        var dropdown = rt.gameObject.AddComponent<Dropdown>();
        dropdown.targetGraphic = background;
        dropdown.colors = UiStyle.colors;
        dropdown.captionText = label;
        dropdown.listSprite = UiSprites.roundedRect;
        dropdown.itemSprite = UiSprites.roundedRectSmall;
        dropdown.checkmarkSprite = UiSprites.checkmark;
        dropdown.checkmarkColor = UiStyle.accent;
        dropdown.itemTextColor = UiStyle.text;
        dropdown.itemHeight = 36f;
        dropdown.itemFontSize = 19;
        // Must follow the captionText assignment: AddOptions refreshes the caption, and without a
        // caption text the first option wouldn't be shown.
        dropdown.AddOptions(options);
        return dropdown;
    }

    /// <summary>A vertical scroll view: "Viewport" clips, "Content" stacks its children and grows with them.</summary>
    public static ScrollRect CreateScrollView(Transform parent, string name = "Scroll View")
    {
        RectTransform rt = Make(name, parent, new Vector2(320f, 240f));
        Sliced(rt.gameObject, UiSprites.roundedRect, UiStyle.panel);

        RectTransform viewport = Make("Viewport", rt, Vector2.zero);
        viewport.Stretch();
        // Keeps the scrolled content 6 units away from the panel's edges on all sides.
        viewport.offsetMin = new Vector2(6f, 6f);
        viewport.offsetMax = new Vector2(-6f, -6f);
        viewport.gameObject.AddComponent<RectMask2D>();
        // A clear image gives pointers something to hit between the children as well.
        viewport.gameObject.AddComponent<Image>().color = Color.clear;

        RectTransform content = Make("Content", viewport, Vector2.zero);
        // Anchored along the top edge with its pivot there too, so the content follows the
        // viewport's width and grows downwards while its first child stays at the top.
        content.anchorMin = new Vector2(0f, 1f);
        content.anchorMax = new Vector2(1f, 1f);
        content.pivot = new Vector2(0.5f, 1f);
        content.sizeDelta = Vector2.zero;
        var column = content.gameObject.AddComponent<VerticalLayoutGroup>();
        // Spare height isn't shared out, so children keep the heights they ask for.
        column.childForceExpandHeight = false;
        column.spacing = 4f;
        // Takes the height from the column's preferred size. In the layout pass the fitter runs
        // before the group, so the column places its children in a rectangle already resized.
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;

        var scroll = rt.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.viewport = viewport;
        scroll.horizontal = false;
        return scroll;
    }

    /// <summary>
    /// Naming RectTransform in the constructor is what makes the cast below valid. Parenting with
    /// false keeps the local values instead of preserving a world position, so the new rectangle
    /// takes on its parent's scale.
    /// </summary>
    private static RectTransform Make(string name, Transform parent, Vector2 size)
    {
        var go = new GameObject(name, typeof(RectTransform));
        var rt = (RectTransform)go.transform;
        rt.SetParent(parent, false);
        rt.sizeDelta = size;
        return rt;
    }

    private static Image Sliced(GameObject go, Sprite sprite, Color color)
    {
        var image = go.AddComponent<Image>();
        image.sprite = sprite;
        // Slicing stretches the middle of the sprite and leaves its borders unstretched, so
        // rounded corners keep their shape at any control size.
        image.type = Image.Type.Sliced;
        image.pixelsPerUnitMultiplier = UiSprites.PixelsPerUnit;
        image.color = color;
        return image;
    }

    // Stretches a text over its parent, inset by the offsets.
    private static Text Fill(Text text, Vector2 offsetMin, Vector2 offsetMax)
    {
        RectTransform rt = text.rectTransform;
        // Once stretched, the offsets count from the parent's lower left and upper right corners,
        // which is why an inset needs a positive minimum and a negative maximum.
        rt.Stretch();
        rt.offsetMin = offsetMin;
        rt.offsetMax = offsetMax;
        return text;
    }
}
