/*
 * Checks what triggers do to a ball by calling their enter and stay handlers directly, so no test
 * has to steer a ball into an overlap. The thruster tests use a bare tagged body and read its
 * velocity; the sound and slow-motion tests build a BallStage and read the recorded audio requests
 * or the game's fields. Thruster's listeners are static and shared by the tests, so those that
 * raise the event clear them at the end.
 */
using System.Numerics;
using Engine;
using Glimmerun;
using Kiln;
using static Glimmerun.GameCode;

namespace Game.Tests.Balls;

/// <summary>Thrusters, slow-motion zones and sound triggers, on the headless host.</summary>
[Collection(EngineCollection.Name)]
public class BallTriggerTests
{
    /// <summary>
    /// Builds a body with a collider but no Ball component, so a thruster can recognise it by its
    /// tag alone. Gravity is off, which leaves the thruster as the one thing that changes its
    /// velocity and lets the tests compare exact values.
    /// </summary>
    static (Rigidbody2D body, Collider2D collider) PlainBall(Vector2 at, string tag = "Ball")
    {
        var go = new GameObject("Face") { tag = tag };
        go.transform.position = new Vector3(at, 0f);
        var body = go.AddComponent<Rigidbody2D>();
        body.gravityScale = 0f;
        return (body, go.AddComponent<CircleCollider2D>());
    }

    [Fact]
    public void AThrusterCentresASlowBallThrowsItUpAndKeepsAcceleratingItWhileInside()
    {
        using var host = new HeadlessHost();
        // Listeners left over from earlier work would also answer the event, so the list is
        // emptied before this counter is added.
        Thruster.ClearListeners();
        int hits = 0;
        Thruster.onBallHitThruster += () => hits++;
        var go = new GameObject("Thruster");
        go.transform.position = new Vector3(50, 0, 0);
        var thruster = go.AddComponent<Thruster>();
        thruster.upForce = new Vector2(0, 800);
        thruster.minFallSpeed = 100f;
        thruster.accel = 3f;
        try
        {
            // The ball enters 20 units right of the thruster and falling. Entry moves X from 70 to
            // 50 and keeps Y at 10, and since -20 is under the minimum of 100 the velocity becomes
            // the full upForce.
            var (body, collider) = PlainBall(new Vector2(70, 10));
            body.velocity = new Vector2(40, -20);
            thruster.OnTriggerEnter2D(collider);
            Assert.Equal(1, hits);
            Assert.Equal(new Vector2(50, 10), new Vector2(collider.transform.position.X, collider.transform.position.Y));
            Assert.Equal(new Vector2(0, 800), body.velocity);
            Assert.Equal(1f, thruster.curAccel);
            Assert.Same(body, thruster.ballRigidbody2D);

            thruster.OnTriggerStay2D(collider);   // sideways speed gone, one more curAccel upwards
            Assert.Equal(new Vector2(0, 801), body.velocity);

            host.Frame();                          // the running thruster grows its push with scaled time
            // The push grows by accel times the scaled step: with a step of 1/60 s it goes from 1
            // to 1 + 3/60 = 1.05.
            Assert.Equal(1f + 3f * KilnTime.dt, thruster.curAccel, 4);

            // A ball already rising fast keeps its speed; the push starts again from 1.
            body.velocity = new Vector2(10, 150);
            // A rise of 150 is above the minimum of 100, so the sideways 10 survives too. The
            // event is still raised, which brings the count to 2.
            thruster.OnTriggerEnter2D(collider);
            Assert.Equal(new Vector2(10, 150), body.velocity);
            Assert.Equal(1f, thruster.curAccel);
            Assert.Equal(2, hits);

            // Anything not tagged as the ball is ignored.
            var (otherBody, other) = PlainBall(new Vector2(90, 0), "Untagged");
            otherBody.velocity = new Vector2(5, -5);
            thruster.OnTriggerEnter2D(other);
            thruster.OnTriggerStay2D(other);
            Assert.Equal(2, hits);
            Assert.Equal(new Vector2(5, -5), otherBody.velocity);
            Assert.Equal(90f, other.transform.position.X);
        }
        finally { Thruster.ClearListeners(); }
    }

    [Fact]
    public void AThrusterCachesANewBodyOnceTheOldOneIsDestroyed()
    {
        using var host = new HeadlessHost();
        var thruster = new GameObject("Thruster").AddComponent<Thruster>();
        thruster.upForce = new Vector2(0, 300);
        thruster.minFallSpeed = 0f;
        var (first, firstCollider) = PlainBall(Vector2.Zero);
        thruster.OnTriggerEnter2D(firstCollider);
        Assert.Same(first, thruster.ballRigidbody2D);
        // Immediate destruction leaves the thruster holding a dead body without a frame passing,
        // so curAccel does not grow in between.
        EngineObject.DestroyImmediate(first.gameObject);

        var (second, secondCollider) = PlainBall(Vector2.Zero);
        second.velocity = new Vector2(0, -50);
        // The second ball gets no enter call: the stay handler alone has to notice the dead body
        // and take the new one. It then adds curAccel to the fall of -50.
        thruster.OnTriggerStay2D(secondCollider);
        Assert.Same(second, thruster.ballRigidbody2D);
        Assert.Equal(new Vector2(0, -50 + thruster.curAccel), second.velocity);
        Thruster.ClearListeners();
    }

