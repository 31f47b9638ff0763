using System.Numerics;
using Engine;

namespace Kiln;

[Serializable]
public struct WeightedValue
{
    public int Value;
    public int Weight;

    public WeightedValue(int V, int W)
    {
        Value = V;
        Weight = W;
    }
}

[Serializable]
public struct int2d
{
    public int Value1;
    public int Value2;

    public int2d(int V1, int V2)
    {
        Value1 = V1;
        Value2 = V2;
    }

    public override readonly string ToString() => string.Format("[{0}, {1}]", Value1, Value2);
}

/// <summary>Every draw comes from the engine's one global generator, so a seed replays the whole game.</summary>
public static class KilnRandom
{
    public static float Inclusive(float A, float B) => GlobalRandom.Range(A, B);

    /// <summary>A to B with B included.</summary>
    public static int Inclusive(int A, int B)
    {
        if (B < int.MaxValue) return GlobalRandom.Range(A, B + 1);
        // B + 1 would wrap; shift the range down by one instead (still one draw).
        if (A > int.MinValue) return GlobalRandom.Range(A - 1, B) + 1;
        return unchecked((int)GlobalRandom.NextUInt());
    }

    /// <summary>A to B − 1; A when A equals B.</summary>
    public static int Exclusive(int A, int B) => GlobalRandom.Range(A, B);

    public static bool RollChance100(float Chance) => Chance >= GlobalRandom.Range(0f, 100f);

    public static bool RollChance(float ChanceNormalized) => ChanceNormalized >= GlobalRandom.value;

    public static bool CoinFlip() => GlobalRandom.value >= 0.5f;

    public static int Sign() => GlobalRandom.value < 0.5f ? -1 : 1;

    public static float Neg1To1() => 2f * GlobalRandom.value - 1f;

    public static T? RandomValue<T>(this IList<T>? Self)
    {
        if (Self is null || Self.Count == 0)
            return default;
        return Self[Exclusive(0, Self.Count)];
    }

    public static float RandomValue(this Vector2 Self) => Inclusive(Self.X, Self.Y);

    public static int RandomValue(this int2d Self) => Inclusive(Self.Value1, Self.Value2);

    /// <summary>The index of a pick weighted by each entry's Weight (not its Value).</summary>
    public static int GetWeightedChoice(IList<WeightedValue> Values) => WeightedPick(Values, static v => v.Weight);

    public static int GetWeightedChoice(IList<int> Weights) => WeightedPick(Weights, static w => w);

    // Entries are walked in list order, so one seed always picks the same index.
    static int WeightedPick<T>(IList<T> items, Func<T, int> weightOf)
    {
        long total = 0;
        for (int i = 0; i < items.Count; i++)
        {
            int w = weightOf(items[i]);
            if (w > 0) total += w;
        }
        long r = Draw(total);
        for (int i = 0; i < items.Count; i++)
        {
            int w = weightOf(items[i]);
            if (w <= 0) continue;
            if (w >= r) return i;
            r -= w;
        }
        return Math.Max(0, items.Count - 1);
    }

    // Negative weights count as 0 (so they neither shrink the total nor get picked). The total is summed
    // in 64 bits; one that does not fit the engine's integer draw is drawn through the unit float.
    static long Draw(long total)
    {
        if (total <= 1) return 1;
        if (total < int.MaxValue) return Inclusive(1, (int)total);
        return 1 + (long)Math.Round((double)GlobalRandom.value * (total - 1), MidpointRounding.ToEven);
    }

    /// <summary>A jittered grid of Rows × Cols points spreading from the centre towards +x and +y, all rows of column 0 first.</summary>
    public static List<Vector3> ScatterPoints(float CenterX, float CenterY, float Width, float Height, int Rows, int Cols, float Radius)
    {
        var points = new List<Vector3>();
        if (Cols <= 0 || Rows <= 0)
            return points;
        points.Capacity = Rows * Cols;
        float cellWidth = Width / Cols;
        float cellHeight = Height / Rows;
        for (int c = 0; c < Cols; c++)
        {
            for (int r = 0; r < Rows; r++)
            {
                float jx = Inclusive(-Radius, Radius);
                float jy = Inclusive(-Radius, Radius);
                points.Add(new Vector3(CenterX + cellWidth * (c + jx), CenterY + cellHeight * (r + jy), 0f));
            }
        }
        return points;
    }
}
