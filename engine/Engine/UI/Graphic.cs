using System.Numerics;

namespace Engine.UI;

public struct UIVertex
{
    public Vector2 position;
    public Vector2 uv;
    public Color color;

    public UIVertex(Vector2 position, Vector2 uv, Color color)
    {
        this.position = position;
        this.uv = uv;
        this.color = color;
    }
}

/// <summary>Triangles (three vertices each) in a graphic's local rect space; reused between rebuilds.</summary>
public sealed class UIMesh
{
    readonly List<UIVertex> vertices = new(6);

    public int Count => vertices.Count;
    public UIVertex this[int i] => vertices[i];

    public void Clear() => vertices.Clear();

    public void AddTriangle(in UIVertex a, in UIVertex b, in UIVertex c)
    {
        vertices.Add(a);
        vertices.Add(b);
        vertices.Add(c);
    }

    /// <summary>A quad from its bottom-left and top-right corners with the matching UV corners.</summary>
    public void AddQuad(Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax, Color color)
    {
        if (max.X <= min.X || max.Y <= min.Y) return;
        var bl = new UIVertex(min, uvMin, color);
        var tl = new UIVertex(new Vector2(min.X, max.Y), new Vector2(uvMin.X, uvMax.Y), color);
        var tr = new UIVertex(max, uvMax, color);
        var br = new UIVertex(new Vector2(max.X, min.Y), new Vector2(uvMax.X, uvMin.Y), color);
        AddTriangle(bl, tl, tr);
        AddTriangle(bl, tr, br);
    }

    /// <summary>A general quad (corners bottom-left, top-left, top-right, bottom-right).</summary>
    public void AddQuad(in UIVertex bl, in UIVertex tl, in UIVertex tr, in UIVertex br)
    {
        AddTriangle(bl, tl, tr);
        AddTriangle(bl, tr, br);
    }
}

/// <summary>
/// Base of everything the UI draws: a colour, a raycast target flag and a mesh built in the rect's local space.
/// The mesh is rebuilt only when marked dirty or when the rect changes.
/// </summary>
public abstract class Graphic : Behaviour
{
    Color colorValue = Color.white;
    readonly UIMesh mesh = new();
    bool meshDirty = true;
    Rect meshRect = new(float.NaN, 0, 0, 0);

    /// <summary>Whether pointer raycasts can hit this graphic.</summary>
    public bool raycastTarget = true;

    /// <summary>A multiplier widgets use for their state tints, so the colour set by code stays its own.</summary>
    internal Color stateTint = Color.white;

    [SerializeField]
    public Color color
    {
        get => colorValue;
        set => colorValue = value;
    }

    /// <summary>The colour's alpha alone.</summary>
    public float alpha
    {
        get => colorValue.a;
        set => colorValue.a = value;
    }

    public RectTransform rectTransform => (RectTransform)transform;

    /// <summary>The texture the mesh samples; null draws flat colour.</summary>
    public virtual Texture? mainTexture => null;

    /// <summary>The nearest enabled canvas above (or on) this object.</summary>
    public Canvas? canvas
    {
        get
        {
            for (var t = transform; t is not null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() is { } c && c.enabled) return c;
            return null;
        }
    }

    public void SetVerticesDirty() => meshDirty = true;

    /// <summary>Resizes the rect to the content's natural size (images: the sprite's; text: the preferred size).</summary>
    public virtual void SetNativeSize() { }

    protected override void OnEnable() => meshDirty = true;

    internal UIMesh GetMesh()
    {
        // The mesh lives in rect space, so a new pivot moves it as much as a new size does.
        var r = rectTransform.rect;
        if (meshDirty || r != meshRect)
        {
            mesh.Clear();
            OnPopulateMesh(mesh);
            meshDirty = false;
            meshRect = r;
        }
        return mesh;
    }

    /// <summary>Fills the mesh in local rect coordinates; vertex colours are multiplied by the graphic's colour when drawn.</summary>
    protected abstract void OnPopulateMesh(UIMesh mesh);

    /// <summary>Raycasts test the rect; graphics with holes may refine it.</summary>
    public virtual bool IsRaycastLocationValid(Vector2 worldPoint) => rectTransform.ContainsWorldPoint(worldPoint);
}
