/*
 * Checks the helpers that ask questions about a type: its attributes, its kind and ancestry, its
 * element and generic arguments, and how to create an instance or default of it. The small classes
 * at the top supply the cases, such as attributes on a base but not its child, closed generic
 * bases one and two levels up, and constructors that need an argument or throw. Most yes-or-no
 * helpers are gathered in one table, and the rest are tested by topic.
 */
using System.Reflection;

namespace Kiln.Tests.Reflection;

[AttributeUsage(AttributeTargets.Class)]
public sealed class MetaMarkAttribute : Attribute { }

/// <summary>
/// Inherited = true lets .NET's own lookup find the mark from a derived class. The helpers' refusal
/// to do so is therefore their own rule and not a result of this declaration. MetaMark on the
/// attribute class serves the AnyDefined test.
/// </summary>
[MetaMark]
[AttributeUsage(AttributeTargets.All, Inherited = true)]
public sealed class MarkAttribute : Attribute
{
    public string Note = "";
}

[Mark(Note = "base")]
public class MarkedBase
{
    [Mark] public virtual void Act() { }
}

public class MarkedChild : MarkedBase
{
    /// <summary>
    /// The override carries no mark, although the method it overrides does.
    /// </summary>
    public override void Act() { }
}

public class StringList : List<string> { }

public class IntList : List<int> { }

/// <summary>
/// Two steps away from List&lt;int&gt;, so helpers that look only at the direct base would miss the
/// generic argument.
/// </summary>
public class IntListChild : IntList { }

public struct PlainRecord
{
    public int X;
}

public static class StaticHolder { }

/// <summary>
/// Has no parameterless constructor. Field initialisers run as part of a constructor, so 5 and
/// "set" would reveal that one had run.
/// </summary>
public class NeedsArgument
{
    public int Value = 5;
    public string Text = "set";

    public NeedsArgument(int value) => Value = value;
}

public class ThrowsOnMake
{
    public int Value = 5;

    /// <summary>
    /// The initialiser has already stored 5 when this body throws, so a half-built object would
    /// differ from a blank one.
    /// </summary>
    public ThrowsOnMake() => throw new InvalidOperationException("no");
}

public class ReflectionTypeTests
{
    [Fact]
    public void AttributesComeOnlyFromTheMemberItself()
    {
        Assert.True(typeof(MarkedBase).HasAttribute<MarkAttribute>());
        Assert.False(typeof(MarkedChild).HasAttribute<MarkAttribute>());
        Assert.True(typeof(MarkedBase).GetMethod("Act")!.HasAttribute<MarkAttribute>());
        Assert.False(typeof(MarkedChild).GetMethod("Act")!.HasAttribute<MarkAttribute>());
        Assert.Empty(typeof(MarkedChild).GetCustomAttributes<MarkAttribute>());
        // Only an explicit `inherit: true` reaches the base's mark; the calls above look at the
        // member alone.
        Assert.Equal("base", typeof(MarkedChild).GetCustomAttribute<MarkAttribute>(inherit: true)!.Note);
        Assert.Equal("base", typeof(MarkedBase).GetAttribute<MarkAttribute>()!.Note);
        // AnyDefined looks one step further, at the classes of the attributes it is given:
        // MarkedBase carries Mark, and the Mark class carries MetaMark. MarkedChild has no
        // attributes of its own to inspect.
        Assert.True(typeof(MarkedBase).GetAttributes().AnyDefined<MetaMarkAttribute>());
        Assert.False(typeof(MarkedChild).GetAttributes().AnyDefined<MetaMarkAttribute>());
        Assert.True(typeof(MarkedBase).IsDefined<MarkAttribute>());
        Assert.Null(new Attribute[] { new MetaMarkAttribute() }.GetAttribute<MarkAttribute>());
    }

    /// <summary>
    /// Each row holds a label, the helper's result and the expected value. The helpers run while
    /// the table is being built, so one that throws breaks the whole table and not just its row.
    /// </summary>
    public static TheoryData<string, bool, bool> TypeTestCases => new()
    {
        { "IsA<T> of T itself", typeof(MarkedBase).IsA<MarkedBase>(), true },
        { "IsA of an interface", typeof(List<int>).IsA(typeof(System.Collections.IList)), true },
        { "IsSubclassOf<T> of T itself", typeof(MarkedBase).IsSubclassOf<MarkedBase>(), false },
        { "IsSubclassOf<T> of a child", typeof(MarkedChild).IsSubclassOf<MarkedBase>(), true },
        { "raw generic base", typeof(StringList).IsSubclassOfRawGeneric(typeof(List<>)), true },
        { "the root stops the walk", typeof(StringList).IsSubclassOfRawGeneric(typeof(object)), false },
        { "raw generic interface", typeof(StringList).IsImplementerOfRawGeneric(typeof(IList<>)), true },
        { "either raw generic", typeof(IntListChild).IsSubclassOrImplementerOfRawGeneric(typeof(List<>)), true },
        { "bool is not numeric", typeof(bool).IsNumeric(), false },
        { "char is not numeric", typeof(char).IsNumeric(), false },
        { "double is numeric", typeof(double).IsNumeric(), true },
        { "an enum is no struct", typeof(DayOfWeek).IsStruct(), false },
        { "int is no struct", typeof(int).IsStruct(), false },
        { "a record struct", typeof(PlainRecord).IsStruct(), true },
        { "a static class", typeof(StaticHolder).IsStatic(), true },
        { "an array is an IList", typeof(float[]).IsIList(), true },
        { "a list is a collection", typeof(List<int>).IsCollection(), true },
        { "an interface is not abstract-not-interface", typeof(IDisposable).IsAbstractNotInterface(), false },
        { "a generic parameter", typeof(List<>).GetGenericArguments()[0].IsConstructedGenType(), false },
        { "a generic definition", typeof(List<>).IsConstructedGenType(), true },
    };

