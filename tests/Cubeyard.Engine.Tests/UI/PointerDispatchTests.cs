/*
 * Follows pointer events from the event system to the handlers that should receive them. Tests
 * feed positions in with PointerDown, PointerMove, PointerUp and Scroll, or click through
 * UiTesting, and then check what arrived. Recorder and PressOnly write their events to a list, and
 * sharing one list between objects makes the order across them checkable. Buttons are used where
 * clicks, states and their looks matter, and the last tests cover errors: a graphic that cannot be
 * laid out, a listener that throws and a click on a covered target.
 */
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.UI;

namespace Cubeyard.Engine.Tests.UI;

public class PointerDispatchTests
{
    /// <summary>Writes every pointer event it gets as "name:Event".</summary>
    private sealed class Recorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler,
        IEndDragHandler, IPointerEnterHandler, IPointerExitHandler, IScrollHandler, IInitializePotentialDragHandler
    {
        /// <summary>
        /// Replaceable, so that several recorders can be pointed at one list and show a common
        /// order.
        /// </summary>
        public List<string> log = new();
        /// <summary>
        /// Read in OnInitializePotentialDrag, so a test sets it before pressing.
        /// </summary>
        public bool noThreshold;
        public Vector2 lastDelta;
        private void Note(string e) => log.Add($"{name}:{e}");
        public void OnPointerDown(PointerEventData d) => Note("Down");
        public void OnPointerUp(PointerEventData d) => Note("Up");
        public void OnPointerClick(PointerEventData d) => Note("Click");
        public void OnBeginDrag(PointerEventData d) => Note("BeginDrag");
        /// <summary>
        /// Keeps only the latest delta, so it tells the size of the last move and not of the whole
        /// drag.
        /// </summary>
        public void OnDrag(PointerEventData d) { Note("Drag"); lastDelta = d.delta; }
        public void OnEndDrag(PointerEventData d) => Note("EndDrag");
        public void OnPointerEnter(PointerEventData d) => Note("Enter");
        public void OnPointerExit(PointerEventData d) => Note("Exit");
        public void OnScroll(PointerEventData d) => Note("Scroll " + d.scrollDelta.y);
        /// <summary>
        /// Adds no log entry, so this event never appears in an expected sequence.
        /// </summary>
        public void OnInitializePotentialDrag(PointerEventData d) { if (noThreshold) d.useDragThreshold = false; }
    }

    private const int Mouse = PointerEventData.MousePointerId;

    [Fact]
    public void A_press_on_a_child_goes_to_the_nearest_parent_that_handles_it_and_a_release_there_clicks()
    {
        using var ui = new UiFixture();
        Button button = DefaultControls.CreateButton(ui.root, "OK");
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        // The icon has no handlers of its own. It is what the pointer hits, and the press must
        // climb from it to the button.
        Image icon = ui.Panel("Icon", new Vector2(20f, 20f), button.transform);
        Vector2 at = UiTesting.CenterOf(icon.gameObject);
        ui.events.PointerDown(Mouse, at);
        Assert.Equal(button.gameObject, ui.events.GetPointer(Mouse)!.pointerPress);
        Assert.Equal(Selectable.SelectionState.Pressed, button.currentSelectionState);
        ui.events.PointerUp(Mouse, at);
        Assert.Equal(1, clicks);

        ui.events.PointerDown(Mouse, at);
        // Released far from the button, the press must not count as a click, so the total stays at
        // 1.
        ui.events.PointerUp(Mouse, new Vector2(5f, 5f));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_drag_past_the_threshold_starts_a_drag_and_cancels_the_click_of_another_object()
    {
        using var ui = new UiFixture();
        var list = ui.Panel("List", new Vector2(300f, 300f)).gameObject.AddComponent<Recorder>();
        // The item takes presses and clicks only; its parent list takes drags.
        var item = ui.Panel("Item", new Vector2(100f, 100f), list.transform).gameObject.AddComponent<PressOnly>();
        // Both objects write to the list's log, so the expected arrays show their events in true
        // order.
        var log = list.log;
        item.log = log;

        Vector2 at = ui.Screen(Vector2.zero);
        ui.events.PointerDown(Mouse, at);
        // Four units stay within the drag threshold, so nothing is logged beyond the enter and the
        // press.
        ui.events.PointerMove(Mouse, at + new Vector2(4f, 0f));
        Assert.Equal(new[] { "List:Enter", "Item:Down" }, log);
        // Twelve units cross the threshold. This one move logs BeginDrag, the early Up that
        // cancels the item's press, and the first Drag; the next move adds the second Drag. The
        // release then brings only EndDrag, with no click on the item.
        ui.events.PointerMove(Mouse, at + new Vector2(12f, 0f));
        ui.events.PointerMove(Mouse, at + new Vector2(20f, 0f));
        ui.events.PointerUp(Mouse, at + new Vector2(20f, 0f));
        Assert.Equal(new[] { "List:Enter", "Item:Down", "List:BeginDrag", "Item:Up", "List:Drag", "List:Drag", "List:EndDrag" }, log);
        // Delta is measured from the previous move, 20 - 12 = 8, not from where the press began.
        Assert.Equal(new Vector2(8f, 0f), list.lastDelta);
    }

    /// <summary>
    /// Implements no drag interface, so a drag that starts on it has to be looked for further up
    /// the parents. Its entries have a fixed prefix and do not depend on the object's name.
    /// </summary>
    private sealed class PressOnly : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        public List<string> log = new();
        public void OnPointerDown(PointerEventData d) => log.Add("Item:Down");
        public void OnPointerUp(PointerEventData d) => log.Add("Item:Up");
        public void OnPointerClick(PointerEventData d) => log.Add("Item:Click");
    }

