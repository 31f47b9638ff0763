/*
 * Exercises FaceCombinations, which draws a face on four sprite renderers and moves between a
 * resting face, timed event faces and blinks. The constructor registers named frames in the game's
 * sprite dictionary and creates the renderers; tests get a face from NewFace, switch it, and
 * advance it by calling Tick with their own time step, so no host frames run. The resting records
 * are static and carry their blink countdown from test to test, which is why the constructor sets
 * it to zero.
 */
using Engine;
using Glimmerun;
using static Glimmerun.GameCode;

namespace Game.Tests.Effects;

/// <summary>Face switching and blinking, over sprites named like the sheets' face frames.</summary>
[Collection(EngineCollection.Name)]
public sealed class FaceTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly GameInst game = new();
    readonly SpriteRenderer eyesUpper, eyesLower, mouthUpper, mouthLower;

    public FaceTests()
    {
        GameCode.Game = game;
        // A fixed seed makes the random blink intervals and frame choices repeat from run to run.
        GlobalRandom.Seed(5);
        var tex = new Texture(4, 4);
        // The sprites share one texture and one rectangle, so tests tell frames apart by sprite
        // name alone.
        void Add(string name) => game.spriteDic[name] = new Sprite(name, tex, new Rect(0, 0, 4, 4), new System.Numerics.Vector2(2, 2));
        // Frames run from 0 to 16. Index 16 is the shut eye the blink test looks for, and 17 is
        // the first index with no sprite.
        for (int i = 0; i < 17; i++)
        {
            Add(FaceCombinations.EYE_FRAME_NAME + i);
            Add(FaceCombinations.MOUTH_FRAME_NAME + i);
        }
        Add(FaceCombinations.EYE_FRAME_NAME + "5_upper");   // only eyes 5 have an upper part
        var face = new GameObject("Face");
        SpriteRenderer Layer(string n) => new GameObject(n, face.transform).AddComponent<SpriteRenderer>();
        eyesUpper = Layer("eu"); eyesLower = Layer("el"); mouthUpper = Layer("mu"); mouthLower = Layer("ml");
        foreach (var f in new[] { FaceCombinations.Idle, FaceCombinations.IdleTitle }) f.currentBlinkTime = 0;
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Faces made here draw on the same four renderers, so the last one to change a frame decides
    /// what those show.
    /// </summary>
    FaceCombinations NewFace(FaceCombination rest)
    {
        var f = new FaceCombinations(eyesUpper, eyesLower, mouthUpper, mouthLower);
        f.SetCurrentDefault(rest);
        return f;
    }

    string Eyes => eyesLower.sprite!.Name;

    [Fact]
    public void TheRestingBallBlinksEveryHalfToTwoSecondsForAnInstant()
    {
        var face = NewFace(FaceCombinations.Idle);
        const float dt = 0.01f;
        var blinkStarts = new List<float>();
        float shut = 0f;
        bool wasShut = false;
        for (float t = 0; t < 30f; t += dt)
        {
            face.Tick(dt);
            bool isShut = Eyes.EndsWith("_16");
            // Only the change from open to shut counts as a start, so a blink lasting several
            // steps is recorded once.
            if (isShut && !wasShut) blinkStarts.Add(t);
            if (isShut) shut += dt;
            wasShut = isShut;
        }
        // The longest allowed gap is 2.07 s, which still fits 14 blinks into 30 s, so 12 leaves
        // some slack.
        Assert.True(blinkStarts.Count >= 12, $"{blinkStarts.Count} blinks in 30 s");
        for (int i = 1; i < blinkStarts.Count; i++)
        {
            float gap = blinkStarts[i] - blinkStarts[i - 1];
            Assert.InRange(gap, 0.5f + 0.04f, 2f + 0.07f);      // countdown plus the blink itself
        }
        Assert.InRange(shut / blinkStarts.Count, 0.04f, 0.07f);
    }

    [Fact]
    public void EventFacesDoNotInterruptEachOtherUnlessForced()
    {
        var face = NewFace(FaceCombinations.Idle);
        face.FaceSwitch(FaceCombinations.GetPickupHappy, 0.5f, false);
        // An unforced switch is ignored while another event face is playing, whereas the forced
        // one below replaces it at once.
        face.FaceSwitch(FaceCombinations.HitWall, 0.1f, false);
        Assert.Same(FaceCombinations.GetPickupHappy, face.current);
        face.FaceSwitch(FaceCombinations.GetNewHighScore, 1f, true);
        Assert.Same(FaceCombinations.GetNewHighScore, face.current);
        Assert.EndsWith("_14", Eyes);
        // The two ticks add up to 1.01 s, just either side of the 1 s given to the switch.
        face.Tick(0.99f);
        Assert.True(face.playingAlternate);
        face.Tick(0.02f);
        Assert.Same(FaceCombinations.Idle, face.current);   // the resting face returns when the time is up
        Assert.False(face.playingAlternate);

        face.FaceSwitch(FaceCombinations.TitleScreenAction, 0.5f, false);
        Assert.Equal(1.1f, face.timeLeftInSwitch, 4);       // its own 0.6 s on top
    }

    [Fact]
    public void UpperLayersShowOnlyForFramesThatHaveThemAndAreClearedByColour()
    {
        var face = NewFace(FaceCombinations.Idle);
        face.FaceSwitch(FaceCombinations.HitWall, 1f, true);     // eyes 5: upper part
        Assert.Equal(Color.white, eyesUpper.color);
        Assert.EndsWith("5_upper", eyesUpper.sprite!.Name);
        Assert.Equal(Color.clear, mouthUpper.color);
        face.Tick(1.1f);                                          // back to Idle: eyes 0, no upper part
        Assert.Equal(Color.clear, eyesUpper.color);
        Assert.NotNull(eyesUpper.sprite);                         // hidden, not emptied
    }

    [Fact]
    public void AFrameWithoutSpritesLogsAndLeavesTheLayersButTheRestStillReturns()
    {
        var face = NewFace(FaceCombinations.Idle);
        var before = (eyesLower.sprite, mouthLower.sprite);
        // Eye 0 is registered and mouth 17 is not, so it is the mouth lookup that fails.
        var broken = new FaceCombination { eyeOptions = [0], mouthOptions = [17] };
        using var log = Log.Capture();
        face.FaceSwitch(broken, 0.2f, true);
        Assert.Contains("No mouthLower found for Index : 17", log.Infos);
        Assert.Equal(before, (eyesLower.sprite, mouthLower.sprite));
        // The 0.3 s tick outlasts the 0.2 s switch, which shows that the timer runs even when no
        // sprite was applied.
        face.Tick(0.3f);
        Assert.Same(FaceCombinations.Idle, face.current);
    }

    [Fact]
    public void PortraitsRestingOnTheSameRecordNeverBlinkTogether()
    {
        // Both portraits rest on one static record and so share its currentBlinkTime, with a
        // ticked before b in each step.
        var a = NewFace(FaceCombinations.IdleTitle);
        var b = new FaceCombinations(eyesUpper, eyesLower, mouthUpper, mouthLower);
        b.SetCurrentDefault(FaceCombinations.IdleTitle);
        int blinksA = 0, blinksB = 0;
        for (int i = 0; i < 3000; i++)
        {
            // Blinks are read from playingAlternate and not from the sprites, because both
            // portraits draw on the same renderers.
            bool wasA = a.playingAlternate, wasB = b.playingAlternate;
            a.Tick(0.01f);
            b.Tick(0.01f);
            Assert.False(a.playingAlternate && b.playingAlternate);
            if (a.playingAlternate && !wasA) blinksA++;
            if (b.playingAlternate && !wasB) blinksB++;
        }
        Assert.True(blinksA + blinksB >= 8, $"{blinksA} + {blinksB} blinks");
    }
}
