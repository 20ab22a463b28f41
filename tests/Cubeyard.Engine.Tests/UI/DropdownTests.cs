/*
 * Exercises a dropdown by driving pointer events through a live canvas rather than calling its
 * handlers. Each test builds its own UiFixture, which is disposed when the test ends, and puts one
 * Dropdown under its root. The usual path is a click on the control, which opens listObject, then
 * a click on an item or elsewhere, which closes it again; value, captionText and the listener's
 * record are checked afterwards. The last test sets value and clears the options from code
 * instead.
 */
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.UI;

namespace Cubeyard.Engine.Tests.UI;

public class DropdownTests
{
    [Fact]
    public void A_click_opens_the_list_and_choosing_an_option_sets_the_value_and_closes_it()
    {
        using var ui = new UiFixture();
        Dropdown d = DefaultControls.CreateDropdown(ui.root, new[] { "Creative_Free", "Creative_Private", "PvP10x10" });
        var heard = new List<int>();
        d.onValueChanged.AddListener(heard.Add);
        UiTesting.Click(d.gameObject);
        Assert.True(d.isExpanded);
        // One Button per option is expected, so a further Button placed inside the list would
        // break this count.
        Assert.Equal(3, d.listObject!.GetComponentsInChildren<Button>().Length);

        // Items are found by object name, built from the zero-based index and the option text, so
        // "Item 2" is the third option.
        UiTesting.Click("Item 2: PvP10x10");
        Assert.Equal(2, d.value);
        Assert.Equal("PvP10x10", d.captionText!.text);
        Assert.Equal(new[] { 2 }, heard);
        Assert.False(d.isExpanded);
        // Beyond isExpanded turning false, the list object must no longer be found by name.
        Assert.Null(GameObject.Find("Dropdown List"));
    }

    [Fact]
    public void A_click_outside_the_list_closes_it_without_a_change()
    {
        using var ui = new UiFixture();
        Button behind = DefaultControls.CreateButton(ui.root, "Behind");
        ((RectTransform)behind.transform).anchoredPosition = new Vector2(400f, 0f);
        int behindClicks = 0;
        behind.onClick.AddListener(() => behindClicks++);
        Dropdown d = DefaultControls.CreateDropdown(ui.root, new[] { "A", "B" });
        var heard = new List<int>();
        d.onValueChanged.AddListener(heard.Add);

        UiTesting.Click(d.gameObject);
        // The press goes in as raw pointer events at the button's position, because the open list
        // puts something over the whole screen and that must take the click; behindClicks staying
        // 0 proves it did.
        ui.events.PointerDown(PointerEventData.MousePointerId, UiTesting.CenterOf(behind.gameObject));
        ui.events.PointerUp(PointerEventData.MousePointerId, UiTesting.CenterOf(behind.gameObject));
        Assert.False(d.isExpanded);
        Assert.Empty(heard);
        Assert.Equal(0, behindClicks);

        // With the list open a click on the control itself lands on what covers the screen, and closes the list.
        UiTesting.Click(d.gameObject);
        Vector2 centre = UiTesting.CenterOf(d.gameObject);
        ui.events.PointerDown(PointerEventData.MousePointerId, centre);
        ui.events.PointerUp(PointerEventData.MousePointerId, centre);
        Assert.False(d.isExpanded);
    }

    [Fact]
    public void The_list_opens_below_when_there_is_room_and_above_when_not()
    {
        using var ui = new UiFixture();
        Dropdown d = DefaultControls.CreateDropdown(ui.root, new[] { "1", "2", "3", "4" });
        var rt = (RectTransform)d.transform;
        UiTesting.Click(d.gameObject);
        // World y grows upwards, so a list below the control has its yMax at or under the
        // control's yMin.
        Rect own = rt.GetWorldRect(), list = ((RectTransform)d.listObject!.transform).GetWorldRect();
        Assert.True(list.yMax <= own.yMin);
        Assert.Equal(own.xMin, list.xMin, 2);
        Assert.Equal(own.width, list.width, 2);
        d.Hide();

        // Anchored to the bottom edge and only 40 units above it, the control has too little room
        // below for four rows, so the list must flip. The Hide call before this matters: a click
        // while the list is open would close it.
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0f);
        rt.anchoredPosition = new Vector2(0f, 40f);
        UiTesting.Click(d.gameObject);
        own = rt.GetWorldRect();
        list = ((RectTransform)d.listObject!.transform).GetWorldRect();
        Assert.True(list.yMin >= own.yMax);
    }

    [Fact]
    public void A_long_list_scrolls_and_shows_the_chosen_option()
    {
        using var ui = new UiFixture();
        Dropdown d = DefaultControls.CreateDropdown(ui.root, Enumerable.Range(1, 20).Select(i => "Option " + i));
        // Value is a zero-based index while the labels count from 1, so 15 selects "Option 16".
        d.value = 15;
        UiTesting.Click(d.gameObject);
        GameObject item = GameObject.Find("Item 15: Option 16")!;
        Rect viewport = ((RectTransform)d.listObject!.transform.Find("Viewport")!).GetWorldRect();
        Rect row = ((RectTransform)item.transform).GetWorldRect();
        // The whole row must lie inside the viewport without any scrolling by the test; 0.01
        // absorbs float rounding.
        Assert.True(row.yMin >= viewport.yMin - 0.01f && row.yMax <= viewport.yMax + 0.01f, $"row {row} outside {viewport}");
        UiTesting.Click(item);
        Assert.Equal(15, d.value);
    }

    [Fact]
    public void Values_are_clamped_to_the_options_and_clearing_resets_the_caption()
    {
        using var ui = new UiFixture();
        Dropdown d = DefaultControls.CreateDropdown(ui.root, new[] { "10", "20" });
        // With two options the valid indices are 0 and 1, so 7 becomes 1 and -2 becomes 0.
        d.value = 7;
        Assert.Equal(1, d.value);
        d.value = -2;
        Assert.Equal(0, d.value);
        d.ClearOptions();
        Assert.Equal("", d.captionText!.text);
        // With no options left a click must not open an empty list.
        UiTesting.Click(d.gameObject);
        Assert.False(d.isExpanded);
    }
}
