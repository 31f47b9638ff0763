/*
 * Checks the searches over reflection data: members along a base chain, methods by result and
 * parameters, extension methods, derived types, and ignored assemblies. Small class hierarchies at
 * the top give each search something to include and something to leave out. The searches over all
 * loaded types and the member caches are static state, so the tests call CacheMembers before using
 * them and the class belongs to the KilnStatics collection, whose tests xUnit does not run in
 * parallel. The last tests build assemblies at run time, one with a dependency that cannot be
 * found and one that can be unloaded.
 */
using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;
using System.Runtime.Loader;

namespace Kiln.Tests.Reflection;

public class SearchBehaviourBase : Behaviour
{
    /// <summary>
    /// Reflection does not return a base class's private fields when asked about the derived type,
    /// so finding this from SearchBehaviour requires visiting each level in turn.
    /// </summary>
    int secret = 1;
    public int Secret => secret;
}

public class SearchBehaviour : SearchBehaviourBase
{
    public float own;
}

public interface ISearchMarked
{
    int Mark { get; }
}

public class SearchParent : ISearchMarked
{
    public int parentField;
    public int Mark => 1;
}

public class SearchChild : SearchParent
{
    public int childField;
}

/// <summary>
/// Declares no members, so whatever a search finds from here comes from a base. It is also an
/// indirect descendant of SearchParent, which separates direct from deep child searches.
/// </summary>
public class SearchGrandChild : SearchChild { }

/// <summary>
/// A direct but abstract child: listed by GetChildren, left out by GetConcreteChildren.
/// </summary>
public abstract class SearchAbstractChild : SearchParent { }

/// <summary>
/// Three methods return int and differ in parameters; the fourth differs in result. The search
/// tests compare ordered arrays, so the declaration order matters.
/// </summary>
public class SearchMethods
{
    public int NoArgs() => 0;
    public int OneObject(object o) => 1;
    public int OneString(string s) => 2;
    public string Other() => "";
}

/// <summary>
/// The receivers sit at, below and above SearchParent, and the last method differs only in its
/// result type. That lets one search test both bounds and the result filter.
/// </summary>
public static class SearchExtensions
{
    public static int OnParent(this SearchParent parent) => 0;
    public static int OnChild(this SearchChild child, string text) => 0;
    public static int OnObject(this object o) => 0;
    public static string WrongResult(this SearchParent parent) => "";
}

[Collection(KilnStatics.Name)]
public class ReflectionSearchTests
{
    static string[] Names(IEnumerable<MemberInfo> members) => members.Select(m => m.Name).ToArray();

    [Fact]
    public void MemberListsWalkUpToTheirPeak()
    {
        // The peak itself is excluded, so a type that is its own peak yields nothing.
        Assert.Empty(typeof(SearchChild).GetAllMembers(typeof(SearchChild)));
        var toParent = Names(typeof(SearchGrandChild).GetAllMembers(typeof(SearchParent)));
        Assert.Contains("childField", toParent);
        Assert.DoesNotContain("parentField", toParent);
        // A peak that is not a base: the walk runs to the top and takes the root's members too.
        var all = Names(typeof(SearchChild).GetAllMembers(typeof(string)));
        Assert.Contains("parentField", all);
        Assert.Contains("GetHashCode", all);
        // Without a peak the walk leaves out the members of object, unlike the call above.
        Assert.DoesNotContain("GetHashCode", Names(typeof(SearchChild).GetAllMembers()));
        var order = Names(typeof(SearchChild).GetAllMembers()).ToList();
        Assert.True(order.IndexOf("childField") < order.IndexOf("parentField"));   // the type's own level first
    }

