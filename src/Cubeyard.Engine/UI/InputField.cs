using System.Text;
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Mathematics;

namespace Cubeyard.Engine.UI;

/// <summary>
/// A one-line text box. A press gives it the keyboard (selecting all its text, unless
/// <see cref="onFocusSelectAll"/> is off); once it has the keyboard a press places the caret and a
/// drag selects. Typed characters replace the selection, within <see cref="characterLimit"/> and
/// what <see cref="contentType"/> allows; Backspace, Delete, the arrows (with Shift to select,
/// Control to jump words), Home and End edit and move; Control+A, C, X and V select all, copy, cut
/// and paste through the window's clipboard. Enter submits (<see cref="onSubmit"/>, then
/// <see cref="onEndEdit"/>) and lets the keyboard go; Escape puts back the text the edit began with
/// and lets go (<see cref="onEndEdit"/> with <see cref="wasCanceled"/> set); pressing elsewhere
/// ends the edit too. <see cref="onValueChanged"/> follows every change, typed or set from code.
/// </summary>
public sealed class InputField : Selectable, IBeginDragHandler, IDragHandler, ISelectHandler, IDeselectHandler, ITextInputHandler
{
    public enum ContentType { Standard, IntegerNumber, DecimalNumber, Password }

    private string textValue = "";
    private string originalText = "";
    private Text? textComponentValue;
    private Graphic? placeholderValue;
    private int anchor, focus;
    private float scroll;
    private int characterLimitValue;
    private ContentType contentTypeValue;

    public UiEvent<string> onValueChanged { get; } = new();
    /// <summary>Raised when an edit ends: Enter, Escape (with the text put back), or the keyboard going elsewhere.</summary>
    public UiEvent<string> onEndEdit { get; } = new();
    /// <summary>Raised by Enter, before <see cref="onEndEdit"/>.</summary>
    public UiEvent<string> onSubmit { get; } = new();

    /// <summary>The text widget that shows the text; the field turns its rich text and wrapping off.</summary>
    public Text? textComponent
    {
        get => textComponentValue;
        set
        {
            if (textComponentValue is not null && textComponentValue.inputField == this) textComponentValue.inputField = null;
            textComponentValue = value;
            if (value is not null)
            {
                value.inputField = this;
                value.supportRichText = false;
                value.horizontalOverflow = HorizontalWrapMode.Overflow;
            }
            UpdateLabel();
        }
    }

    /// <summary>Shown while the text is empty.</summary>
    public Graphic? placeholder
    {
        get => placeholderValue;
        set { placeholderValue = value; UpdateLabel(); }
    }