    [Fact]
    public void A_handler_that_drops_the_threshold_gets_a_drag_for_the_smallest_move()
    {
        using var ui = new UiFixture();
        var stick = ui.Panel("Joystick", new Vector2(200f, 200f)).gameObject.AddComponent<Recorder>();
        stick.noThreshold = true;
        Vector2 at = ui.Screen(Vector2.zero);
        ui.events.PointerDown(2, at);
        // A finger that has just landed has no earlier position, so its press must not report a
        // jump.
        Assert.Equal(Vector2.zero, ui.events.GetPointer(2)!.delta);
        ui.events.PointerMove(2, at + new Vector2(1f, 0f));
        // A single unit is enough to begin the drag, and the same move also delivers the first
        // Drag. Enter comes before Down even though this pointer never moved onto the panel.
        Assert.Equal(new[] { "Joystick:Enter", "Joystick:Down", "Joystick:BeginDrag", "Joystick:Drag" }, stick.log);
        Assert.Equal(new Vector2(1f, 0f), stick.lastDelta);
    }

    [Fact]
    public void Hover_sends_enter_and_exit_up_to_the_common_parent()
    {
        using var ui = new UiFixture();
        var panel = ui.Panel("Panel", new Vector2(400f, 400f)).gameObject.AddComponent<Recorder>();
        var a = ui.Panel("A", new Vector2(100f, 100f), panel.transform, new Vector2(-100f, 0f)).gameObject.AddComponent<Recorder>();
        var b = ui.Panel("B", new Vector2(100f, 100f), panel.transform, new Vector2(100f, 0f)).gameObject.AddComponent<Recorder>();
        var log = new List<string>();
        // One shared list for all three, so that the order between parent and children can be
        // checked.
        panel.log = a.log = b.log = log;
        ui.events.PointerMove(Mouse, ui.Screen(new Vector2(-100f, 0f)));
        // Going from A to B stays inside the panel, so the panel gets neither an exit nor a second
        // enter.
        ui.events.PointerMove(Mouse, ui.Screen(new Vector2(100f, 0f)));
        // y 500 is beyond the panel's half height of 200, so everything is left, the child before
        // its parent.
        ui.events.PointerMove(Mouse, ui.Screen(new Vector2(0f, 500f)));
        Assert.Equal(new[] { "A:Enter", "Panel:Enter", "A:Exit", "B:Enter", "B:Exit", "Panel:Exit" }, log);
    }

    [Fact]
    public void Two_fingers_press_and_drag_two_widgets_at_once()
    {
        using var ui = new UiFixture();
        var left = ui.Panel("Left", new Vector2(200f, 200f), at: new Vector2(-300f, 0f)).gameObject.AddComponent<Recorder>();
        var right = ui.Panel("Right", new Vector2(200f, 200f), at: new Vector2(300f, 0f)).gameObject.AddComponent<Recorder>();
        // Without a threshold the short moves of 5 and 7 units already count as drags.
        left.noThreshold = right.noThreshold = true;
        Vector2 l = ui.Screen(new Vector2(-300f, 0f)), r = ui.Screen(new Vector2(300f, 0f));
        ui.events.PointerDown(0, l);
        ui.events.PointerDown(1, r);
        ui.events.PointerMove(0, l + new Vector2(5f, 0f));
        ui.events.PointerMove(1, r + new Vector2(0f, 7f));
        // Only finger 0 is lifted. The drag of finger 1 must go on, which shows that state is kept
        // per pointer.
        ui.events.PointerUp(0, l + new Vector2(5f, 0f));
        Assert.Equal(new Vector2(5f, 0f), left.lastDelta);
        Assert.Equal(new Vector2(0f, 7f), right.lastDelta);
        Assert.Contains("Left:EndDrag", left.log);
        Assert.DoesNotContain("Right:EndDrag", right.log);
        Assert.True(ui.events.GetPointer(1)!.dragging);
    }