    [Fact]
    public void MemberFromAllStopsAtTheBehaviourBase()
    {
        // DeclaredOnly limits each lookup to one level, so a member found on a base proves that
        // the helper climbs by itself.
        var flags = (BindingFlags)(KilnBindingFlags.InstanceAnyDeclaredOnly);
        Assert.NotNull(typeof(SearchBehaviour).GetMemberFromAll("secret", flags));
        // The climb ends before the engine's Behaviour, so `enabled` is not found although
        // `secret`, one level up, is.
        Assert.Null(typeof(SearchBehaviour).GetMemberFromAll("enabled", flags));
        // The climb does not loosen the flags: a private field stays hidden from a public-only
        // search.
        Assert.Null(typeof(SearchBehaviour).GetMemberFromAll("secret", (BindingFlags)KilnBindingFlags.InstancePublicDeclaredOnly));
        Assert.NotNull(typeof(SearchChild).GetMemberFromAll("parentField", flags));
        Assert.NotNull(typeof(SearchChild).GetMemberByName("parentField", BindingFlags.Public | BindingFlags.Instance));
    }

    [Fact]
    public void MembersBeneathAType()
    {
        var strict = Names(typeof(SearchGrandChild).GetMembersBeneath<SearchParent>());
        Assert.Contains("childField", strict);
        Assert.DoesNotContain("parentField", strict);
        // With the flag set, the bounding type's own members are taken in as well. From
        // SearchGrandChild, `childField` comes either way and `parentField` only now.
        Assert.Contains("parentField", Names(typeof(SearchGrandChild).GetMembersBeneath<SearchParent>(includeGenArgMembers: true)));
        // The bound may be an interface; `Mark` is then found on SearchParent, the class that
        // implements it.
        Assert.Contains("Mark", Names(typeof(SearchChild).GetMembersBeneath(typeof(ISearchMarked), true)));
    }

    [Fact]
    public void MethodSearchByResultAndParameters()
    {
        // DeclaredOnly is needed for the exact lists below: object's GetHashCode also returns int
        // and takes no arguments, so it would otherwise match.
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly;
        var t = typeof(SearchMethods);
        // Null parameter types mean no filter on parameters, while an empty array asks for methods
        // without any. The int result already rules out `Other`.
        Assert.Equal(new[] { "NoArgs", "OneObject", "OneString" }, Names(t.GetMethods(typeof(int), null, flags, false)));
        Assert.Equal(new[] { "NoArgs" }, Names(t.GetMethods(typeof(int), Type.EmptyTypes, flags, false)));
        Assert.Equal(new[] { "NoArgs" }, Names(t.GetMethods(typeof(int), new Type[0], flags, false)));
        // A requested object accepts a string parameter; exact binding wants the type itself.
        Assert.Equal(new[] { "OneObject", "OneString" }, Names(t.GetMethods(typeof(int), new[] { typeof(object) }, flags, false)));
        Assert.Equal(new[] { "OneObject" }, Names(t.GetMethods(typeof(int), new[] { typeof(object) }, flags, true)));
        Assert.NotNull(t.GetMethod("OneString", new[] { typeof(string) }, flags));
        // Types are compared pair by pair and the surplus int on the right is ignored. The next
        // line shows the direction: a string slot does not accept an object.
        Assert.True(new[] { typeof(object), typeof(SearchParent) }.IsAssignableFrom(new[] { typeof(string), typeof(SearchChild), typeof(int) }));
        Assert.False(new[] { typeof(string) }.IsAssignableFrom(new[] { typeof(object) }));
    }

    [Fact]
    public void ExtensionMethodsBetweenTwoTypes()
    {
        var asm = typeof(SearchExtensions).Assembly;
        var found = Names(typeof(SearchGrandChild).GetExtensionMethods(asm, typeof(SearchParent), typeof(int), null, BindingFlags.Public, false));
        Assert.Equal(new[] { "OnParent", "OnChild" }, found);   // OnObject extends a type above the higher bound
        // Exact matching wants a receiver of the searched type itself, and no method here extends
        // SearchGrandChild directly.
        Assert.Empty(typeof(SearchGrandChild).GetExtensionMethods(asm, typeof(SearchParent), typeof(int), null, BindingFlags.Public, true));
        // OnChild extends SearchChild itself, so the exact and the loose search both find it. The
        // string is matched against the parameters after the receiver.
        Assert.Equal(new[] { "OnChild" }, Names(typeof(SearchChild).GetExtensionMethods(
            new[] { asm }, typeof(object), typeof(int), new[] { typeof(string) }, BindingFlags.Public, true)));
        Assert.Equal(new[] { "OnChild" }, Names(typeof(SearchChild).GetExtensionMethods(
            new[] { asm }, typeof(object), typeof(int), new[] { typeof(string) }, BindingFlags.Public, false)));
    }

