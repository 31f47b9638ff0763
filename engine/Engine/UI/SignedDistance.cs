namespace Engine.UI;

/// <summary>
/// Turns an anti-aliased glyph coverage bitmap into a signed distance field with a wide spread, so outlines and
/// underlays can reach several pixels beyond the face. Edge at 128; each pixel of distance moves the value by
/// 127 / spread. Exact Euclidean distances (two passes of the 1D lower-envelope transform).
/// </summary>
public static class SignedDistance
{
    const float Far = 1e20f;

    /// <summary>
    /// The field of a <paramref name="width"/>×<paramref name="height"/> coverage bitmap (rows in any order),
    /// padded by <paramref name="spread"/> pixels on every side.
    /// </summary>
    public static byte[] FromCoverage(ReadOnlySpan<byte> coverage, int width, int height, int spread, out int outWidth, out int outHeight)
    {
        int w = width + 2 * spread, h = height + 2 * spread;
        outWidth = w;
        outHeight = h;
        int n = w * h;
        var toInside = new float[n];
        var toOutside = new float[n];
        var cover = new byte[n];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                cover[(y + spread) * w + x + spread] = coverage[y * width + x];
        for (int i = 0; i < n; i++)
        {
            bool inside = cover[i] >= 128;
            toInside[i] = inside ? 0 : Far;
            toOutside[i] = inside ? Far : 0;
        }
        Transform2D(toInside, w, h);
        Transform2D(toOutside, w, h);

        var result = new byte[n];
        float scale = 127f / Math.Max(1, spread);
        for (int i = 0; i < n; i++)
        {
            float c = cover[i] / 255f;
            float s;   // signed distance to the edge in pixels, positive outside
            if (c > 0 && c < 1) s = 0.5f - c;   // the edge crosses this pixel: coverage says how far
            else if (c <= 0) s = MathF.Sqrt(toInside[i]) - 0.5f;
            else s = 0.5f - MathF.Sqrt(toOutside[i]);
            result[i] = (byte)Math.Clamp((int)MathF.Round(128 - s * scale), 0, 255);
        }
        return result;
    }

    static void Transform2D(float[] grid, int w, int h)
    {
        int m = Math.Max(w, h);
        var f = new float[m];
        var d = new float[m];
        var v = new int[m];
        var z = new float[m + 1];
        for (int x = 0; x < w; x++)
        {
            for (int y = 0; y < h; y++) f[y] = grid[y * w + x];
            Transform1D(f, h, d, v, z);
            for (int y = 0; y < h; y++) grid[y * w + x] = d[y];
        }
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++) f[x] = grid[y * w + x];
            Transform1D(f, w, d, v, z);
            for (int x = 0; x < w; x++) grid[y * w + x] = d[x];
        }
    }

    // Squared distance transform of a sampled function (lower envelope of parabolas).
    static void Transform1D(float[] f, int n, float[] d, int[] v, float[] z)
    {
        int k = 0;
        v[0] = 0;
        z[0] = -Far;
        z[1] = Far;
        for (int q = 1; q < n; q++)
        {
            float s;
            while (true)
            {
                int p = v[k];
                s = (f[q] + (float)q * q - (f[p] + (float)p * p)) / (2f * (q - p));
                if (s > z[k] || k == 0) break;
                k--;
            }
            if (s <= z[k] && k == 0)
            {
                v[0] = q;
                z[0] = -Far;
                z[1] = Far;
                continue;
            }
            k++;
            v[k] = q;
            z[k] = s;
            z[k + 1] = Far;
        }
        k = 0;
        for (int q = 0; q < n; q++)
        {
            while (z[k + 1] < q) k++;
            float dq = q - v[k];
            d[q] = dq * dq + f[v[k]];
        }
    }
}
