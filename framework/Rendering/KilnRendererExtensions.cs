using Engine;

namespace Kiln;

/// <summary>Colour changes of sprite renderers; a missing or destroyed renderer is left alone.</summary>
public static class KilnRendererExtensions
{
    public static void SetAlpha(this SpriteRenderer? r, float value)
    {
        if (!EngineObject.Exists(r)) return;
        var c = r!.color;
        c.a = value;
        r.color = c;
    }

    public static void SetRGB(this SpriteRenderer? r, Color Value)
    {
        if (!EngineObject.Exists(r)) return;
        r!.color = new Color(Value.r, Value.g, Value.b, r.color.a);
    }

    public static void SetBrightness(this SpriteRenderer? r, Color C, float Value)
    {
        if (!EngineObject.Exists(r)) return;
        r!.color = new Color(C.r * Value, C.g * Value, C.b * Value, C.a);
    }

    [ThreadStatic] static List<Camera>? camerasValue;

    /// <summary>Whether any enabled camera would draw the renderer (layer and view); the camera argument does not enter.</summary>
    public static bool IsVisible(this Renderer renderer, Camera? cam)
    {
        if (!EngineObject.Exists(renderer) || !renderer.isVisible) return false;
        var cameras = camerasValue ??= new List<Camera>(4);
        Camera.GetCamerasInDrawOrder(cameras);
        bool seen = false;
        foreach (var c in cameras)
            if (c.Sees(renderer)) { seen = true; break; }
        cameras.Clear();
        return seen;
    }
}

public static class KilnMaterialExtensions
{
    public static void SetAlpha(this Material This, float Value)
    {
        var c = This.color;
        c.a = Value;
        This.color = c;
    }
}
