using System.Numerics;
using Engine;

namespace Kiln;

/// <summary>
/// A rectangle's anchor points, refilled in place from a rectangle, a bounds value or four corners.
/// Only corners 0 (bottom-left) and 2 (top-right) decide the minimum and maximum; nothing is reordered.
/// </summary>
public class RectInfo
{
    /// <summary>[0] bottom-left, [1] top-left, [2] top-right, [3] bottom-right.</summary>
    public Vector3[] Corners;
    public Vector2 TopLeft;
    public Vector2 TopCenter;
    public Vector2 TopRight;
    public Vector2 BottomLeft;
    public Vector2 BottomCenter;
    public Vector2 BottomRight;
    public Vector2 MidLeft;
    public Vector2 MidCenter;
    public Vector2 MidRight;
    public Vector2 Min;
    public Vector2 Max;
    public Vector2 Size;
    public Vector2 Extents;
    public float MinX;
    public float MinY;
    public float MaxX;
    public float MaxY;
    public Bounds B;

    public RectInfo(RectTransform RT)
    {
        Corners = new Vector3[4];
        Set(RT);
    }

    public RectInfo(Rect R)
    {
        Corners = new Vector3[4];
        Set(R);
    }

    public RectInfo(Bounds B)
    {
        Corners = new Vector3[4];
        Set(B);
    }

    /// <summary>The rect transform's four world corners, at its world z; no allocation, so holders can refill every frame.</summary>
    public void Set(RectTransform RT)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        RT.GetWorldCorners(corners);
        float z = RT.position.Z;
        for (int i = 0; i < 4; i++)
            Corners[i] = new Vector3(corners[i], z);
        Set();
    }

    public void Set(Rect R) => SetCorners(R.x, R.y, R.x + R.width, R.y + R.height);

    public void Set(Bounds B)
    {
        var min = B.center - B.extents;
        var max = B.center + B.extents;
        SetCorners(min.X, min.Y, max.X, max.Y);
    }

    void SetCorners(float minX, float minY, float maxX, float maxY)
    {
        Corners[0] = new Vector3(minX, minY, 0f);
        Corners[1] = new Vector3(minX, maxY, 0f);
        Corners[2] = new Vector3(maxX, maxY, 0f);
        Corners[3] = new Vector3(maxX, minY, 0f);
        Set();
    }

    /// <summary>Recomputes every other field from the current corners.</summary>
    public void Set()
    {
        BottomLeft = new Vector2(Corners[0].X, Corners[0].Y);
        TopLeft = new Vector2(Corners[1].X, Corners[1].Y);
        TopRight = new Vector2(Corners[2].X, Corners[2].Y);
        BottomRight = new Vector2(Corners[3].X, Corners[3].Y);
        MinX = BottomLeft.X;
        MinY = BottomLeft.Y;
        MaxX = TopRight.X;
        MaxY = TopRight.Y;
        Min = new Vector2(MinX, MinY);
        Max = new Vector2(MaxX, MaxY);
        Extents = new Vector2((MaxX - MinX) * 0.5f, (MaxY - MinY) * 0.5f);
        Size = new Vector2(MaxX - MinX, MaxY - MinY);
        MidCenter = new Vector2((MinX + MaxX) * 0.5f, (MinY + MaxY) * 0.5f);
        MidLeft = new Vector2(MinX, MidCenter.Y);
        MidRight = new Vector2(MaxX, MidCenter.Y);
        TopCenter = new Vector2(MidCenter.X, MaxY);
        BottomCenter = new Vector2(MidCenter.X, MinY);
        B = new Bounds(new Vector3(MidCenter, 0f), new Vector3(Size, 0f));
    }
}
