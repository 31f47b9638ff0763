/*
 * Pins how the delegate extensions treat callbacks that are null, combined, throwing or memoized.
 * The SafeInvoke and HasHandler tests build delegates, often joined with +=, and look at results
 * or side effects; the Memoize tests count how often the wrapped function really ran. Everything
 * they touch is local to the test, so no engine reset is needed.
 */
namespace Kiln.Tests.Core;

public class KilnDelegateExtensionsTests
{
    [Fact]
    public void NullCallbacksAreSkippedOrAnswerDefaults()
    {
        Action? none = null;
        none.SafeInvoke();
        ((Action<int, string>?)null).SafeInvoke(1, "x");
        // The cast gives the null a delegate type; without it the compiler could not choose a
        // SafeInvoke overload.
        Assert.Null(((Func<string>?)null).SafeInvoke());
        Assert.False(((Func<int, bool>?)null).SafeInvoke(3));
        Assert.Equal(0, ((Func<int, int, int, int, int>?)null).SafeInvoke(1, 2, 3, 4));
    }

    [Fact]
    public void HandlersRunInOrderAndTheLastResultWins()
    {
        var calls = new List<string>();
        Action<int, int> both = (a, b) => calls.Add($"first {a}{b}");
        both += (a, b) => calls.Add($"second {a}{b}");
        both.SafeInvoke(1, 2);
        Assert.Equal(new[] { "first 12", "second 12" }, calls);

        Func<int, int> f = x => x + 1;
        // Both handlers receive the original 3: the first yields 4, which is dropped, and the
        // second yields 30. Chaining the results would have given 40.
        f += x => x * 10;
        Assert.Equal(30, f.SafeInvoke(3));
    }

    [Fact]
    public void AThrowingHandlerStopsTheRestAndPassesThrough()
    {
        int after = 0;
        Action chain = () => throw new InvalidOperationException("handler");
        chain += () => after++;
        Assert.Throws<InvalidOperationException>(() => chain.SafeInvoke());
        Assert.Equal(0, after);
    }

    static void A() { }
    static void B() { }
    static void C() { }

    [Fact]
    public void HasHandlerSearchesTheInvocationList()
    {
        Action del = A;
        del += B;
        // This B is a new delegate object; it matches because delegates compare by target and
        // method.
        Assert.True(del.HasHandler(B));
        Assert.False(del.HasHandler(C));
        Assert.False(((Action?)null).HasHandler(A));
    }

    [Fact]
    public void ValueMemoComputesOnceEvenForNull()
    {
        int calls = 0;
        var memo = KilnDelegateExtensions.Memoize<string?>(() => { calls++; return null; });
        Assert.Null(memo());
        // A null result counts as computed, so null cannot serve as the mark for "not yet run".
        Assert.Null(memo());
        Assert.Equal(1, calls);
    }

    [Fact]
    public void AThrowingValueMemoAnswersTheDefaultFromThenOn()
    {
        int calls = 0;
        var memo = KilnDelegateExtensions.Memoize<int>(() => { calls++; throw new InvalidOperationException(); });
        Assert.Throws<InvalidOperationException>(() => memo());
        // The failed run uses up the single computation: later calls answer default(int) without
        // running the function or throwing again.
        Assert.Equal(0, memo());
        Assert.Equal(1, calls);
    }

    [Fact]
    public void KeyedMemoComputesOncePerEqualArgument()
    {
        int calls = 0;
        var memo = KilnDelegateExtensions.Memoize((KilnTuple<string, int> key) => { calls++; return key.Item1 + key.Item2; });
        Assert.Equal("a1", memo(Tuple.Create("a", 1)));
        // A separate string object with equal text must hit the same entry, so keys are compared
        // by value.
        Assert.Equal("a1", memo(Tuple.Create(new string('a', 1), 1)));
        Assert.Equal(1, calls);
        Assert.Equal("b1", memo(Tuple.Create("b", 1)));
        Assert.Equal(2, calls);

        int nulls = 0;
        var nullMemo = KilnDelegateExtensions.Memoize((int n) => { nulls++; return (string?)null; });
        nullMemo(1);
        nullMemo(1);
        Assert.Equal(1, nulls);
    }
}
