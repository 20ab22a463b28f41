/*
 * Checks the positions and sizes that layout groups and content size fitters give their children.
 * Each test builds a parent with a group, adds children, calls ui.Layout() once everything is set,
 * and compares the resulting rectangles. Sized makes children with explicit layout sizes, and Box
 * reads a child back as left, top, width and height, so the expected values can be worked out by
 * hand from padding, spacing and sizes. Some tests also check the preferred height that the group
 * reports.
 */
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.UI;

namespace Cubeyard.Engine.Tests.UI;

public class LayoutGroupTests
{
    /// <summary>A child's rectangle measured from its parent's top left corner, y down: (left, top, width, height).</summary>
    private static (float x, float top, float w, float h) Box(RectTransform child)
    {
        // Both rectangles are relative to their own pivots, so adding the child's position puts
        // its edges in the parent's space. With a parent 200 wide and centred, xMin is -100, and a
        // child edge at -90 gives a left of 10. The y difference is taken from the parent's top to
        // turn the axis downwards. Rotation and scale are not taken into account.
        var parent = (RectTransform)child.parent!;
        Rect c = child.rect, p = parent.rect;
        Vector3 at = child.localPosition;
        return (R(at.x + c.xMin - p.xMin), R(p.yMax - (at.y + c.yMax)), R(c.width), R(c.height));
    }

    /// <summary>
    /// Rounds to two decimals, because the tuples are compared for exact equality.
    /// </summary>
    private static float R(float v) => MathF.Round(v, 2);

    /// <summary>
    /// Adds a child whose LayoutElement carries the given sizes, with -1 for each one not given.
    /// Its 10 by 10 rectangle is only a start value that a controlling group replaces.
    /// </summary>
    private static RectTransform Sized(UiFixture ui, string name, RectTransform parent, float minW = -1, float prefW = -1, float flexW = -1, float minH = -1, float prefH = -1, float flexH = -1)
    {
        RectTransform rt = ui.Rect(name, new Vector2(10f, 10f), parent);
        var e = rt.gameObject.AddComponent<LayoutElement>();
        e.minWidth = minW; e.preferredWidth = prefW; e.flexibleWidth = flexW;
        e.minHeight = minH; e.preferredHeight = prefH; e.flexibleHeight = flexH;
        return rt;
    }

    [Fact]
    public void A_vertical_group_stacks_children_inside_its_padding_with_spacing()
    {
        using var ui = new UiFixture();
        RectTransform list = ui.Rect("List", new Vector2(200f, 300f));
        var group = list.gameObject.AddComponent<VerticalLayoutGroup>();
        group.padding = new RectOffset(10, 10, 20, 20);
        group.spacing = 5f;
        // Switched off so that the 175 units left over in the 300 high list stay empty instead of
        // stretching the children.
        group.childForceExpandHeight = false;
        RectTransform a = Sized(ui, "A", list, prefH: 30f);
        RectTransform b = Sized(ui, "B", list, prefH: 50f);
        ui.Layout();
        // Width is 200 less 10 of padding on each side. B's top is 20 of padding, 30 for A and 5
        // of spacing, which makes 55.
        Assert.Equal((10f, 20f, 180f, 30f), Box(a));
        Assert.Equal((10f, 55f, 180f, 50f), Box(b));
        Assert.Equal(20f + 30f + 5f + 50f + 20f, group.preferredHeight);
    }

    /// <summary>
    /// Columns are row width, minimum, preferred, flexible and expected widths. In the first row
    /// the children get 50 + 150 × 1/3 = 100, 50 + 150 × 2/3 = 150 and 50. In the second, 150 lies
    /// halfway between the totals 100 and 200, so each child gets 50 + 0.5 × 50 = 75.
    /// </summary>
    public static TheoryData<float, float[], float[], float[], float[]> RowSizes => new()
    {
        // Room beyond the preferred sizes is shared by flexible size: 150 over flexibles 1, 2, 0.
        { 300f, new[] { 50f, 50f, 50f }, new[] { 50f, 50f, 50f }, new[] { 1f, 2f, 0f }, new[] { 100f, 150f, 50f } },
        // Between the minimum and preferred totals each child gets the same share of its range.
        { 150f, new[] { 50f, 50f }, new[] { 100f, 100f }, new[] { 0f, 0f }, new[] { 75f, 75f } },
        // Below the minimum total children keep their minimum and run past the end.
        { 60f, new[] { 50f, 50f }, new[] { 100f, 100f }, new[] { 0f, 0f }, new[] { 50f, 50f } },
    };

