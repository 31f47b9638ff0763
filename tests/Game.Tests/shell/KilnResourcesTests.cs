/*
 * Checks the resource loader's caching, reopening and asynchronous loading. Loader puts a new
 * GameInst with a new KilnResources into the static GameCode.Game, where the static helpers can
 * reach it, and feeds it from a FakeBundleStore that counts opens and lets a test rewrite, delete
 * or close a bundle midway. A bundle opens on the first request, its assets are cached by name,
 * and after an unload the next request opens it again. Asynchronous loads finish only when Tick is
 * called in a later frame. One test uses the real EngineBundleStore on built data instead.
 */
using System.Numerics;
using Engine;
using Glimmerun;
using static Glimmerun.GameCode;
using KilnAsset = Glimmerun.GameCode.KilnAsset;

namespace Game.Tests.Shell;

[Collection(EngineCollection.Name)]
public class KilnResourcesTests
{
    /// <summary>
    /// xUnit creates a new class instance for each test, so the store starts without bundles and
    /// its open counts start from nothing.
    /// </summary>
    readonly FakeBundleStore store = new();

    /// <summary>
    /// Each call replaces the global game. A test that calls this twice leaves the second loader as
    /// the current one.
    /// </summary>
    KilnResources Loader(eResourcesAPI method)
    {
        GameCode.Game = new GameInst();
        var r = new KilnResources();
        r.Initialize(method, store);
        GameCode.Game.Resources = r;
        return r;
    }

    // Loaded through the loader and dropped at once; nothing on the test's stack keeps it.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static WeakReference LoadAndLetGo(AB bundle, string name)
    {
        var asset = GetAsset<FlipperDef>(bundle, name, null);
        Assert.NotNull(asset);
        // Only a weak reference leaves the method, so IsAlive later tells whether a cache still
        // holds the asset.
        return new WeakReference(asset);
    }

    [Fact]
    public void UnusedAssetsLeaveTheCachesAndAssetsInUseStay()
    {
        using var host = new HeadlessHost();
        BundleLoader.Folder = Path.Combine(AppContext.BaseDirectory, "Data");
        GameCode.Game = new GameInst { Resources = new KilnResources() };
        GameCode.Game.Resources.Initialize(eResourcesAPI.AssetBundles, EngineBundleStore.Instance);
        var kept = GetAsset<FlipperDef>(AB.flipperdefs, "Flipper_0", null)!;
        // A definition and a prefab template are both held by locals, so the test covers what is
        // kept for each kind of lookup.
        var template = GameCode.Game.Resources.GetPrefab(AB.flippers, kept.prefabName)!;
        var dropped = LoadAndLetGo(AB.flipperdefs, "Flipper_R");
        // Taken while both Flipper_0 and Flipper_R are cached, so dropping the unused one must
        // lower the count.
        int cachedBefore = BundleLoader.Open("flipperdefs")!.CachedCount;

        // For the weak reference to read as dead after this call, the caches must have let go of
        // the asset and a garbage collection must have run.
        UnloadUnusedAssets();

        Assert.False(dropped.IsAlive);
        Assert.True(BundleLoader.Open("flipperdefs")!.CachedCount < cachedBefore);
        Assert.Same(kept, GetAsset<FlipperDef>(AB.flipperdefs, "Flipper_0", null));
        Assert.Same(template, GameCode.Game.Resources.GetPrefab(AB.flippers, kept.prefabName));
        var again = GetAsset<FlipperDef>(AB.flipperdefs, "Flipper_R", null);   // loads afresh
        Assert.True(again is { isRightFlipper: true });
        // Keeps both objects reachable to this point, so the collector cannot take them while the
        // asserts above still compare them.
        GC.KeepAlive(kept);
        GC.KeepAlive(template);
    }

    [Fact]
    public void OpensTheBundleNamedAfterTheIdOnceAndCachesByName()
    {
        using var host = new HeadlessHost();
        store.Write("balldefs", ("Ball_Fire", "hot"));
        var r = Loader(eResourcesAPI.AssetBundles);

        var first = r.GetAsset(AB.balldefs, typeof(string), "Ball_Fire", ".asset");
        // With the file gone, the second request can be answered only from the cache, and the open
        // count stays at 1.
        store.Delete("balldefs");

        Assert.Equal("hot", first!.RawValue);
        Assert.Same(first, r.GetAsset(AB.balldefs, typeof(string), "Ball_Fire", ".asset"));
        Assert.Equal("balldefs", r.GetBundle(AB.balldefs).Name);
        Assert.Equal(1, store.Opens["balldefs"]);
        Assert.Equal(Path.Combine("/fake/Data", "balldefs"), Path.Combine(store.Folder, r.GetBundle(AB.balldefs).Name));
    }

