using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The surface UI is drawn on. A root canvas spans the logical screen (divided by its scale factor) and is placed
/// so that world space under it is logical screen pixels, origin bottom-left; nested canvases draw inline with their parent unless they override sorting.
/// Disabling a canvas hides everything under it.
/// </summary>
public sealed class Canvas : Behaviour
{
    static readonly List<Canvas> enabledCanvases = new(16);

    /// <summary>Canvas units per logical pixel are 1 / scaleFactor.</summary>
    public float scaleFactor = 1f;
    /// <summary>Sprite pixels per UI unit at a sprite's own pixels per unit of 100 (native size).</summary>
    public float referencePixelsPerUnit = 100f;
    public int sortingOrder;
    /// <summary>A nested canvas with this set draws by its own sorting order instead of inline.</summary>
    public bool overrideSorting;
    /// <summary>The camera the canvas renders with (the render camera); the UI draws after the world cameras.</summary>
    public Camera? worldCamera;

    internal static IReadOnlyList<Canvas> Enabled => enabledCanvases;

    public RectTransform rectTransform => (RectTransform)transform;

    /// <summary>True when no canvas sits above this one.</summary>
    public bool isRootCanvas
    {
        get
        {
            for (var t = transform.parent; t is not null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() is not null) return false;
            return true;
        }
    }

    public Canvas rootCanvas
    {
        get
        {
            Canvas root = this;
            for (var t = transform.parent; t is not null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() is { } c) root = c;
            return root;
        }
    }

    /// <summary>A disabled canvas above hides this one, whatever its own sorting.</summary>
    internal bool HiddenByAncestor
    {
        get
        {
            for (var t = transform.parent; t is not null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() is { enabled: false }) return true;
            return false;
        }
    }

    protected override void Awake()
    {
        if (transform is not RectTransform)
            Log.Error($"[UI] Canvas on '{Name}' needs a RectTransform (create the object with GameObject.CreateUI).");
    }

    protected override void OnEnable()
    {
        enabledCanvases.Add(this);
        RectTransform.LayoutStamp++;
        SyncRootSize();
    }

    protected override void OnDisable()
    {
        enabledCanvases.Remove(this);
        if (transform is RectTransform rt) rt.SetFixedSize(null);
    }

    /// <summary>A root canvas's rect follows the logical screen.</summary>
    internal void SyncRootSize()
    {
        if (transform is not RectTransform rt) return;
        if (!isRootCanvas)
        {
            rt.SetFixedSize(null);
            return;
        }
        if (gameObject.GetComponent<CanvasScaler>() is { enabled: true } scaler) scaleFactor = scaler.ScaleFor(Screen.width, Screen.height);
        float s = scaleFactor > 0 ? scaleFactor : 1f;
        rt.SetFixedSize(new Vector2(Screen.width / s, Screen.height / s));
        // The root is placed so its world space is the logical screen: a UI element's world position is its
        // pixel (origin bottom-left), whatever the scale factor.
        var pivot = rt.pivot;
        var position = new Vector3(pivot.X * Screen.width, pivot.Y * Screen.height, 0f);
        if (rt.position != position) rt.position = position;
        var scale = new Vector3(s, s, s);
        if (rt.localScale != scale) rt.localScale = scale;
        if (rt.localRotation != Quaternion.Identity) rt.localRotation = Quaternion.Identity;
    }

    /// <summary>A world point of this canvas's tree in logical screen pixels (origin bottom-left, y up).</summary>
    public Vector2 WorldToScreen(Vector2 world)
    {
        var root = rootCanvas;
        var local = root.transform.InverseTransformPoint(world);
        float s = root.scaleFactor > 0 ? root.scaleFactor : 1f;
        return local * s + new Vector2(Screen.width * 0.5f, Screen.height * 0.5f);
    }

    /// <summary>The map from world space to logical screen pixels for this canvas's tree.</summary>
    public Matrix3x2 WorldToScreenMatrix
    {
        get
        {
            var root = rootCanvas;
            float s = root.scaleFactor > 0 ? root.scaleFactor : 1f;
            return root.transform.worldToLocal2D * Matrix3x2.CreateScale(s) * Matrix3x2.CreateTranslation(Screen.width * 0.5f, Screen.height * 0.5f);
        }
    }

    public Vector2 ScreenToWorld(Vector2 screen)
    {
        var root = rootCanvas;
        float s = root.scaleFactor > 0 ? root.scaleFactor : 1f;
        var local = (screen - new Vector2(Screen.width * 0.5f, Screen.height * 0.5f)) / s;
        return root.transform.TransformPoint(local);
    }

    internal static void ResetStatics() => enabledCanvases.Clear();
}

/// <summary>
/// Sets its root canvas's scale factor so a layout authored at <see cref="referenceResolution"/> fits the logical
/// screen: matching the width (0), the height (1) or a blend between them in log space.
/// </summary>
public sealed class CanvasScaler : Behaviour
{
    public Vector2 referenceResolution = new(Screen.DefaultWidth, Screen.DefaultHeight);
    public float matchWidthOrHeight;

    public float ScaleFor(float width, float height)
    {
        if (referenceResolution.X <= 0 || referenceResolution.Y <= 0) return 1f;
        float logW = MathF.Log2(width / referenceResolution.X);
        float logH = MathF.Log2(height / referenceResolution.Y);
        float t = Math.Clamp(matchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2, logW + (logH - logW) * t);
    }
}

/// <summary>Alpha, interactable and raycast blocking for a subtree; groups multiply down the tree.</summary>
public sealed class CanvasGroup : Behaviour
{
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;
    /// <summary>Stops the inheritance from groups above.</summary>
    public bool ignoreParentGroups;

    /// <summary>The alpha, interactable and blocking state that applies at an object, from every group above it.</summary>
    public static void GetEffective(Transform at, out float alpha, out bool interactable, out bool blocksRaycasts)
    {
        alpha = 1f;
        interactable = true;
        blocksRaycasts = true;
        for (var t = at; t is not null; t = t.parent)
        {
            var go = t.gameObject;
            var comps = go.Components;
            bool stop = false;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not CanvasGroup g || !g.IsAlive || !g.enabled) continue;
                alpha *= Math.Clamp(g.alpha, 0f, 1f);
                interactable &= g.interactable;
                blocksRaycasts &= g.blocksRaycasts;
                if (g.ignoreParentGroups) stop = true;
            }
            if (stop) break;
        }
    }
}

/// <summary>Clips the graphics under it to its rect (axis-aligned on screen); nested masks intersect.</summary>
public sealed class RectMask : Behaviour
{
    public RectTransform rectTransform => (RectTransform)transform;

    protected override void OnEnable() => RectTransform.LayoutStamp++;
    protected override void OnDisable() => RectTransform.LayoutStamp++;
}
