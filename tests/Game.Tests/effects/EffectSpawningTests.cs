/*
 * Exercises effect spawning against templates held in memory: plain juice effects, effects on the
 * particle layer, and bonus stars that fly to a counter. The constructor builds the bundles, a
 * small UI tree and the particle camera's transform, and each test then spawns through the game
 * object and steps the headless host by hand. Star flights also need JuiceTick, which the tests
 * call after each frame. GameCode.Game and the component registry are static, so the class sits in
 * the engine collection, whose tests xUnit does not run in parallel with each other.
 */
using System.Numerics;
using Engine;
using Glimmerun;
using Kiln;
using static Glimmerun.GameCode;

namespace Game.Tests.Effects;

/// <summary>Effects in the particle layer and the bonus stars, with templates in memory bundles.</summary>
[Collection(EngineCollection.Name)]
public sealed class EffectSpawningTests : IDisposable
{
    /// <summary>
    /// Each frame is 0.01 s, so frame counts convert directly: RunFrames(110) is 1.1 s.
    /// </summary>
    readonly HeadlessHost host = new(0.01f);
    readonly GameInst game = new();
    readonly FakeBundleStore store = new();
    readonly Transform uiRoot, particleImage, counter;

    public EffectSpawningTests()
    {
        // The templates below name their components by "$type", so the game's assembly is
        // registered before they are parsed.
        ComponentRegistry.RegisterAssembly(typeof(GameAssembly).Assembly);
        GameCode.Game = game;
        // The three templates differ on purpose-relevant points: PickupHit lives 1 s and has an
        // inactive child with a child of its own, WallHit's Destroyable gives no time, and Sticker
        // has no Destroyable.
        store.Write("juice",
            ("PickupHit", Parse("PickupHit", """{"name":"PickupHit","components":[{"$type":"Destroyable","destroyTime":1}],"children":[{"name":"Sparks","active":false,"children":[{"name":"Inner"}]}]}""")),
            ("WallHit", Parse("WallHit", """{"name":"WallHit","components":[{"$type":"Destroyable"}]}""")),
            ("Sticker", Parse("Sticker", """{"name":"Sticker"}""")));
        store.Write("tableprops", ("smallStar", Parse("smallStar", """{"name":"smallStar","components":[{"$type":"TablePropRefs"}]}""")));
        game.Resources = new KilnResources();
        game.Resources.Initialize(eResourcesAPI.AssetBundles, store);
        var root = GameObject.CreateUI("UIRoot");
        particleImage = GameObject.CreateUI("ParticleRender", root.transform).transform;
        // Hud comes after ParticleRender, so the particle layer does not start as the last child
        // and a spawn has to move it there.
        GameObject.CreateUI("Hud", root.transform);
        counter = new GameObject("StarCounter").transform;
        counter.position = new Vector3(900, 1800, 0);
        var refs = root.AddComponent<UIRootRefs>();
        refs.ParticleRender_RectTransform = (RectTransform)particleImage;
        game.UI = new GameUI { RootT = root.transform, RootRefs = refs };
        game.ParticleCameraT = new GameObject("ParticleCamera").transform;
        uiRoot = root.transform;
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The parser's message callback throws, so a malformed template stops the test in its
    /// constructor instead of yielding a partial clone.
    /// </summary>
    static Template Parse(string name, string json) => Template.Parse(json, name, m => throw new Exception(m))!;

    /// <summary>
    /// Looks at direct children of the particle camera with exactly this name, and returns a
    /// snapshot that later launches do not change.
    /// </summary>
    Transform[] Stars()
    {
        var p = game.ParticleCameraT!;
        return Enumerable.Range(0, p.childCount).Select(p.GetChild).Where(t => t.Name == "smallStar").ToArray();
    }

    [Fact]
    public void AParticleEffectGoesOnTheParticleLayerAboveEveryScreen()
    {
        game.SpawnParticleJuice("PickupHit", new Vector2(10, 20), true);
        Assert.Same(particleImage, uiRoot.GetChild(uiRoot.childCount - 1));
        GameObject.CreateUI("Store", uiRoot);                  // a screen opened since
        game.SpawnParticleJuice("PickupHit", new Vector2(10, 20), true);
        Assert.Same(particleImage, uiRoot.GetChild(uiRoot.childCount - 1));

        var fx = game.ParticleCameraT!.GetChild(0);
        Assert.Equal(new Vector3(10, 20, 0), fx.position);
        var inner = fx.Find("Sparks/Inner")!;
        Assert.Equal(LayerIDs.RawRender, fx.gameObject.layer);
        Assert.Equal(LayerIDs.RawRender, inner.gameObject.layer);   // inactive children too
        // An unknown name adds no child: the two spawns above account for both children.
        game.SpawnParticleJuice("NoSuchEffect", Vector2.Zero, true);
        Assert.Equal(2, game.ParticleCameraT.childCount);
    }

    [Fact]
    public void PreloadingLeavesNoEffectAndAMissingTemplateIsLogged()
    {
        game.PreloadJuice(eJuice.WallHit, new Vector2(-9999999, 100000000));
        host.Frame();
        Assert.Null(GameObject.Find("WallHit"));
        using var log = Log.Capture();
        // BigStarNova is in neither bundle, so the spawn returns null and the error names both the
        // prefab and the bundle searched.
        Assert.Null(game.SpawnJuice(eJuice.BigStarNova, Vector2.Zero));
        Assert.Contains(log.Errors, e => e.StartsWith("SpawnPrefab<T> Prefab == null    PrefabName: BigStarNova BundleType: juice"));
    }

    [Fact]
    public void BonusStarsLaunchApartAndEachArrivalAddsOneStarEvenWhilePaused()
    {
        game.SaveData.stars = 10;
        // Equal minimum and maximum fix the count at three, which takes the saved stars from 10 to
        // 13.
        game.SpawnBonusStars(new Vector2(100, 100), new Vector2(900, 1800), 100f, 3, 3, counter);
        var launched = new List<int>();
        for (int frame = 0; frame < 20; frame++)
        {
            host.Frame();
            JuiceTick(Time.deltaTime, Time.unscaledDeltaTime);
            launched.Add(Stars().Length);
        }
        // 0 s, 0.05 s and 0.1 s of real time apart (10 ms frames).
        Assert.Equal(1, launched[1]);
        // Entry i is read after i + 1 frames, so index 6 is 0.07 s in, past the second launch at
        // 0.05 s, and index 11 is 0.12 s in, past the third at 0.1 s.
        Assert.Equal(2, launched[6]);
        Assert.Equal(3, launched[11]);

        KilnTime.GlobalScale = 0f;                              // paused: the flights ignore the time scale
        // These 130 frames add 1.3 s of unscaled time while the scaled delta stays 0, so a flight
        // driven by scaled time would never land.
        for (int frame = 0; frame < 130; frame++)
        {
            host.Frame();
            JuiceTick(Time.deltaTime, Time.unscaledDeltaTime);
        }
        Assert.Equal(13, game.SaveData.stars);
        host.Frame();
        Assert.Empty(Stars());
    }

    [Fact]
    public void AStarWhoseTemplateIsMissingIsStillCredited()
    {
        store.Delete("tableprops");
        game.Resources.Initialize(eResourcesAPI.AssetBundles, store);
        // The test calls no JuiceTick here, so the credit cannot depend on a flight arriving. Ten
        // frames reach 0.1 s, past the second launch at 0.05 s.
        game.SpawnBonusStars(Vector2.Zero, Vector2.One, 1f, 2, 2, null);
        host.RunFrames(10);
        Assert.Equal(2, game.SaveData.stars);
    }

    /// <summary>
    /// A minimum of 1 and maximum of 4 give 1 to 3 stars. When the maximum is not above the
    /// minimum, as with 5, 5 and 4, 2, the minimum is the count.
    /// </summary>
    [Theory]
    [InlineData(1, 4, 1, 3)]
    [InlineData(5, 5, 5, 5)]
    [InlineData(4, 2, 4, 4)]
    public void TheStarCountIsDrawnFromMinUpToButNotIncludingMax(int min, int max, int low, int high)
    {
        // The count is random, so each case is drawn eight times, with the total set back to 0
        // before each draw.
        for (int i = 0; i < 8; i++)
        {
            game.SaveData.stars = 0;
            store.Delete("tableprops");                         // count credits without flights
            game.Resources.Initialize(eResourcesAPI.AssetBundles, store);
            game.SpawnBonusStars(Vector2.Zero, Vector2.One, 1f, min, max, null);
            // Launches are 5 frames apart, so 6 per star plus 5 covers them. The tightest case is
            // 4, 2: 17 frames, or 0.17 s, against a fourth launch at 0.15 s.
            host.RunFrames(max * 6 + 5);
            Assert.InRange(game.SaveData.stars, low, high);
        }
    }

    [Fact]
    public void AnEffectWhoseLifeEndsIsHandedOutAgainPlacedAfreshAndOneDestroyedWithItsParentIsForgotten()
    {
        var first = game.SpawnJuice(eJuice.PickupHit, new Vector2(5, 5))!;
        first.transform.localScale = new Vector3(3, 3, 3);       // callers scale and turn their effect
        first.transform.up = Vector3.UnitX;
        var second = game.SpawnJuice(eJuice.PickupHit, new Vector2(6, 6))!;
        Assert.NotSame(first, second);                           // both alive: two clones
        host.RunFrames(110);                                      // a 1 s life on 10 ms frames
        // Inactive yet alive means the clone was kept for reuse rather than destroyed.
        Assert.False(first.gameObject.activeSelf);
        Assert.True(first.IsAlive);

        var again = game.SpawnJuice(eJuice.PickupHit, new Vector2(50, 60))!;
        // Both clones have ended their lives by now, and the test does not depend on which of them
        // comes back first.
        Assert.True(ReferenceEquals(again, first) || ReferenceEquals(again, second));
        Assert.True(again.gameObject.activeSelf);
        Assert.Equal(new Vector3(50, 60, 0), again.transform.position);
        Assert.Equal(Vector3.One, again.transform.localScale);
        Assert.Equal(Vector3.UnitY, again.transform.up);

        // Under a parent that goes while the effect lives, the clone goes too; the pool makes a new one.
        var holder = new GameObject("Holder").transform;
        var held = game.SpawnJuice(eJuice.PickupHit, Vector2.Zero, holder)!;
        Assert.Same(holder, held.transform.parent);
        EngineObject.DestroyImmediate(holder.gameObject);
        host.RunFrames(110);
        // Besides the destroyed one, at most two earlier clones survive, so three spawns in a row
        // force at least one new clone. A dead entry left in the pool would show up as a failed
        // IsAlive.
        var afterwards = new[] { game.SpawnJuice(eJuice.PickupHit, Vector2.Zero)!, game.SpawnJuice(eJuice.PickupHit, Vector2.Zero)!, game.SpawnJuice(eJuice.PickupHit, Vector2.Zero)! };
        Assert.All(afterwards, d => Assert.True(d.IsAlive && d.gameObject.activeSelf && d.transform.parent is null));
        Assert.Equal(3, afterwards.Distinct().Count());
    }

    [Fact]
    public void APooledParticleEffectComesBackOnTheLayerAboveEveryScreenAndATemplateWithoutALifeIsClonedEachTime()
    {
        game.SpawnParticleJuice("PickupHit", new Vector2(10, 20), true);
        var fx = game.ParticleCameraT!.GetChild(0);
        host.RunFrames(110);
        Assert.False(fx.gameObject.activeSelf);
        GameObject.CreateUI("Store", uiRoot);                    // a screen opened since
        game.SpawnParticleJuice("PickupHit", new Vector2(30, 40), true);
        // The count stays at 1 because the finished clone is reused in place under the particle
        // camera.
        Assert.Equal(1, game.ParticleCameraT.childCount);
        Assert.True(fx.gameObject.activeSelf);
        Assert.Equal(new Vector3(30, 40, 0), fx.position);
        Assert.Equal(LayerIDs.RawRender, fx.Find("Sparks/Inner")!.gameObject.layer);
        Assert.Same(particleImage, uiRoot.GetChild(uiRoot.childCount - 1));

        // Sticker has no Destroyable to end its life, so neither spawn can reuse a clone: one
        // PickupHit plus two Stickers make 3.
        game.SpawnParticleJuice("Sticker", Vector2.Zero, true);
        game.SpawnParticleJuice("Sticker", Vector2.Zero, true);
        Assert.Equal(3, game.ParticleCameraT.childCount);
    }
}
