using System.Numerics;

namespace Engine.Tests.UI;

/// <summary>A monospace font: every glyph 10 wide per 20 of size, line height = size, ascent 0.8.</summary>
sealed class MonoMetrics : IFontMetrics
{
    public float PointSize => 20;
    public float LineHeight => 20;
    public float Ascent => 16;

    public bool TryGetGlyph(int codepoint, out FontGlyph glyph)
    {
        glyph = new FontGlyph { codepoint = codepoint, advance = 10, bearingX = 0, top = 2, atlasRect = codepoint == ' ' ? default : new Rect(0, 0, 10, 16) };
        return true;
    }
}

static class UITestKit
{
    /// <summary>A root canvas (1080×1920 logical pixels, origin at the centre) with an event system.</summary>
    public static RectTransform Root(out EventSystem events)
    {
        var root = GameObject.CreateUI("Root");
        root.AddComponent<Canvas>();
        events = new GameObject("Events").AddComponent<EventSystem>();
        return root.rectTransform!;
    }

    public static RectTransform Child(string name, Transform parent, Vector2 size, Vector2 anchoredPosition = default)
    {
        var rt = GameObject.CreateUI(name, parent).rectTransform!;
        rt.sizeDelta = size;
        rt.anchoredPosition = anchoredPosition;
        return rt;
    }

    /// <summary>A button with an image, counting its clicks.</summary>
    public static Button Button(string name, Transform parent, Vector2 size, Vector2 at, Action onClick)
    {
        var rt = Child(name, parent, size, at);
        rt.gameObject.AddComponent<Image>();
        var b = rt.gameObject.AddComponent<Button>();
        b.onClick.AddListener(onClick);
        return b;
    }

    /// <summary>Logical screen point of a UI-space point under a root canvas at the origin.</summary>
    public static Vector2 Screen(Vector2 ui) => ui + new Vector2(540, 960);
}
