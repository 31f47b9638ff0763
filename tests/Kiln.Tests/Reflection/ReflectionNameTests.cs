/*
 * Checks the reflection helpers that turn types and members into readable text, match up methods
 * reached through different types, and classify properties and other members. The fixture types
 * come first and exist to be reflected over, so their member names, parameter names and accessors
 * are the test data: renaming one breaks a lookup or an expected string further down. The tests
 * then look members up by name and pass them to the helpers.
 */
using System.Reflection;
using Engine;

namespace Kiln.Tests.Reflection;

public static class NameFixtureExtensions
{
    /// <summary>
    /// The `this` receiver is what makes this an extension method. The signature test expects it to
    /// add the "[ext]" prefix and to drop `text` from the printed parameters.
    /// </summary>
    public static int Repeat(this string text, int count) => text.Length * count;
}

public class NameFixture
{
    public class Inner { }

    public int Auto { get; set; }
    /// <summary>
    /// Has a compiler-made backing field but no setter, so finding a backing field is not enough to
    /// call a property auto.
    /// </summary>
    public int ReadOnlyAuto { get; }
    int manual;
    public int Manual { get => manual; set => manual = value; }
    public static int OnlyStaticSetter { private set { } get => 0; }
    static int hidden;
    /// <summary>
    /// With no getter here, a static check has to get its answer from the setter.
    /// </summary>
    public static int StaticSetterOnly { set => hidden = value; }
    /// <summary>
    /// The compiler stores an indexer under the name "Item", which is the name the tests look up.
    /// </summary>
    public int this[int i] => i;
    public event Action? Happened;

    public void EraseSave() { }

    public void Fail() => throw new InvalidOperationException("inner");
    protected void Guard() { }
    /// <summary>
    /// The second overload makes a lookup by name alone ambiguous, so the identity test passes
    /// parameter types.
    /// </summary>
    protected void Guard(int times) { }
    public T Echo<T>(T value) => value;

    public string Twice(int times, string text) => text;

    public override string ToString() => "fixture";

    public void Raise() => Happened?.Invoke();

    public static int Hidden => hidden;
}

/// <summary>
/// Declares nothing, so a method looked up here is the base's method with a different
/// ReflectedType.
/// </summary>
public class NameFixtureChild : NameFixture { }

public class ReflectionNameTests
{
    /// <summary>
    /// Keywords replace framework names, `float?` stands for Nullable&lt;float&gt;, and a nested
    /// type is joined to its outer type with a dot. Arrays of rank two and three both print one
    /// comma, so the text does not identify a type uniquely.
    /// </summary>
    [Theory]
    [InlineData(typeof(List<int>), "List<int>")]
    [InlineData(typeof(Dictionary<string, float[]>), "Dictionary<string, float[]>")]
    [InlineData(typeof(float?), "float?")]
    [InlineData(typeof(int[,]), "int[,]")]
    [InlineData(typeof(int[,,]), "int[,]")]
    [InlineData(typeof(int[][]), "int[][]")]
    [InlineData(typeof(NameFixture.Inner), "Kiln.Tests.Reflection.NameFixture.Inner")]
    [InlineData(typeof(object), "object")]
    [InlineData(typeof(EngineObject), "EngineObject")]
    [InlineData(typeof(bool), "bool")]
    [InlineData(typeof(NameFixture), "Kiln.Tests.Reflection.NameFixture")]
    [InlineData(typeof(Dictionary<int, int>.KeyCollection), "KeyCollection")]   // nested in a generic: no backtick
    public void ReadableTypeNames(Type type, string expected) => Assert.Equal(expected, type.NiceName());

    [Fact]
    public void NamesAreMemoisedAndGenericParametersReadByName()
    {
        // Assert.Same compares references, so the second call must return the very string the
        // first one made.
        Assert.Same(typeof(List<string>).NiceName(), typeof(List<string>).NiceName());
        Assert.Equal("List<T>", typeof(List<>).NiceName());
    }

    [Fact]
    public void MethodSignatures()
    {
        var repeat = typeof(NameFixtureExtensions).GetMethod("Repeat")!;
        Assert.True(repeat.IsExtensionMethod());
        Assert.Equal("[ext] Repeat(int count)", repeat.GetFullName());
        Assert.Equal("Twice(int times, string text)", typeof(NameFixture).GetMethod("Twice")!.GetFullName());
        // NiceName splits a name at its capitals and gives methods a pair of parentheses, while
        // properties get the words alone.
        Assert.Equal("Erase Save()", typeof(NameFixture).GetMethod("EraseSave")!.NiceName());
        Assert.Equal("Read Only Auto", typeof(NameFixture).GetProperty("ReadOnlyAuto")!.NiceName());
    }