    [Theory]
    [MemberData(nameof(TypeTestCases))]
    public void TypeTests(string name, bool actual, bool expected) => Assert.True(expected == actual, name);

    [Fact]
    public void ElementTypesBasesAndGenericArguments()
    {
        Assert.Equal(typeof(float), typeof(float[]).GetSqeuenceElementType());
        Assert.Equal(typeof(string), typeof(List<string>).GetSqeuenceElementType());
        Assert.Null(typeof(MarkedBase).GetListElementType());
        Assert.Empty(typeof(IDisposable).GetBaseClasses());
        // The list leaves out the type itself, runs from the nearest base upwards and ends with
        // object. An interface has no base class, so its list is empty.
        Assert.Equal(new[] { typeof(object) }, typeof(MarkedBase).GetBaseClasses());
        Assert.Equal(new[] { typeof(IntList), typeof(List<int>), typeof(object) }, typeof(IntListChild).GetBaseClasses());
        Assert.Contains(typeof(IList<int>), typeof(IntList).GetBaseTypes());
        // The bases are produced by an enumerator that can only move forward.
        Assert.Throws<NotSupportedException>(() => typeof(IntList).GetBaseClasses().GetEnumerator().Reset());

        Assert.Equal(new[] { typeof(int) }, typeof(IntListChild).GetGenericArgsInRawParents(typeof(List<>)));
        // The argument must be the open definition List<>; the closed List<int> matches nothing,
        // even though it is a real base.
        Assert.Empty(typeof(IntListChild).GetGenericArgsInRawParents(typeof(List<int>)));
        Assert.Equal(new[] { typeof(int) }, typeof(IntListChild).FirstBaseGenArgs());
        Assert.Empty(typeof(MarkedChild).FirstBaseGenArgs());
        Assert.Equal(new[] { typeof(int) }, typeof(IntListChild).GetParentGenericArguments(typeof(List<>)));
        // Without a List<> among the bases this helper throws, whereas FirstBaseGenArgs returns an
        // empty result when it finds no generic base.
        Assert.Throws<InvalidOperationException>(() => typeof(MarkedChild).GetParentGenericArguments(typeof(List<>)));
        // KeyCollection is nested in Dictionary and takes over both of its type arguments, string
        // and int; the slice keeps the first.
        Assert.Equal(new[] { typeof(string) }, typeof(Dictionary<string, int>.KeyCollection).GetGenericArgsInThisOrAbove()[..1]);
        Assert.Empty(typeof(MarkedChild).GetGenericArgsInThisOrAbove());
        Assert.Empty(typeof(IDisposable).GetGenericArgsInThisOrAbove());
    }

    [Fact]
    public void InstancesAndDefaults()
    {
        // With no parameterless constructor to call, NewInstance returns an object on which no
        // constructor ran, so the fields are 0 and null instead of 5 and "set".
        var blank = (NeedsArgument)typeof(NeedsArgument).NewInstance();
        Assert.Equal((0, null), (blank.Value, blank.Text));
        // A throwing constructor leads to the same blank object: 0 and not the 5 its initialiser
        // stores.
        Assert.Equal(0, ((ThrowsOnMake)typeof(ThrowsOnMake).NewInstance()).Value);
        Assert.IsType<MarkedBase>(typeof(MarkedBase).NewInstance());
        Assert.IsType<MarkedChild>(typeof(MarkedChild).ActivatorInstance<MarkedBase>());
        Assert.Throws<InvalidCastException>(() => typeof(MarkedBase).ActivatorInstance<StringList>());
        // Unlike NewInstance, ActivatorInstance has no fallback and lets the missing constructor
        // surface.
        Assert.Throws<MissingMethodException>(() => typeof(NeedsArgument).ActivatorInstance());
        Assert.Equal(0, typeof(int).GetDefaultValue());
        Assert.Null(typeof(string).GetDefaultValue());
        Assert.Equal("", typeof(string).GetDefaultValueEmptyIfString());
        Assert.Null(typeof(NeedsArgument).GetEmptyConstructor());
        Assert.NotNull(typeof(MarkedBase).GetEmptyConstructor());

        Assert.Equal(3, new List<int> { 1, 2, 3 }.LastItem());
        Assert.Equal(1, new[] { 1, 2 }.FirstItem());
        // Lists and arrays must fail alike when empty, although List<T>'s own indexer would throw
        // ArgumentOutOfRangeException.
        Assert.Throws<IndexOutOfRangeException>(() => new List<int>().FirstItem());
        Assert.Throws<IndexOutOfRangeException>(() => Array.Empty<int>().LastItem());
    }
}
