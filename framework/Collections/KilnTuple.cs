namespace Kiln;

/// <summary>A two-item value pair with value equality (the memo caches key by it).</summary>
public readonly struct KilnTuple<T1, T2> : IEquatable<KilnTuple<T1, T2>>
{
    public readonly T1 Item1;
    public readonly T2 Item2;

    public KilnTuple(T1 Item1, T2 Item2)
    {
        this.Item1 = Item1;
        this.Item2 = Item2;
    }

    public override string ToString() => string.Format("[{0}, {1}]", Item1, Item2);

    public override int GetHashCode() => KilnUtils.CombineHashCodes(Item1, Item2);

    public override bool Equals(object? obj) => obj is KilnTuple<T1, T2> other && other == this;

    public bool Equals(KilnTuple<T1, T2> other) => other == this;

    public static bool operator ==(KilnTuple<T1, T2> left, KilnTuple<T1, T2> right) =>
        KilnUtils.GenericEquals(left.Item1, right.Item1) && KilnUtils.GenericEquals(left.Item2, right.Item2);

    public static bool operator !=(KilnTuple<T1, T2> left, KilnTuple<T1, T2> right) => !(left == right);
}

/// <summary>Factory of <see cref="KilnTuple{T1,T2}"/>. Shares its name with the platform's class; callers outside Kiln qualify it.</summary>
public static class Tuple
{
    public static KilnTuple<T1, T2> Create<T1, T2>(T1 Item1, T2 Item2) => new(Item1, Item2);
}
