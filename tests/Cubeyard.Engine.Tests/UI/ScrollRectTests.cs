/*
 * Checks scrolling by wheel, drag, flick and code on a default scroll view filled with equal rows.
 * List builds the view and lays it out, then the tests send input through UiTesting or the event
 * system and read the content's anchored position. That y is 0 at the top of the list and grows as
 * the list scrolls down, while the normalized position runs from 1 at the top to 0 at the bottom.
 * Inertia and spring-back need engine steps to take effect.
 */
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.UI;

namespace Cubeyard.Engine.Tests.UI;

public class ScrollRectTests
{
    /// <summary>A default scroll view 240 high (228 inside) with rows of 30 and spacing 4.</summary>
    private static ScrollRect List(UiFixture ui, int rows)
    {
        ScrollRect scroll = DefaultControls.CreateScrollView(ui.root);
        for (int i = 0; i < rows; i++)
        {
            // The 10x10 size is a placeholder: the content's layout sets the row's size, with the
            // height taken from the LayoutElement.
            var row = ui.Panel("Row " + i, new Vector2(10f, 10f), scroll.content);
            row.gameObject.AddComponent<LayoutElement>().preferredHeight = 30f;
        }
        ui.Layout();
        return scroll;
    }

    [Fact]
    public void The_wheel_scrolls_the_content_and_stops_at_the_ends()
    {
        using var ui = new UiFixture();
        ScrollRect scroll = List(ui, 20);
        // 20 rows of 30 with 19 gaps of 4: 676 high, 448 more than the viewport shows.
        Assert.Equal(676f, scroll.content!.rect.height, 2);
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 3);
        UiTesting.Scroll(scroll.gameObject, new Vector2(0f, -2f));
        // A wheel step moves the content 30 units, so -2 gives 60. The next call asks for 3000
        // more and stops at 448.
        Assert.Equal(60f, scroll.content.anchoredPosition.y, 2);
        UiTesting.Scroll(scroll.gameObject, new Vector2(0f, -100f));
        Assert.Equal(448f, scroll.content.anchoredPosition.y, 2);
        Assert.Equal(0f, scroll.verticalNormalizedPosition, 3);
        UiTesting.Scroll(scroll.gameObject, new Vector2(0f, 100f));
        Assert.Equal(0f, scroll.content.anchoredPosition.y, 2);
    }

    [Fact]
    public void Dragging_moves_the_content_with_the_pointer_and_an_elastic_pull_springs_back()
    {
        using var ui = new UiFixture();
        ScrollRect scroll = List(ui, 20);
        // Without inertia the content stays where the drag leaves it, so exact positions can be
        // compared.
        scroll.inertia = false;
        UiTesting.Drag(scroll.gameObject, new Vector2(0f, 100f));
        Assert.Equal(100f, scroll.content!.anchoredPosition.y, 2);

        UiTesting.Drag(scroll.gameObject, new Vector2(0f, -300f));
        float pulled = scroll.content.anchoredPosition.y;
        // From 100, a free drag of -300 would end at -200. The elastic pull resists past the end,
        // so the content goes beyond 0 but falls short of that.
        Assert.InRange(pulled, -199f, -1f);
        ui.host.StepSeconds(2f);
        Assert.Equal(0f, scroll.content.anchoredPosition.y, 1);
    }

    [Fact]
    public void A_clamped_list_does_not_follow_a_drag_past_its_end()
    {
        using var ui = new UiFixture();
        ScrollRect scroll = List(ui, 20);
        scroll.movementType = ScrollRect.MovementType.Clamped;
        UiTesting.Drag(scroll.gameObject, new Vector2(0f, -300f));
        Assert.Equal(0f, scroll.content!.anchoredPosition.y, 2);
    }

    [Fact]
    public void A_flick_glides_on_and_slows_down()
    {
        using var ui = new UiFixture();
        // 40 rows are 1356 high, which leaves 1128 to scroll, so the glide has room after the 100
        // units dragged.
        ScrollRect scroll = List(ui, 40);
        Vector2 from = UiTesting.CenterOf(scroll.gameObject);
        int mouse = PointerEventData.MousePointerId;
        ui.events.PointerDown(mouse, from);
        for (int i = 1; i <= 5; i++)
        {
            ui.events.PointerMove(mouse, from + new Vector2(0f, 20f * i));
            // Stepping between moves spreads the drag over frames, which gives it a speed for the
            // release to carry on.
            ui.host.Step();
        }
        ui.events.PointerUp(mouse, from + new Vector2(0f, 100f));
        float released = scroll.content!.anchoredPosition.y;
        ui.host.Step(10);
        float later = scroll.content.anchoredPosition.y;
        Assert.True(later > released + 5f, $"glided from {released} to {later}");
        ui.host.StepSeconds(5f);
        Assert.Equal(Vector2.zero, scroll.velocity);
    }

    [Fact]
    public void Setting_the_normalized_position_scrolls_there_and_is_announced()
    {
        using var ui = new UiFixture();
        ScrollRect scroll = List(ui, 20);
        var heard = new List<Vector2>();
        scroll.onValueChanged.AddListener(heard.Add);
        scroll.verticalNormalizedPosition = 0.5f;
        // Half of the 448 units that can be scrolled.
        Assert.Equal(224f, scroll.content!.anchoredPosition.y, 2);
        ui.host.Step();
        Assert.Equal(0.5f, heard[^1].y, 3);
    }

    [Fact]
    public void Rows_scrolled_out_of_the_viewport_are_clipped_and_not_hit()
    {
        using var ui = new UiFixture();
        ScrollRect scroll = List(ui, 20);
        // One wheel step moves the list by 30, exactly the height of row 0, so the row sits just
        // above the viewport.
        UiTesting.Scroll(scroll.gameObject, new Vector2(0f, -1f));
        ui.Layout();
        Canvas.ForceUpdateCanvases();
        UiDrawItem row0 = ui.canvas.drawItems.Single(i => i.graphic.name == "Row 0");
        Assert.True(row0.isClipped);
        Rect viewport = scroll.viewport!.GetWorldRect();
        Assert.Equal(viewport, row0.clipRect);
        // This point, 2 units above the viewport, is inside row 0's own rectangle, so only
        // clipping can keep the row from being hit.
        Vector2 aboveView = new(viewport.center.x, viewport.yMax + 2f);
        Assert.NotEqual("Row 0", ui.events.Raycast(aboveView)?.name);
    }
}