    [Fact]
    public void TypeSearches()
    {
        // False reaches descendants at any depth and true only direct children, which is why
        // SearchGrandChild appears here and not two lines below.
        var children = typeof(SearchParent).GetChildren(false).ToArray();
        Assert.DoesNotContain(typeof(SearchParent), children);
        Assert.Contains(typeof(SearchGrandChild), children);
        Assert.DoesNotContain(typeof(SearchGrandChild), typeof(SearchParent).GetChildren(true));
        Assert.DoesNotContain(typeof(SearchAbstractChild), typeof(SearchParent).GetConcreteChildren(false));
        Assert.Contains(typeof(SearchAbstractChild), typeof(SearchParent).GetChildren(true));

        KilnReflectionExtensions.CacheMembers();
        Assert.Contains(typeof(SearchGrandChild), KilnReflectionExtensions.GetAllUserTypesOf<SearchParent>());
        // GameObject derives from EngineObject but counts as an engine type, so the user search
        // omits it. GetAllTypesOf returns both groups.
        Assert.DoesNotContain(typeof(GameObject), KilnReflectionExtensions.GetAllUserTypesOf<EngineObject>());
        Assert.Contains(typeof(GameObject), KilnReflectionExtensions.GetAllEngineTypesOf<EngineObject>());
        var all = KilnReflectionExtensions.GetAllTypesOf<EngineObject>();
        Assert.Contains(typeof(SearchBehaviour), all);
        Assert.Contains(typeof(GameObject), all);
        Assert.Same(typeof(EngineObject).Assembly, KilnReflectionExtensions.GetEngineAssembly());

        // Reflection could hand out different objects for one member; Same requires the cached one
        // both times. A name that is not found gives null.
        Assert.Same(typeof(SearchChild).CachedGetMember("childField"), typeof(SearchChild).CachedGetMember("childField"));
        Assert.Null(typeof(SearchChild).CachedGetMember("missing"));
        Assert.NotNull(typeof(SearchBehaviourBase).CachedGetMember("secret"));
    }

    [Fact]
    public void IgnoredAssemblies()
    {
        // Pins the size of the list, so adding or removing an entry means changing this number
        // too.
        Assert.Equal(35, KilnReflectionExtensions.IgnoredAssemblies.Count);
        Assert.True(KilnReflectionExtensions.IsIgnoredAssembly("Glimmerun.Editor.Tools"));
        Assert.True(KilnReflectionExtensions.IsIgnoredAssembly("GameDbg"));
        Assert.False(KilnReflectionExtensions.IsIgnoredAssembly("Game.editor"));   // the rule is case-sensitive
        Assert.True(KilnReflectionExtensions.IsIgnoredAssembly("Engine"));
        Assert.False(KilnReflectionExtensions.IsIgnoredAssembly("Kiln"));
    }

