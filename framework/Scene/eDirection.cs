namespace Kiln;

/// <summary>Where a tap landed: one side bit and one height bit.</summary>
[Flags]
public enum eDirection
{
    None = 0,
    Top = 1,
    Middle = 2,
    Low = 4,
    Left = 8,
    Right = 16,
    LeftHigh = Left | Top,
    LeftMiddle = Left | Middle,
    LeftLow = Left | Low,
    RightHigh = Right | Top,
    RightMiddle = Right | Middle,
    RightLow = Right | Low,
}

public static class GameExtensions
{
    const int SideBits = (int)(eDirection.Left | eDirection.Right);

    public static bool IsLeft(this eDirection D) => (D & eDirection.Left) != 0;
    public static bool IsTop(this eDirection D) => (D & eDirection.Top) != 0;
    public static bool IsCenter(this eDirection D) => (D & eDirection.Middle) != 0;
    public static bool IsBottom(this eDirection D) => (D & eDirection.Low) != 0;

    /// <summary>Swaps left and right; a value with no side bit stays as it is.</summary>
    public static eDirection GetMirror(this eDirection D) => ((int)D & SideBits) != 0 ? (eDirection)((int)D ^ SideBits) : D;
}
