
/*
 * While enabled it is registered with UILayout, and SetLayout resizes the rect on each constrained
 * axis to the size LayoutUtility reports for it.
 */
namespace Engine.UI;

/// <summary>Sizes its own rect to its content's preferred size on the chosen axes.</summary>
public sealed class ContentSizeFitter : Behaviour
{
    public enum FitMode { Unconstrained, MinSize, PreferredSize }

    /// <summary>
    /// Defaults to Unconstrained, the enum's zero value, which leaves that axis's size untouched.
    /// </summary>
    public FitMode horizontalFit;
    public FitMode verticalFit;

    /// <summary>
    /// The cast throws on an object with a plain Transform.
    /// </summary>
    public RectTransform rectTransform => (RectTransform)transform;

    protected override void OnEnable() => UILayout.Register(this);
    protected override void OnDisable() => UILayout.Unregister(this);

    public void SetLayout()
    {
        var rt = rectTransform;
        // Width goes first, so the height below is queried after the new width is set.
        if (horizontalFit != FitMode.Unconstrained)
            rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, horizontalFit == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, 0) : LayoutUtility.GetPreferredSize(rt, 0));
        if (verticalFit != FitMode.Unconstrained)
            rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, verticalFit == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, 1) : LayoutUtility.GetPreferredSize(rt, 1));
    }
}
