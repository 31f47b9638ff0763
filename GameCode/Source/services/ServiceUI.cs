using System.Numerics;
using Engine;

namespace Glimmerun;

/// <summary>
/// The canvas the platform's own screens draw on (the video player, the leaderboard and achievement lists, toasts),
/// above everything the game draws. Made on first use; a scene reload takes it down and the next use makes it again.
/// </summary>
public static class ServiceUI
{
    public const int SortingOrder = 30000;
    public const string FontName = "BSFBD";

    public static readonly Color Backdrop = new(0.02f, 0.03f, 0.08f, 0.82f);
    public static readonly Color PanelEdge = new(0.98f, 0.80f, 0.26f, 1f);
    public static readonly Color PanelFill = new(0.09f, 0.11f, 0.22f, 1f);
    public static readonly Color RowA = new(0.14f, 0.17f, 0.32f, 1f);
    public static readonly Color RowB = new(0.11f, 0.13f, 0.27f, 1f);
    public static readonly Color Accent = new(0.36f, 0.84f, 0.96f, 1f);
    public static readonly Color Muted = new(0.62f, 0.66f, 0.80f, 1f);
    public static readonly Color ButtonFill = new(0.93f, 0.33f, 0.42f, 1f);

    static GameObject? root;
    static FontAsset? font;
    static bool fontTried;

    static ServiceUI() => EngineRuntime.Resetting += () =>
    {
        root = null;
        font = null;
        fontTried = false;
    };

    public static RectTransform Root
    {
        get
        {
            if (root is { IsAlive: true }) return root.rectTransform!;
            root = GameObject.CreateUI("PlatformOverlays");
            var canvas = root.AddComponent<Canvas>();
            canvas.sortingOrder = SortingOrder;
            if (EventSystem.current is null) new GameObject("PlatformEventSystem").AddComponent<EventSystem>();
            return root.rectTransform!;
        }
    }

    static FontAsset? Font
    {
        get
        {
            if (!fontTried)
            {
                fontTried = true;
                try { font = BundleLoader.Load<FontAsset>("fonts", FontName); }
                catch (Exception e) { Log.Error("[ServiceUI] No font for the platform screens: " + e.Message); }
            }
            return font;
        }
    }

    public static RectTransform Node(string name, Transform parent, Vector2 size, Vector2 at)
    {
        var rt = GameObject.CreateUI(name, parent).rectTransform!;
        rt.sizeDelta = size;
        rt.anchoredPosition = at;
        return rt;
    }

    /// <summary>A rectangle stretched over its whole parent.</summary>
    public static RectTransform Fill(string name, Transform parent, Color colour)
    {
        var rt = GameObject.CreateUI(name, parent).rectTransform!;
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.offsetMin = rt.offsetMax = Vector2.Zero;
        rt.gameObject.AddComponent<Image>().color = colour;
        return rt;
    }

    public static Image Box(string name, Transform parent, Vector2 size, Vector2 at, Color colour, bool blocksInput = false)
    {
        var image = Node(name, parent, size, at).gameObject.AddComponent<Image>();
        image.color = colour;
        image.raycastTarget = blocksInput;
        return image;
    }

    /// <summary>A framed panel: an edge colour showing as a border around the fill.</summary>
    public static RectTransform Panel(string name, Transform parent, Vector2 size, Vector2 at)
    {
        var edge = Box(name, parent, size, at, PanelEdge, blocksInput: true).rectTransform;
        Box("Fill", edge, size - new Vector2(12, 12), Vector2.Zero, PanelFill);
        return edge;
    }

    public static TextLabel Label(string name, Transform parent, string text, Vector2 size, Vector2 at, float fontSize,
        TextAlignment alignment = TextAlignment.Center, Color? colour = null)
    {
        var rt = Node(name, parent, size, at);
        var label = rt.gameObject.AddComponent<TextLabel>();
        label.font = Font;
        label.fontSize = fontSize;
        label.alignment = alignment;
        label.richText = false;
        label.enableWordWrapping = true;
        label.raycastTarget = false;
        label.color = colour ?? Color.white;
        label.text = text;
        return label;
    }

