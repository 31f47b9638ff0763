/*
 * Checks the lookup rules of the table's data classes: which distance band supplies colours or
 * music, what a cloned prop keeps, and how the ballDefs and propDic registries answer. The colour,
 * clone and music tests build their definitions in memory and need no engine, while the two
 * registry tests run on a HeadlessHost. Both registries are static and outlive a test, so those
 * tests clear them on entry and again at the end.
 */
using Engine;
using Glimmerun;
using Kiln;
using static Glimmerun.GameCode;

namespace Game.Tests.Table;

/// <summary>
/// Membership of one xUnit collection keeps these classes from running in parallel with each other,
/// which matters because they write static state such as GameCode.Game and propDic.
/// </summary>
[Collection(EngineCollection.Name)]
public class TableDefinitionTests
{
    static readonly Color White = Color.white;

    [Theory]
    [InlineData(-1f, "white")]
    [InlineData(0f, "91E5FF")]
    [InlineData(99.9f, "91E5FF")]
    [InlineData(100f, "8AF8D8")]
    [InlineData(999f, "F1BCD0")]
    [InlineData(5000f, "8AF8D8")]
    public void DefaultBandsAreChosenByTheLastReachedDistanceWithoutBlending(float metres, string color1)
    {
        var def = new TableDef();
        // A band applies from its own distance upwards: 99.9 still gets the colours of the band at
        // 0, and 100 switches completely to the next. At -1 no band is reached, so all three
        // colours stay white.
        def.GetColorsAtDistance(metres, out var c1, out var c2, out var c3);

        if (color1 == "white")
        {
            Assert.Equal((White, White, White), (c1, c2, c3));
            return;
        }
        Assert.Equal(KilnUtils.HexToColor(color1), c1);
        Assert.Equal(KilnUtils.HexToColor("EFEFEF"), c3);
    }

    [Fact]
    public void UnsortedBandsGiveTheReachedBandLatestInTheList()
    {
        var red = new Color(1, 0, 0, 1);
        var blue = new Color(0, 0, 1, 1);
        var def = new TableDef
        {
            distanceBasedColors = [new DistanceBasedColor(50, red, red, red), new DistanceBasedColor(10, blue, blue, blue)],
        };

        // At 60 both bands are reached and blue wins by its place in the list, although red has
        // the higher threshold. At 20 only blue is reached, and at 5 neither is.
        def.GetColorsAtDistance(60, out var c1, out _, out _);
        Assert.Equal(blue, c1);
        def.GetColorsAtDistance(20, out c1, out _, out _);
        Assert.Equal(blue, c1);
        def.GetColorsAtDistance(5, out c1, out _, out _);
        Assert.Equal(White, c1);
    }

    [Fact]
    public void ClonedPropKeepsKindPositionAndNamesButDropsEmptyNamesAndChanceSettings()
    {
        var p = new TableChunkPropDef
        {
            propType = TablePropType.Flipper, defName = "Flipper_R", prefabName = "", localPos = new(3, 4),
            spawnChance = 50, flipX = true, randLocalOffset_1 = new(9, 9),
        };
        var c = p.Clone();

        Assert.Equal((TablePropType.Flipper, "Flipper_R", (string?)null, new System.Numerics.Vector2(3, 4)), (c.propType, c.defName, c.prefabName, c.localPos));
        Assert.Equal((0f, false, System.Numerics.Vector2.Zero), (c.spawnChance, c.flipX, c.randLocalOffset_1));
    }

    [Fact]
    public void MusicTrackIsTheLastReachedOneAndNoneBelowTheFirst()
    {
        var music = new DistanceBasedMusicData();
        Assert.Equal((eAudio.Music_00, 0), (music.GetAudioAtDistance(199.9f, out var i0), i0));
        Assert.Equal((eAudio.Music_01, 1), (music.GetAudioAtDistance(200f, out var i1), i1));
        Assert.Equal((eAudio.Music_03, 3), (music.GetAudioAtDistance(1e6f, out var i3), i3));
        // Index 0 is returned here and also for the first track, so only the eAudio.None result
        // tells a caller that no track was reached.
        Assert.Equal((eAudio.None, 0), (music.GetAudioAtDistance(-1f, out var iNone), iNone));
    }

    [Fact]
    public void OnlyTheDefaultBallDefinitionServesEveryTypeAndASecondInitLoadsNothing()
    {
        using var host = new HeadlessHost();
        ballDefs.Clear();
        defaultBallDef = null;
        var store = new FakeBundleStore();
        var only = new BallDef { mass = 2 };
        store.Write("balldefs", ("Ball_Default", only));
        store.Write("animations");
        GameCode.Game = new GameInst();
        var r = new KilnResources();
        r.Initialize(eResourcesAPI.AssetBundles, store);
        GameCode.Game.Resources = r;

        InitBallDefs();
        // The bundle now holds different objects and the loaded copies are dropped, so a second
        // InitBallDefs that really loaded would replace the definition. Finding the same instance
        // afterwards shows that it returned early.
        store.Write("balldefs", ("Ball_Default", new BallDef()), ("Ball_Fire", new BallDef()));
        r.UnloadAllBundles();
        InitBallDefs();

        Assert.Equal((int)BallType.Count, ballDefs.Count);
        Assert.All(ballDefs.Values, d => Assert.Same(only, d));
        Assert.Same(only, defaultBallDef);
        Assert.Same(only, GetBallDef(BallType.Ghost));
        Assert.Null(GetBallDef(BallType.None));
        ballDefs.Clear();
        defaultBallDef = null;
    }

    [Fact]
    public void ARegistryKeyUsedTwiceAnswersTheLaterObject()
    {
        using var host = new HeadlessHost();
        GameCode.propDic.Clear();
        var a = new GameObject("a").AddComponent<TablePropRefs>();
        var b = new GameObject("b").AddComponent<TablePropRefs>();
        var pa = new TableProp(a);
        var pb = new TableProp(b);   // neither has a collider: both register under −1

        Assert.Equal(-1, pa.colliderInstanceId);
        Assert.Same(pb, GetProp(-1));
        Assert.Null(GetProp(12345));
        GameCode.propDic.Clear();
    }
}
