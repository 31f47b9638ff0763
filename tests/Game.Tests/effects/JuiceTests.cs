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
    };

    [Theory]
    [MemberData(nameof(Samples))]
    public void KindsWriteTheirValuesTickByTickAndEndExactly(string kind, float duration, float dt, float[] expected)
    {
        var t = NewObject(scale: new Vector3(0.5f, 2, 1));
        var sr = t.gameObject.AddComponent<SpriteRenderer>();
        var overshoot = new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.25f, 1.2f), new Keyframe(1, 1));
        BaseJuice juice = kind switch
        {
            "scale" => JuiceScaleIt(t, -1, 2, duration)!,
            "fade" => JuiceFadeIt(sr, 1, 0, duration)!,
            "move" => JuiceMoveItLocal(t, ToPositionX(100), duration)!,
            "overshoot" => JuiceMoveItLocal(t, ToPositionX(100), duration, Curve: overshoot)!,
            "pop" => JuicePopIt(t, 1f, duration)!,
            _ => JuiceFlickerAlpha(sr, 1f, duration)!,
        };
        float Read() => kind switch
        {
            "scale" or "pop" => t.localScale.X,
            "fade" or "flicker" => sr.color.a,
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
}
