/*
 * Tests text editing in an InputField through simulated clicks, typed text and key presses. Each
 * test creates a Field, which holds the fixture, the input field and lists of what its three
 * events reported. Focus clicks the field, which begins the edit with all text selected, and the
 * keys that follow act on the focused field. The tests then compare text, caret, selection and
 * recorded events; the clipboard is reached through UiPlatform.current.
 */
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.UI;

namespace Cubeyard.Engine.Tests.UI;

public class InputFieldTests
{
    /// <summary>
    /// Owns the fixture for one test, so disposing the Field disposes the whole UI.
    /// </summary>
    private sealed class Field : IDisposable
    {
        public readonly UiFixture ui = new();
        public readonly InputField field;
        public readonly List<string> changed = new(), ended = new(), submitted = new();

        public Field(string text = "")
        {
            field = DefaultControls.CreateInputField(ui.root, "Type here");
            field.text = text;
            // Listeners are attached after the starting text is set, so that assignment is never
            // recorded and the lists hold only what the test causes.
            field.onValueChanged.AddListener(changed.Add);
            field.onEndEdit.AddListener(ended.Add);
            field.onSubmit.AddListener(submitted.Add);
        }

        /// <summary>
        /// Returns the same instance so that creation and focus fit in one using declaration. The
        /// click selects everything, so a test that wants to insert text must move the caret first.
        /// </summary>
        public Field Focus()
        {
            UiTesting.Click(field.gameObject);
            return this;
        }

        /// <summary>
        /// Sends the keys in order with no modifiers; combinations go through UiTesting.Key
        /// directly.
        /// </summary>
        public void Keys(params UiKey[] keys)
        {
            foreach (UiKey k in keys) UiTesting.Key(k);
        }

        public void Dispose() => ui.Dispose();
    }

    [Fact]
    public void A_click_focuses_and_selects_all_so_typing_replaces_the_text()
    {
        using var f = new Field("old").Focus();
        Assert.True(f.field.isFocused);
        Assert.True(f.ui.events.isTextInputFocused);
        Assert.Equal((0, 3), (f.field.selectionAnchorPosition, f.field.selectionFocusPosition));
        UiTesting.Type("new");
        Assert.Equal("new", f.field.text);
        Assert.Equal(3, f.field.caretPosition);
        // The three typed characters arrive as one change, not one per character.
        Assert.Equal(new[] { "new" }, f.changed);
        Assert.False(f.field.placeholder!.enabled);
    }

    [Fact]
    public void Arrows_home_end_backspace_and_delete_edit_at_the_caret()
    {
        using var f = new Field("hello world").Focus();
        // End puts the caret at 11 and two steps left bring it to 9, between "r" and "l".
        // Backspace then removes the "r" and Delete the "l".
        f.Keys(UiKey.End, UiKey.Left, UiKey.Left);
        Assert.Equal(9, f.field.caretPosition);
        f.Keys(UiKey.Backspace);
        Assert.Equal("hello wold", f.field.text);
        f.Keys(UiKey.Delete);
        Assert.Equal("hello wod", f.field.text);
        f.Keys(UiKey.Home, UiKey.Delete);
        Assert.Equal("ello wod", f.field.text);
        // The caret is at 0 here, so Backspace has nothing to remove and must leave the text
        // alone.
        f.Keys(UiKey.Backspace);
        Assert.Equal("ello wod", f.field.text);
        // Control moves by word: from 0 to 4, the end of "ello", still before the space. Control
        // with Backspace then deletes back to the start of that word.
        UiTesting.Key(UiKey.Right, KeyModifiers.Control);
        Assert.Equal(4, f.field.caretPosition);
        UiTesting.Key(UiKey.Backspace, KeyModifiers.Control);
        Assert.Equal(" wod", f.field.text);
    }

