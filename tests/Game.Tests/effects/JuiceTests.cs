using System.Numerics;
using Engine;
using Glimmerun;
using static Glimmerun.GameCode;

namespace Game.Tests.Effects;

/// <summary>The juice registry and the tween kinds, stepped by hand with chosen frame times.</summary>
[Collection(EngineCollection.Name)]
public sealed class JuiceTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly GameInst game = new();

    public JuiceTests() => GameCode.Game = game;

    public void Dispose() => host.Dispose();

    static Transform NewObject(string name = "t", Vector3? scale = null)
    {
        var go = new GameObject(name);
        if (scale is { } s) go.transform.localScale = s;
        return go.transform;
    }

    static void Tick(float dt, int frames = 1)
    {
        for (int i = 0; i < frames; i++) JuiceTick(dt, dt);
    }

    [Fact]
    public void OneJuicePerTargetAndKindUntilTheFinishedOneIsRemoved()
    {
        var t = NewObject();
        var pop = JuicePopIt(t, 0.1f, 0.1f);
        Assert.NotNull(pop);
        Assert.Null(JuicePopIt(t, 0.5f, 1f));          // refused, and the running pop is unchanged
        Assert.Equal(0.1f, pop!.PopAmount);
        Assert.NotNull(JuiceMoveItLocal(t, ToOffsetX(5), 1f)); // another kind on the same target runs alongside
        Assert.Null(JuicePopIt(null));

        Tick(0.05f, 2);                                   // up, then down and done
        Assert.True(pop.IsFinished);
        Assert.Null(JuicePopIt(t));                       // still registered in the frame it finished
        Tick(0.01f);                                      // removed by this walk
        Assert.NotNull(JuicePopIt(t));
    }

    [Fact]
    public void TheRegistryKeysOnTheReferenceAndRefusesDestroyedTargets()
    {
        var a = NewObject("a");
        var b = NewObject("b");
        JuiceScaleIt(a, 1, 2, 1f);
        Assert.Equal(-1, JuiceFindIndex(b, eJuiceType.Scale));
        Assert.Equal(0, JuiceFindIndex(a, eJuiceType.Scale));
        EngineObject.DestroyImmediate(b.gameObject);
        Assert.Null(JuicePopIt(b));
    }

    [Fact]
    public void TickWalksBackToFrontAndJuicesAddedByAFinishWaitForTheNextFrame()
    {
        var order = new List<string>();
        var a = NewObject("a");
        var b = NewObject("b");
        var c = NewObject("c");
        MoveJuice? late = null;
        JuiceMoveItLocal(a, ToOffsetX(1), 0.01f, onFinishedCallback: () => order.Add("a"));
        JuiceMoveItLocal(b, ToOffsetX(1), 0.01f, onFinishedCallback: () =>
        {
            order.Add("b");
            late = JuiceMoveItLocal(c, ToOffsetX(10), 1f);
        });
        Tick(0.02f);
        Assert.Equal(new[] { "b", "a" }, order);
        Assert.Equal(3, game.JuiceList.Count);
        Assert.Equal(0f, late!.StateTimer);               // not ticked in the frame it was added
        Tick(0.02f);
        Assert.Single(game.JuiceList);                    // both finished ones dropped
    }

    [Fact]
    public void TransformJuicesEndWithTheirEndValueWhenTheObjectIsSwitchedOff()
    {
        var t = NewObject(scale: new Vector3(1, 1, 1));
        t.localPosition = new Vector3(50, 0, 3);
        var move = JuiceMoveItLocal(t, ToPosition(0, 100), 1f)!;
        var pop = JuicePopIt(t, 0.5f, 1f)!;
        Tick(0.2f);
        t.gameObject.SetActive(false);
        Tick(0.2f);
        Assert.True(move.IsFinished && pop.IsFinished);
        Assert.Equal(new Vector3(0, 100, 3), t.localPosition);
        Assert.Equal(Vector3.One, t.localScale);
    }

    public static TheoryData<string, float, float, float[]> Samples => new()
    {
        // kind, duration, frame time, the value after each tick; the juice is finished after the last one
        { "scale", 1f, 0.25f, new[] { 0.5f, 0.875f, 1.25f, 2f } },   // from -1 (the current 0.5) to 2
        { "fade", 1f, 0.25f, new[] { 1f, 0.75f, 0.5f, 0f } },
        { "move", 1f, 0.25f, new[] { 0f, 25f, 50f, 100f } },
        { "pop", 1f, 0.25f, new[] { 0.5f, 1.5f, 1.5f, 0.5f } },      // by 1 from 0.5: up, then down, linear halves
        { "flicker", 1f, 0.25f, new[] { 0f, 1f, 1f, 1f } },
        { "overshoot", 1f, 0.25f, new[] { 0f, 100f, 100f, 100f } },  // a curve past 1 stops at the end value
        // No duration: over on the first tick whatever the frame time, a pop and a flicker on the second.
        { "scale", 0f, 0f, new[] { 2f } },
        { "scale", -1f, 0f, new[] { 2f } },
        { "fade", 0f, 0f, new[] { 0f } },
        { "move", -0.5f, 0f, new[] { 100f } },
        { "pop", 0f, 0f, new[] { 1.5f, 0.5f } },
        { "flicker", 0f, 0f, new[] { 1f, 1f } },
        // White to black (red channel read): the colour leg ends only once its timer is past 1, a tick later than a fade.
        { "color", 1f, 0.25f, new[] { 1f, 0.75f, 0.5f, 0.25f, 0f } },
        { "colorpingpong", 0.5f, 0.25f, new[] { 1f, 0.5f, 0f, 0f, 0.5f, 1f } },   // there and back, ending on the start
        // A canvas group's alpha: up over 0.5 s, held 0.5 s, down over 0.5 s, ending at exactly 0.
        { "numeric", 0.5f, 0.125f, new[] { 0f, 0.25f, 0.5f, 1f, 1f, 1f, 1f, 1f, 1f, 0.75f, 0.5f, 0f } },
    };

    [Theory]
    [MemberData(nameof(Samples))]
    public void KindsWriteTheirValuesTickByTickAndEndExactly(string kind, float duration, float dt, float[] expected)
    {
        var t = NewObject(scale: new Vector3(0.5f, 2, 1));
        var sr = t.gameObject.AddComponent<SpriteRenderer>();
        var group = t.gameObject.AddComponent<CanvasGroup>();
        var overshoot = new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.25f, 1.2f), new Keyframe(1, 1));
        BaseJuice juice = kind switch
        {
            "scale" => JuiceScaleIt(t, -1, 2, duration)!,
            "fade" => JuiceFadeIt(sr, 1, 0, duration)!,
            "move" => JuiceMoveItLocal(t, ToPositionX(100), duration)!,
            "overshoot" => JuiceMoveItLocal(t, ToPositionX(100), duration, Curve: overshoot)!,
            "pop" => JuicePopIt(t, 1f, duration)!,
            "color" => JuiceColorIt(sr, null, Color.black, duration, false)!,
            "colorpingpong" => JuiceColorIt(sr, null, Color.black, duration, true)!,
            "numeric" => NumericModifierJuice.CanvasAlpha(group, duration, 0.5f, 0.5f),
            _ => JuiceFlickerAlpha(sr, 1f, duration)!,
        };
        if (kind == "numeric") JuiceAddAndBegin(juice);   // made unregistered
        float Read() => kind switch
        {
            "scale" or "pop" => t.localScale.X,
            "fade" or "flicker" => sr.color.a,
            "color" or "colorpingpong" => sr.color.r,
            "numeric" => group.alpha,
            _ => t.localPosition.X,
        };
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.False(juice.IsFinished, $"{kind} {duration}: finished before tick {i + 1}");
            Tick(dt);
            float v = Read();
            Assert.False(float.IsNaN(v));
            Assert.True(MathF.Abs(expected[i] - v) < 1e-4f, $"{kind} {duration}: tick {i + 1} gave {v}, expected {expected[i]}");
        }
        Assert.True(juice.IsFinished, $"{kind} {duration}: not finished after {expected.Length} ticks");
        if (kind is "scale" or "pop") Assert.Equal(t.localScale.X, t.localScale.Y);   // uniform scale
    }

    [Fact]
    public void AColourJuiceCanKeepTheAlphaAndTurnsBackWhenBegunAgainMidPingPong()
    {
        var sr = NewObject().gameObject.AddComponent<SpriteRenderer>();
        sr.color = new Color(1, 1, 1, 0.4f);
        var keep = JuiceColorIt(sr, null, new Color(0, 0, 0, 1), 0.5f, false, IgnoreAlpha: true)!;
        Tick(0.25f, 3);
        Assert.True(keep.IsFinished);
        Assert.Equal(new Color(0, 0, 0, 0.4f), sr.color);

        Tick(0.01f);                                       // the finished one leaves the registry
        var red = new Color(1, 0, 0, 1);
        var pingPong = JuiceColorIt(sr, red, Color.white, 1f, true)!;
        Assert.Equal(red, sr.color);                       // the given start is written at once
        Tick(0.25f, 2);
        Assert.Equal(1, pingPong.State);
        pingPong.Begin();
        Assert.Equal(2, pingPong.State);                   // on its way back, from the target
        Tick(0.25f);
        Assert.Equal(Color.white, sr.color);
        Tick(0.25f, 4);
        Assert.True(pingPong.IsFinished);
        Assert.Equal(red, sr.color);
    }

    [Fact]
    public void AFadePingPongAlternatesUntilItsObjectGoesThenRestoresTheAlphaItFound()
    {
        var t = NewObject();
        var sr = t.gameObject.AddComponent<SpriteRenderer>();
        sr.color = new Color(1, 1, 1, 0.9f);
        int ends = 0;
        var juice = new FadePingPongJuice { Target = t, Renderer = sr, Alpha1 = 0.2f, Alpha2 = 0.8f, Duration = 0.5f, onFinishedCallback = () => ends++ };
        JuiceAddAndBegin(juice);
        var seen = new List<float>();
        for (int i = 0; i < 8; i++)
        {
            Tick(0.25f);
            seen.Add(MathF.Round(sr.color.a, 4));
        }
        // From the alpha it found to Alpha1, then between Alpha2 and Alpha1 for as long as it lives.
        Assert.Equal(new[] { 0.9f, 0.2f, 0.2f, 0.8f, 0.8f, 0.2f, 0.2f, 0.8f }, seen);
        Assert.False(juice.IsFinished);

        t.gameObject.SetActive(false);
        Tick(0.25f);
        Assert.True(juice.IsFinished);
        Assert.Equal(0.9f, sr.color.a, 4);
        juice.Finished();                                  // ends once, however it ends
        Assert.Equal(1, ends);
    }

    [Fact]
    public void ANumericModifierBegunAgainFinishesItsRiseAndIgnoresTheHold()
    {
        var values = new List<float>();
        var juice = new NumericModifierJuice { V1 = 10f, V2 = 20f, Speed = 1f, Speed2 = 1f, Duration = 1f, SetValue = values.Add };
        JuiceAddAndBegin(juice);
        Tick(0.25f);
        juice.Begin();                                     // rising: the next tick completes the rise
        Tick(0.25f);
        Assert.Equal(new[] { 10f, 20f, 20f }, values);    // the value at the full timer, then the top exactly
        Assert.Equal(2, juice.State);
        juice.Begin();                                     // holding: nothing changes
        Assert.Equal((2, 1f), (juice.State, juice.StateTimer));
        var orphan = NumericModifierJuice.CanvasAlpha(NewObject().gameObject.AddComponent<CanvasGroup>(), 1f, 1f, 1f);
        Assert.Null(orphan.Target);
        JuiceAddAndBegin(orphan);
        Tick(0.25f);
        Assert.False(orphan.IsFinished);                   // no target, yet no exit test ends it
    }

    [Fact]
    public void ACoinFallsBouncesLosingEnergyAndWithNoFlyTargetRestsWhereItLies()
    {
        var t = NewObject("coin");
        t.position = new Vector3(0, 1, 0);
        int ends = 0;
        var coin = new BounceJuice
        {
            Target = t, GroundY = 0f, EnergyLoss = 0.5f, Gravity = -10f, Velocity = new Vector2(6, -50), CurrentEnergy = 1f,
            FlyDuration = 0.75f, onFinishedCallback = () => ends++,
        };
        JuiceAddAndBegin(coin);

        Tick(0.1f);   // gravity once per tick: -60; moved by (0.6, -6), so it lands and bounces
        Assert.Equal(0f, t.position.Y);
        Assert.Equal(0.6f, t.position.X, 4);
        Assert.Equal(new Vector2(3, 30), coin.Velocity);
        Assert.Equal(0.5f, coin.CurrentEnergy);

        int ticks = 0;
        while (coin.State == 1 && ticks++ < 500)
        {
            Tick(0.1f);
            Assert.True(t.position.Y >= 0f, "below the ground");
        }
        Assert.Equal(2, coin.State);
        Assert.True(coin.CurrentEnergy <= 0.05f);
        Assert.InRange(coin.StateTimer, 0.1f, 0.666f);
        var rest = t.position;
        Tick(0.1f);
        Assert.True(coin.IsFinished);
        Assert.Equal(rest, t.position);
        Assert.Equal(1, ends);
    }

    [Fact]
    public void TheGoldShowerBouncesPooledCoinsUnderTheParentAndRegistersEachDirectly()
    {
        var parent = NewObject("shower");
        parent.position = new Vector3(100, 100, 0);
        game.CoinBouncePool = new BounceJuicePool
        {
            Prefab = Template.Parse("{ \"name\": \"Coin\", \"transform\": {}, \"components\": [ { \"$type\": \"SpriteRenderer\" } ] }", "Coin"),
        };
        JuiceGold(parent, new Vector2(5, 7), 0, new Vector2(10, 20));
        Assert.Empty(game.JuiceList);

        JuiceGold(parent, new Vector2(5, 7), 3, new Vector2(10, 20), EnergyLoss: 0.3f, GroundY: -40f);
        Assert.Equal(3, game.JuiceList.Count);
        var coins = game.JuiceList.Cast<BounceJuice>().ToList();
        Assert.Equal(3, coins.Select(c => c.TargetT).Distinct().Count());
        foreach (var coin in coins)
        {
            var t = coin.TargetT!;
            Assert.Same(parent, t.parent);
            Assert.Equal(new Vector3(5, 7, 0), t.localPosition);
            Assert.Equal(Vector3.One, t.localScale);
            Assert.Equal(1, coin.State);
            Assert.Equal((-9.8f, 0.3f, 0.75f, 20f, 20f), (coin.Gravity, coin.EnergyLoss, coin.FlyDuration, coin.CurrentEnergy, coin.Velocity.Y));
            Assert.InRange(coin.Velocity.X, -10f, 10f);
            // The landing line and the draw order share one random offset from -8 to 4.
            float r = coin.GroundY + 40f;
            Assert.InRange(r, -8f, 4f);
            Assert.Equal(r, MathF.Round(r));
            Assert.Equal(-(int)r, coin.TargetRenderer!.sortingOrder);
            Assert.Equal(eCallback.GoldCoinHitHud, coin.OnFinished);
        }
    }
}
