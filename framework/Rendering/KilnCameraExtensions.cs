using System.Numerics;
using Engine;

namespace Kiln;

/// <summary>The world rectangle a camera shows, the pointer in world space, pixels per unit and a 16:9 viewport.</summary>
public static class KilnCameraExtensions
{
    /// <summary>
    /// The box from the view's bottom-left corner to the world point of the pixel (aspect × 2 × size, 2 × size).
    /// It is the whole view only for a camera of one world unit per pixel, which is how the particle camera is set up.
    /// </summary>
    public static Bounds GetCameraBounds(this Camera Self)
    {
        float size = Self.orthographicSize;
        float aspect = Self.aspect;
        var min = Self.ScreenToWorldPoint(Vector3.Zero);
        var max = Self.ScreenToWorldPoint(new Vector3(aspect * 2f * size, 2f * size, 0f));
        var b = new Bounds();
        b.SetMinMax(min, max);
        return b;
    }

    public static Vector3 GetWorldMouse(this Camera This)
    {
        var m = Input.mousePosition;
        return This.ScreenToWorldPoint(new Vector3(m.X, m.Y, 0f));
    }

    /// <summary>Horizontal screen pixels per world unit.</summary>
    public static float GetScreenUnitsPerWorldUnit(this Camera C) =>
        C.WorldToScreenPoint(new Vector3(1, 0, 0)).X - C.WorldToScreenPoint(Vector3.Zero).X;

    /// <summary>The largest centred 16:9 viewport of the screen, letterboxed on the long side.</summary>
    public static void SetAspect(this Camera cam)
    {
        float ratio = (float)Screen.width / Screen.height / 1.7777778f;
        var r = cam.rect;
        if (ratio < 1f)
        {
            r.width = 1f;
            r.height = ratio;
            r.x = 0f;
            r.y = (1f - ratio) * 0.5f;
        }
        else
        {
            r.width = 1f / ratio;
            r.height = 1f;
            r.x = (1f - 1f / ratio) * 0.5f;
            r.y = 0f;
        }
        cam.rect = r;
    }
}
