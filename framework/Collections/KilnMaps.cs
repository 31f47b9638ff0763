namespace Kiln;

public sealed class IntComparer : IEqualityComparer<int>
{
    public bool Equals(int A, int B) => A == B;
    public int GetHashCode(int Value) => Value;
}

public sealed class LongComparer : IEqualityComparer<long>
{
    public bool Equals(long A, long B) => A == B;

    // Only the low half feeds the hash; ids stay far below 2^32, so nothing collides in practice.
    public int GetHashCode(long Value) => unchecked((int)Value);
}

/// <summary>Ordinal text equality. Shares its name with the platform's comparer; callers outside Kiln qualify it.</summary>
public sealed class StringComparer : IEqualityComparer<string>
{
    public bool Equals(string? A, string? B) => string.Equals(A, B, StringComparison.Ordinal);
    public int GetHashCode(string Value) => Value.GetHashCode();
}

public class IntMap<T> : Dictionary<int, T>
{
    public IntMap() : base(new IntComparer()) { }
}

public class LongMap<T> : Dictionary<long, T>
{
    public LongMap() : base(new LongComparer()) { }
}

public class StringMap<T> : Dictionary<string, T>
{
    public StringMap() : base(new StringComparer()) { }
}