    [Fact]
    public void Shift_extends_the_selection_and_typing_replaces_it()
    {
        using var f = new Field("abcdef").Focus();
        // Home and a plain Right drop the full selection left by the focusing click and put the
        // caret at 1; two shifted steps then select "bc".
        f.Keys(UiKey.Home, UiKey.Right);
        UiTesting.Key(UiKey.Right, KeyModifiers.Shift);
        UiTesting.Key(UiKey.Right, KeyModifiers.Shift);
        Assert.Equal((1, 3), (f.field.selectionAnchorPosition, f.field.selectionFocusPosition));
        UiTesting.Type("X");
        Assert.Equal("aXdef", f.field.text);
        // After "X" the caret is at 2, so this selects back to 1. A plain Right must leave anchor
        // and caret both at 2, with no selection.
        UiTesting.Key(UiKey.Left, KeyModifiers.Shift);
        f.Keys(UiKey.Right);
        Assert.Equal((2, 2), (f.field.selectionAnchorPosition, f.field.caretPosition));
    }

    [Fact]
    public void The_character_limit_holds_for_typing_pasting_and_code()
    {
        using var f = new Field();
        f.field.characterLimit = 5;
        f.Focus();
        UiTesting.Type("abcdefgh");
        Assert.Equal("abcde", f.field.text);
        f.field.text = "0123456789";
        Assert.Equal("01234", f.field.text);
        // The field is full at five characters, yet the paste goes through because the selected
        // text it replaces does not count towards the limit.
        UiPlatform.current.clipboard.SetText("zz");
        UiTesting.Key(UiKey.A, KeyModifiers.Control);
        UiTesting.Key(UiKey.V, KeyModifiers.Control);
        Assert.Equal("zz", f.field.text);
    }

    /// <summary>
    /// The rows cover a minus at the start, one after a digit, a second minus before an existing
    /// one, a letter dropped while the digit after it is kept, and a decimal point dropped so that
    /// "4.5" becomes "45".
    /// </summary>
    [Theory]
    [InlineData("12", "-", 0, "-12")]
    [InlineData("12", "-", 1, "12")]
    [InlineData("-12", "-", 0, "-12")]
    [InlineData("12", "a3", 2, "123")]
    [InlineData("", "4.5", 0, "45")]
    public void An_integer_field_takes_digits_and_a_leading_minus(string start, string typed, int caret, string expected)
    {
        using var f = new Field();
        f.field.contentType = InputField.ContentType.IntegerNumber;
        f.field.text = start;
        f.Focus();
        // Set after focusing, because the click selects all and typing would otherwise replace the
        // starting text instead of inserting at the caret.
        f.field.caretPosition = caret;
        UiTesting.Type(typed);
        Assert.Equal(expected, f.field.text);
    }

    [Fact]
    public void Enter_submits_and_ends_the_edit()
    {
        using var f = new Field().Focus();
        UiTesting.Type("hello");
        Assert.True(UiTesting.Key(UiKey.Enter));
        Assert.Equal(new[] { "hello" }, f.submitted);
        Assert.Equal(new[] { "hello" }, f.ended);
        Assert.False(f.field.isFocused);
        Assert.False(f.ui.events.isTextInputFocused);
        // Once the edit has ended typed text has no field to go to, so the text stays as
        // submitted.
        UiTesting.Type("more");
        Assert.Equal("hello", f.field.text);
    }

    [Fact]
    public void Escape_puts_the_text_back_and_ends_the_edit_without_submitting()
    {
        using var f = new Field("keep").Focus();
        UiTesting.Type("typed");
        Assert.True(UiTesting.Key(UiKey.Escape));
        Assert.Equal("keep", f.field.text);
        // Putting the old text back is itself a change, so listeners hear "keep" after "typed",
        // and the end event carries the restored text.
        Assert.Equal(new[] { "typed", "keep" }, f.changed);
        Assert.Empty(f.submitted);
        Assert.Equal(new[] { "keep" }, f.ended);
        Assert.True(f.field.wasCanceled);
        Assert.False(f.field.isFocused);
    }

