using Cubeyard.Engine.Core;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Rendering;
using Cubeyard.Engine.UI;
using Cubeyard.Game.Content.Templates;

namespace Cubeyard.Game.Content.Scenes;

/// <summary>
/// The look of the menus, and the few shapes they are built from: panels, captions, buttons with an
/// optional icon, labelled rows and modal dialogs, all on the engine's default controls.
/// </summary>
internal static class MenuUi
{
    public static readonly Color panel = new(0.06f, 0.07f, 0.09f, 0.84f);
    public static readonly Color dialog = new(0.09f, 0.10f, 0.13f, 0.97f);
    public static readonly Color row = new(0.16f, 0.18f, 0.22f, 0.92f);
    public static readonly Color primary = new(0.27f, 0.62f, 0.29f, 1f);
    public static readonly Color quiet = new(0.20f, 0.22f, 0.27f, 0.95f);
    public static readonly Color shade = new(0f, 0f, 0f, 0.55f);
    public static readonly Color text = UiStyle.text;
    public static readonly Color dim = UiStyle.textDim;
    public static readonly Color gold = new(1f, 0.80f, 0.25f);
    public static readonly Color peace = new(0.45f, 0.85f, 0.55f);
    public static readonly Color danger = new(0.90f, 0.32f, 0.28f);

    public static RectTransform Rect(Transform parent, string name)
    {
        var go = new GameObject(name, typeof(RectTransform));
        var rt = (RectTransform)go.transform;
        rt.SetParent(parent, false);
        return rt;
    }

    /// <summary>Anchors a rectangle at one point of its parent (0..1 on each axis), with its pivot there too.</summary>
    public static RectTransform At(this RectTransform rt, Vector2 anchor, Vector2 position, Vector2 size)
    {
        rt.anchorMin = rt.anchorMax = rt.pivot = anchor;
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return rt;
    }

    public static RectTransform Fill(this RectTransform rt, float inset = 0f)
    {
        HudKit.Stretch(rt, inset);
        return rt;
    }

    /// <summary>
    /// Fixes the size a layout group gives the element on an axis (0 leaves that axis to the group);
    /// a fixed axis takes no spare room unless <paramref name="flexibleWidth"/> says how much.
    /// </summary>
    public static T Sized<T>(this T c, float width = 0f, float height = 0f, float flexibleWidth = -1f) where T : Component
    {
        LayoutElement e = c.gameObject.GetComponent<LayoutElement>() ?? c.gameObject.AddComponent<LayoutElement>();
        if (width > 0f)
        {
            e.minWidth = e.preferredWidth = width;
            e.flexibleWidth = 0f;
        }
        if (height > 0f)
        {
            e.minHeight = e.preferredHeight = height;
            e.flexibleHeight = 0f;
        }
        if (flexibleWidth >= 0f) e.flexibleWidth = flexibleWidth;
        return c;
    }

    /// <summary>A rounded rectangle of one colour on the object, sliced so its corners keep their size.</summary>
    public static Image Rounded(GameObject go, Color color, bool small = false) => HudKit.Panel((RectTransform)go.transform, color, small);

    public static Image Panel(Transform parent, string name, Color color)
    {
        Image image = DefaultControls.CreatePanel(parent, name);
        image.color = color;
        return image;
    }

    public static VerticalLayoutGroup Column(GameObject go, int padding, float spacing)
    {
        var column = go.AddComponent<VerticalLayoutGroup>();
        column.padding = new RectOffset(padding, padding, padding, padding);
        column.spacing = spacing;
        column.childForceExpandHeight = false;
        return column;
    }

    public static HorizontalLayoutGroup Row(GameObject go, float spacing, TextAnchor alignment = TextAnchor.MiddleLeft)
    {
        var row = go.AddComponent<HorizontalLayoutGroup>();
        row.spacing = spacing;
        row.childForceExpandWidth = false;
        row.childAlignment = alignment;
        return row;
    }

