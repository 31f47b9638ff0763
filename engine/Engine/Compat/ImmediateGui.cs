/*
 * Holds the text style data of the developer overlay: a skin carries a label style, and a style
 * carries its size, font style and text colour. GUI keeps one shared skin and replaces it with a
 * new one on an engine reset.
 */
namespace Engine.Compat;

public enum FontStyle
{
    Normal = 0,
    Bold = 1,
    Italic = 2,
    BoldAndItalic = 3,
}

public sealed class GUIStyleState
{
    public Color textColor = Color.black;
}

/// <summary>A text style of the immediate-mode developer overlay.</summary>
public sealed class GUIStyle
{
    public string name = "";
    public int fontSize;
    public FontStyle fontStyle;
    public GUIStyleState normal = new();

    public GUIStyle() { }

    public GUIStyle(GUIStyle other)
    {
        name = other.name;
        fontSize = other.fontSize;
        fontStyle = other.fontStyle;
        // A new state object keeps the copy independent: recolouring its text leaves the source
        // style unchanged.
        normal = new GUIStyleState { textColor = other.normal.textColor };
    }
}

public sealed class GUISkin
{
    public GUIStyle label = new() { name = "label", fontSize = 14, normal = { textColor = Color.white } };
}

/// <summary>The developer overlay's current skin.</summary>
public static class GUI
{
    static GUI() => EngineRuntime.Resetting += () => skin = new GUISkin();

    public static GUISkin skin { get; set; } = new();
}
