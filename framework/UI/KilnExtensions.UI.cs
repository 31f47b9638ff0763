using Engine;

namespace Kiln;

public static partial class KilnExtensions
{
    public static void SetAlpha(this Graphic Self, float Value)
    {
        var c = Self.color;
        c.a = Value;
        Self.color = c;
    }

    /// <summary>Through 8-bit channels: alpha becomes Value / 255 and each colour channel is clamped and cut to whole 255ths.</summary>
    public static void SetAlpha255(this Graphic Self, byte Value)
    {
        var c = Self.color;
        Self.color = new Color(ToByte(c.r) / 255f, ToByte(c.g) / 255f, ToByte(c.b) / 255f, Value / 255f);
    }

    static byte ToByte(float channel) => (byte)(Math.Clamp(channel, 0f, 1f) * 255f);

    public static void SetAlpha(this CanvasGroup Self, float Value) => Self.alpha = Value;
}

/// <summary>Sizes on one axis and anchoring to one parent edge.</summary>
public static class KilnRectTransformExtensions
{
    /// <summary>Value high with the current anchors; the pivot stays where it is.</summary>
    public static void SetHeight(this RectTransform Self, float Value) => Self.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, Value);

    public static void SetWidth(this RectTransform Self, float Value) => Self.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, Value);

    /// <summary>
    /// Anchors both anchors of the edge's axis to that edge and puts the rect's near side Distance inside it,
    /// whatever the pivot; the size on that axis becomes the size delta.
    /// </summary>
    public static void SetInsetFromParentEdge(this RectTransform Self, RectTransform.Edge Edge, float Distance)
    {
        bool vertical = Edge is RectTransform.Edge.Top or RectTransform.Edge.Bottom;
        Self.SetInsetAndSizeFromParentEdge(Edge, Distance, vertical ? Self.sizeDelta.Y : Self.sizeDelta.X);
    }
}