    public string text
    {
        get => textValue;
        set => SetText(value, true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    /// <summary>Most characters the text may hold; 0 for no limit.</summary>
    public int characterLimit
    {
        get => characterLimitValue;
        set { characterLimitValue = Math.Max(0, value); SetText(textValue, true); }
    }

    public ContentType contentType
    {
        get => contentTypeValue;
        set { contentTypeValue = value; SetText(textValue, true); }
    }

    public char asteriskChar { get; set; } = '*';
    public bool readOnly { get; set; }
    public bool onFocusSelectAll { get; set; } = true;
    public Color caretColor { get; set; } = new(0.196f, 0.196f, 0.196f);
    public Color selectionColor { get; set; } = new(0.66f, 0.81f, 1f, 0.75f);
    /// <summary>Caret blinks per second.</summary>
    public float caretBlinkRate { get; set; } = 0.85f;
    public float caretWidth { get; set; } = 1.5f;

    /// <summary>True while the field has the keyboard.</summary>
    public bool isFocused { get; private set; }

    /// <summary>True when the last edit ended by Escape.</summary>
    public bool wasCanceled { get; private set; }

    /// <summary>The engine's real time when the caret last moved; it shows steadily for half a blink after.</summary>
    public double caretBlinkStart { get; private set; }

    /// <summary>The caret: where typing goes. Setting it clears the selection.</summary>
    public int caretPosition
    {
        get => focus;
        set { anchor = focus = Math.Clamp(value, 0, textValue.Length); Blink(); }
    }

    /// <summary>Where the selection started; the caret is its other end.</summary>
    public int selectionAnchorPosition
    {
        get => anchor;
        set { anchor = Math.Clamp(value, 0, textValue.Length); Blink(); }
    }

    public int selectionFocusPosition
    {
        get => focus;
        set { focus = Math.Clamp(value, 0, textValue.Length); Blink(); }
    }

    public bool hasSelection => anchor != focus;
    private int selectionStart => Math.Min(anchor, focus);
    private int selectionEnd => Math.Max(anchor, focus);

    public void SelectAll()
    {
        anchor = 0;
        focus = textValue.Length;
        Blink();
    }

    /// <summary>Gives the field the keyboard.</summary>
    public void ActivateInputField()
    {
        if (EventSystem.current.currentSelectedGameObject != gameObject) EventSystem.current.SetSelectedGameObject(gameObject);
        else if (!isFocused) Activate();
    }

    /// <summary>Ends the edit (raising <see cref="onEndEdit"/>) and lets the keyboard go.</summary>
    public void DeactivateInputField()
    {
        EndEdit();
        if (EventSystem.current.currentSelectedGameObject == gameObject) EventSystem.current.SetSelectedGameObject(null);
    }

    public void OnSelect() => Activate();

    public void OnDeselect() => EndEdit();

    private void Activate()
    {
        if (isFocused || !IsInteractable()) return;
        isFocused = true;
        wasCanceled = false;
        originalText = textValue;
        if (onFocusSelectAll) SelectAll();
        else caretPosition = textValue.Length;
        UpdateVisual();
    }

    private void EndEdit()
    {
        if (!isFocused) return;
        isFocused = false;
        anchor = focus;
        UpdateVisual();
        onEndEdit.Invoke(textValue);
    }

    protected internal override void Awake()
    {
        base.Awake();
        UpdateLabel();
    }

    protected internal override void OnDisable()
    {
        if (isFocused) DeactivateInputField();
        base.OnDisable();
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left || !IsInteractable()) return;
        bool hadFocus = isFocused;
        if (EventSystem.current.currentSelectedGameObject != gameObject) EventSystem.current.SetSelectedGameObject(gameObject);
        base.OnPointerDown(eventData);
        if (hadFocus) caretPosition = IndexAt(eventData.position);
    }

    public void OnBeginDrag(PointerEventData eventData) { }

    public void OnDrag(PointerEventData eventData)
    {
        if (!isFocused || eventData.button != PointerButton.Left) return;
        selectionFocusPosition = IndexAt(eventData.position);
    }

    public void OnTextInput(string typed)
    {
        if (!isFocused || readOnly) return;
        string before = textValue;
        foreach (char c in typed)
            if (!char.IsControl(c)) Insert(c);
        if (textValue != before) Changed(true);
    }

    public bool OnKey(UiKey key, KeyModifiers modifiers)
    {
        if (!isFocused) return false;
        bool shift = (modifiers & KeyModifiers.Shift) != 0, control = (modifiers & KeyModifiers.Control) != 0;
        string before = textValue;
        switch (key)
        {
            case UiKey.Backspace:
                if (readOnly) break;
                if (hasSelection) DeleteSelection();
                else if (focus > 0)
                {
                    int from = control ? WordStart(focus) : focus - 1;
                    textValue = textValue.Remove(from, focus - from);
                    anchor = focus = from;
                }
                break;
            case UiKey.Delete:
                if (readOnly) break;
                if (hasSelection) DeleteSelection();
                else if (focus < textValue.Length)
                {
                    int to = control ? WordEnd(focus) : focus + 1;
                    textValue = textValue.Remove(focus, to - focus);
                }
                break;
            case UiKey.Left: Move(hasSelection && !shift ? selectionStart : control ? WordStart(focus) : focus - 1, shift); break;
            case UiKey.Right: Move(hasSelection && !shift ? selectionEnd : control ? WordEnd(focus) : focus + 1, shift); break;
            case UiKey.Home or UiKey.Up: Move(0, shift); break;
            case UiKey.End or UiKey.Down: Move(textValue.Length, shift); break;
            case UiKey.A when control: SelectAll(); break;
            case UiKey.C when control:
                if (hasSelection && contentTypeValue != ContentType.Password) UiPlatform.current.clipboard.SetText(textValue[selectionStart..selectionEnd]);
                break;
            case UiKey.X when control:
                if (hasSelection && contentTypeValue != ContentType.Password && !readOnly)
                {
                    UiPlatform.current.clipboard.SetText(textValue[selectionStart..selectionEnd]);
                    DeleteSelection();
                }
                break;
            case UiKey.V when control:
                if (readOnly) break;
                foreach (char c in UiPlatform.current.clipboard.GetText())
                    if (!char.IsControl(c)) Insert(c);
                break;
            case UiKey.Enter:
                Submit();
                return true;
            case UiKey.Escape:
                Cancel();
                return true;
            case UiKey.Tab:
                return false;
            default:
                return true;
        }
        Blink();
        if (textValue != before) Changed(true);
        return true;
    }

    private void Move(int to, bool extend)
    {
        to = Math.Clamp(to, 0, textValue.Length);
        if (extend) focus = to;
        else anchor = focus = to;
    }

    private void Submit()
    {
        isFocused = false;
        anchor = focus;
        if (EventSystem.current.currentSelectedGameObject == gameObject) EventSystem.current.SetSelectedGameObject(null);
        UpdateVisual();
        onSubmit.Invoke(textValue);
        onEndEdit.Invoke(textValue);
    }

    private void Cancel()
    {
        if (textValue != originalText)
        {
            textValue = originalText;
            Changed(true);
        }
        wasCanceled = true;
        focus = anchor = Math.Min(focus, textValue.Length);
        isFocused = false;
        if (EventSystem.current.currentSelectedGameObject == gameObject) EventSystem.current.SetSelectedGameObject(null);
        UpdateVisual();
        onEndEdit.Invoke(textValue);
    }

    private void DeleteSelection()
    {
        int s = selectionStart;
        textValue = textValue.Remove(s, selectionEnd - s);
        anchor = focus = s;
    }

    // Replaces the selection with one character, if the content type and the limit allow it there.
    private void Insert(char c)
    {
        int s = selectionStart, e = selectionEnd;
        if (characterLimitValue > 0 && textValue.Length - (e - s) >= characterLimitValue) return;
        if (!Allowed(c, s, textValue.Remove(s, e - s))) return;
        textValue = textValue.Remove(s, e - s).Insert(s, c.ToString());
        anchor = focus = s + 1;
    }

    private bool Allowed(char c, int at, string around)
    {
        if (c is '\n' or '\r') return false;
        switch (contentTypeValue)
        {
            case ContentType.IntegerNumber:
                if (c == '-') return at == 0 && !around.StartsWith('-');
                return char.IsAsciiDigit(c) && !(at == 0 && around.StartsWith('-'));
            case ContentType.DecimalNumber:
                if (c == '-') return at == 0 && !around.StartsWith('-');
                if (c == '.') return !around.Contains('.') && !(at == 0 && around.StartsWith('-'));
                return char.IsAsciiDigit(c) && !(at == 0 && around.StartsWith('-'));
            default:
                return true;
        }
    }

    private void SetText(string value, bool notify)
    {
        value ??= "";
        var kept = new StringBuilder(value.Length);
        foreach (char c in value)
        {
            if (characterLimitValue > 0 && kept.Length >= characterLimitValue) break;
            if (Allowed(c, kept.Length, kept.ToString())) kept.Append(c);
        }
        string next = kept.ToString();
        if (next == textValue) { UpdateLabel(); return; }
        textValue = next;
        anchor = Math.Min(anchor, next.Length);
        focus = Math.Min(focus, next.Length);
        Changed(notify);
    }

    private void Changed(bool notify)
    {
        UpdateLabel();
        Blink();
        if (notify) onValueChanged.Invoke(textValue);
    }

    private void UpdateLabel()
    {
        if (textComponentValue is not null)
            textComponentValue.text = contentTypeValue == ContentType.Password ? new string(asteriskChar, textValue.Length) : textValue;
        if (placeholderValue is not null) placeholderValue.enabled = textValue.Length == 0;
    }

    private void Blink()
    {
        if (stage == LifeStage.Alive) caretBlinkStart = engine.Time.realtime;
    }

    private int WordStart(int from)
    {
        int i = Math.Max(0, from - 1);
        while (i > 0 && textValue[i] == ' ') i--;
        while (i > 0 && textValue[i - 1] != ' ') i--;
        return i;
    }

    private int WordEnd(int from)
    {
        int i = from;
        while (i < textValue.Length && textValue[i] == ' ') i++;
        while (i < textValue.Length && textValue[i] != ' ') i++;
        return i;
    }

    /// <summary>
    /// How far to move the text's layout positions along x so the caret stays in view when the text
    /// is wider than its rectangle (0 when it fits); the window draws with it and presses are mapped
    /// to characters with it.
    /// </summary>
    public float UpdateTextShift()
    {
        if (textComponentValue is null) return 0f;
        TextLayout layout = textComponentValue.GetLayout();
        float room = textComponentValue.rectTransform.rect.width - caretWidth;
        if (layout.width <= room)
        {
            scroll = 0f;
            return 0f;
        }
        float lineX = layout.lineList[0].x;
        float caret = layout.GetCaretX(focus) - lineX;
        if (caret - scroll > room) scroll = caret - room;
        if (caret - scroll < 0f) scroll = caret;
        scroll = Mathf.Clamp(scroll, 0f, layout.width - room);
        return -lineX - scroll;
    }

    private int IndexAt(Vector2 screenPoint)
    {
        if (textComponentValue is null) return textValue.Length;
        RectTransform rt = textComponentValue.rectTransform;
        Rect r = rt.rect;
        Vector2 local = rt.ScreenToLocalPoint(screenPoint);
        float shift = UpdateTextShift();
        TextLayout layout = textComponentValue.GetLayout();
        return Math.Clamp(layout.GetIndexAt(local.x - r.xMin - shift, r.yMax - local.y), 0, textValue.Length);
    }
}