    [Fact]
    public void AMissingBundleFileCachesNothingAndIsTriedAgain()
    {
        using var host = new HeadlessHost();
        using var log = Log.Capture();
        var r = Loader(eResourcesAPI.AssetBundles);

        // A missing bundle file gives null without an error, and the bundle stays marked as
        // unloaded. That mark lets the request after the file is written try the file again, where
        // a cached miss would go on answering null.
        Assert.Null(r.GetAsset<string>(AB.tabledefs, "Table_0", ".asset"));
        Assert.True(r.GetBundle(AB.tabledefs).IsUnloaded);
        Assert.Empty(log.Errors);

        store.Write("tabledefs", ("Table_0", "table"));
        Assert.Equal("table", r.GetAsset<string>(AB.tabledefs, "Table_0", ".asset"));
    }

    [Fact]
    public void AMissingAssetIsLoggedOnceAndThenAnsweredSilently()
    {
        using var host = new HeadlessHost();
        store.Write("juice", ("Sparkle", "x"));
        var r = Loader(eResourcesAPI.AssetBundles);
        using var log = Log.Capture();

        // Three asks give one log line: the first records the miss, the second finds that record,
        // and an empty name is refused without a message.
        Assert.Null(r.GetAsset<string>(AB.juice, "Nope", ".prefab"));
        Assert.Null(r.GetAsset<string>(AB.juice, "Nope", ".prefab"));
        Assert.Null(r.GetAsset<string>(AB.juice, "", ".prefab"));

        Assert.Equal(new[] { "[GetAsset]=> NULL Type:System.String Name: Nope Ext:.prefab" }, log.Errors);
        // The miss itself is kept as a loaded record with no value, which is what silences later
        // asks.
        Assert.True(r.GetBundle(AB.juice).Assets["Nope"].IsLoaded);
    }

    [Fact]
    public void ACachedNameAskedForAsAnotherTypeGivesNothing()
    {
        using var host = new HeadlessHost();
        store.Write("shared", ("GameDef", "text"));
        var r = Loader(eResourcesAPI.AssetBundles);

        Assert.Equal("text", r.GetAsset<string>(AB.shared, "GameDef", ".asset"));
        // The cache goes by name, not by type. The generic call returns null when the cached value
        // is not of the requested type, while the untyped call below still hands out the record
        // with its string.
        Assert.Null(r.GetAsset<byte[]>(AB.shared, "GameDef", ".asset"));
        Assert.Equal("text", r.GetAsset(AB.shared, typeof(byte[]), "GameDef", ".asset")!.RawValue);
    }

    [Fact]
    public void UnloadingABundleOpensItAgainOnTheNextRequest()
    {
        using var host = new HeadlessHost();
        store.Write("loc", ("English", "old"));
        var r = Loader(eResourcesAPI.AssetBundles);
        r.UnloadBundle(AB.audio);   // never opened: nothing happens
        Assert.Equal("old", r.GetAsset<string>(AB.loc, "English", ".csv"));

        // Rewriting the file does not reach the loader while the bundle is open. The cached "old"
        // is returned until UnloadBundle drops it, and then the second open reads "new".
        store.Write("loc", ("English", "new"));
        Assert.Equal("old", r.GetAsset<string>(AB.loc, "English", ".csv"));
        r.UnloadBundle(AB.loc);
        Assert.False(store.IsOpen("loc"));

        Assert.Equal("new", r.GetAsset<string>(AB.loc, "English", ".csv"));
        Assert.Equal(2, store.Opens["loc"]);
        r.UnloadAllBundles();
        Assert.False(store.IsOpen("loc"));
    }

    [Fact]
    public void ABundleClosedElsewhereIsOpenedAgainRatherThanAnsweringNothingForever()
    {
        using var host = new HeadlessHost();
        store.Write("ui", ("UIRoot", "root"));
        var r = Loader(eResourcesAPI.AssetBundles);
        Assert.Equal("root", r.GetAsset<string>(AB.ui, "UIRoot", ".prefab"));

        // Closes the bundle in the store without telling the loader, which gets no UnloadBundle
        // call and must still produce the asset on the next request.
        store.Unload("ui");

        Assert.Equal("root", r.GetAsset<string>(AB.ui, "UIRoot", ".prefab"));
    }