    /// <summary>
    /// Installs the new audio object in the game and returns the same one, so what the ball and
    /// thruster request can be read back from it.
    /// </summary>
    static GameAudio RecordingAudio(BallStage stage) => stage.Game.Audio = new GameAudio { DataIsLoaded = true };

    /// <summary>
    /// Reverses the request list so that the oldest sound comes first; the tests index into it and
    /// skip from its front.
    /// </summary>
    static List<eAudio> Sounds(GameAudio audio) => audio.Requests.Select(r => r.AudioType).Reverse().ToList();

    [Fact]
    public void OnlyTheNewestBallHearsThrustersAndItsVoiceWaitsOutTheCooldown()
    {
        using var stage = new BallStage();
        var audio = RecordingAudio(stage);
        var old = stage.SpawnBall(new Vector2(-500, 0));
        var ball = stage.SpawnBall(Vector2.Zero);
        var thruster = new GameObject("Thruster").AddComponent<Thruster>();
        // This collider belongs to neither spawned ball, so a ball that answers does so through
        // the thruster's static event and not through its own contact.
        var (_, collider) = PlainBall(new Vector2(0, 500));

        thruster.OnTriggerEnter2D(collider);
        var first = Sounds(audio);
        Assert.Equal(eAudio.Thruster, first[0]);
        Assert.Contains(first[1], new[] { eAudio.BallVoiceLaunch, eAudio.BallVoiceLaunch_1, eAudio.BallVoiceLaunch_2, eAudio.BallVoiceLaunch_3 });
        Assert.Equal(2, first.Count);                       // one ball answered, not two
        // No frame runs between the two entries, so the cooldown is still at its full 1 when the
        // thruster is entered again.
        Assert.Equal(1f, ball.thrusterCooldown);

        thruster.OnTriggerEnter2D(collider);                // within the cooldown: the hiss again, no voice
        // Skipping 2 drops the hiss and the voice of the first entry and leaves what the second
        // one added.
        Assert.Equal(new[] { eAudio.Thruster }, Sounds(audio).Skip(2));
        Assert.NotSame(old, ball);
        // The stage keeps a reference to the newer ball alone, so the test cleans up both.
        old.Cleanup();
        ball.Cleanup();
        Thruster.ClearListeners();
    }

    [Fact]
    public void ASlowMotionZoneSlowsTimeOnceAndASoundTriggerPlaysItsSoundOnce()
    {
        using var stage = new BallStage();
        var audio = RecordingAudio(stage);
        var def = stage.Game.def;
        // The two values differ so that the later check can tell them apart: 0.7 must reach
        // endBulletTime and 0.4 maxBulletSlowAmount.
        def.highScoreSlowdownTime = 0.7f;
        def.highScoreSlowdownAmount = 0.4f;
        var ball = stage.SpawnBall(Vector2.Zero);
        var relay = ball.refs.Face_CollisionDispatch!;

        var zone = stage.Box("Slow", new Vector2(0, 1000), new Vector2(100, 100), CollisionDispatch.TagSlowMotion, "Pickup", trigger: true)
            .GetComponent<Collider2D>()!;
        relay.OnTriggerEnter2D(zone);
        Assert.True(stage.Game.inBulletTime);
        Assert.Equal((0.7f, 0.4f), (stage.Game.endBulletTime, stage.Game.maxBulletSlowAmount));
        Assert.False(zone.enabled);                          // each zone acts once

        var sound = stage.Box("Chime", new Vector2(0, 2000), new Vector2(100, 100), CollisionDispatch.TagSoundEffect, "Pickup", trigger: true);
        sound.AddComponent<SoundEffectTrigger>().soundEffect = eAudio.NewRecordHeight;
        var silent = stage.Box("Quiet", new Vector2(0, 3000), new Vector2(100, 100), CollisionDispatch.TagSoundEffect, "Pickup", trigger: true);
        silent.AddComponent<SoundEffectTrigger>();           // no sound chosen
        var bare = stage.Box("Bare", new Vector2(0, 4000), new Vector2(100, 100), CollisionDispatch.TagSoundEffect, "Pickup", trigger: true);
        // A trigger is used up even when it has nothing to play: all three colliders end disabled,
        // while one sound is requested. The last box has no SoundEffectTrigger at all, so the
        // handler must cope with a missing component.
        foreach (var trigger in new[] { sound, silent, bare })
        {
            var c = trigger.GetComponent<Collider2D>()!;
            relay.OnTriggerEnter2D(c);
            Assert.False(c.enabled);
        }
        Assert.Equal(new[] { eAudio.NewRecordHeight }, Sounds(audio));
        ball.Cleanup();
    }
}
