/*
 * Tests the short-lived floating texts that CmpText.Spawn creates from a template and lists in
 * GameCode.activeCmpText. The constructor puts a minimal "CmpText" template into a fake bundle
 * store and points the game's resources at it, so Spawn finds it there. Tests then step the
 * fixture's frames at 60 per second and read the colours from the text's own material through
 * Shown.
 */
using System.Numerics;
using Engine;
using Glimmerun;
using Kiln;

namespace Game.Tests.UI;

[Collection(EngineCollection.Name)]
public sealed class FloatingTextTests : IDisposable
{
    readonly UIFixture f = new();
    readonly FakeBundleStore store = new();

    const string TextTemplate = """
        { "name": "CmpText", "rect": { "sizeDelta": { "x": 300, "y": 100 } },
          "components": [ { "$type": "CmpTextRefs" }, { "$type": "TextLabel" }, { "$type": "UIKilnText" } ] }
        """;

    public FloatingTextTests()
    {
        store.Write("ui", ("CmpText", Template.Parse(TextTemplate, "CmpText")!));
        f.Game.Resources = new GameCode.KilnResources();
        f.Game.Resources.Initialize(eResourcesAPI.AssetBundles, store);
    }

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Three distinct colours make each rotation step recognisable.
    /// </summary>
    static readonly Color Face = new(1, 0, 0), Outline = new(0, 1, 0), Underlay = new(0, 0, 1);

    (Color, Color, Color) Shown(CmpText t) => (t.mat!.faceColor, t.mat.outlineColor, t.mat.underlayColor);

    [Fact]
    public void ATextRotatesItsColoursEveryTenthOfASecondAndLivesHalfASecondOfRealTimeInBulletTime()
    {
        KilnTime.GlobalScale = 0.2f;                      // bullet time
        var args = new CmpTextArgs().SetText("+5").SetColors(Face, Outline, Underlay);
        var text = CmpText.Spawn(new Vector2(10, 20), args);
        Assert.Contains(text, GameCode.activeCmpText);
        Assert.Equal("+5", text.label!.text);
        Assert.Equal((Face, Outline, Underlay), Shown(text));

        f.Frames(6);                                      // 0.1 s of real time
        // Each slot takes the colour of the next, so three steps restore the start. At a scale of
        // 0.2 these six frames are only 0.02 s of game time, which shows that real time drives the
        // change.
        Assert.Equal((Outline, Underlay, Face), Shown(text));
        f.Frames(6);
        Assert.Equal((Underlay, Face, Outline), Shown(text));
        f.Frames(6);
        Assert.Equal((Face, Outline, Underlay), Shown(text));

        // After 18 frames, 0.3 s are gone and about 12 frames remain. Counted in scaled time, the
        // text would last 2.5 s, or 150 frames.
        Assert.True(f.FramesUntil(() => text.t is not { IsAlive: true }, max: 60) is > 8 and < 20);   // 0.5 s in all
        Assert.DoesNotContain(text, GameCode.activeCmpText);
    }

    [Fact]
    public void EachTextOwnsItsMaterialAndColoursPassThroughEightBits()
    {
        var a = CmpText.Spawn(Vector2.Zero, new CmpTextArgs { face = new Color(0.5f, 1.2f, -1f, 1) });
        var b = CmpText.Spawn(Vector2.Zero, new CmpTextArgs());
        Assert.NotSame(a.mat, b.mat);
        Assert.Equal("ANIMATED_MAT", a.mat!.name);
        // Channels are clamped to 0 to 1 and cut to whole bytes: 0.5 * 255 = 127.5 becomes 127,
        // 1.2 becomes 1 and -1 becomes 0.
        Assert.Equal(new Color(127 / 255f, 1, 0, 1), a.mat.faceColor);
    }

    [Fact]
    public void AScaledTimeTextStandsStillWhileTheGameIsPausedAndTiltsWithinItsRange()
    {
        KilnTime.GlobalScale = 0;
        var frozen = CmpText.Spawn(Vector2.Zero, new CmpTextArgs { useScaledTime = true, randRotation = 15 });
        // Two seconds of real time is four times the normal life, yet the text neither ages nor
        // changes colour.
        f.Frames(120);
        Assert.Contains(frozen, GameCode.activeCmpText);
        Assert.Equal(0, frozen.colorIndexes[0]);
        float z = frozen.t!.localEulerAngles.Z;
        // Euler angles may be reported from 0 to 360, so a tilt of -10 can read as 350 and is
        // folded back.
        if (z > 180) z -= 360;
        Assert.InRange(z, -15.01f, 15.01f);
    }

    [Fact]
    public void WithoutItsTemplateATextIsInertAndNotListed()
    {
        store.Write("ui");
        // Without unloading, the template already in memory could still be served in place of the
        // emptied bundle.
        f.Game.Resources.UnloadBundle(AB.ui);
        var text = CmpText.Spawn(Vector2.Zero, new CmpTextArgs());
        Assert.Null(text.t);
        Assert.Empty(GameCode.activeCmpText);
    }
}
