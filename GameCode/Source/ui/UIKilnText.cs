using Engine;
using Kiln;

namespace Glimmerun;

/// <summary>Font styles of a label as the screens name them; the label draws Bold, Italic, Underline and the cases.</summary>
[Flags]
public enum eFontStyle
{
    Normal = 0, Bold = 1, Italic = 2, Underline = 4, LowerCase = 8, UpperCase = 16, SmallCaps = 32,
    Strikethrough = 64, Superscript = 128, Subscript = 256, Highlight = 512,
}

/// <summary>The game's text: a thin wrapper over the rich-text label set in the template.</summary>
public class UIKilnText : KilnScript, IKilnGraphic
{
    public TextLabel? TextComponent;
    public RectTransform? CachedRT;

    public new RectTransform transform => CachedRT is { IsAlive: true } t ? t : CachedRT = (RectTransform)base.transform;

    protected override void Awake()
    {
        // A template that leaves the reference out still gets the label on the same object.
        TextComponent ??= GetComponent<TextLabel>();
    }

    public string text
    {
        get => TextComponent?.text ?? "";
        set { if (TextComponent is { } t) t.text = value; }
    }

    public Color color
    {
        get => TextComponent?.color ?? Color.white;
        set { if (TextComponent is { } t) t.color = value; }
    }

    public float alpha
    {
        get => TextComponent?.alpha ?? 0f;
        set { if (TextComponent is { } t) t.alpha = value; }
    }

    /// <summary>Styles the label cannot draw are kept out of it.</summary>
    public eFontStyle style
    {
        get => TextComponent is { } t ? (eFontStyle)(int)t.fontStyle : eFontStyle.Normal;
        set { if (TextComponent is { } t) t.fontStyle = (FontStyles)((int)value & 31); }
    }

    public int size
    {
        get => TextComponent is { } t ? (int)t.fontSize : 0;
        set { if (TextComponent is { } t) t.fontSize = value; }
    }

    public void Show(string Value)
    {
        this.ShowIfHidden();
        text = Value;
    }
}
