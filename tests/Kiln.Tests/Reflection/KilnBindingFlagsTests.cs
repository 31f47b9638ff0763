/*
 * Tests KilnBindingFlags, a flag type that mirrors the platform's BindingFlags and adds filter
 * bits of its own. It converts implicitly in both directions, offers set, clear and test
 * operations, and prints the names of its single flags. Its values are 64 bits wide, so tests cast
 * to long where the exact bits matter.
 */
using System.Reflection;

namespace Kiln.Tests.Reflection;

public class KilnBindingFlagsTests
{
    /// <summary>
    /// The presets are sums of platform bits: DeclaredOnly 2, Instance 4, Static 8, Public 16 and
    /// NonPublic 32. InstancePublicDeclaredOnly is therefore 2 + 4 + 16 = 22. The last entry uses
    /// bit 37, which an int cannot hold.
    /// </summary>
    [Fact]
    public void PresetsHaveTheirValues()
    {
        (KilnBindingFlags preset, long value)[] table =
        {
            (KilnBindingFlags.None, 0), (KilnBindingFlags.AnyVisibility, 48), (KilnBindingFlags.InstancePublic, 20),
            (KilnBindingFlags.InstancePrivate, 36), (KilnBindingFlags.InstanceAnyVisibility, 52),
            (KilnBindingFlags.StaticPublic, 24), (KilnBindingFlags.StaticPrivate, 40), (KilnBindingFlags.StaticAnyVisibility, 56),
            (KilnBindingFlags.InstancePublicDeclaredOnly, 22), (KilnBindingFlags.InstancePrivateDeclaredOnly, 38),
            (KilnBindingFlags.InstanceAnyDeclaredOnly, 54), (KilnBindingFlags.StaticPublicDeclaredOnly, 26),
            (KilnBindingFlags.StaticPrivateDeclaredOnly, 42), (KilnBindingFlags.StaticAnyDeclaredOnly, 58),
            (KilnBindingFlags.StaticInstanceAnyVisibility, 60), (KilnBindingFlags.Default, 52), (KilnBindingFlags.AllMembers, 60),
            (KilnBindingFlags.ExactBinding, 65536), (KilnBindingFlags.ExcludeHiddenMembers, 1L << 37),
        };
        foreach (var (preset, value) in table)
            Assert.Equal(value, (long)preset);
        Assert.True(KilnBindingFlags.Default == KilnBindingFlags.InstanceAnyVisibility);
    }

    [Fact]
    public void ConversionToThePlatformDropsTheFilterBits()
    {
        BindingFlags all = KilnBindingFlags.AllMembers;
        Assert.Equal(BindingFlags.Static | BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, all);
        BindingFlags filtered = KilnBindingFlags.Public | KilnBindingFlags.PartialNameMatch | KilnBindingFlags.ExcludeBackingMembers;
        Assert.Equal(BindingFlags.Public, filtered);
        // The way back cannot restore what the first conversion dropped, so a trip through
        // BindingFlags loses PartialNameMatch.
        KilnBindingFlags back = filtered;
        Assert.False(back == (KilnBindingFlags.Public | KilnBindingFlags.PartialNameMatch));
        // Equals on an object accepts only the type itself: neither the platform flag nor the
        // number 16 matches, although both stand for the same bit.
        Assert.False(KilnBindingFlags.Public.Equals((object)BindingFlags.Public));
        Assert.False(KilnBindingFlags.Public.Equals((object)16L));
    }

    [Fact]
    public void TestsAndBitOperations()
    {
        var any = KilnBindingFlags.AnyVisibility;
        // IsSet wants all the given bits, which holds trivially for None; IsAnySet wants at least
        // one common bit, which None can never supply.
        Assert.True(any.IsSet(KilnBindingFlags.None));
        Assert.False(any.IsAnySet(KilnBindingFlags.None));
        Assert.True(any.IsNotSet(BindingFlags.Static));
        Assert.False(any.IsSet(KilnBindingFlags.AllMembers));
        Assert.True(any.IsSet(BindingFlags.Public));
        Assert.Equal(KilnBindingFlags.NonPublic, any - KilnBindingFlags.Public);
        // Minus removes bits and is no subtraction: 48 without the absent bit 8 stays 48, not 40.
        Assert.Equal(any, any - KilnBindingFlags.Static);
        Assert.Equal(KilnBindingFlags.Public, any & KilnBindingFlags.InstancePublic);

        // SetOnlyIf makes the flag follow the condition, so false clears NonPublic. SetIf and
        // ClearIf act only on true and otherwise return the value unchanged.
        Assert.Equal(KilnBindingFlags.Public, KilnBindingFlags.SetOnlyIf(any, KilnBindingFlags.NonPublic, false));
        Assert.Equal(any, KilnBindingFlags.SetIf(any, KilnBindingFlags.NonPublic, false));
        Assert.Equal(KilnBindingFlags.StaticAnyVisibility, KilnBindingFlags.SetIf(any, KilnBindingFlags.Static, true));
        Assert.Equal(KilnBindingFlags.Public, KilnBindingFlags.ClearIf(any, KilnBindingFlags.NonPublic, true));
        Assert.Equal(any, KilnBindingFlags.ClearIf(any, KilnBindingFlags.NonPublic, false));
    }

    [Fact]
    public void HashFoldsTheHighWordIntoTheLow()
    {
        // Bit 33 becomes bit 1 of the upper word, which is 2, and 2 xor 4 gives 6. Hashing the low
        // word alone would ignore every high flag.
        var value = (KilnBindingFlags)((1L << 33) | 4);
        Assert.Equal(4 ^ 2, value.GetHashCode());
    }

    [Fact]
    public void TextListsSingleFlagNamesSorted()
    {
        using var culture = new CultureScope("en-US");
        // Names come out in alphabetical order, not by bit value, and presets such as
        // AnyVisibility are broken up into their single flags.
        Assert.Equal("Instance | NonPublic | Public | Static", KilnBindingFlags.AllMembers.ToString());
        Assert.Equal("PartialNameMatch", KilnBindingFlags.PartialNameMatch.ToString());
        Assert.Equal("", KilnBindingFlags.None.ToString());
        // Bits no name covers print nothing; the runtime's newer flag is not in the table.
        Assert.Equal("Public", ((KilnBindingFlags)(BindingFlags.DoNotWrapExceptions | BindingFlags.Public)).ToString());
        // A change to the name table has to update this count.
        Assert.Equal(25, KilnBindingFlags.FlagNames.Count);
    }
}
