/*
 * Triggers effects in a running game and in the store, then compares where they appear with where
 * they were asked for. Each test lists the effects already showing, causes one more, and has
 * NewEffect pick out the one that was added. InView then checks it against the camera's bounds,
 * and a position check allows one unit of difference. Points of the main world go through
 * WorldToParticleCam first, while points of the UI are compared as they are.
 */
using System.Numerics;
using Engine;
using Game.Tests.Balls;
using Game.Tests.Screens;
using Glimmerun;
using static Glimmerun.GameCode;

namespace Game.Tests.Effects;

/// <summary>
/// Where the particle layer's effects land in the particle camera's view: the ball asks at points of the main world,
/// the store at points of the UI, which the particle layer shares.
/// </summary>
[Collection(EngineCollection.Name)]
public class ParticleSpaceTests
{
    // The live ones: finished effects wait switched off in their pool, under the camera, to be shown again.
    static List<Transform> Effects(GameInst game, string name)
    {
        // Only direct children of the particle camera are searched, and names match by their
        // beginning, so a suffix on an instance's name does no harm.
        var cam = game.ParticleCameraT!;
        var found = new List<Transform>();
        for (int i = 0; i < cam.childCount; i++)
            if (cam.GetChild(i) is { gameObject.activeSelf: true } t && t.Name.StartsWith(name, StringComparison.Ordinal)) found.Add(t);
        return found;
    }

    static Transform NewEffect(GameInst game, string name, List<Transform> before)
    {
        // The earlier list holds only effects that were switched on, so a pooled one shown again
        // counts as new. Exactly one must be added: none or two fail with the count.
        var added = Effects(game, name).Except(before).ToList();
        Assert.True(added.Count == 1, $"{added.Count} new {name} effects");
        return added[0];
    }

    static void InView(Camera cam, Vector3 p, string what)
    {
        // The margin of one unit lets an effect placed right on the edge of the view pass.
        var view = cam.ViewBounds;
        Assert.True(p.X >= view.min.X - 1f && p.X <= view.max.X + 1f && p.Y >= view.min.Y - 1f && p.Y <= view.max.Y + 1f,
            $"{what} at ({p.X}, {p.Y}), outside the view ({view.min.X}, {view.min.Y})-({view.max.X}, {view.max.Y})");
    }

    public static TheoryData<string> BallEnds => new() { "timer runs out", "last basket jump" };

    [Theory]
    [MemberData(nameof(BallEnds))]
    [InlineData("pickup")]
    public void TheBallsEffectsShowWhereTheBallIsHighUpTheTable(string how)
    {
        using var run = new RunGame(seed: 2);
        // A short firing delay lets the cannon finish within the 30 frames allowed below.
        run.Player.FireDelayMin = run.Player.FireDelayMax = 0.05f;
        run.Play();
        var game = run.Game;
        for (int i = 0; i < 30 && game.cannon is { finished: false }; i++) run.Frame();
        var ball = game.ball!;
        // Held well above the first screen; the camera follows it there.
        ball.RB.isKinematic = true;
        // The ball is kinematic by now, so with no velocity it stays where it is put while the
        // camera catches up.
        ball.RB.velocity = Vector2.Zero;
        ball.RB.position = new Vector2(-78, 2438);
        run.Host.Frame();
        // Listed after the ball is in place and before anything is triggered, so only the effect
        // under test counts as new.
        var before = Effects(game, "PickupHit");
        Vector3? expectedAtSpawn = null;

        switch (how)
        {
            case "timer runs out":
                ball.SetBall("Ball_Fire");
                // Almost nothing is left on the timer, so it runs out in the frames stepped below.
                ball.timeLeftInPowerup = 0.001f;
                break;
            case "last basket jump":
                ball.SetBall("Ball_Basket");
                // The long timer can't run out within the ten frames below, which leaves the
                // touch, with no taps left, to end the power-up.
                ball.timeLeftInPowerup = 30f;
                ball.basketballTapsLeft = 0;
                ball.ballTypeActionTime = 0f;
                run.Host.Input.TouchPoints.Add(new RawPointer(Input.TouchFingerBase, new Vector2(540, 200)));
                break;
            case "pickup":
                var prop = TableProp.Spawn(new Vector2(-78, 2438), "baseball");
                // The trigger handler is called directly with the prop's collider, so the pickup
                // doesn't depend on the physics step finding the overlap.
                ball.OnEnterPickupTrigger(prop!.collider!);
                // Shown at once: judged against the view of that moment, which moves on in the frames after.
                expectedAtSpawn = game.WorldToParticleCam(ball.WorldPosition);
                break;
        }
        // Taken before stepping, since the ball may move once its power-up ends.
        var at = ball.WorldPosition;
        Transform? fx = null;
        for (int i = 0; i < 10 && fx is null; i++)
        {
            run.Host.Frame();
            // NewEffect fails when nothing was added, so it is called only once something has
            // appeared.
            if (Effects(game, "PickupHit").Except(before).Any()) fx = NewEffect(game, "PickupHit", before);
        }
        Assert.NotNull(fx);

        var main = game.Camera!.Refs.MainCamera_Camera;
        InView(main, at, "the ball");
        InView(game.ParticleCamera!, fx!.position, "the effect");
        var expected = expectedAtSpawn ?? game.WorldToParticleCam(at);
        Assert.Equal(expected.X, fx.position.X, 1f);
        Assert.Equal(expected.Y, fx.position.Y, 1f);
    }

    [Fact]
    public void TheStoresUpgradeEffectShowsOnTheCardAndItsFanfareAtTheBottomOfTheView()
    {
        using var g = new ScreenGame();
        var game = g.Game;
        // The stars and the unlocked ball are in the save before the store opens, so its cards are
        // built from them.
        game.SaveData.stars = 5000;
        game.SaveData.UnlockBall(BallType.Rubber);
        var store = g.Open<UIStoreScreen>(eUIElement.StoreSubscreen);
        var card = store.iaps.Single(c => c.currentDef!.ballUpgradeType == BallType.Rubber);
        var pickups = Effects(game, "PickupHit");
        var fanfares = Effects(game, "Highscore_fanfare");
        // Read before the click, so the effect is compared with the place where the card was
        // pressed.
        var cardAt = card.transform.position;

        ScreenGame.Click(card.BuyButton_UIKilnButton);

        var particle = game.ParticleCamera!;
        var hit = NewEffect(game, "PickupHit", pickups);
        InView(particle, hit.position, "the upgrade effect");
        Assert.Equal(cardAt.X, hit.position.X, 1f);
        Assert.Equal(cardAt.Y, hit.position.Y, 1f);
        var fanfare = NewEffect(game, "Highscore_fanfare", fanfares);
        InView(particle, fanfare.position, "the fanfare");
        var view = particle.ViewBounds;
        // The fanfare belongs to the view rather than the card: centred across it, with its origin
        // on the bottom edge.
        Assert.Equal(view.center.X, fanfare.position.X, 1f);
        Assert.Equal(view.min.Y, fanfare.position.Y, 1f);
    }
}