    [Fact]
    public void Pressing_elsewhere_ends_the_edit_and_keeps_the_text()
    {
        using var f = new Field().Focus();
        UiTesting.Type("abc");
        // (5, 5) is an empty corner of the screen, so losing focus does not depend on hitting
        // another control.
        f.ui.events.PointerDown(PointerEventData.MousePointerId, new Vector2(5f, 5f));
        f.ui.events.PointerUp(PointerEventData.MousePointerId, new Vector2(5f, 5f));
        Assert.Equal(new[] { "abc" }, f.ended);
        Assert.False(f.field.isFocused);
        Assert.Equal("abc", f.field.text);
    }

    [Fact]
    public void Copy_and_cut_go_through_the_clipboard()
    {
        using var f = new Field("one two").Focus();
        f.Keys(UiKey.End);
        // From the end, Shift and Control with Left select the last word, "two". Cutting it leaves
        // the space before it, hence "one " and, after pasting at the start, "twoone ".
        UiTesting.Key(UiKey.Left, KeyModifiers.Shift | KeyModifiers.Control);
        UiTesting.Key(UiKey.C, KeyModifiers.Control);
        Assert.Equal("two", UiPlatform.current.clipboard.GetText());
        UiTesting.Key(UiKey.X, KeyModifiers.Control);
        Assert.Equal("one ", f.field.text);
        f.Keys(UiKey.Home);
        UiTesting.Key(UiKey.V, KeyModifiers.Control);
        Assert.Equal("twoone ", f.field.text);
    }

    [Fact]
    public void A_password_shows_stars_and_is_not_copied()
    {
        using var f = new Field();
        f.field.contentType = InputField.ContentType.Password;
        f.Focus();
        UiTesting.Type("secret");
        Assert.Equal("******", f.field.textComponent!.text);
        // Seeds the clipboard so that a copy which wrongly went through would show as a changed
        // value.
        UiPlatform.current.clipboard.SetText("before");
        UiTesting.Key(UiKey.A, KeyModifiers.Control);
        UiTesting.Key(UiKey.C, KeyModifiers.Control);
        Assert.Equal("before", UiPlatform.current.clipboard.GetText());
    }

    [Fact]
    public void A_click_in_a_focused_field_puts_the_caret_at_the_nearest_character()
    {
        using var f = new Field("abcd abcd").Focus();
        Text label = f.field.textComponent!;
        TextLayout layout = label.GetLayout();
        Rect r = label.rectTransform.GetWorldRect();
        // Caret index 5 is just before the second "abcd". One unit past it is still nearest to 5.
        // The layout's x is added straight to a world x, which holds only while the label is not
        // scaled.
        float x = r.xMin + (layout.GetCaretX(5) + 1f);
        f.ui.events.PointerDown(PointerEventData.MousePointerId, new Vector2(x, r.center.y));
        f.ui.events.PointerUp(PointerEventData.MousePointerId, new Vector2(x, r.center.y));
        Assert.Equal(5, f.field.caretPosition);
        // Only the focusing click selects all; a click in a field that already has focus must not.
        Assert.False(f.field.hasSelection);
    }

    [Fact]
    public void Text_longer_than_the_field_scrolls_to_keep_the_caret_in_view()
    {
        using var f = new Field().Focus();
        // Forty wide letters overflow the field and leave the caret at the end.
        UiTesting.Type(new string('m', 40));
        float width = f.field.textComponent!.rectTransform.rect.width;
        float shift = f.field.UpdateTextShift();
        TextLayout layout = f.field.textComponent.GetLayout();
        Assert.True(shift < 0f);
        // A negative shift moves the text left; the shifted caret must end within 3 units of the
        // right edge and not beyond it.
        Assert.InRange(layout.GetCaretX(40) + shift, width - 3f, width);
        // With the caret back at the start the line must begin exactly at the left edge again.
        f.Keys(UiKey.Home);
        Assert.Equal(0f, f.field.UpdateTextShift() + layout.lineList[0].x, 3);
    }
}