    [Fact]
    public void The_wheel_goes_to_the_nearest_scroll_handler_under_the_mouse()
    {
        using var ui = new UiFixture();
        var list = ui.Panel("List", new Vector2(300f, 300f)).gameObject.AddComponent<Recorder>();
        // The row lies under the mouse but handles no scrolling, so the event has to pass up to
        // the list.
        ui.Panel("Row", new Vector2(100f, 30f), list.transform);
        ui.events.Scroll(Mouse, ui.Screen(Vector2.zero), new Vector2(0f, -1f));
        Assert.Contains("List:Scroll -1", list.log);
    }

    [Fact]
    public void A_disabled_button_ignores_clicks_and_shows_it()
    {
        using var ui = new UiFixture();
        Button button = DefaultControls.CreateButton(ui.root, "OK");
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        // The click is still sent to the button, which has to ignore it and show the disabled
        // tint.
        button.interactable = false;
        UiTesting.Click(button.gameObject);
        Assert.Equal(0, clicks);
        Assert.Equal(UiStyle.controlDisabled, button.targetGraphic!.stateTint);

        button.interactable = true;
        // Here the button's own flag is on again, and the group on the root, one of its parents,
        // is what disables it.
        var group = ui.root.gameObject.AddComponent<CanvasGroup>();
        group.interactable = false;
        UiTesting.Click(button.gameObject);
        Assert.Equal(0, clicks);
        Assert.Equal(UiStyle.controlDisabled, button.targetGraphic!.stateTint);

        group.interactable = true;
        UiTesting.Click(button.gameObject);
        // One click in total: the two made while disabled were dropped, not held back for later.
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_sprite_swap_button_shows_its_state_sprites()
    {
        using var ui = new UiFixture();
        Button button = DefaultControls.CreateButton(ui.root, "OK");
        var pressedLook = new Cubeyard.Engine.Rendering.Sprite("Pressed", new Cubeyard.Engine.Rendering.Texture2D(4, 4));
        var hoverLook = new Cubeyard.Engine.Rendering.Sprite("Hover", new Cubeyard.Engine.Rendering.Texture2D(4, 4));
        // In this mode states change the active sprite and leave the tint alone, which is why the
        // tint is still white at the end.
        button.transition = Selectable.Transition.SpriteSwap;
        button.spriteState = new SpriteState { pressedSprite = pressedLook, highlightedSprite = hoverLook };
        Vector2 at = UiTesting.CenterOf(button.gameObject);
        ui.events.PointerMove(Mouse, at);
        Assert.Same(hoverLook, button.image!.activeSprite);
        ui.events.PointerDown(Mouse, at);
        Assert.Same(pressedLook, button.image.activeSprite);
        // The pointer leaves before the release, so the button returns to its normal sprite and
        // not to the hover one.
        ui.events.PointerMove(Mouse, new Vector2(2f, 2f));
        ui.events.PointerUp(Mouse, new Vector2(2f, 2f));
        Assert.Same(UiSprites.roundedRect, button.image.activeSprite);
        Assert.Equal(Color.white, button.image.stateTint);
    }

    [Fact]
    public void A_graphic_without_a_rect_transform_is_reported_and_left_out()
    {
        using var ui = new UiFixture();
        ui.host.ExpectErrorsContaining("needs a RectTransform");
        // Made directly rather than through the fixture, so it has a plain Transform. Adding the
        // Image still succeeds; the problem is reported once and the graphic stays out of the
        // canvas's draw items.
        var plain = new GameObject("Plain");
        plain.transform.SetParent(ui.root, false);
        plain.AddComponent<Image>();
        ui.Layout();
        Assert.Single(ui.host.log.Errors);
        Assert.DoesNotContain(ui.canvas.drawItems, i => i.graphic.name == "Plain");
    }

    [Fact]
    public void A_listener_that_throws_is_logged_and_the_others_still_run()
    {
        using var ui = new UiFixture();
        ui.host.ExpectErrorsContaining("listener failed");
        Button button = DefaultControls.CreateButton(ui.root, "OK");
        int later = 0;
        // Added first, so the second listener can run only if the exception is caught for each
        // listener.
        button.onClick.AddListener(() => throw new InvalidOperationException("listener failed"));
        button.onClick.AddListener(() => later++);
        UiTesting.Click(button.gameObject);
        Assert.Equal(1, later);
        Assert.Single(ui.host.log.Errors);
    }

    [Fact]
    public void Clicking_a_covered_element_by_name_fails_loudly()
    {
        using var ui = new UiFixture();
        Button button = DefaultControls.CreateButton(ui.root, "OK");
        // Created after the button, larger and also centred, so it lies on top of it.
        ui.Panel("Cover", new Vector2(500f, 500f));
        // "Button" is the object's name, while "OK" is its caption. The message must name the
        // covering object so that a failing test explains itself.
        var e = Assert.Throws<InvalidOperationException>(() => UiTesting.Click("Button"));
        Assert.Contains("Cover", e.Message);
    }
}
