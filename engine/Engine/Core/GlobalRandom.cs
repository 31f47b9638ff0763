namespace Engine.Core;

/// <summary>The one process-wide random generator (xoshiro128**), seedable for tests.</summary>
public static class GlobalRandom
{
    static uint s0, s1, s2, s3;

    static GlobalRandom() => Seed(Environment.TickCount);

    public static void Seed(int seed)
    {
        ulong x = (ulong)(uint)seed + 0x9E3779B97F4A7C15UL;
        s0 = (uint)SplitMix(ref x);
        s1 = (uint)SplitMix(ref x);
        s2 = (uint)SplitMix(ref x);
        s3 = (uint)SplitMix(ref x);
        if ((s0 | s1 | s2 | s3) == 0) s0 = 1;
    }

    static ulong SplitMix(ref ulong x)
    {
        ulong z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    public static uint NextUInt()
    {
        uint result = BitRotate(s1 * 5, 7) * 9;
        uint t = s1 << 9;
        s2 ^= s0; s3 ^= s1; s1 ^= s2; s0 ^= s3;
        s2 ^= t;
        s3 = BitRotate(s3, 11);
        return result;
    }

    static uint BitRotate(uint x, int k) => (x << k) | (x >> (32 - k));

    /// <summary>Uniform float from 0 to 1, both ends possible.</summary>
    public static float value => (NextUInt() >> 8) / (float)((1 << 24) - 1);

    /// <summary>Uniform float from a to b, both ends possible.</summary>
    public static float Range(float a, float b) => a + (b - a) * value;

    /// <summary>Uniform integer from a to b − 1; a when a equals b (and from b + 1 to a when b is below a).</summary>
    public static int Range(int a, int b)
    {
        if (a == b) return a;
        if (b > a)
        {
            ulong span = (ulong)((long)b - a);
            return (int)(a + (long)(NextUInt64() % span));
        }
        ulong down = (ulong)((long)a - b);
        return (int)(b + 1 + (long)(NextUInt64() % down));
    }

    static ulong NextUInt64() => ((ulong)NextUInt() << 32) | NextUInt();
}
