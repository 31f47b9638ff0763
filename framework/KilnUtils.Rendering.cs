using System.Collections;
using System.Numerics;
using Engine;

namespace Kiln;

/// <summary>Sorting orders over hierarchies, a tweened number, one-pixel textures and pointer picking.</summary>
public static partial class KilnUtils
{
    /// <summary>With Set, every order becomes Set + Increment; without, every order grows by Increment.</summary>
    public static void ModOrder(IReadOnlyList<SpriteRenderer> Renderers, int Increment, int? Set = null)
    {
        for (int i = 0; i < Renderers.Count; i++)
        {
            var r = Renderers[i];
            r.sortingOrder = Set.HasValue ? Set.Value + Increment : r.sortingOrder + Increment;
        }
    }

    public static void ModOrderRecursive(GameObject Target, int Increment, int? Set = null) =>
        ModOrder(Target.GetComponentsInChildren<SpriteRenderer>(includeInactive: true), Increment, Set);

    /// <summary>Over the renderers of the direct children only; Target's own is left out.</summary>
    public static void ModOrderNonRecursive(GameObject Target, int Increment, int? Set = null)
    {
        var list = new List<SpriteRenderer>();
        var t = Target.transform;
        for (int i = 0; i < t.childCount; i++)
            if (t.GetChild(i).GetRenderer() is { } r) list.Add(r);
        ModOrder(list, Increment, Set);
    }

    /// <summary>
    /// A routine that calls SetValue once per frame with a value moving from start to end over time real seconds,
    /// then once with end. The first call is already a frame's time in.
    /// </summary>
    public static IEnumerator IncrementNumber(float start, float end, Action<float> SetValue, float time, AnimationCurve? animCurve = null)
    {
        float i = 0f;
        while (i < time)
        {
            i += Time.unscaledDeltaTime;
            float v = i / time;
            if (animCurve is not null) v = animCurve.Evaluate(v);
            SetValue(start + (end - start) * v);
            yield return null;
        }
        SetValue(end);
    }

    /// <summary>A 1 × 1 texture of one colour.</summary>
    public static Texture GetTexture(byte r, byte g, byte b, byte a, HideFlags flags = HideFlags.None)
    {
        var tex = new Texture(1, 1) { hideFlags = flags };
        tex.SetPixel(0, 0, Color.FromBytes(r, g, b, a));
        tex.Apply();
        return tex;
    }

    public static Texture GetTexture(Color32 c, HideFlags flags = HideFlags.None) => GetTexture(c.r, c.g, c.b, c.a, flags);

    /// <summary>A new texture of the screen's size holding the canvas as last drawn; transparent where there is no canvas (headless).</summary>
    public static Texture ReadScreenPixels()
    {
        var png = ScreenCapture.CaptureCanvasPng();
        var tex = png is null ? null : Texture.FromPng(png, "Screen");
        if (tex is null || tex.width != Screen.width || tex.height != Screen.height)
            tex = new Texture(Screen.width, Screen.height, TextureFormat.RGBA32, "Screen");
        tex.Apply();
        return tex;
    }

    /// <summary>
    /// Where a ray from the main camera through the screen point first meets a 3D box collider; zero when it meets none.
    /// Raises a null-reference error without a main camera.
    /// </summary>
    public static Vector3 ConvertMouseTouchToWorld(Vector2 pos)
    {
        var cam = Camera.main ?? throw new NullReferenceException("There is no main camera.");
        var origin = cam.ScreenToWorldPoint(new Vector3(pos.X, pos.Y, 0f));
        var forward = Vector3.Transform(Vector3.UnitZ, cam.transform.rotation);
        return Physics.Raycast(new Ray(origin, forward), out var hit) ? hit.point : Vector3.Zero;
    }
}
