/*
 * Keeps a chosen index in step with a caption, and builds a temporary pop-up to change it. Changes
 * to the index go through Set, apart from ClearOptions, which resets it directly. Show creates two
 * objects under the root canvas, a full-size blocker and the list above it, with one button per
 * option from MakeItem. A click on an option goes through Choose to Set and then Hide, while a
 * click on the blocker goes straight to Hide. Because the pop-up isn't a child of the control,
 * disabling or destroying the control also has to call Hide.
 */
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Rendering;

namespace Cubeyard.Engine.UI;

/// <summary>
/// A choice of one option from a list. The caption shows the chosen option; a click opens a list of
/// every option over the whole screen-space UI, just below the control (above it when there is no
/// room below), scrolling when there are more than <see cref="maxVisibleItems"/>. Choosing an option
/// sets <see cref="value"/> and closes the list; a click anywhere outside the list closes it without
/// a change. <see cref="onValueChanged"/> reports each change, chosen or set from code.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    public sealed class OptionData
    {
        public string text { get; set; }
        public Sprite? image { get; set; }

        public OptionData(string text, Sprite? image = null)
        {
            this.text = text;
            this.image = image;
        }
    }

    /// <summary>
    /// Index into options, and 0 when there are none. The options list can be edited from outside,
    /// so the index may lie past its end until the next Set.
    /// </summary>
    private int valueField;
    /// <summary>
    /// Show creates both and Hide clears both. A non-null list is what counts as open.
    /// </summary>
    private GameObject? list, blocker;

    public List<OptionData> options { get; } = new();

    public UiEvent<int> onValueChanged { get; } = new();

    public Text? captionText { get; set; }
    public Image? captionImage { get; set; }

    /// <summary>Height of one option in the list.</summary>
    public float itemHeight { get; set; } = 32f;
    /// <summary>
    /// Values below 1 count as 1 when the list opens.
    /// </summary>
    public int maxVisibleItems { get; set; } = 6;
    public Sprite? listSprite { get; set; }
    public Color listColor { get; set; } = new(0.12f, 0.13f, 0.16f, 1f);
    public Sprite? itemSprite { get; set; }
    /// <summary>Tints of an option's background: normal, under the mouse, pressed.</summary>
    public ColorBlock itemColors { get; set; } = new()
    {
        normalColor = new Color(1f, 1f, 1f, 0f),
        highlightedColor = new Color(1f, 1f, 1f, 0.12f),
        pressedColor = new Color(1f, 1f, 1f, 0.2f),
        selectedColor = new Color(1f, 1f, 1f, 0f),
        disabledColor = new Color(1f, 1f, 1f, 0f),
        colorMultiplier = 1f,
    };
    public Color itemTextColor { get; set; } = new(0.93f, 0.94f, 0.96f);
    public int itemFontSize { get; set; } = 18;
    public Sprite? checkmarkSprite { get; set; }
    public Color checkmarkColor { get; set; } = new(0.36f, 0.62f, 1f);

    public int value
    {
        get => valueField;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(int v) => Set(v, false);

    /// <summary>True while the list is open.</summary>
    public bool isExpanded => list is not null;

    /// <summary>The open list's object, or null.</summary>
    public GameObject? listObject => list;

    /// <summary>
    /// Leaves the index alone and raises no event. The caption is refreshed because the index may
    /// now point at an option that didn't exist before.
    /// </summary>
    public void AddOptions(IEnumerable<string> texts)
    {
        foreach (string t in texts) options.Add(new OptionData(t));
        RefreshShownValue();
    }

    public void AddOptions(IEnumerable<OptionData> more)
    {
        options.AddRange(more);
        RefreshShownValue();
    }

    /// <summary>
    /// Resets the index without raising onValueChanged, even if it was not 0.
    /// </summary>
    public void ClearOptions()
    {
        options.Clear();
        valueField = 0;
        RefreshShownValue();
    }

    private void Set(int v, bool notify)
    {
        // With three options, 7 becomes 2 and -1 becomes 0. The comparison comes after clamping,
        // so an out-of-range request that lands on the current index does nothing.
        v = options.Count == 0 ? 0 : Math.Clamp(v, 0, options.Count - 1);
        if (v == valueField) return;
        valueField = v;
        RefreshShownValue();
        // Raised last, so listeners already see the new value and caption.
        if (notify) onValueChanged.Invoke(v);
    }

    /// <summary>Shows the chosen option in the caption (after options were changed in place).</summary>
    public void RefreshShownValue()
    {
        // The upper bound is tested because options may have been removed in place; the caption is
        // then left empty and its image hidden.
        OptionData? chosen = valueField < options.Count ? options[valueField] : null;
        if (captionText is not null) captionText.text = chosen?.text ?? "";
        if (captionImage is not null)
        {
            captionImage.sprite = chosen?.image;
            captionImage.enabled = chosen?.image is not null;
        }
    }

    protected internal override void Awake()
    {
        base.Awake();
        RefreshShownValue();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left || !isActiveAndEnabled || !IsInteractable()) return;
        if (isExpanded) Hide();
        else Show();
    }

    protected internal override void OnDisable()
    {
        // The list hangs from the root canvas, so it would stay on screen if only this control
        // were disabled.
        Hide();
        base.OnDisable();
    }

    /// <summary>
    /// May follow a Hide from OnDisable; a second call finds both fields null and does nothing.
    /// </summary>
    protected internal override void OnDestroy() => Hide();

    /// <summary>Opens the list.</summary>
    public void Show()
    {
        if (isExpanded || options.Count == 0) return;
        Canvas? canvas = GetComponentInParent<Canvas>()?.rootCanvas;
        if (canvas is null || canvas.renderMode != CanvasRenderMode.ScreenSpaceOverlay) return;
        // Brings layout up to date first, since the control's world rectangle is measured below to
        // place the list.
        Canvas.ForceUpdateCanvases();
        RectTransform root = canvas.rectTransform;

        blocker = new GameObject("Blocker", typeof(RectTransform));
        var blockerRect = (RectTransform)blocker.transform;
        blockerRect.SetParent(root, false);
        blockerRect.Stretch();
        var blockerCanvas = blocker.AddComponent<Canvas>();
        // The blocker sorts one below the list's 30000: it covers canvases of lower order and
        // catches clicks outside the list, while the list stays above it and gets its own.
        blockerCanvas.overrideSorting = true;
        blockerCanvas.sortingOrder = 29999;
        blocker.AddComponent<Image>().color = Color.clear;
        var blockerButton = blocker.AddComponent<Button>();
        // The blocker has to stay invisible, so its button shows no state changes.
        blockerButton.transition = Transition.None;
        blockerButton.onClick.AddListener(Hide);

        const float padding = 4f;
        // Ten options with a maximum of 6 show 6 rows; at 32 each plus 4 of padding at top and
        // bottom, the list is 200 high.
        int shown = Math.Clamp(options.Count, 1, Math.Max(1, maxVisibleItems));
        float height = shown * itemHeight + padding * 2f;
        RectTransform own = (RectTransform)transform;
        Rect ownWorld = own.GetWorldRect();
        float scale = Math.Max(1e-6f, canvas.scaleFactor);
        // World units on an overlay canvas are pixels, so the width is divided back into canvas
        // units: 360 pixels at scale 1.5 make 240.
        float width = ownWorld.width / scale;
        Vector2 bottomLeft = root.ScreenToLocalPoint(new Vector2(ownWorld.xMin, ownWorld.yMin));
        Vector2 topLeft = root.ScreenToLocalPoint(new Vector2(ownWorld.xMin, ownWorld.yMax));
        Rect rootRect = root.rect;
        // In a root running from -360 to 360, take a control from -200 to -156 and a list 200
        // high. Below, it would end at -402, which is too low; above, its top is at 46, which
        // fits, so it goes above. If neither side has room it goes below.
        bool below = bottomLeft.y - 2f - height >= rootRect.yMin || topLeft.y + 2f + height > rootRect.yMax;
        float top = below ? bottomLeft.y - 2f : topLeft.y + 2f + height;

        list = new GameObject("Dropdown List", typeof(RectTransform));
        var listRect = (RectTransform)list.transform;
        listRect.SetParent(root, false);
        listRect.anchorMin = Vector2.zero;
        listRect.anchorMax = Vector2.zero;
        listRect.pivot = new Vector2(0f, 1f);
        listRect.sizeDelta = new Vector2(width, height);
        // The list is anchored to the root's lower left corner, so the root's minimum is
        // subtracted: a top of 46 becomes 406 above the bottom edge. With its pivot at the upper
        // left, this point is the list's top left corner.
        listRect.anchoredPosition = new Vector2(bottomLeft.x - rootRect.xMin, top - rootRect.yMin);
        var listCanvas = list.AddComponent<Canvas>();
        listCanvas.overrideSorting = true;
        listCanvas.sortingOrder = 30000;
        var background = list.AddComponent<Image>();
        background.sprite = listSprite;
        // Slicing needs a border, so a missing sprite or one whose border.X is zero is drawn
        // simply.
        background.type = listSprite is { border.X: > 0f } ? Image.Type.Sliced : Image.Type.Simple;
        background.color = listColor;

        var viewport = new GameObject("Viewport", typeof(RectTransform));
        var viewRect = (RectTransform)viewport.transform;
        viewRect.SetParent(listRect, false);
        viewRect.Stretch();
        viewRect.offsetMin = new Vector2(padding, padding);
        viewRect.offsetMax = new Vector2(-padding, -padding);
        viewport.AddComponent<RectMask2D>();
        viewport.AddComponent<Image>().color = Color.clear;

        var content = new GameObject("Content", typeof(RectTransform));
        var contentRect = (RectTransform)content.transform;
        contentRect.SetParent(viewRect, false);
        contentRect.anchorMin = new Vector2(0f, 1f);
        contentRect.anchorMax = new Vector2(1f, 1f);
        contentRect.pivot = new Vector2(0.5f, 1f);
        // A starting height; the fitter below replaces it with the rows' preferred total when
        // layout runs.
        contentRect.sizeDelta = new Vector2(0f, options.Count * itemHeight);
        var column = content.AddComponent<VerticalLayoutGroup>();
        column.childForceExpandHeight = false;
        content.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;

        var scroller = list.AddComponent<ScrollRect>();
        scroller.content = contentRect;
        scroller.viewport = viewRect;
        scroller.horizontal = false;
        scroller.movementType = ScrollRect.MovementType.Clamped;
        // Ties the scroll step to the row height, so taller rows scroll proportionally further.
        scroller.scrollSensitivity = itemHeight;

        for (int i = 0; i < options.Count; i++) MakeItem(contentRect, i);

        // The rows need a layout pass first, so that the scroll position is set against the
        // content's real height.
        Canvas.ForceUpdateCanvases();
        // Centres the chosen row where possible; 1 is the top and 0 the bottom. With 10 options, 6
        // shown and index 5, (5 - 2.5) / 4 is 0.625, so the position is 0.375. Index 0 clamps to
        // the top and 9 to the bottom. The test also prevents a division by zero when every row
        // fits.
        if (options.Count > shown)
            scroller.verticalNormalizedPosition = 1f - Mathf.Clamp01((valueField - (shown - 1) * 0.5f) / (options.Count - shown));
    }

    private void MakeItem(RectTransform parent, int index)
    {
        OptionData option = options[index];
        var item = new GameObject($"Item {index}: {option.text}", typeof(RectTransform));
        item.transform.SetParent(parent, false);
        // The column and the content fitter read the row height from here.
        item.AddComponent<LayoutElement>().preferredHeight = itemHeight;
        var background = item.AddComponent<Image>();
        background.sprite = itemSprite;
        background.type = itemSprite is { border.X: > 0f } ? Image.Type.Sliced : Image.Type.Simple;
        var button = item.AddComponent<Button>();
        button.targetGraphic = background;
        button.colors = itemColors;
        // The handler captures this call's own index parameter, so each row keeps its own number.
        button.onClick.AddListener(() => Choose(index));

        // The x at which the next part of the row starts; it moves right past the checkmark column
        // and the icon.
        float left = 10f;
        if (index == valueField && checkmarkSprite is not null)
        {
            var mark = new GameObject("Item Checkmark", typeof(RectTransform));
            var markRect = (RectTransform)mark.transform;
            markRect.SetParent(item.transform, false);
            markRect.anchorMin = new Vector2(0f, 0.5f);
            markRect.anchorMax = new Vector2(0f, 0.5f);
            markRect.sizeDelta = new Vector2(itemHeight * 0.5f, itemHeight * 0.5f);
            // Eight units of margin plus half the mark's width: at a row height of 32 the mark is
            // 16 wide, centred at 16, and covers 8 to 24.
            markRect.anchoredPosition = new Vector2(8f + itemHeight * 0.25f, 0f);
            var markImage = mark.AddComponent<Image>();
            markImage.sprite = checkmarkSprite;
            markImage.color = checkmarkColor;
            markImage.raycastTarget = false;
        }
        // Space is kept on every row once a checkmark sprite is set, not just on the chosen one,
        // so the labels line up. At a height of 32, left goes from 10 to 32.
        left += checkmarkSprite is not null ? itemHeight * 0.5f + 6f : 0f;
        if (option.image is not null)
        {
            var icon = new GameObject("Item Image", typeof(RectTransform));
            var iconRect = (RectTransform)icon.transform;
            iconRect.SetParent(item.transform, false);
            iconRect.anchorMin = new Vector2(0f, 0.5f);
            iconRect.anchorMax = new Vector2(0f, 0.5f);
            iconRect.sizeDelta = new Vector2(itemHeight * 0.75f, itemHeight * 0.75f);
            // Centres the icon half its width past left: at a height of 32 it is 24 wide and
            // covers 32 to 56, and the label then starts at 62.
            iconRect.anchoredPosition = new Vector2(left + itemHeight * 0.375f, 0f);
            var iconImage = icon.AddComponent<Image>();
            iconImage.sprite = option.image;
            iconImage.preserveAspect = true;
            iconImage.raycastTarget = false;
            left += itemHeight * 0.75f + 6f;
        }

        var label = new GameObject("Item Label", typeof(RectTransform));
        var labelRect = (RectTransform)label.transform;
        labelRect.SetParent(item.transform, false);
        labelRect.Stretch();
        labelRect.offsetMin = new Vector2(left, 0f);
        labelRect.offsetMax = new Vector2(-8f, 0f);
        var text = label.AddComponent<Text>();
        text.text = option.text;
        text.fontSize = itemFontSize;
        text.color = itemTextColor;
        text.alignment = TextAnchor.MiddleLeft;
        text.fontStyle = index == valueField ? FontStyle.Bold : FontStyle.Normal;
        // Long labels stay on one line and are cut by the viewport's mask instead of wrapping into
        // a second line.
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        text.raycastTarget = false;
    }

    private void Choose(int index)
    {
        // Listeners run while the list is still open. Choosing the current option raises no event
        // but still closes the list.
        value = index;
        Hide();
    }

    /// <summary>Closes the list at once.</summary>
    public void Hide()
    {
        CloseNow(ref list);
        CloseNow(ref blocker);
    }

    /// <summary>
    /// Takes the field by reference so that it can be nulled, which is what marks the list as
    /// closed.
    /// </summary>
    private static void CloseNow(ref GameObject? go)
    {
        if (go is null) return;
        // The object may already have been destroyed, for instance along with its canvas; then
        // only the reference is dropped.
        if (go.stage == LifeStage.Alive)
        {
            // Deactivated first, so layout and drawing skip it at once and don't depend on when
            // Destroy takes effect.
            go.SetActive(false);
            Destroy(go);
        }
        go = null;
    }
}
