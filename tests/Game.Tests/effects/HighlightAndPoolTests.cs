/*
 * Steps highlights and pooled objects by hand and checks their state between steps. xUnit builds a
 * new instance of the class for each test, so each gets its own host and GameInst, and Dispose
 * takes the host down afterwards. A highlight is a coroutine kept in currentEffectCR that moves on
 * as the host runs frames, so the tests start one, step the host and read highlightAmount in
 * between. The restart test runs two sprites side by side, with a newly started routine as the
 * measure for the reused one.
 */
using Engine;
using Glimmerun;
using static Glimmerun.GameCode;

namespace Game.Tests.Effects;

[Collection(EngineCollection.Name)]
public sealed class HighlightAndPoolTests : IDisposable
{
    readonly HeadlessHost host = new(1f / 60f);

    public HighlightAndPoolTests() => GameCode.Game = new GameInst();

    public void Dispose() => host.Dispose();

    [Fact]
    public void AHighlightRampsUpOverItsTimeThenClearsAndWritesTheBlock()
    {
        var r = new GameObject("s").AddComponent<SpriteRenderer>();
        var sprite = new KilnSprite();
        sprite.Init(r);
        bool done = false;
        sprite.Highlight(Color.red, 2f, 0.5f, onFinished: () => done = true);
        var amounts = new List<float>();
        // At 1/60 s a frame, 0.5 s takes about 30 frames; the cap of 40 makes a highlight that
        // never ends fail below instead of hanging.
        for (int i = 0; i < 40 && !done; i++)
        {
            // Sampled before the step, so amounts[0] is the value right after the start and
            // amounts[1] the value one frame later: 2 × (1/60) / 0.5 = 2/30.
            amounts.Add(sprite.highlightAmount);
            host.Frame();
        }
        Assert.True(done);
        Assert.Equal(2f / 30f, amounts[1], 3);                // one frame's worth, not 0
        Assert.Equal(2f, amounts.Max(), 3);
        Assert.Equal(0f, sprite.highlightAmount);
        Assert.Equal(Color.white, sprite.highlightColor);
        sprite.Apply();
        var block = new MaterialPropertyBlock();
        r.GetPropertyBlock(block);
        Assert.Equal(0f, block.GetFloat(KilnSprite.UsePinkMaskId));
    }

    [Fact]
    public void ANewHighlightCancelsTheRunningOneWithoutItsFinish()
    {
        var sprite = new KilnSprite();
        sprite.Init(new GameObject("s").AddComponent<SpriteRenderer>());
        int firstDone = 0, secondDone = 0;
        var first = sprite.Highlight(Color.red, 1f, 0.3f, onFinished: () => firstDone++);
        host.RunFrames(5);
        Assert.Same(first, sprite.Highlight(null));           // no args: the running one, left running
        sprite.Highlight(new KilnSprite.HighlightArgs { color = Color.blue, highlightMax = 1f, time = 0.1f }, () => secondDone++);
        // Thirty frames are 0.5 s, longer than either highlight, so a first one that was still
        // running would have finished and been counted.
        host.RunFrames(30);
        Assert.Equal((0, 1), (firstDone, secondDone));
    }

    // The old way of starting any highlight: stop the running routine, start a fresh one.
    static void FreshHighlight(KilnSprite s, Color c, float max, float time)
    {
        GameCode.StopCR(ref s.currentEffectCR);
        s.currentEffectCR = GameCode.Run(s.HighlightCR(c, max, time));
    }

    [Theory]
    [InlineData(new[] { 0 })]                 // one flash to the end
    [InlineData(new[] { 0, 5 })]              // restarted while it runs
    [InlineData(new[] { 0, 5, 6, 30 })]       // on consecutive frames, then again after it ended
    [InlineData(new[] { 0, 3, -8, 9 })]       // a highlight with a finish action (negative) cuts in between flashes
    public void AFlashRestartedInPlaceRampsFrameForFrameAsAFreshRoutineWould(int[] startFrames)
    {
        var reused = new KilnSprite();
        reused.Init(new GameObject("a").AddComponent<SpriteRenderer>());
        var fresh = new KilnSprite();
        fresh.Init(new GameObject("b").AddComponent<SpriteRenderer>());
        int finishedReused = 0, finishedFresh = 0;
        // The latest start is frame 30 and a flash lasts about 15 frames, so 50 frames see it out.
        for (int f = 0; f < 50; f++)
        {
            foreach (var at in startFrames)
            {
                // Frame 0 equals its own negative, so it must be caught here, as a plain flash,
                // before the negated test.
                if (at == f)
                {
                    reused.Highlight(Color.red, 2f, 0.25f);
                    FreshHighlight(fresh, Color.red, 2f, 0.25f);
                }
                else if (at == -f)
                {
                    reused.Highlight(Color.blue, 1f, 0.1f, onFinished: () => finishedReused++);
                    GameCode.StopCR(ref fresh.currentEffectCR);
                    fresh.currentEffectCR = GameCode.Run(fresh.HighlightCR(Color.blue, 1f, 0.1f, null, () => finishedFresh++));
                }
            }
            // Compared after this frame's starts and before the step, so the values a start writes
            // at once are checked too.
            Assert.Equal((fresh.highlightAmount, fresh.highlightColor), (reused.highlightAmount, reused.highlightColor));
            Assert.Equal(fresh.currentEffectCR is null, reused.currentEffectCR is null);
            host.Frame();
        }
        Assert.Equal(0f, reused.highlightAmount);
        Assert.Equal(finishedFresh, finishedReused);
    }

    [Fact]
    public void APoolHandsBackTheInstanceItWasGivenAndClearForgetsWithoutTouching()
    {
        var pool = new GameObjectPool { Parent = new GameObject("parent").transform };
        var a = pool.GetItem();
        Assert.True(a.activeSelf);
        pool.RestoreItem(a);
        Assert.False(a.activeSelf);
        Assert.Same(a, pool.GetItem());
        // The only instance is out at this point, so the free list holds just what Fill makes.
        pool.Fill(2);
        var second = pool.FreeList[1];
        pool.FreeList[0].SetActive(true);                     // the first switched-off free object is handed out
        Assert.Same(second, pool.GetItem());
        pool.Clear();
        Assert.Empty(pool.ActiveList);
        // Instance a was still handed out when the pool was cleared, yet it is neither destroyed
        // nor switched off.
        Assert.True(a.IsAlive && a.activeSelf);
    }
}
