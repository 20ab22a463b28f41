/*
 * Checks which object a pointer position resolves to, mostly by placing overlapping panels and
 * comparing the name that Raycast returns, or null where nothing is hit. Panels given no position
 * are centred on the screen point (640, 360), and ui.Screen turns an offset from that centre into
 * a screen point. The cases cover canvas order, sibling and child order, the switches that let
 * pointers through, masks and transforms. The last test looks at the same result through the event
 * system's per-pointer state.
 */
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.UI;

namespace Cubeyard.Engine.Tests.UI;

public class HitTestingTests
{
    [Fact]
    public void The_top_canvas_by_sorting_order_wins_whatever_was_created_first()
    {
        using var ui = new UiFixture();
        Canvas over = ui.NewCanvas("Over", 10);
        Canvas under = ui.NewCanvas("Under", -5);
        // All three panels cover the same point, so only the canvas order can decide between them.
        ui.Panel("OnDefault", new Vector2(100f, 100f));
        ui.Panel("OnOver", new Vector2(100f, 100f), over.transform);
        ui.Panel("OnUnder", new Vector2(100f, 100f), under.transform);
        Assert.Equal("OnOver", ui.events.Raycast(new Vector2(640f, 360f))?.name);

        // At -10 this canvas drops below the one at -5 as well, leaving the default canvas on top.
        over.sortingOrder = -10;
        Assert.Equal("OnDefault", ui.events.Raycast(new Vector2(640f, 360f))?.name);
    }

    [Fact]
    public void Within_a_canvas_later_siblings_and_children_are_on_top()
    {
        using var ui = new UiFixture();
        Image back = ui.Panel("Back", new Vector2(300f, 300f));
        // Back spans -150 to 150 on both axes. Front covers x 50 to 150 and Child x -125 to -75,
        // so they never overlap each other and each is tested against Back alone.
        ui.Panel("Front", new Vector2(100f, 100f), at: new Vector2(100f, 0f));
        ui.Panel("Child", new Vector2(50f, 50f), back.transform, new Vector2(-100f, 0f));
        Assert.Equal("Front", ui.events.Raycast(ui.Screen(new Vector2(100f, 0f)))?.name);
        Assert.Equal("Child", ui.events.Raycast(ui.Screen(new Vector2(-100f, 0f)))?.name);
        // At x 0 neither Front nor Child is in the way; y 120 is inside Back's half height of 150
        // and y 200 is past it.
        Assert.Equal("Back", ui.events.Raycast(ui.Screen(new Vector2(0f, 120f)))?.name);
        Assert.Null(ui.events.Raycast(ui.Screen(new Vector2(0f, 200f))));
    }

    [Fact]
    public void Pointers_pass_through_what_does_not_catch_them()
    {
        using var ui = new UiFixture();
        ui.Panel("Back", new Vector2(300f, 300f));
        Image label = ui.Panel("Label", new Vector2(100f, 100f));
        Image hidden = ui.Panel("Hidden", new Vector2(100f, 100f));
        Image disabled = ui.Panel("Disabled", new Vector2(100f, 100f));
        Image behindGroup = ui.Panel("InGroup", new Vector2(100f, 100f));
        // Four panels lie over Back, and each is taken out by a different switch: the graphic's
        // own flag, an inactive object, a disabled component and a group that does not block. Any
        // one of them still catching would hide Back.
        label.raycastTarget = false;
        hidden.gameObject.SetActive(false);
        disabled.enabled = false;
        var group = behindGroup.gameObject.AddComponent<CanvasGroup>();
        group.blocksRaycasts = false;
        Assert.Equal("Back", ui.events.Raycast(new Vector2(640f, 360f))?.name);

        // InGroup is the last sibling, so it is the topmost hit as soon as its group blocks again.
        group.blocksRaycasts = true;
        Assert.Equal("InGroup", ui.events.Raycast(new Vector2(640f, 360f))?.name);
    }

    [Fact]
    public void A_fully_transparent_image_still_catches_pointers()
    {
        using var ui = new UiFixture();
        Image pad = ui.Panel("TouchPad", new Vector2(100f, 100f));
        // Alpha plays no part in hit testing, which lets an invisible image serve as a touch area.
        pad.color = Color.clear;
        Assert.Equal("TouchPad", ui.events.Raycast(new Vector2(640f, 360f))?.name);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Masks_cut_off_hits_outside_their_rectangle(bool rectMask)
    {
        using var ui = new UiFixture();
        ui.Panel("Back", new Vector2(600f, 600f));
        Image viewport = ui.Panel("Viewport", new Vector2(200f, 200f));
        if (rectMask) viewport.gameObject.AddComponent<RectMask2D>();
        else viewport.gameObject.AddComponent<Mask>().showMaskGraphic = false;
        // The item is 400 high in a viewport 200 high, so only y -100 to 100 can be hit. At y 150
        // the item is cut off and Back answers; x 80 is beside the item's half width of 50 but
        // within the viewport's 100, so the viewport itself answers, even with its mask graphic
        // hidden.
        ui.Panel("Item", new Vector2(100f, 400f), viewport.transform);
        Assert.Equal("Item", ui.events.Raycast(ui.Screen(new Vector2(0f, 50f)))?.name);
        Assert.Equal("Back", ui.events.Raycast(ui.Screen(new Vector2(0f, 150f)))?.name);
        Assert.Equal("Viewport", ui.events.Raycast(ui.Screen(new Vector2(80f, 0f)))?.name);
    }

    [Fact]
    public void Rotated_and_scaled_elements_are_hit_in_their_own_rectangle()
    {
        using var ui = new UiFixture();
        Image bar = ui.Panel("Bar", new Vector2(200f, 20f));
        // Scaling by 0.5 along its length makes the bar 100 by 20, and the quarter turn stands it
        // upright: x -10 to 10, y -50 to 50. Ignoring the scale would hit at y 60, and ignoring
        // the rotation would hit at x 30.
        bar.transform.localEulerAngles = new Vector3(0f, 0f, 90f);
        bar.transform.localScale = new Vector3(0.5f, 1f, 1f);
        Assert.Equal("Bar", ui.events.Raycast(ui.Screen(new Vector2(0f, 45f)))?.name);
        Assert.Null(ui.events.Raycast(ui.Screen(new Vector2(0f, 60f))));
        Assert.Null(ui.events.Raycast(ui.Screen(new Vector2(30f, 0f))));
    }

    [Fact]
    public void The_pointer_is_over_ui_while_it_rests_on_a_graphic()
    {
        using var ui = new UiFixture();
        ui.Panel("Button", new Vector2(100f, 100f));
        int mouse = PointerEventData.MousePointerId;
        ui.events.PointerMove(mouse, new Vector2(640f, 360f));
        Assert.True(ui.events.IsPointerOverGameObject(mouse));
        ui.events.PointerMove(mouse, new Vector2(10f, 10f));
        Assert.False(ui.events.IsPointerOverGameObject(mouse));

        // Pointer 3 is never moved first: its press alone puts it over the panel and its release
        // ends that, although the release point is still on the panel.
        ui.events.PointerDown(3, new Vector2(640f, 360f));
        Assert.True(ui.events.IsPointerOverGameObject(3));
        ui.events.PointerUp(3, new Vector2(640f, 360f));
        Assert.False(ui.events.IsPointerOverGameObject(3));
    }
}
