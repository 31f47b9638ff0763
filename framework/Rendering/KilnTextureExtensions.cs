using Engine;

namespace Kiln;

public static partial class KilnTextureExtensions
{
    /// <summary>The colours of one pixel row counted from the top (row 0 is the top row), left to right.</summary>
    public static Color[] GetRowColors(this Texture This, int RowIndex)
    {
        if ((uint)RowIndex >= (uint)This.height)
            throw new ArgumentOutOfRangeException(nameof(RowIndex), RowIndex, $"'{This.Name}' has {This.height} rows.");
        if (!This.isReadable)
            throw new InvalidOperationException($"'{This.Name}' has no pixels on the processor side.");
        int y = This.height - 1 - RowIndex;
        var row = new Color[This.width];
        for (int x = 0; x < row.Length; x++)
            row[x] = This.GetPixel(x, y);
        return row;
    }

    /// <summary>Writes colours into a row counted from the top, from the left edge; the caller applies the texture.</summary>
    public static void SetRowColors(this Texture This, int RowIndex, Color[] Colors)
    {
        if ((uint)RowIndex >= (uint)This.height)
            throw new ArgumentOutOfRangeException(nameof(RowIndex), RowIndex, $"'{This.Name}' has {This.height} rows.");
        if (!This.isReadable)
            throw new InvalidOperationException($"'{This.Name}' has no pixels on the processor side.");
        int y = This.height - 1 - RowIndex;
        int n = Math.Min(This.width, Colors.Length);
        for (int x = 0; x < n; x++)
            This.SetPixel(x, y, Colors[x]);
    }
}
