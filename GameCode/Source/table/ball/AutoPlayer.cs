using Engine;

namespace Glimmerun;

/// <summary>
/// A scripted player for headless runs (the autoplay bench and the end-to-end tests): a touch fires the cannon, then
/// it holds the half of the screen whose flipper the falling ball is about to reach. The idle player touches nothing.
/// </summary>
public sealed class AutoPlayer
{
    /// <summary>How far along a bat from its hinge the ball may be for the flip to catch it, world units.</summary>
    public float Reach = 170f;
    /// <summary>How high above the resting bat a falling ball is worth a flip, world units.</summary>
    public float Above = 60f;
    /// <summary>Slope of a resting bat: its tip hangs 30° below the hinge.</summary>
    const float RestSlope = 0.577f;
    public bool Idle;
    /// <summary>Seconds the player lets the barrel sway before the touch that fires it; drawn anew for every cannon.</summary>
    public float FireDelayMin = 0.2f, FireDelayMax = 2.5f;

    Cannon? waitingFor;
    float fireIn;

    /// <summary>Sets this frame's held keys from the game's state: call it before each frame.</summary>
    public void Apply(GameInst? game, RawInput input)
    {
        input.LeftHeld = input.RightHeld = input.CentreHeld = false;
        if (Idle || game is not { State: eGameState.Playing }) return;
        if (game.cannon is { shot: false } cannon)
        {
            if (!ReferenceEquals(cannon, waitingFor))
            {
                waitingFor = cannon;
                fireIn = Kiln.KilnRandom.Inclusive(FireDelayMin, FireDelayMax);
            }
            fireIn -= Time.unscaledDeltaTime;
            input.CentreHeld = fireIn <= 0f;
            return;
        }
        if (game.ball is not { } ball || game.table is not { } table || ball.RB is null) return;
        var p = ball.WorldPosition;
        if (ball.RB.velocity.Y > 0f) return;
        var chunks = table.chunks;
        for (int c = 0; c < chunks.Count; c++)
        {
            var flippers = chunks[c].flippers;
            for (int i = 0; i < flippers.Count; i++)
            {
                var f = flippers[i];
                if (f.t is null || !f.t.IsAlive) continue;
                var hinge = f.t.position;
                bool right = f.def.isRightFlipper;
                // A left bat reaches to the right of its hinge, a right bat to the left.
                float along = right ? hinge.X - p.X : p.X - hinge.X;
                float up = p.Y - (hinge.Y - MathF.Max(along, 0f) * RestSlope);
                if (along < -30f || along > Reach || up < -10f || up > Above) continue;
                if (right) input.RightHeld = true;
                else input.LeftHeld = true;
            }
        }
    }
}