    [Theory]
    [MemberData(nameof(RowSizes))]
    public void A_horizontal_group_sizes_children_by_minimum_preferred_and_flexible(float width, float[] min, float[] preferred, float[] flexible, float[] expected)
    {
        using var ui = new UiFixture();
        RectTransform row = ui.Rect("Row", new Vector2(width, 40f));
        var group = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        group.childForceExpandWidth = false;
        var children = new List<RectTransform>();
        for (int i = 0; i < min.Length; i++) children.Add(Sized(ui, "C" + i, row, minW: min[i], prefW: preferred[i], flexW: flexible[i]));
        ui.Layout();
        // With no padding or spacing each child starts where the previous one ended, so the
        // running sum of expected widths is its left edge. The height of 40 comes from the row, as
        // the children name none.
        float x = 0f;
        for (int i = 0; i < children.Count; i++)
        {
            Assert.Equal((x, 0f, expected[i], 40f), Box(children[i]));
            x += expected[i];
        }
    }

    [Fact]
    public void Children_whose_size_is_not_controlled_keep_it_and_are_aligned()
    {
        using var ui = new UiFixture();
        RectTransform column = ui.Rect("Column", new Vector2(200f, 200f));
        var group = column.gameObject.AddComponent<VerticalLayoutGroup>();
        group.childControlWidth = group.childControlHeight = false;
        group.childForceExpandWidth = group.childForceExpandHeight = false;
        group.childAlignment = TextAnchor.MiddleCenter;
        group.spacing = 10f;
        RectTransform a = ui.Rect("A", new Vector2(40f, 20f), column);
        RectTransform b = ui.Rect("B", new Vector2(60f, 30f), column);
        ui.Layout();
        // The content is 20 + 10 + 30 = 60 high, so centring in 200 starts it at 70 and puts B at
        // 70 + 20 + 10 = 100. Across, each child is centred by its own width: (200 - 40) / 2 = 80
        // and (200 - 60) / 2 = 70.
        Assert.Equal((80f, 70f, 40f, 20f), Box(a));
        Assert.Equal((70f, 100f, 60f, 30f), Box(b));
    }

    [Fact]
    public void Inactive_and_ignored_children_are_left_out()
    {
        using var ui = new UiFixture();
        RectTransform column = ui.Rect("Column", new Vector2(100f, 300f));
        var group = column.gameObject.AddComponent<VerticalLayoutGroup>();
        group.childForceExpandHeight = false;
        RectTransform a = Sized(ui, "A", column, prefH: 20f);
        RectTransform hidden = Sized(ui, "Hidden", column, prefH: 20f);
        RectTransform ignored = Sized(ui, "Ignored", column, prefH: 20f);
        ignored.GetComponent<LayoutElement>()!.ignoreLayout = true;
        // A position no group would give, so any movement by the layout shows up in the check
        // below.
        ignored.anchoredPosition = new Vector2(7f, 7f);
        RectTransform c = Sized(ui, "C", column, prefH: 20f);
        hidden.gameObject.SetActive(false);
        ui.Layout();
        Assert.Equal((0f, 0f, 100f, 20f), Box(a));
        // C follows A directly at 20: neither child between them leaves a gap, and the preferred
        // height counts two children only.
        Assert.Equal((0f, 20f, 100f, 20f), Box(c));
        Assert.Equal(new Vector2(7f, 7f), ignored.anchoredPosition);
        Assert.Equal(40f, group.preferredHeight);
    }