    [Fact]
    public void InvokePassesTheMethodsOwnError()
    {
        var target = new NameFixture();
        // This one-argument Invoke is a helper. Reflection's own Invoke wraps a failure in
        // TargetInvocationException, but Throws accepts only the exact type, so the helper has to
        // surface the inner InvalidOperationException. A void method yields null.
        Assert.Equal("fixture", typeof(NameFixture).GetMethod("ToString")!.Invoke(target));
        Assert.Null(typeof(NameFixture).GetMethod("EraseSave")!.Invoke(target));
        Assert.Equal("inner", Assert.Throws<InvalidOperationException>(() => typeof(NameFixture).GetMethod("Fail")!.Invoke(target)).Message);
    }

    [Fact]
    public void MethodIdentityAcrossDerivedTypes()
    {
        var viaChild = typeof(NameFixtureChild).GetMethod("EraseSave")!;
        var viaBase = typeof(NameFixture).GetMethod("EraseSave")!;
        // MethodInfo equality takes the ReflectedType into account, so one method seen through
        // child and base compares unequal. The helper exists to bridge that.
        Assert.NotEqual(viaChild, viaBase);
        Assert.True(viaChild.AreMethodsEqualForDeclaringType(viaBase));
        Assert.False(viaChild.AreMethodsEqualForDeclaringType(typeof(NameFixture).GetMethod("Fail")));
        Assert.True(viaChild.IsDeclaredIn(typeof(NameFixture)));

        const BindingFlags hidden = BindingFlags.Instance | BindingFlags.NonPublic;
        var guardViaChild = typeof(NameFixtureChild).GetMethod("Guard", hidden, Type.EmptyTypes)!;
        var guardViaBase = typeof(NameFixture).GetMethod("Guard", hidden, Type.EmptyTypes)!;
        Assert.True(guardViaChild.AreMethodsEqualForDeclaringType(guardViaChild));
        Assert.True(guardViaChild.AreMethodsEqualForDeclaringType(guardViaBase));
        Assert.False(guardViaChild.AreMethodsEqualForDeclaringType(typeof(NameFixture).GetMethod("Guard", hidden, new[] { typeof(int) })));

        var echoViaChild = typeof(NameFixtureChild).GetMethod("Echo")!;
        Assert.True(echoViaChild.MakeGenericMethod(typeof(int)).AreMethodsEqualForDeclaringType(typeof(NameFixture).GetMethod("Echo")!.MakeGenericMethod(typeof(int))));
        // Both sides come from the same generic definition, so the type arguments must be compared
        // as well.
        Assert.False(echoViaChild.MakeGenericMethod(typeof(int)).AreMethodsEqualForDeclaringType(echoViaChild.MakeGenericMethod(typeof(string))));
        Assert.True(typeof(NameFixture).IsMethodImplemented("ToString", Type.EmptyTypes));
        // GetHashCode is only inherited from object, and inheriting does not count as
        // implementing.
        Assert.False(typeof(NameFixture).IsMethodImplemented("GetHashCode", Type.EmptyTypes));
    }

    [Fact]
    public void PropertyAndMemberDescriptions()
    {
        var t = typeof(NameFixture);
        Assert.True(t.GetProperty("Auto")!.IsAutoProperty());
        Assert.False(t.GetProperty("ReadOnlyAuto")!.IsAutoProperty());   // its backing field exists, but it is not writable
        Assert.False(t.GetProperty("Manual")!.IsAutoProperty());
        Assert.True(t.GetProperty("Item")!.IsIndexer());
        Assert.False(t.GetProperty("Item")!.CanReadWrite());

        Assert.True(t.GetProperty("StaticSetterOnly")!.IsStatic());
        Assert.True(t.GetProperty("OnlyStaticSetter")!.IsStatic());
        Assert.False(((MemberInfo)t.GetProperty("Auto")!).IsStatic());
        // Type derives from MemberInfo, so the cast sends a nested type to the member overload,
        // which rejects it, instead of the overload for types.
        var nested = Assert.Throws<NotSupportedException>(() => ((MemberInfo)typeof(NameFixture.Inner)).IsStatic());
        Assert.Equal($"Unable to determine IsStatic for member Inner.{Environment.NewLine}MemberType was NestedType but only fields, properties and methods are supported.", nested.Message);

        var happened = t.GetEvent("Happened")!;
        Assert.Equal("Member is not a field, property, method nor does it have a fallback type",
            Assert.Throws<InvalidOperationException>(() => happened.GetDataType()).Message);
        // An event has no data type of its own here, so the caller's fallback supplies one.
        // Without it the call throws, as above.
        Assert.Equal(typeof(Action), happened.GetDataType(m => ((EventInfo)m!).EventHandlerType));
        // A property contributes its property type and a method its return type, in input order.
        Assert.Equal(new[] { typeof(int), typeof(string) },
            new MemberInfo[] { t.GetProperty("Auto")!, t.GetMethod("Twice")! }.GetMembersTypes());
    }
}
