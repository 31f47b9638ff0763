using Engine;

namespace Glimmerun;

/// <summary>Binder of the floating text; a plain behaviour, so it has no per-frame hook (template "CmpText").</summary>
[BinderKeys]
public class CmpTextRefs : Behaviour
{
    public CmpTextRefs? CmpText_CmpTextRefs;
    public RectTransform? CmpText_RectTransform;
    public TextLabel? CmpText_TextLabel;
    public UIKilnText? CmpText_UIKilnText;

    protected override void Awake()
    {
        InstaFinderUtils.Dic(gameObject, out var components);
        InstaFinderUtils.Bind(this, components);
    }
}