    [Fact]
    public void A_grid_with_a_fixed_column_count_fills_rows_and_a_fitter_sizes_it()
    {
        using var ui = new UiFixture();
        // Starts far too small for its cells, so the size checked below can come only from the
        // fitter.
        RectTransform grid = ui.Rect("Grid", new Vector2(10f, 10f));
        var group = grid.gameObject.AddComponent<GridLayoutGroup>();
        group.cellSize = new Vector2(50f, 50f);
        group.spacing = new Vector2(10f, 10f);
        group.padding = new RectOffset(5, 5, 5, 5);
        group.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        group.constraintCount = 3;
        var fitter = grid.gameObject.AddComponent<ContentSizeFitter>();
        fitter.horizontalFit = fitter.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        // ToList runs the query at once, which creates the cells before the layout pass; a lazy
        // query would create them only when read.
        var cells = Enumerable.Range(0, 7).Select(i => ui.Rect("Cell" + i, new Vector2(1f, 1f), grid)).ToList();
        ui.Layout();
        // Three columns take 5 + 3 × 50 + 2 × 10 + 5 = 180, and seven cells need three rows, which
        // makes the height the same.
        Assert.Equal(new Vector2(180f, 180f), grid.rect.size);
        // Cells step by 60, the cell plus its spacing. Cell 4 is in column 1 of row 1, so its
        // corner is at (65, 65).
        for (int i = 0; i < cells.Count; i++)
            Assert.Equal((5f + 60f * (i % 3), 5f + 60f * (i / 3), 50f, 50f), Box(cells[i]));
    }

    [Fact]
    public void A_flexible_grid_fits_as_many_columns_as_its_width_allows_from_the_start_corner()
    {
        using var ui = new UiFixture();
        RectTransform grid = ui.Rect("Grid", new Vector2(210f, 200f));
        var group = grid.gameObject.AddComponent<GridLayoutGroup>();
        group.cellSize = new Vector2(50f, 40f);
        group.startCorner = GridLayoutGroup.Corner.UpperRight;
        // The four columns take 200 of the 210 units. Aligning right leaves the spare 10 on the
        // left, so the fourth cell starts at 10 rather than 0.
        group.childAlignment = TextAnchor.UpperRight;
        var cells = Enumerable.Range(0, 6).Select(i => ui.Rect("Cell" + i, new Vector2(1f, 1f), grid)).ToList();
        ui.Layout();
        // Four columns fit in 210; the first cell sits in the top right corner and rows fill leftwards.
        Assert.Equal((160f, 0f, 50f, 40f), Box(cells[0]));
        Assert.Equal((10f, 0f, 50f, 40f), Box(cells[3]));
        Assert.Equal((160f, 40f, 50f, 40f), Box(cells[4]));
        Assert.Equal(80f, group.preferredHeight);
    }

    [Fact]
    public void Wrapped_text_in_a_fitted_column_takes_the_height_of_its_lines()
    {
        using var ui = new UiFixture();
        RectTransform chat = ui.Rect("Chat", new Vector2(200f, 10f));
        var group = chat.gameObject.AddComponent<VerticalLayoutGroup>();
        group.childForceExpandHeight = false;
        group.spacing = 4f;
        chat.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        // Adds one text child; at font size 20 a line is 20 units high, which the expected heights
        // rely on.
        Text Line(string s)
        {
            var t = ui.Rect("Line", new Vector2(10f, 10f), chat).gameObject.AddComponent<Text>();
            t.text = s;
            t.fontSize = 20;
            return t;
        }
        // Five words of 41.6 units and spaces of 5.4 with the estimated metrics: four fit in 200, the fifth wraps.
        Text longLine = Line("aaaa aaaa aaaa aaaa aaaa");
        Text shortLine = Line("<color=red>hi</color>");
        ui.Layout();
        // Four words with three spaces take 182.6 units and a fifth would bring that to 229.6.
        Assert.Equal(2, longLine.GetLayout().lineList.Count);
        Assert.Equal((0f, 0f, 200f, 40f), Box(longLine.rectTransform));
        Assert.Equal((0f, 44f, 200f, 20f), Box(shortLine.rectTransform));
        // Two lines of 20, the spacing of 4 and one line of 20; the fitter applies this sum to the
        // height.
        Assert.Equal(64f, chat.rect.height);
    }
}
