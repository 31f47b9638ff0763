/*
 * Tests the static helpers that the game's code calls through GameCode: short numbers, presence
 * checks, timed routines, links, curved moves, spawning, asset lookup, destruction and tap codes.
 * The pure ones are called directly, while those that need objects run under a HeadlessHost or a
 * started ShellGame. Routines begin inside the call that starts them and then advance with the
 * host's frames, so tests check both the immediate effect and the later one.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Glimmerun;
using Kiln;
using static Glimmerun.GameCode;

namespace Game.Tests.Shell;

[Collection(EngineCollection.Name)]
public class HubHelperTests
{
    [Theory]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(1000, "1k")]
    [InlineData(1234, "1.2k")]      // three leading digits kept, then one decimal shown
    [InlineData(1239, "1.2k")]
    [InlineData(999999, "999k")]
    [InlineData(1500000, "1.5m")]
    [InlineData(2147483647, "2.1b")]
    [InlineData(-5, "-5")]
    [InlineData(-1234567, "-1,234,567")]   // negatives keep their sign and every digit
    [InlineData(int.MinValue, "-2,147,483,648")]
    public void ShortNumbers(int value, string expected)
    {
        var before = CultureInfo.CurrentCulture;
        // Fixes the comma and the decimal point that the expected strings contain.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try { Assert.Equal(expected, TEXT_K(value)); }
        finally { CultureInfo.CurrentCulture = before; }
    }

    [Fact]
    public void ADestroyedEngineObjectIsNotPresent()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Probe");
        var sprite = go.AddComponent<SpriteRenderer>();
        // Despite its name, SanityNull returns true when the object is present and usable.
        Assert.True(SanityNull(go) && SanityNull(sprite) && SanityNull("text"));
        Assert.False(SanityNull(null));
        EngineObject.DestroyImmediate(go);
        Assert.False(SanityNull(go, "gone"));
        // The renderer goes with its object, so the reference is not null in memory yet still
        // counts as absent.
        Assert.False(SanityNull(sprite));
    }

    [Fact]
    public void RoutinesCountRealTimeAndTestConditionsAtOnce()
    {
        using var g = new ShellGame().Start();
        // Stops game time, so the delay can only elapse if it counts real seconds.
        KilnTime.GlobalScale = 0f;
        int delayed = 0, when = 0;
        RunDelayed(2f, () => delayed++);
        RunWhen(() => true, () => when++);
        Assert.Equal(1, when);                  // the first test runs inside the start
        g.Host.RunSeconds(1.9f);
        Assert.Equal(0, delayed);
        g.Host.RunSeconds(0.2f);
        Assert.Equal(1, delayed);               // real seconds, although the game's time stands still
        g.Host.RunSeconds(3f);
        // Running on for 3 more seconds shows the delay fires once and does not repeat.
        Assert.Equal(1, delayed);
    }

    [Fact]
    public void AnInterruptFlagsOnlyTheFrameOfTheActionThatLeavesTheApp()
    {
        using var g = new ShellGame().Start();
        string? opened = null;
        Application.LinkOpener = l => opened = l;
        bool during = false;
        Interrupt(() => during = g.Game.IsInterruptedByExternalApp);
        OpenLink("https://example.org/a b");
        // The flag outlasts the call and is cleared by the next frame, so code running later in
        // the same frame still sees it.
        Assert.True(during && g.Game.IsInterruptedByExternalApp);
        g.Host.Frame();
        Assert.False(g.Game.IsInterruptedByExternalApp);
        Assert.Equal("https://example.org/a%20b", opened);
        OpenLink("file:///etc/passwd");
        // The file link never reaches the opener, so the last opened address is still the web one,
        // with its space escaped.
        Assert.Equal("https://example.org/a%20b", opened);
    }

    [Fact]
    public void ACurvedMoveOfNoDurationArrivesAtOnce()
    {
        using var g = new ShellGame().Start();
        var t = new GameObject("mover").transform;
        bool done = false;
        // With a duration of 0 there is no progress to divide out: the move must finish, callback
        // included, before Run returns, since no frame is run here.
        Run(MoveItWorldBezier(t, Vector3.Zero, () => new Vector3(10, 20, 0), new Vector3(5, 50, 0), 0f, true, () => done = true));
        Assert.True(done);
        Assert.Equal(new Vector3(10, 20, 0), t.position);
    }

    [Fact]
    public void ACurvedMoveFollowsAMovingTarget()
    {
        using var g = new ShellGame().Start();
        var t = new GameObject("mover").transform;
        var target = new Vector3(100, 0, 0);
        bool done = false;
        Run(MoveItWorldBezier(t, Vector3.Zero, () => target, Vector3.Zero, 0.5f, true, () => done = true));
        g.Host.RunFrames(10);
        Assert.False(done);
        // The target is passed as a function and read again during the move, so changing it after
        // 10 of roughly 30 frames redirects the mover.
        target = new Vector3(0, 300, 0);
        g.Host.RunFrames(30);
        Assert.True(done);
        Assert.Equal(target, t.position);
    }

    [Fact]
    public void SpawningAComponentTheTemplateLacksLeavesNoClone()
    {
        using var g = new ShellGame().Start();
        // The template is valid but has no Camera, so the failure comes from the component, not
        // from a missing asset.
        g.Store.Write("ui", ("CmpNothing", Engine.Content.Template.Parse("{\"name\":\"CmpNothing\"}", "CmpNothing")!));
        int before = Scene.Current.RootObjects.Count;

        Assert.Null(SpawnPrefab<Camera>(AB.ui, "CmpNothing", Vector3.Zero, null));
        // An unchanged root count shows that no half-made clone stays in the scene.
        Assert.Equal(before, Scene.Current.RootObjects.Count);
        Assert.Contains(g.Logs.Errors, e => e.Contains("CmpNothing"));
        Assert.Null(SpawnPrefab<Camera>(AB.ui, "Missing", Vector3.Zero, null));
        Assert.Contains("SpawnPrefab<T> Prefab == null    PrefabName: Missing BundleType: ui", g.Logs.Errors);
        Assert.Null(g.Game.SpawnCmp<Camera>("Missing", Vector3.Zero, null));
    }

    [Fact]
    public void AnAssetIsAskedForByNameThenByItsFallback()
    {
        using var g = new ShellGame().Start();
        var fallback = new GameDef();
        g.Store.Write("balldefs", ("Ball_Default", fallback));

        Assert.Same(fallback, GetAsset<GameDef>(AB.balldefs, "Ball_Fire", "Ball_Default"));
        // An empty fallback means there is none, so the lookup ends in null.
        Assert.Null(GetAsset<GameDef>(AB.balldefs, "Ball_Fire", ""));
        g.Logs.Clear();
        // An empty first name is an error in itself: the fallback is not tried, even though it
        // exists.
        Assert.Null(GetAsset<GameDef>(AB.balldefs, "", "Ball_Default"));
        Assert.Equal(new[] { "[GetAsset] ==> Asset name null/empty for type balldefs" }, g.Logs.Errors);
    }

    [Fact]
    public void DestroyingATransformTakesItsObjectAndAListIsEmptied()
    {
        using var g = new ShellGame().Start();
        var a = new GameObject("a");
        var list = new List<GameObject> { new("b"), new("c") };
        // Given a transform, it destroys the object that owns it; null is accepted and does
        // nothing.
        DestroyIt(a.transform);
        DestroyIt(null);
        DestroyIt(list);
        g.Host.Frame();
        Assert.False(a.IsAlive);
        // The list itself is cleared too, so the caller keeps no references to destroyed objects.
        Assert.Empty(list);
    }

    [Theory]
    [InlineData(eDirection.Left, "")]
    [InlineData(eDirection.RightLow, "RL")]
    [InlineData(eDirection.LeftHigh, "LH")]
    public void TapCodes(eDirection d, string code) => Assert.Equal(code, GetTapString(d));
}
