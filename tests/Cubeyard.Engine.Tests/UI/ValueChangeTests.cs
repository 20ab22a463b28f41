/*
 * Checks when sliders, toggles, dropdowns and input fields announce a new value, and that what
 * they display follows it. The first test drives the four kinds through one Widget record, whose
 * delegates hide the differing types. The rest cover what is particular to one kind: slider
 * clamping, rounding and dragging, and the toggle's clicks and groups. Listeners are added after
 * the starting value is set wherever that setting would otherwise be recorded.
 */
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.UI;

namespace Cubeyard.Engine.Tests.UI;

public class ValueChangeTests
{
    /// <summary>One widget's value as code sets it: the same value again, a different one, a different one quietly, and what it now holds.</summary>
    private sealed record Widget(Action setSame, Action setOther, Action setQuietly, Func<string> shown, List<string> heard);

    private static Widget Make(string kind, UiFixture ui)
    {
        // The listener and the returned record share this list, so announcements show up in the
        // test as they happen.
        var heard = new List<string>();
        switch (kind)
        {
            case "slider":
                Slider s = DefaultControls.CreateSlider(ui.root);
                // The maximum is raised before the value is set, because 4 would otherwise be
                // clamped to the default maximum of 1.
                s.maxValue = 10f;
                s.value = 4f;
                s.onValueChanged.AddListener(v => heard.Add(v.ToString(System.Globalization.CultureInfo.InvariantCulture)));
                // The invariant culture keeps 7.5 from being written with a comma on some
                // machines.
                return new Widget(() => s.value = 4f, () => s.value = 7.5f, () => s.SetValueWithoutNotify(2f), () => s.value.ToString(System.Globalization.CultureInfo.InvariantCulture), heard);
            case "toggle":
                Toggle t = DefaultControls.CreateToggle(ui.root, "Shadows");
                t.onValueChanged.AddListener(v => heard.Add(v.ToString()));
                // A new toggle is on, so setting true is the unchanged case.
                return new Widget(() => t.isOn = true, () => t.isOn = false, () => t.SetIsOnWithoutNotify(true), () => t.isOn.ToString(), heard);
            case "dropdown":
                Dropdown d = DefaultControls.CreateDropdown(ui.root, new[] { "Low", "Medium", "High" });
                d.onValueChanged.AddListener(v => heard.Add(v.ToString()));
                // Shows the index together with the caption, so a quiet change that left the old
                // caption standing would be caught.
                return new Widget(() => d.value = 0, () => d.value = 2, () => d.SetValueWithoutNotify(1), () => d.value + " " + d.captionText!.text, heard);
            default:
                InputField f = DefaultControls.CreateInputField(ui.root, "Name");
                f.text = "Ann";
                f.onValueChanged.AddListener(v => heard.Add(v));
                // Shows the field's text and that of its text component, which must agree even
                // after a quiet change.
                return new Widget(() => f.text = "Ann", () => f.text = "Bob", () => f.SetTextWithoutNotify("Cy"), () => f.text + " " + f.textComponent!.text, heard);
        }
    }

    [Theory]
    [InlineData("slider", "7.5", "2")]
    [InlineData("toggle", "False", "True")]
    [InlineData("dropdown", "2", "1 Medium")]
    [InlineData("input", "Bob", "Cy Cy")]
    public void A_value_set_from_code_is_announced_when_it_differs(string kind, string announced, string quietlyShown)
    {
        using var ui = new UiFixture();
        Widget w = Make(kind, ui);
        w.setSame();
        Assert.Empty(w.heard);
        w.setOther();
        Assert.Equal(new[] { announced }, w.heard);
        // The value is already the other one by now, so the second call must add nothing.
        w.setOther();
        Assert.Single(w.heard);
        w.setQuietly();
        Assert.Single(w.heard);
        Assert.Equal(quietlyShown, w.shown());
    }

