/*
 * Plays small hand-built clips through KilnAnimator and checks which frame, transform and messages
 * each tick yields. S, Frame and Clip build the data, and Make wires it to a new object with a
 * SpriteRenderer. Starting a clip enters its first frame at once, so targets, offsets and
 * callbacks have to be set before PlayByName. After that time moves only through Tick, except in
 * the last test, where the host's frames drive a KilnAnimScript.
 */
using System.Numerics;
using Engine;
using Glimmerun;

namespace Game.Tests.Effects;

/// <summary>
/// The tests write static state, GameCode.Game and KilnAnimator.SendMessage; xUnit runs the classes
/// of one collection one after another, so they don't overwrite each other's.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class KilnAnimatorTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly Texture tex = new(4, 4);

    public KilnAnimatorTests() => GameCode.Game = new GameInst();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Each call makes a new sprite over the one shared texture, so the tests tell sprites apart by
    /// name.
    /// </summary>
    Sprite S(string name) => new(name, tex, new Rect(0, 0, 4, 4), new Vector2(2, 2));

    KilnAnimFrame Frame(string sprite, float start, float hold = 0f, eFrameProps props = eFrameProps.Nothing) =>
        new() { Texture = S(sprite), Name = sprite, StartTime = start, HoldTime = hold, Props = props };

    static KilnAnimClip Clip(string name, eAnimFlags flags, params KilnAnimFrame[] frames) =>
        new() { Name = name, Flags = flags, Frames = frames.ToList() };

    (KilnAnimator Animator, SpriteRenderer Renderer) Make(params KilnAnimClip[] clips)
    {
        var go = new GameObject("anim");
        var sr = go.AddComponent<SpriteRenderer>();
        var storage = new KilnAnimStorage { Clips = clips.ToList() };
        return (new KilnAnimator(storage, go.transform, sr, null, 0f), sr);
    }

    [Fact]
    public void OneFrameIsEnteredPerTickAndTheClipEndsAfterTheLastHold()
    {
        // The clip ends at the last frame's start plus its hold: 0.2 + 0.1 = 0.3 s.
        var (a, sr) = Make(Clip("run", eAnimFlags.Nothing, Frame("f0", 0f), Frame("f1", 0.1f), Frame("f2", 0.2f, 0.1f)));
        int finished = 0;
        a.OnFinished = () => finished++;
        Assert.True(a.PlayByName("run"));
        Assert.Equal("f0", sr.sprite!.Name);
        a.Tick(0.25f);
        Assert.Equal("f1", sr.sprite.Name);                  // time ran past f2's start, but one frame per tick
        a.Tick(0.25f);
        Assert.Equal("f2", sr.sprite.Name);
        // The time is 0.5, already past the end at 0.3, but entering f2 took up this tick, so the
        // end waits for the next.
        Assert.True(a.IsPlaying);
        a.Tick(0.25f);                                        // 0.75 ≥ 0.3: the end
        Assert.False(a.IsPlaying);
        Assert.Equal("f2", sr.sprite.Name);
        Assert.Equal(1, finished);
        a.Tick(0.25f);
        Assert.Equal(1, finished);
        Assert.False(a.PlayByName("missing"));
        Assert.Same(a.Storage!.Clips[0], a.CurrentClip);      // a failed play keeps the old state
    }

    [Fact]
    public void ALoopingClipReportsEveryPassAndStartsOver()
    {
        var (a, sr) = Make(Clip("spin", eAnimFlags.Loop, Frame("a", 0f), Frame("b", 0.1f, 0.1f)));
        int passes = 0;
        a.OnFinished = () => passes++;
        a.PlayByName("spin");
        // A pass lasts 0.1 + 0.1 = 0.2 s, two ticks: the first enters b, the second ends the pass
        // and goes back to a. Six ticks make three passes and stop right on a restart.
        for (int i = 0; i < 6; i++) a.Tick(0.1f);
        Assert.Equal(3, passes);
        Assert.True(a.IsPlaying);
        Assert.Equal(0, a.FrameIndex);
        Assert.Equal(0f, a.PlaybackTime);
    }

    [Fact]
    public void FramesSetOnlyTheirPropertiesFlipsToggleAndMessagesGoOutInOrder()
    {
        var move = Frame("m", 0f, 0f, eFrameProps.Position | eFrameProps.Flip | eFrameProps.Alpha);
        move.Transform = new[] { 5f, 10f, 1f, 0f };
        move.Flip = eFlipFlags.FlipX;
        move.Alpha = 0.5f;
        move.Messages = new() { new GameMessage(eGameMessage.ShakeCamera, 2), new GameMessage(eGameMessage.PlayAudio, (int)eAudio.StarPickup) };
        var still = Frame("s", 0.1f, 0.1f);
        var (a, sr) = Make(Clip("c", eAnimFlags.Loop, move, still));
        a.TargetStartY = 30f;
        a.FrameOffsetMul = new Vector2(2f, 1f);
        a.TargetT!.localScale = new Vector3(3, 3, 3);
        var sent = new List<GameMessage>();
        // Set before the clip starts, because the first frame's messages go out as it is entered.
        KilnAnimator.SendMessage = sent.Add;

        a.PlayByName("c");
        // The first two Transform values are x and y: 5 × 2 = 10 across, and 10 × 1 plus the start
        // height 30 = 40 up.
        Assert.Equal(new Vector3(10, 40, 0), a.TargetT.localPosition);
        Assert.Equal(new Vector3(3, 3, 3), a.TargetT.localScale);   // scale not among the frame's properties
        Assert.True(sr.flipX);
        Assert.Equal(0.5f, sr.color.a);
        Assert.Equal(new[] { eGameMessage.ShakeCamera, eGameMessage.PlayAudio }, sent.Select(m => m.Type));
        a.Tick(0.1f);
        // The first tick enters the still frame, which leaves the flip alone; this one reaches 0.2
        // s and enters the flip frame a second time, toggling flipX back and sending both messages
        // again.
        a.Tick(0.1f);                                                 // loops: the flip frame again
        Assert.False(sr.flipX);
        Assert.Equal(4, sent.Count);
    }

    [Fact]
    public void InterpolationBlendsFromWhereTheTargetStandsToTheNextFrame()
    {
        var f0 = Frame("a", 0f, 0f, eFrameProps.Position);
        f0.Transform = new[] { 0f, 0f, 1f, 0f };
        var f1 = Frame("b", 1f, 0.5f, eFrameProps.Position);
        f1.Transform = new[] { 100f, 0f, 1f, 0f };
        var (a, _) = Make(Clip("slide", eAnimFlags.Interpolate, f0, f1));
        // The multiplier applies to the blend's goal as well, so the next frame's x of 100 becomes
        // 50.
        a.FrameOffsetMul = new Vector2(0.5f, 1f);
        a.PlayByName("slide");
        a.TargetT!.localPosition = new Vector3(20, 0, 0);             // moved by something else after the frame
        a.Tick(0.5f);                                                 // blends at the time before this tick: t 0
        Assert.Equal(20f, a.TargetT.localPosition.X, 3);
        // The blend starts from the x of 20 found on the first tick, not from the frame's own 0:
        // 20 + (50 - 20) × 0.5 = 35.
        a.Tick(0.25f);                                                // t 0.5 from the captured 20 towards 50
        Assert.Equal(35f, a.TargetT.localPosition.X, 3);
    }

    [Fact]
    public void TagLookupsMatchEveryBitAndCacheMisses()
    {
        var storage = new KilnAnimStorage
        {
            Clips = { new KilnAnimClip { Name = "two", Tag = 2 }, new KilnAnimClip { Name = "six", Tag = 6 | 8 } },
        };
        // A clip matches when it has all the bits asked for: 14 contains 6, while 2 has only one
        // of its two bits.
        Assert.Equal("six", storage.GetClipByTag(6)!.Name);
        // Zero asks for no bits, so every clip matches and the first in the list is returned.
        Assert.Equal("two", storage.GetClipByTag(0)!.Name);
        Assert.Null(storage.GetClipByTag(16));
        storage.Clips.Add(new KilnAnimClip { Name = "sixteen", Tag = 16 });
        Assert.Null(storage.GetClipByTag(16));                        // the miss stays cached
        Assert.Equal(0.3f, storage.GetClipLength(Clip("x", 0, Frame("a", 0), Frame("b", 0.2f, 0.1f)), 1f), 4);
    }

    [Fact]
    public void ATemplateAnimationHidesItsObjectAtTheEndOfTheFirstLoop()
    {
        var go = new GameObject("logo");
        go.AddComponent<SpriteRenderer>();
        var script = go.AddComponent<KilnAnimScript>();
        script.Storage = new KilnAnimStorage { Clips = { Clip("glint", eAnimFlags.Loop, Frame("a", 0f), Frame("b", 0.1f, 0.1f)) } };
        script.OnFinished = eFinishedAction.HideSelf;
        script.PlayClip();
        host.RunFrames(20);
        // The clip loops and would go on playing, but the finish action already runs at the end of
        // a pass.
        Assert.False(go.activeSelf);
    }
}
