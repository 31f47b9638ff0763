using System.Numerics;
using Engine;
using Glimmerun;
using static Glimmerun.GameCode;

namespace Game.Tests.Balls;

/// <summary>What play keeps asking for, frame after frame, costs no garbage once the game has run a little.</summary>
[Collection(EngineCollection.Name)]
public class PlayAllocationTests
{
    [Fact]
    public void HitEffectsInBothSpacesAndTheRunsSoundsAllocateNothingInPlay()
    {
        using var run = new RunGame(seed: 2);
        run.Player.FireDelayMin = run.Player.FireDelayMax = 0.05f;
        run.Play();
        var game = run.Game;
        var audio = game.Audio!;
        Assert.Equal(0, audio.ClipsToWarm);                       // the run's clips were all fetched as it started
        for (int i = 0; i < 120; i++) run.Frame();

        // What the ball's hits, pickups and power-ups ask for, in both spaces, with the sounds a run plays: the
        // first frames fill the pools (twice as busy as what follows); after that nothing may allocate.
        // With them, what a run's contacts ask for on the way: the ball's flash (restarted while it runs), the
        // pickup event's type, the power-up names and a prop moved into particle space with its collider.
        var ball = game.ball!;
        var prop = new GameObject("prop");
        new GameObject("shape").AddComponent<CircleCollider2D>().transform.SetParent(prop.transform, false);
        var types = Enum.GetValues<BallType>();
        var sounds = new[] { eAudio.BallFlippered, eAudio.PowerUpIceBallShatter, eAudio.StarPickup, eAudio.Thruster, eAudio.Music_03 };
        long Hits(int frames, int each)
        {
            long bytes = 0;
            for (int f = 0; f < frames; f++)
            {
                var p = game.Camera!.Position + new Vector2(f % 7 * 10, 0);
                long before = GC.GetAllocatedBytesForCurrentThread();
                for (int k = 0; k < each; k++)
                {
                    game.SpawnJuice(eJuice.FlipperHit, p)!.transform.up = Vector3.UnitX;
                    game.SpawnJuice(eJuice.WallHit, p);
                    game.SpawnJuice(eJuice.SmallStarNova, p);
                    game.SpawnParticleJuice("PickupHit", p, inParticleSpace: false);
                }
                ball.Flash(1f, 1f);
                Assert.NotNull(Ball.StarPickupType(f % 8));
                Assert.NotNull(Ball.PowerupText(types[f % types.Length]));
                game.SetObjectToParticleSpace(prop.transform, p);
                audio.Play(sounds[f % sounds.Length], 1f, 1f);
                audio.Tick(1f / 60f);
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                run.Frame();
            }
            return bytes;
        }
        Hits(120, 2);
        Assert.Equal(0, Hits(300, 1));
    }
}