    [Fact]
    public void A_slider_clamps_and_rounds_and_places_its_fill_and_handle()
    {
        using var ui = new UiFixture();
        Slider s = DefaultControls.CreateSlider(ui.root);
        var heard = new List<float>();
        s.onValueChanged.AddListener(heard.Add);
        s.minValue = 0f;
        s.maxValue = 4f;
        s.wholeNumbers = true;
        s.value = 2.6f;
        s.value = 9f;
        s.value = -3f;
        // 2.6 rounds to 3, 9 is clamped to 4 and -3 to 0. Listeners receive the value as stored,
        // not as asked for.
        Assert.Equal(new[] { 3f, 4f, 0f }, heard);
        s.value = 1f;
        Assert.Equal(0.25f, s.normalizedValue);
        // 1 on a range of 0 to 4 is a quarter, so the fill ends and the handle sits at 0.25 of the
        // width.
        Assert.Equal(new Vector2(0.25f, 1f), s.fillRect!.anchorMax);
        Assert.Equal(new Vector2(0.25f, 0f), s.handleRect!.anchorMin);

        s.direction = Slider.Direction.RightToLeft;
        // Right to left, the same quarter is measured from the other end: the fill starts at 1 -
        // 0.25 and the handle moves there too.
        Assert.Equal(new Vector2(0.75f, 0f), s.fillRect.anchorMin);
        Assert.Equal(new Vector2(0.75f, 0f), s.handleRect.anchorMin);
    }

    [Fact]
    public void Narrowing_a_slider_range_announces_the_clamped_value()
    {
        using var ui = new UiFixture();
        Slider s = DefaultControls.CreateSlider(ui.root);
        s.maxValue = 10f;
        s.value = 8f;
        var heard = new List<float>();
        s.onValueChanged.AddListener(heard.Add);
        s.maxValue = 5f;
        // The value of 8 no longer fits and becomes 5, which counts as a change although no one
        // set the value.
        Assert.Equal(new[] { 5f }, heard);
    }

    [Fact]
    public void Pressing_and_dragging_a_slider_track_follows_the_pointer()
    {
        using var ui = new UiFixture();
        Slider s = DefaultControls.CreateSlider(ui.root);
        s.value = 0f;
        ui.Layout();
        // The handle slides over the 196 units between the track's ends, centred on the canvas.
        var area = (RectTransform)s.handleRect!.parent!;
        Rect r = area.GetWorldRect();
        ui.events.PointerDown(PointerEventData.MousePointerId, new Vector2(r.xMin + r.width * 0.75f, r.center.y));
        // Pressing the track sets the value at once, before any movement. On the default range of
        // 0 to 1 it equals the fraction of the width.
        Assert.Equal(0.75f, s.value, 3);
        // The pointer is 40 units above the track's centre here; a horizontal slider goes by x
        // alone while dragged.
        ui.events.PointerMove(PointerEventData.MousePointerId, new Vector2(r.xMin + r.width * 0.25f, r.center.y + 40f));
        Assert.Equal(0.25f, s.value, 3);
        // Past the end of the track the value stays at the maximum.
        ui.events.PointerMove(PointerEventData.MousePointerId, new Vector2(r.xMax + 100f, r.center.y));
        Assert.Equal(1f, s.value, 3);
        ui.events.PointerUp(PointerEventData.MousePointerId, new Vector2(r.xMax + 100f, r.center.y));
    }

    [Fact]
    public void A_click_flips_a_toggle_and_its_check_mark_shows_only_while_on()
    {
        using var ui = new UiFixture();
        Toggle t = DefaultControls.CreateToggle(ui.root, "Clouds");
        Assert.True(t.graphic!.enabled);
        UiTesting.Click(t.gameObject);
        Assert.False(t.isOn);
        Assert.False(t.graphic.enabled);
        UiTesting.Click(t.gameObject);
        Assert.True(t.isOn);
        Assert.True(t.graphic.enabled);
    }

    [Fact]
    public void A_toggle_group_keeps_one_on()
    {
        using var ui = new UiFixture();
        var group = ui.root.gameObject.AddComponent<ToggleGroup>();
        Toggle a = DefaultControls.CreateToggle(ui.root, "A");
        Toggle b = DefaultControls.CreateToggle(ui.root, "B");
        // Switched off before joining, so the group starts with A as its one active toggle. Moving
        // B down by 50 keeps the two from lying on top of each other.
        b.isOn = false;
        ((RectTransform)b.transform).anchoredPosition = new Vector2(0f, -50f);
        a.group = group;
        b.group = group;
        var heard = new List<string>();
        a.onValueChanged.AddListener(v => heard.Add("A " + v));
        b.onValueChanged.AddListener(v => heard.Add("B " + v));

        UiTesting.Click(b.gameObject);
        // Turning B on makes the group turn A off, and A's announcement comes first.
        Assert.Equal(new[] { "A False", "B True" }, heard);
        UiTesting.Click(b.gameObject);
        // A click on the active toggle changes nothing while the group does not allow switching
        // off.
        Assert.True(b.isOn);

        group.allowSwitchOff = true;
        UiTesting.Click(b.gameObject);
        Assert.False(b.isOn);
        Assert.False(group.AnyTogglesOn());
    }
}