    [Fact]
    public void ResourcesComeFromTheBuiltInFolderAndTheEditorMethodLoadsNothing()
    {
        using var host = new HeadlessHost();
        store.WriteResource("serversettings", "ServerSettings", "{}");

        Assert.Equal("{}", Loader(eResourcesAPI.Resources).GetAsset<string>(AB.serversettings, "ServerSettings", ".txt"));
        var editor = Loader(eResourcesAPI.Editor);
        Assert.Null(editor.GetAsset<string>(AB.serversettings, "ServerSettings", ".txt"));
        // The callback throws, so calling it during the request would fail the test. The null
        // record tells the caller that nothing was started.
        Assert.Null(editor.GetAssetAsync(AB.serversettings, "ServerSettings", _ => throw new InvalidOperationException()));
    }

    [Fact]
    public void AnAsynchronousLoadCompletesInALaterTickAndCallsBackOnce()
    {
        using var host = new HeadlessHost();
        store.Write("audio", ("AudioData", "sounds"), ("Other", "more"));
        var r = Loader(eResourcesAPI.AssetBundles);
        var done = new List<KilnAsset>();

        var record = r.GetAssetAsync(AB.audio, "AudioData", done.Add)!;
        var other = r.GetAssetAsync(AB.audio, "Other", done.Add)!;
        // A second ask for a name that is still loading gets the same record, and its callback is
        // not kept: it would throw in the ticks below.
        Assert.Same(record, r.GetAssetAsync(AB.audio, "AudioData", _ => throw new InvalidOperationException()));
        // This tick falls in the same frame as the requests, so nothing may complete yet.
        r.Tick(0);
        Assert.True(record.IsLoading);

        host.Frame();
        r.Tick(0);
        // The extra tick would add the records to the list again if callbacks were not dropped
        // after their first call.
        r.Tick(0);

        Assert.Equal(new[] { record, other }, done);
        Assert.Equal(("sounds", eAssetState.Loaded), (record.RawValue, record.State));
        Assert.Equal("sounds", r.GetAsset<string>(AB.audio, "AudioData", ".asset"));
        // The Resources method also answers an asynchronous ask with null, so callers must be
        // ready for a null record.
        Assert.Null(Loader(eResourcesAPI.Resources).GetAssetAsync(AB.audio, "AudioData", done.Add));
    }

    sealed record Tile(string name);

    [Fact]
    public void SubAssetsAreAppendedOnEveryAskAndCachedWithoutAList()
    {
        using var host = new HeadlessHost();
        store.Write("atlas", ("Sheet", new object[] { new Tile("a"), "not a tile", new Tile("b") }));
        var r = Loader(eResourcesAPI.AssetBundles);

        // A null list is allowed: the sheet is still loaded and cached. Only entries of the
        // requested type count, so the string is left out and 2 of 3 remain.
        var record = r.GetSubAssets<Tile>(AB.atlas, "Sheet", ".png", null);
        Assert.Equal(2, record!.SubAssets!.Length);

        var list = new List<Tile>();
        // The list is added to, never cleared, so two asks for tiles a and b leave a, b, a, b.
        r.GetSubAssets(AB.atlas, "Sheet", ".png", list);
        r.GetSubAssets(AB.atlas, "Sheet", ".png", list);
        Assert.Equal("abab", string.Concat(list.Select(t => t.name)));
    }

    /// <summary>
    /// The width serves as a mark that tells which sheet a sprite came from.
    /// </summary>
    static Sprite MakeSprite(string name, int width) => new(name, new Texture(width, 4), new Rect(0, 0, width, 4), Vector2.Zero);

    [Fact]
    public void ASpriteOfALaterSheetReplacesOneOfTheSameName()
    {
        using var host = new HeadlessHost();
        store.Write("atlas",
            ("MainMenu_UI_sheet", new object[] { MakeSprite("star", 1), MakeSprite("button", 2) }),
            ("GameElements_sheet", new object[] { MakeSprite("star", 3) }));
        // Called for its side effect of installing the game and loader that LoadSprites works
        // with.
        Loader(eResourcesAPI.AssetBundles);
        var game = GameCode.Game;

        game.LoadSprites("MainMenu_UI_sheet");
        game.LoadSprites("GameElements_sheet");
        // A sheet that does not exist leaves the sprites gathered so far in place. The star then
        // has width 3 from the later sheet, and the button keeps width 2 from the first.
        game.LoadSprites("Missing_sheet");

        Assert.Equal(3, game.GetSprite("star")!.texture.width);
        Assert.Equal(2, game.GetSprite("button")!.texture.width);
        Assert.Null(game.GetSprite("nothing"));
    }
}