    // An assembly "KilnFixtureUser" with Derived : Base (Base in an assembly it cannot find) and Standalone : KilnObject.
    static string BuildAssemblyWithMissingDependency(string folder)
    {
        // The Guid keeps the name from matching an assembly that an earlier run of this method
        // loaded into the process.
        var baseName = "KilnFixtureBase" + Guid.NewGuid().ToString("N");
        var baseBuilder = new PersistedAssemblyBuilder(new AssemblyName(baseName), typeof(object).Assembly);
        var baseModule = baseBuilder.DefineDynamicModule(baseName);
        baseModule.DefineType("Fixture.Base", TypeAttributes.Public | TypeAttributes.Class).CreateType();
        // Base and user go into separate folders because Assembly.LoadFrom also looks for
        // dependencies beside the loaded file. In one folder the base would be found and Derived
        // would load.
        var baseFolder = Directory.CreateDirectory(Path.Combine(folder, "base")).FullName;
        var basePath = Path.Combine(baseFolder, baseName + ".dll");
        baseBuilder.Save(basePath);
        // Emitting Derived needs a real Type for its base. Loading it into a separate context gets
        // one without making the base assembly available to the default context.
        var isolated = new AssemblyLoadContext("fixture-base", isCollectible: true);
        var baseType = isolated.LoadFromAssemblyPath(basePath).GetType("Fixture.Base")!;

        var userName = "KilnFixtureUser" + Guid.NewGuid().ToString("N");
        var user = new PersistedAssemblyBuilder(new AssemblyName(userName), typeof(object).Assembly);
        var module = user.DefineDynamicModule(userName);
        module.DefineType("Fixture.Derived", TypeAttributes.Public | TypeAttributes.Class, baseType).CreateType();
        // KilnObject lives in an assembly the process already has, so this type loads even though
        // its neighbour cannot.
        var standalone = module.DefineType("Fixture.Standalone", TypeAttributes.Public | TypeAttributes.Class, typeof(KilnObject));
        standalone.DefineDefaultConstructor(MethodAttributes.Public);
        standalone.CreateType();
        var userFolder = Directory.CreateDirectory(Path.Combine(folder, "user")).FullName;
        var userPath = Path.Combine(userFolder, userName + ".dll");
        user.Save(userPath);
        // Has to follow Save, since writing the user assembly still needs `baseType`.
        isolated.Unload();
        return userPath;
    }

    [Fact]
    public void TypeSearchesTakeTheTypesThatLoad()
    {
        var folder = Path.Combine(Path.GetTempPath(), "kiln-reflect-" + Guid.NewGuid().ToString("N"));
        var path = BuildAssemblyWithMissingDependency(folder);
        var loaded = Assembly.LoadFrom(path);
        // Confirms the fixture: one unloadable type makes GetTypes throw for the whole assembly.
        // LoadableTypes must still return the rest.
        Assert.Throws<ReflectionTypeLoadException>(() => loaded.GetTypes());
        Assert.Equal(new[] { "Fixture.Standalone" }, KilnReflectionExtensions.LoadableTypes(loaded).Select(t => t.FullName));

        // This overload takes assembly paths and must get past the same load failure.
        Assert.Equal(new[] { "Fixture.Standalone" }, typeof(KilnObject).GetConcreteChildren(new[] { path }).Select(t => t.FullName));
        // Runs after LoadFrom, because a list gathered before the load could not contain
        // Standalone.
        KilnReflectionExtensions.CacheMembers();
        Assert.Contains(KilnReflectionExtensions.GetAllUserTypesOf<KilnObject>(), t => t.FullName == "Fixture.Standalone");
        Assert.Contains(KilnReflectionExtensions.GetAllTypes(), t => t.FullName == "Fixture.Standalone");
    }

    /// <summary>
    /// Kept out of line so that `builder` and `type` live only in this frame. Inlined, they could
    /// stay reachable in the caller and the type would never be collected.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static WeakReference NameAndCacheACollectibleType()
    {
        // RunAndCollect allows the assembly to be unloaded once nothing refers to it; a single
        // strong reference from a cache would prevent that.
        var builder = AssemblyBuilder.DefineDynamicAssembly(new AssemblyName("KilnCollectible" + Guid.NewGuid().ToString("N")), AssemblyBuilderAccess.RunAndCollect);
        var type = builder.DefineDynamicModule("m").DefineType("Fixture.Gone", TypeAttributes.Public).CreateType();
        // These three calls put the type through the name cache, the single-member cache (with a
        // missing name) and the member-list cache, so a strong reference in any of them would show
        // up.
        Assert.Equal("Fixture.Gone", type.NiceName());
        Assert.Null(type.CachedGetMember("nothing"));
        KilnReflectionExtensions.CachedGetMembers!(type);
        return new WeakReference(type);
    }

    [Fact]
    public void CachesDoNotKeepUnloadedCodeAlive()
    {
        // Called before the type exists, so CachedGetMembers, which may be null, is ready for use
        // in the helper method.
        KilnReflectionExtensions.CacheMembers();
        var gone = NameAndCacheACollectibleType();
        // Unloading can take several collections, with finalizers run between them. The loop stops
        // as soon as the type is gone and gives up after 20 rounds.
        for (int i = 0; i < 20 && gone.IsAlive; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        Assert.False(gone.IsAlive);
    }
}
