/*
 * Checks how anchors, pivot, size and anchored position become rectangles, in window pixels or in
 * the parent's space. The tests hang elements on a UiFixture canvas and compare GetWorldRect, or a
 * shifted local rect, with values worked out by hand. The canvas scale follows the window size, so
 * a layout pass or an engine step comes before window rectangles are read. Positions count from
 * the bottom left, with y upwards.
 */
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.UI;

namespace Cubeyard.Engine.Tests.UI;

public class RectTransformTests
{
    /// <summary>
    /// The tolerance absorbs rounding from scales such as the square root of 2.
    /// </summary>
    private static void AssertRect(Rect expected, Rect actual, float tolerance = 0.01f)
    {
        Assert.True(MathF.Abs(expected.x - actual.x) < tolerance && MathF.Abs(expected.y - actual.y) < tolerance
            && MathF.Abs(expected.width - actual.width) < tolerance && MathF.Abs(expected.height - actual.height) < tolerance,
            $"expected {expected}, got {actual}");
    }

    // Window rectangles of elements laid out against 1280x720, for two windows: the reference size and
    // a window half as big again (scale 1.5), and a wide one that scales by height and width equally.
    public static TheoryData<int, int, float> Screens => new()
    {
        { 1280, 720, 1f },
        { 1920, 1080, 1.5f },
        { 2560, 720, MathF.Sqrt(2f) },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Anchors_and_pivots_give_window_rectangles_scaled_from_the_reference(int width, int height, float scale)
    {
        using var ui = new UiFixture(width, height);
        // Canvas size in layout units: 2560x720 at scale 1.414 is about 1810x509. Expected values
        // are built in these units, then multiplied back into pixels.
        Vector2 canvasSize = new(width / scale, height / scale);

        // A 200x50 button anchored to the bottom right corner, 10 units in from both edges, pivot at its corner.
        RectTransform corner = ui.Rect("Corner", new Vector2(200f, 50f));
        corner.anchorMin = corner.anchorMax = new Vector2(1f, 0f);
        corner.pivot = new Vector2(1f, 0f);
        corner.anchoredPosition = new Vector2(-10f, 10f);

        // A bar stretched across the top, 40 high, with 20 units kept free at each side.
        RectTransform bar = ui.Rect("Bar", Vector2.zero);
        bar.anchorMin = new Vector2(0f, 1f);
        bar.anchorMax = new Vector2(1f, 1f);
        bar.pivot = new Vector2(0.5f, 1f);
        // Horizontally the anchors are apart, so sizeDelta is added to their span and -40 leaves
        // 20 free on both sides. Vertically they coincide, so 40 is the height itself.
        bar.sizeDelta = new Vector2(-40f, 40f);

        // A centred 100x100 square moved 50 right, turned about a pivot at its own centre.
        RectTransform square = ui.Rect("Square", new Vector2(100f, 100f));
        square.anchoredPosition = new Vector2(50f, 0f);

        ui.Layout();
        Assert.Equal(scale, ui.canvas.scaleFactor, 3);
        // The right edge is 10 units in and the width is 200, hence 210. At 1920x1080 this gives x
        // 1605, y 15 and a size of 300x75.
        AssertRect(new Rect((canvasSize.x - 210f) * scale, 10f * scale, 200f * scale, 50f * scale), corner.GetWorldRect());
        AssertRect(new Rect(20f * scale, (canvasSize.y - 40f) * scale, (canvasSize.x - 40f) * scale, 40f * scale), bar.GetWorldRect());
        // The centre is 50 units right of the middle and half the width is 50, so the left edge
        // falls on the middle.
        AssertRect(new Rect(width / 2f + 0f * scale, height / 2f - 50f * scale, 100f * scale, 100f * scale), square.GetWorldRect());
        Assert.Equal(new Vector2(width / 2f + 50f * scale, height / 2f), (Vector2)new System.Numerics.Vector2(square.position.x, square.position.y));
    }

    [Fact]
    public void The_anchored_position_holds_when_the_window_changes_size()
    {
        using var ui = new UiFixture();
        RectTransform corner = ui.Rect("Corner", new Vector2(100f, 40f));
        corner.anchorMin = corner.anchorMax = new Vector2(1f, 1f);
        corner.pivot = new Vector2(1f, 1f);
        corner.anchoredPosition = new Vector2(-5f, -5f);
        ui.Layout();
        AssertRect(new Rect(1175f, 675f, 100f, 40f), corner.GetWorldRect());

        ui.host.engine.Screen.width = 1280 * 2;
        ui.host.engine.Screen.height = 720 * 2;
        // No layout is forced here, so the step itself must pick up the new window size. The scale
        // becomes 2, turning 1175 and 675 into 2350 and 1350.
        ui.host.Step();
        Assert.Equal(new Vector2(-5f, -5f), corner.anchoredPosition);
        AssertRect(new Rect(2350f, 1350f, 200f, 80f), corner.GetWorldRect());
    }

    [Fact]
    public void Offsets_move_the_corners_and_keep_the_other_corner()
    {
        using var ui = new UiFixture();
        RectTransform parent = ui.Rect("Parent", new Vector2(400f, 200f));
        RectTransform child = ui.Rect("Child", Vector2.zero, parent);
        child.Stretch();
        child.offsetMin = new Vector2(10f, 20f);
        child.offsetMax = new Vector2(-30f, -40f);
        // The parent spans -200 to 200 by -100 to 100. The offsets bring the child to -190..170 by
        // -80..60, which is 360x140.
        AssertRect(new Rect(-190f, -80f, 360f, 140f), Shift(child.rect, child.localPosition));
        Assert.Equal(new Vector2(10f, 20f), child.offsetMin);
        Assert.Equal(new Vector2(-30f, -40f), child.offsetMax);

        child.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Left, 5f, 50f);
        AssertRect(new Rect(-195f, -80f, 50f, 140f), Shift(child.rect, child.localPosition));
    }

