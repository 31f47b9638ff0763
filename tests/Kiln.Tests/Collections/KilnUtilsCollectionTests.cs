/*
 * Pins down the KilnUtils helpers for resizing and allocating collections, comparing values,
 * combining hashes and copying members by reflection. Most work through a ref parameter, so the
 * tests check both the contents and whether the caller's variable still holds the same instance.
 * The small private classes are probes, each built to make one behavior visible. Tests that need
 * engine objects or the log sit in a second class, which resets the shared statics first.
 */
using Engine;

namespace Kiln.Tests.Collections;

public class KilnUtilsCollectionTests
{
    /// <summary>
    /// The length decides: a target shorter than the reference keeps its items and gains the
    /// missing tail, a longer one is replaced by the reference's items, and an equal one stays as
    /// it is. Null acts like length zero.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 2, 3 }, new[] { 9, 9, 9, 4, 5 }, new[] { 1, 2, 3, 4, 5 })]   // shorter: keeps its own, takes the tail
    [InlineData(new[] { 1, 2, 3 }, new[] { 7, 8 }, new[] { 7, 8 })]                      // longer: becomes a copy
    [InlineData(new[] { 1, 2 }, new[] { 7, 8 }, new[] { 1, 2 })]                         // same length: untouched
    [InlineData(null, new[] { 7, 8 }, new[] { 7, 8 })]
    public void UpdateArrayBringsTargetToTheReferenceLength(int[]? target, int[] reference, int[] expected)
    {
        KilnUtils.UpdateArray(ref target, reference);
        Assert.Equal(expected, target);
        // Even a full copy must be a separate array, or later writes to the target would change
        // the reference.
        Assert.NotSame(reference, target);
    }

    [Fact]
    public void UpdateListGrowsWithOneCallPerItemAndShrinksFromTheEnd()
    {
        List<string>? list = null;
        int calls = 0;
        // The counter in the callback shows both the number of calls and their order; the null
        // list is created first.
        KilnUtils.UpdateList(ref list, 2, () => $"item{calls++}");
        Assert.Equal(new[] { "item0", "item1" }, list);
        Assert.Equal(2, calls);

        KilnUtils.UpdateList(ref list, 1);
        Assert.Equal(new[] { "item0" }, list);
        // Without a callback the new places hold the default, null for strings.
        KilnUtils.UpdateList(ref list, 3);
        Assert.Equal(new string?[] { "item0", null, null }, list);
        KilnUtils.UpdateList(ref list, 0);
        Assert.Empty(list!);
    }

    sealed class Made { public int value = 5; }

    [Fact]
    public void AllocatingHelpersMakeNewInstances()
    {
        List<Made>? list = null;
        KilnUtils.UpdateList(ref list, 2, AllocateNew: true);
        Assert.Equal(2, list!.Count);
        // One instance per place, not a single one shared by all.
        Assert.NotSame(list[0], list[1]);

        Made[] array = null!;
        KilnUtils.AllocArray(ref array, 3);
        // The initializer's 5 proves that a constructor ran for each place; a bare array would
        // hold nulls.
        Assert.All(array, m => Assert.Equal(5, m.value));

        // An array cannot grow, so the longer one reaches the caller through the ref.
        KilnUtils.ArrayAdd(ref array, new Made { value = 9 });
        Assert.Equal(new[] { 5, 5, 5, 9 }, array.Select(m => m.value));

        List<int>? maybe = null;
        KilnUtils.NewOrClear(ref maybe);
        Assert.NotNull(maybe);
        maybe.Add(1);
        var same = maybe;
        KilnUtils.NewOrClear(ref maybe);
        // An existing list is emptied in place, so other holders of it see it cleared too.
        Assert.Same(same, maybe);
        Assert.Empty(maybe!);

        int a = 1, b = 2;
        KilnUtils.Swap(ref a, ref b);
        Assert.Equal((2, 1), (a, b));
    }

    /// <summary>
    /// Claims equality with null, to show which side GenericEquals asks.
    /// </summary>
    sealed class EqualsNull
    {
        public override bool Equals(object? obj) => obj is null || ReferenceEquals(this, obj);
        public override int GetHashCode() => 0;
    }

    [Fact]
    public void GenericEqualsIsNullAwareAndAsksTheLeftSide()
    {
        object? none = null;
        Assert.True(KilnUtils.GenericEquals(none, null));
        Assert.False(KilnUtils.GenericEquals(null, new object()));
        Assert.False(KilnUtils.GenericEquals(new object(), null));
        // An object that calls itself null (as a destroyed engine object does) is equal to null on the left only.
        var ghost = new EqualsNull();
        Assert.True(KilnUtils.GenericEquals<object?>(ghost, null));
        Assert.False(KilnUtils.GenericEquals<object?>(null, ghost));
        Assert.True(KilnUtils.GenericEquals(1.5f, 1.5f));

        Assert.True(KilnUtils.AreEqual(new List<int>(), new List<int>()));
        Assert.False(KilnUtils.AreEqual(new List<int>(), null));
        Assert.False(KilnUtils.AreEqual(new[] { 1, 2 }, new[] { 1 }));
        Assert.True(KilnUtils.AreEqual(new[] { "a", null }, new[] { "a", null }));
    }