    public static Button Button(string name, Transform parent, string text, Vector2 size, Vector2 at, Action onClick)
    {
        var image = Box(name, parent, size, at, ButtonFill, blocksInput: true);
        var button = image.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        button.onClick.AddListener(onClick);
        Label("Label", image.rectTransform, text, size, Vector2.Zero, size.Y * 0.5f);
        return button;
    }

    // The game's own look, for the list screens: the popups' sprites, and the chosen language's font and words.

    /// <summary>The token's text in the chosen language; the English words when no language is loaded (the platform runs without the game).</summary>
    public static string Text(string token, string english) =>
        GameCode.Game?.LOC?.PrimaryLanguage is { Count: > 0 } ? GameCode.TOKEN(token) : english.ToUpperInvariant();

    /// <summary>A sprite of the game's UI atlas, or null (logged once by the loader) when the bundle lacks it.</summary>
    public static Sprite? GameSprite(string name) =>
        BundleLoader.Open("ui")?.LoadSubAsset("UIAtlas", name, typeof(Sprite)) as Sprite;

    public static Image GameImage(string name, Transform parent, string sprite, Vector2 size, Vector2 at, bool sliced = false)
    {
        var image = Node(name, parent, size, at).gameObject.AddComponent<Image>();
        image.sprite = GameSprite(sprite);
        if (sliced) image.type = Image.Type.Sliced;
        image.raycastTarget = false;
        return image;
    }

    /// <summary>The popups' frame: the sliced cream panel with a stud at each corner; it takes the touches on it.</summary>
    public static RectTransform GamePanel(string name, Transform parent, Vector2 size, Vector2 at)
    {
        var fill = GameImage(name, parent, "panel", size, at, sliced: true);
        fill.raycastTarget = true;
        var half = size / 2;
        foreach (var (corner, x, y) in new[] { ("botleft", -1, -1), ("botright", 1, -1), ("topleft", -1, 1), ("topright", 1, 1) })
            GameImage(corner, fill.rectTransform, "stud", new Vector2(44, 44), new Vector2(x * half.X, y * half.Y));
        return fill.rectTransform;
    }

    static (FontAsset? Font, FontMaterial? Look) LanguageFont()
    {
        var lang = UIScreens.SavedLanguage;
        var fontName = GameCode.Game?.Datas is { } datas && (uint)lang < (uint)datas.Languages.Length && datas.GetLanguageDef(lang) is { FontName.Length: > 0 } def
            ? def.FontName : FontName;
        var font = BundleLoader.Load<FontAsset>("fonts", fontName) ?? Font;
        var look = BundleLoader.Load<FontMaterial>("fonts", fontName + "_White");
        return (font, look);
    }

    /// <summary>A single-line label in the game's white look, shrinking (to 60 % at most) to fit its box.</summary>
    public static TextLabel GameLabel(string name, Transform parent, string text, Vector2 size, Vector2 at, float fontSize,
        TextAlignment alignment = TextAlignment.Center, Color? colour = null)
    {
        var label = Label(name, parent, text, size, at, fontSize, alignment, colour);
        var (font, look) = LanguageFont();
        label.font = font;
        if (look is not null) label.fontSharedMaterial = look;
        label.enableWordWrapping = false;
        label.enableAutoSizing = true;
        label.fontSizeMax = fontSize;
        label.fontSizeMin = MathF.Ceiling(fontSize * 0.6f);
        return label;
    }

    public static Button GameButton(string name, Transform parent, string sprite, string text, Vector2 size, Vector2 at, Action onClick, bool sliced = true)
    {
        var image = GameImage(name, parent, sprite, size, at, sliced);
        image.raycastTarget = true;
        var button = image.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        button.onClick.AddListener(onClick);
        if (text.Length > 0) GameLabel("Label", image.rectTransform, text, size - new Vector2(60, 40), new Vector2(0, 8), size.Y * 0.4f);
        return button;
    }
}