    /// <summary>
    /// Takes a rectangle given about its own pivot into the parent's space. Adding the position
    /// suffices while the element has no rotation or scale of its own.
    /// </summary>
    private static Rect Shift(Rect r, Vector3 by) => new(r.x + by.x, r.y + by.y, r.width, r.height);

    [Fact]
    public void Moving_through_the_transform_moves_the_anchored_position()
    {
        using var ui = new UiFixture();
        RectTransform knob = ui.Rect("Knob", new Vector2(40f, 40f));
        knob.anchorMin = knob.anchorMax = Vector2.zero;
        ui.Layout();
        // With both anchors at the canvas's bottom left and scale 1, window point and anchored
        // position are the same numbers.
        knob.position = new Vector3(300f, 200f, 0f);
        Assert.Equal(new Vector2(300f, 200f), knob.anchoredPosition);
        AssertRect(new Rect(280f, 180f, 40f, 40f), knob.GetWorldRect());
    }

    [Fact]
    public void Reparenting_without_keeping_the_world_pose_keeps_the_anchored_position()
    {
        using var ui = new UiFixture();
        RectTransform a = ui.Rect("A", new Vector2(400f, 400f));
        RectTransform b = ui.Rect("B", new Vector2(100f, 100f));
        RectTransform item = ui.Rect("Item", new Vector2(20f, 20f), a);
        item.anchorMin = item.anchorMax = Vector2.one;
        item.anchoredPosition = new Vector2(-10f, -10f);
        item.SetParent(b, false);
        ui.Layout();
        Assert.Equal(new Vector2(-10f, -10f), item.anchoredPosition);
        // B's top right corner is at 690, 410, so the item's centre lands on 680, 400. Under A its
        // rectangle would have started at 820, 540.
        AssertRect(new Rect(670f, 390f, 20f, 20f), item.GetWorldRect());
    }

    [Fact]
    public void A_template_root_can_be_a_rect_transform()
    {
        using var ui = new UiFixture();
        ui.host.engine.Templates.Register("Other/message_box", root => root.AddComponent<Text>().text = "hi", typeof(RectTransform));
        GameObject line = EngineObject.Instantiate(ui.host.engine.Templates.Find("Other/message_box")!, ui.root);
        Assert.IsType<RectTransform>(line.transform);
        Assert.Equal("hi", line.GetComponent<Text>()!.text);
    }
}