    /// <summary>
    /// Gives a hash chosen by the test, so the combined result can be worked out by hand.
    /// </summary>
    sealed class FixedHash(int hash)
    {
        public override int GetHashCode() => hash;
        public override bool Equals(object? obj) => false;
    }

    /// <summary>
    /// Start at 17, then multiply by 31 and add for each item: (17 × 31 + 0) × 31 + 0 = 16337, and
    /// a third zero gives 16337 × 31 = 506447. With hashes 2 and 3 it is (527 + 2) × 31 + 3 =
    /// 16402.
    /// </summary>
    [Fact]
    public void CombineHashCodesFollowsTheSeventeenThirtyOneRule()
    {
        Assert.Equal(16337, KilnUtils.CombineHashCodes(0, 0));
        Assert.Equal(506447, KilnUtils.CombineHashCodes(0, 0, 0));
        Assert.Equal(16402, KilnUtils.CombineHashCodes(new FixedHash(2), new FixedHash(3)));   // 16337, then × 31 + each hash
        // Wraps around instead of throwing.
        Assert.Equal(-2147467341, KilnUtils.CombineHashCodes(int.MaxValue, 1));   // wraps in 32 bits
        // A null item is not hashed as zero; it throws.
        Assert.Throws<NullReferenceException>(() => KilnUtils.CombineHashCodes<string?, int>(null, 1));
    }

    sealed class SourceRecord
    {
        public int score = 42;
        public string name = "src";
        int secret = 7;
        public int Level { get; set; } = 3;
        public int SecretValue => secret;
    }

    sealed class TargetRecord
    {
        public int score = 0;
        public float name = 0;   // same name, a type that does not fit
    }

    /// <summary>
    /// One field matches the source by name and one does not, so a copy must change the first and
    /// leave the second at 11.
    /// </summary>
    sealed class ScoreOnly
    {
        public int score = 0;
        public int untouched = 11;
    }

    [Fact]
    public void ReflectiveCloneCopiesSameNamedFieldsAndOptionallyProperties()
    {
        var src = new SourceRecord();
        var dst = new ScoreOnly();
        KilnUtils.ReflectiveClone(dst, typeof(ScoreOnly), src, typeof(SourceRecord), CopyPublicProperites: false);
        Assert.Equal(42, dst.score);
        Assert.Equal(11, dst.untouched);

        // A field of a type that does not fit raises to the caller.
        Assert.Throws<ArgumentException>(() =>
            KilnUtils.ReflectiveClone(new TargetRecord(), typeof(TargetRecord), src, typeof(SourceRecord), false));
    }

    /// <summary>
    /// The setter adds 100, which tells a property copy (3 becomes 103) from a plain field copy.
    /// Its field levelSets has no namesake in the source and stays 0 unless the setter runs.
    /// </summary>
    sealed class WithLevel
    {
        int secret = 0;
        int levelSets;
        public int Level { get => levelSets; set => levelSets = value + 100; }
        public int Secret => secret;
    }

    [Fact]
    public void ReflectiveCloneRunsSettersOnlyWhenAsked()
    {
        var src = new SourceRecord();
        var without = new WithLevel();
        KilnUtils.ReflectiveClone(without, typeof(WithLevel), src, typeof(SourceRecord), CopyPublicProperites: false);
        Assert.Equal(7, without.Secret);   // private fields copy too
        Assert.Equal(0, without.Level);

        var with = new WithLevel();
        KilnUtils.ReflectiveClone(with, typeof(WithLevel), src, typeof(SourceRecord), CopyPublicProperites: true);
        Assert.Equal(103, with.Level);
    }
}

/// <summary>
/// These tests touch engine state, so they join the KilnStatics collection and start from a reset
/// host.
/// </summary>
[Collection(KilnStatics.Name)]
public class KilnUtilsEngineTests
{
    [Fact]
    public void DestroyedEngineObjectsCountAsNull()
    {
        using var host = KilnStatics.Reset();
        var go = new GameObject("gone");
        EngineObject.DestroyImmediate(go);

        // The reference itself is not null in C#; AllocIfNull must use the engine's idea of null
        // to replace it.
        GameObject? target = go;
        KilnUtils.AllocIfNull(ref target);
        Assert.NotSame(go, target);
        Assert.True(KilnUtils.GenericEquals<GameObject?>(go, null));
    }

    [Fact]
    public void ReflectiveCloneLogsAndSkipsMissingArguments()
    {
        using var host = KilnStatics.Reset();
        using var log = Log.Capture();
        var dst = new List<int>();
        // A null source ends in one logged error, not an exception.
        KilnUtils.ReflectiveClone(dst, typeof(List<int>), null, typeof(List<int>), true);
        Assert.Equal(new[] { "Invalid arguments" }, log.Errors);
    }
}
