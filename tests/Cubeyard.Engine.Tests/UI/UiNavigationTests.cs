/*
 * Checks moving the focus between controls by direction and pressing the focused one. Buttons are
 * placed at known offsets from the centre, laid out, and then walked with UiNavigation.Move, whose
 * result tells whether the move did anything. With nothing focused, the first Move picks a
 * starting control instead of stepping from one, so the tests spend one call on that. Focus is
 * read back by object name.
 */
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.UI;

namespace Cubeyard.Engine.Tests.UI;

/// <summary>Walking the controls without a pointer: the nearest reachable control in a direction, and a press on the focused one.</summary>
public class UiNavigationTests
{
    private static Button At(UiFixture ui, string name, Vector2 at, Transform? parent = null)
    {
        Button b = DefaultControls.CreateButton(parent ?? ui.root, name, name);
        ((RectTransform)b.transform).anchoredPosition = at;
        return b;
    }

    /// <summary>
    /// Gives null when nothing is focused, so a comparison fails with a readable value instead of
    /// an exception.
    /// </summary>
    private static string? Focused(UiFixture ui) => UiNavigation.Focused(ui.host.engine)?.name;

    [Fact]
    public void The_focus_starts_top_left_and_moves_to_the_nearest_row_ahead_before_one_further_straight_ahead()
    {
        using var ui = new UiFixture();
        // A column: Play, Single, then a row of Settings and Region, then Quit under them.
        At(ui, "Play", new Vector2(0f, 150f));
        At(ui, "Single", new Vector2(0f, 80f));
        At(ui, "Settings", new Vector2(-100f, 10f));
        At(ui, "Region", new Vector2(100f, 10f));
        At(ui, "Quit", new Vector2(0f, -60f));
        ui.Layout();
        var down = new Vector2(0f, -1f);
        Assert.True(UiNavigation.Move(ui.host.engine, down));
        Assert.Equal("Play", Focused(ui));
        // Each element makes a move as it is produced, and ToArray runs them once and in order.
        // From Single, Settings is 70 down and 100 aside while Quit is 140 straight down, so the
        // nearer row wins. Settings and Region are equally far, and the left one is taken.
        string?[] walked = Enumerable.Range(0, 3).Select(_ => UiNavigation.Move(ui.host.engine, down) ? Focused(ui) : null).ToArray();
        Assert.Equal(new[] { "Single", "Settings", "Quit" }, walked);
        Assert.False(UiNavigation.Move(ui.host.engine, down), "nothing below the last");
        Assert.True(UiNavigation.Move(ui.host.engine, new Vector2(0f, 1f)));
        // Moving right can succeed only if the move up from Quit went to Settings, since nothing
        // lies right of Region.
        Assert.True(UiNavigation.Move(ui.host.engine, new Vector2(1f, 0f)));
        Assert.Equal("Region", Focused(ui));
    }

    [Fact]
    public void A_panel_over_the_controls_keeps_the_focus_inside_it_and_submit_presses_the_focused_one()
    {
        using var ui = new UiFixture();
        At(ui, "Under", new Vector2(-300f, 0f));
        // Created after Under and as large as the canvas, the panel covers that button.
        Image panel = ui.Panel("Panel", new Vector2(1280f, 720f));
        Button ok = At(ui, "Ok", new Vector2(0f, -100f), panel.transform);
        At(ui, "Cancel", new Vector2(0f, 100f), panel.transform);
        int pressed = 0;
        ok.onClick.AddListener(() => pressed++);
        ui.Layout();
        Assert.True(UiNavigation.Move(ui.host.engine, new Vector2(0f, -1f)));
        // Cancel is higher up, so it gets the focus first although Ok was created before it.
        Assert.Equal("Cancel", Focused(ui));
        Assert.True(UiNavigation.Move(ui.host.engine, new Vector2(0f, -1f)));
        Assert.Equal("Ok", Focused(ui));
        Assert.False(UiNavigation.Move(ui.host.engine, new Vector2(-1f, 0f)), "the covered control cannot be reached");
        Assert.True(UiNavigation.Submit(ui.host.engine));
        Assert.Equal(1, pressed);
        Assert.Equal("Ok", Focused(ui));
    }

    [Fact]
    public void A_focused_slider_moves_its_value_with_left_and_right()
    {
        using var ui = new UiFixture();
        Slider slider = DefaultControls.CreateSlider(ui.root, "Volume");
        slider.minValue = 0f;
        slider.maxValue = 100f;
        slider.value = 50f;
        ui.Layout();
        // This call only puts the focus on the slider; the value is still 50 afterwards.
        Assert.True(UiNavigation.Move(ui.host.engine, new Vector2(0f, -1f)));
        Assert.True(UiNavigation.Move(ui.host.engine, new Vector2(1f, 0f)));
        // One move changes the value by 5 on this range of 100. Two moves left then take 55 to 45.
        Assert.Equal(55f, slider.value, 3);
        UiNavigation.Move(ui.host.engine, new Vector2(-1f, 0f));
        UiNavigation.Move(ui.host.engine, new Vector2(-1f, 0f));
        Assert.Equal(45f, slider.value, 3);
    }
}
