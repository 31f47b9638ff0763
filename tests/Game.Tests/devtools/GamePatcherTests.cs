using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.Loader;
using Engine;
using Glimmerun;
using Kiln;

namespace Game.Tests.DevTools;

[Collection(EngineCollection.Name)]
public class GamePatcherTests
{
    /// <summary>A module load as the development environment makes it: collectible, the engine, framework and game shared.</summary>
    sealed class ModuleContext : AssemblyLoadContext
    {
        public ModuleContext(string name) : base(name, isCollectible: true) { }
        protected override Assembly? Load(AssemblyName name) => null;
    }

    static string FixturePath(bool next)
    {
        // The test's own output folder names the configuration and framework the fixture was built with.
        var tfm = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var config = tfm.Parent!.Name;
        var folder = Screens.ScreenGame.Repo("tests", "ReloadFixture");
        if (next) folder = Path.Combine(folder, "Next");
        return Path.Combine(folder, "bin", config, tfm.Name, "ReloadFixture.dll");
    }

    static object Field(object o, string name) =>
        o.GetType().GetField(name, BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(o)!;

    static object? FieldOrNull(object o, string name) =>
        o.GetType().GetField(name, BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(o);

    // Everything that touches the old module stays in here, so nothing on this test's stack keeps it alive.
    [MethodImpl(MethodImplOptions.NoInlining)]
    static (WeakReference oldContext, WeakReference oldRoot, object copy, long maxId) PatchAcrossContexts(GameObject scene, Action outside, ModuleContext next, List<string> logs)
    {
        var oldContext = new ModuleContext("old");
        var oldAsm = oldContext.LoadFromAssemblyPath(FixturePath(false));
        var newAsm = next.LoadFromAssemblyPath(FixturePath(true));
        var oldRoot = oldAsm.GetType("ReloadFixture.Root")!.GetMethod("Build")!.Invoke(null, [scene, outside])!;
        long maxId = KilnObject.InstanceCounter;
        // A counter below the ids the copies keep: the patch must raise it past them.
        KilnObject.InstanceCounter = 0;

        var patcher = new GamePatcher(oldAsm, newAsm);
        var copy = patcher.PatchObject(oldRoot, oldRoot.GetType(), newAsm.GetType("ReloadFixture.Root")!)!;
        Assert.Same(newAsm, copy.GetType().Assembly);
        Assert.Equal(((KilnObject)oldRoot).InstanceId, ((KilnObject)copy).InstanceId);
        // The framework's registry now answers the copy under the old id.
        Assert.Same(copy, KilnObject.FindInstance<KilnObject>(((KilnObject)copy).InstanceId));

        var result = (new WeakReference(oldContext), new WeakReference(oldRoot), copy, maxId);
        oldContext.Unload();
        return result;
    }

    [Fact]
    public void APatchedGraphKeepsItsShapeInTheNewTypesAndTheOldModuleUnloads()
    {
        using var host = new HeadlessHost();
        using var logs = Log.Capture();
        var scene = new GameObject("Scene");
        Action outside = Console.Out.Flush;
        var next = new ModuleContext("new");
        var (oldContext, oldRoot, root, maxId) = PatchAcrossContexts(scene, outside, next, new List<string>());
        try
        {
            var asm = root.GetType().Assembly;
            bool IsNew(object o) => o.GetType().Assembly == asm;

            // A KilnObject reached twice is one copy; two that refer to each other still do.
            var a = Field(root, "A");
            Assert.True(IsNew(a));
            Assert.Same(a, Field(root, "B"));
            var left = Field(root, "Left");
            var right = Field(left, "Other");
            Assert.Same(left, Field(right, "Other"));
            Assert.NotSame(left, right);

            // A plain object reached twice is copied once, and a cycle of plain objects ends.
            var p1 = Field(root, "P1");
            Assert.True(IsNew(p1));
            Assert.Same(p1, Field(root, "P2"));
            Assert.Same(p1, Field(root, "Boxed"));
            Assert.Equal(7, Field(p1, "Value"));
            var loop = Field(root, "Loop");
            Assert.Same(loop, Field(Field(loop, "Next"), "Next"));

            // Engine objects, number arrays and texts are shared, not copied.
            Assert.Same(scene, Field(root, "Scene"));
            Assert.Equal([1, 2, 3], (int[])Field(root, "Numbers"));
            Assert.Equal("text", Field(root, "Text"));
            Assert.Equal(9, Field(root, "hidden"));
            Assert.Equal(2f, Field(Field(root, "Where"), "Y"));

            // Renamed, retyped, added and unreloaded fields start at their defaults.
            Assert.Equal(0, Field(root, "RenamedLater"));
            Assert.Null(FieldOrNull(root, "Retyped"));
            Assert.Equal(0, Field(root, "Added"));
            Assert.Equal(0, Field(root, "Skipped"));

            // Collections hold the copies; the dictionary and set are rebuilt, so lookups by the new keys work.
            var byKey = (IDictionary)Field(root, "ByKey");
            Assert.Same(asm, byKey.GetType().GetGenericArguments()[0].Assembly);
            Assert.Equal(5, byKey[a]);
            var set = Field(root, "Set");
            Assert.True((bool)set.GetType().GetMethod("Contains")!.Invoke(set, [p1])!);
            Assert.Same(a, ((IList)Field(root, "List"))[0]);
            var array = (Array)Field(root, "Array");
            Assert.Same(a, array.GetValue(0));
            Assert.Equal("other", Field(array.GetValue(1)!, "Name"));

            // A delegate into the old code is dropped (with a line); one into other code is kept.
            Assert.Null(FieldOrNull(root, "Inside"));
            Assert.Same(outside, Field(root, "Outside"));
            Assert.Contains(logs.Infos, l => l.Contains("[Reload] Dropped", StringComparison.Ordinal));

            // Objects made after the reload never take a copied object's id.
            Assert.True(KilnObject.InstanceCounter >= maxId);
            Assert.True(new KilnObject().InstanceId > maxId);

            for (int i = 0; i < 20 && (oldContext.IsAlive || oldRoot.IsAlive); i++)
            {
                GC.Collect();
                GC.WaitForPendingFinalizers();
            }
            Assert.False(oldRoot.IsAlive, "the old graph is still reachable");
            Assert.False(oldContext.IsAlive, "the old code module did not unload");
        }
        finally
        {
            next.Unload();
        }
    }

    [Fact]
    public void TypeModulesAreComparedThroughArraysAndGenericArguments()
    {
        var game = typeof(GameDebug);
        var engine = typeof(GameObject);
        Assert.False(GamePatcher.AreTypesFromDifferentDLLs(typeof(List<int>), typeof(List<int>)));
        Assert.True(GamePatcher.AreTypesFromDifferentDLLs(typeof(List<GameDebug>), typeof(List<GameObject>)));
        Assert.True(GamePatcher.AreTypesFromDifferentDLLs(game.MakeArrayType(), engine.MakeArrayType()));
        Assert.False(GamePatcher.AreTypesFromDifferentDLLs(typeof(int[]), typeof(int[])));
    }

    [Fact]
    public void TheReloadNotificationActsOnlyAtTheEnd()
    {
        using var game = new Screens.ScreenGame();
        var before = GameCode.Game;
        GameCode.OnReload(game.Platform!, eReloadState.ReloadBegan);
        Assert.Same(before, GameCode.Game);
    }

    [Fact]
    public void ACopyThatIsNoGameInstanceLeavesNone()
    {
        using var host = new HeadlessHost();
        using var log = Log.Capture();
        var old = new GameInst();
        GameCode.Game = old;
        var platform = new Services.TestPlatform(new Services.RecordingServices()) { GameInstance = old };
        // A module without the game instance's type: nothing can be copied into it.
        GameCode.OnReload(platform, eReloadState.ReloadEnded, typeof(object).Assembly);
        Assert.Null(GameCode.Game);
        Assert.Null(platform.GameInstance);
        Assert.Contains("[Reload] The game instance could not be carried into the new code.", log.Errors);
    }
}
