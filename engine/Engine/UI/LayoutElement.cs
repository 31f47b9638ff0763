
/*
 * Stores size overrides for a layout child and answers layout's questions about a child's sizes.
 * The lookups take axis 0 for width and otherwise height, and consult an enabled LayoutElement
 * before falling back. Takes decides which children take part at all.
 */
namespace Engine.UI;

/// <summary>Overrides what layout groups read of a child; <see cref="ignoreLayout"/> leaves it out.</summary>
public sealed class LayoutElement : Behaviour
{
    public bool ignoreLayout;
    /// <summary>Negative values mean "not set".</summary>
    public float minWidth = -1, minHeight = -1, preferredWidth = -1, preferredHeight = -1, flexibleWidth = -1, flexibleHeight = -1;
}

/// <summary>Sizes children report to layout: their layout element, text or image preferences, else their rect.</summary>
public static class LayoutUtility
{
    public static float GetPreferredSize(RectTransform rt, int axis)
    {
        var go = rt.gameObject;
        if (go.GetComponent<LayoutElement>() is { enabled: true } le)
        {
            float p = axis == 0 ? le.preferredWidth : le.preferredHeight;
            // Zero is a valid override; a negative value falls through to the next source.
            if (p >= 0) return p;
        }
        // A nested group measures its own children here, so the request can recurse down the
        // hierarchy.
        if (go.GetComponent<LayoutGroup>() is { enabled: true } group) return group.GetPreferredSize(axis);
        if (go.GetComponent<TextLabel>() is { enabled: true } label) return axis == 0 ? label.preferredWidth : label.preferredHeight;
        return axis == 0 ? rt.Size.X : rt.Size.Y;
    }

    public static float GetMinSize(RectTransform rt, int axis)
    {
        if (rt.gameObject.GetComponent<LayoutElement>() is { enabled: true } le)
        {
            float m = axis == 0 ? le.minWidth : le.minHeight;
            if (m >= 0) return m;
        }
        return 0;
    }

    public static float GetFlexibleSize(RectTransform rt, int axis)
    {
        if (rt.gameObject.GetComponent<LayoutElement>() is { enabled: true } le)
        {
            float f = axis == 0 ? le.flexibleWidth : le.flexibleHeight;
            if (f >= 0) return f;
        }
        // Zero means no share of leftover space; flexible sizes act as weights, not units.
        return 0;
    }

    internal static bool Takes(Transform t, out RectTransform rt)
    {
        rt = null!;
        // Tests the child's own active flag, not that of its parents.
        if (t is not RectTransform r || !t.gameObject.activeSelf) return false;
        if (t.gameObject.GetComponent<LayoutElement>() is { enabled: true, ignoreLayout: true }) return false;
        rt = r;
        return true;
    }
}