    public static Text Label(Transform parent, string content, int size, Color color, TextAnchor alignment = TextAnchor.MiddleLeft, FontStyle style = FontStyle.Normal, string name = "Text")
    {
        Text t = DefaultControls.CreateText(parent, content, size, name);
        t.color = color;
        t.alignment = alignment;
        t.fontStyle = style;
        return t;
    }

    /// <summary>A small upper-case caption over a control.</summary>
    public static Text Caption(Transform parent, string content) => Label(parent, content.ToUpperInvariant(), 15, dim, style: FontStyle.Bold, name: "Caption").Sized(height: 18f);

    /// <summary>A button with a label and, when given, an icon before it; primary buttons are green.</summary>
    public static Button Button(Transform parent, string name, string label, bool primaryAction = false, Sprite? icon = null, int fontSize = 21)
    {
        Button b = DefaultControls.CreateButton(parent, label, name);
        b.image!.color = primaryAction ? primary : quiet;
        Text t = b.GetComponentInChildren<Text>()!;
        t.fontSize = fontSize;
        t.fontStyle = primaryAction ? FontStyle.Bold : FontStyle.Normal;
        if (icon is not null)
        {
            Image i = DefaultControls.CreateImage(b.transform, icon, "Icon");
            i.raycastTarget = false;
            i.rectTransform.At(new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(22f, 22f));
            t.rectTransform.offsetMin = new Vector2(30f, t.rectTransform.offsetMin.y);
        }
        return b;
    }

    /// <summary>A square button showing only an icon.</summary>
    public static Button IconButton(Transform parent, string name, Sprite icon, Color tint, float size = 40f)
    {
        RectTransform rt = Rect(parent, name);
        rt.sizeDelta = new Vector2(size, size);
        Image background = Rounded(rt.gameObject, quiet);
        var b = rt.gameObject.AddComponent<Button>();
        b.targetGraphic = background;
        b.colors = UiStyle.colors;
        Image i = DefaultControls.CreateImage(rt, icon, "Icon");
        i.color = tint;
        i.raycastTarget = false;
        i.rectTransform.Fill(size * 0.22f);
        return b.Sized(size, size);
    }

    /// <summary>An on/off switch whose box stands out from the dark panels.</summary>
    public static Toggle Switch(Transform parent, string name, string label)
    {
        Toggle t = DefaultControls.CreateToggle(parent, label, name);
        t.targetGraphic!.color = new Color(0.30f, 0.33f, 0.40f, 1f);
        ((Image)t.graphic!).color = primary;
        return t.Sized(height: 30f);
    }

    public static InputField Field(Transform parent, string name, string placeholder, int characterLimit)
    {
        InputField f = DefaultControls.CreateInputField(parent, placeholder, name);
        f.characterLimit = characterLimit;
        return f.Sized(height: 46f);
    }

    /// <summary>
    /// A dialog over a shade that takes every press behind it; returns the shade (show and hide it)
    /// and the dialog's column, which stacks what is added to it.
    /// </summary>
    public static (GameObject shade, RectTransform body) Modal(Transform parent, string name, string title, float width)
    {
        Image overlay = DefaultControls.CreateImage(parent, null, name);
        overlay.color = shade;
        overlay.rectTransform.Fill();
        Image box = Panel(overlay.transform, "Dialog", dialog);
        box.rectTransform.At(new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(width, 100f));
        Column(box.gameObject, 28, 12f).childControlHeight = true;
        box.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        Label(box.transform, title, 30, text, style: FontStyle.Bold, name: "Title").Sized(height: 40f);
        return (overlay.gameObject, box.rectTransform);
    }

    /// <summary>A row of buttons at the foot of a dialog, right-aligned.</summary>
    public static RectTransform Footer(Transform parent)
    {
        RectTransform foot = Rect(parent, "Footer");
        HorizontalLayoutGroup row = Row(foot.gameObject, 12f, TextAnchor.MiddleRight);
        row.childForceExpandHeight = true;
        row.padding = new RectOffset(0, 0, 10, 0);
        foot.gameObject.AddComponent<LayoutElement>().preferredHeight = 60f;
        return foot;
    }
}
