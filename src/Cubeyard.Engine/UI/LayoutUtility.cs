/*
 * Resolves a rectangle's minimum, preferred and flexible sizes by scanning the components of its
 * object on each request, with nothing cached. The public getters end in Get, which picks one
 * value per property; axis 0 means width and any other axis means height. Get reads the providers'
 * properties without running their calculate methods, so those must have run first for the sizes
 * to be current. IsLive decides which components have a say, while IgnoresLayout lets LayoutGroup
 * leave children out when it collects them.
 */
using Cubeyard.Engine.Core;

namespace Cubeyard.Engine.UI;

/// <summary>Reads the combined layout sizes of an element from every layout provider on its object.</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rect, int axis) => axis == 0 ? GetMinWidth(rect) : GetMinHeight(rect);

    /// <summary>The preferred size, never below the minimum.</summary>
    public static float GetPreferredSize(RectTransform rect, int axis) => axis == 0 ? GetPreferredWidth(rect) : GetPreferredHeight(rect);

    public static float GetFlexibleSize(RectTransform rect, int axis) => axis == 0 ? GetFlexibleWidth(rect) : GetFlexibleHeight(rect);

    public static float GetMinWidth(RectTransform rect) => Get(rect, Property.MinWidth, 0f);
    public static float GetMinHeight(RectTransform rect) => Get(rect, Property.MinHeight, 0f);
    public static float GetFlexibleWidth(RectTransform rect) => Get(rect, Property.FlexibleWidth, 0f);
    public static float GetFlexibleHeight(RectTransform rect) => Get(rect, Property.FlexibleHeight, 0f);

    /// <summary>
    /// Minimum and preferred are resolved separately and may come from different components: a
    /// minimum of 50 with a preferred 30 gives 50.
    /// </summary>
    public static float GetPreferredWidth(RectTransform rect)
        => MathF.Max(Get(rect, Property.MinWidth, 0f), Get(rect, Property.PreferredWidth, 0f));

    public static float GetPreferredHeight(RectTransform rect)
        => MathF.Max(Get(rect, Property.MinHeight, 0f), Get(rect, Property.PreferredHeight, 0f));

    private enum Property { MinWidth, PreferredWidth, FlexibleWidth, MinHeight, PreferredHeight, FlexibleHeight }

    /// <summary>
    /// A higher priority replaces the best value even with a smaller one: 64 at priority 0, then 40
    /// at priority 1, gives 40. The fallback is returned when no live provider has an opinion.
    /// </summary>
    private static float Get(RectTransform rect, Property property, float fallback)
    {
        float best = fallback;
        int bestPriority = int.MinValue;
        ref ComponentList components = ref rect.gameObject.components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not ILayoutElement e || !IsLive(components[i])) continue;
            float v = property switch
            {
                Property.MinWidth => e.minWidth,
                Property.PreferredWidth => e.preferredWidth,
                Property.FlexibleWidth => e.flexibleWidth,
                Property.MinHeight => e.minHeight,
                Property.PreferredHeight => e.preferredHeight,
                _ => e.flexibleHeight,
            };
            // Skipped before priorities are compared, so a high-priority provider at -1 cannot
            // hide a lower one's size.
            if (v < 0f) continue;
            int priority = e.layoutPriority;
            if (priority > bestPriority) { bestPriority = priority; best = v; }
            else if (priority == bestPriority && v > best) best = v;
        }
        return best;
    }

    internal static bool IsLive(Component c) => c.stage == LifeStage.Alive && (c is not Behaviour b || b.enabled);

    /// <summary>Whether a layout group leaves this child alone (inactive, or marked to be ignored).</summary>
    internal static bool IgnoresLayout(RectTransform child)
    {
        // Tests the child's own active flag, so an inactive ancestor does not exclude it.
        if (!child.gameObject.activeSelf || child.stage != LifeStage.Alive) return true;
        ref ComponentList components = ref child.gameObject.components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is LayoutElement { ignoreLayout: true } le && le.enabled) return true;
        return false;
    }
}
