using System.Numerics;
using Engine;

namespace Glimmerun;

/// <summary>
/// A scripted player for headless runs (the autoplay bench and the end-to-end tests): a touch fires the cannon, then
/// it holds the half of the screen whose flipper the falling ball is about to reach. The idle player touches nothing.
/// </summary>
public sealed class AutoPlayer
{
    /// <summary>Gap between the ball's rim and the bat at which the flip starts, world units.</summary>
    public float Reach = 30f;
    /// <summary>Seconds of flight ahead the player judges where the ball meets a bat: the bat's swing takes about this.</summary>
    public float Lookahead = 0.1f;
    const int LookaheadSteps = 4;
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
        if (game.ball is not { } ball || game.table is not { } table || ball.RB is null || ball.RB.isKinematic) return;
        var wp = ball.WorldPosition;
        var p = new Vector2(wp.X, wp.Y);
        var v = ball.RB.velocity;
        // A ball on its way up needs no bat; one falling or lying on a bat does.
        if (v.Y > RestingSpeed) return;
        float r = ball.refs?.bg_SpriteRenderer is { } bg ? bg.bounds.extents.X : 40f;
        var g = Physics2D.gravity * ball.RB.gravityScale;
        var chunks = table.chunks;
        for (int c = 0; c < chunks.Count; c++)
        {
            var flippers = chunks[c].flippers;
            for (int i = 0; i < flippers.Count; i++)
            {
                var f = flippers[i];
                if (f.t is null || !f.t.IsAlive || f.refs?.collider2d is not { } bat) continue;
                if (!WillMeet(p, v, g, r, f.t.position, bat.bounds, f.def.isRightFlipper)) continue;
                // A bat held up since the kick has no strike left: let go for a frame so the next press kicks again.
                if (f.flipped && f.flipTime >= Flipper.FLIP_TIME_COMPLETE) continue;
                if (f.def.isRightFlipper) input.RightHeld = true;
                else input.LeftHeld = true;
            }
        }
    }

    /// <summary>Vertical speed, world units per second, below which a ball counts as lying on a bat rather than rising.</summary>
    const float RestingSpeed = 60f;

    /// <summary>
    /// Whether the ball, flying under gravity for up to <see cref="Lookahead"/> seconds, comes within reach of the bat
    /// from above. The bat is the diagonal of its collider's box from the hinge end (the root's x side) to the tip.
    /// </summary>
    internal bool WillMeet(Vector2 p, Vector2 v, Vector2 g, float r, Vector3 root, Bounds box, bool right)
    {
        var min = box.min;
        var max = box.max;
        float hingeX = right ? max.X : min.X, tipX = right ? min.X : max.X;
        float hingeY = Math.Clamp(root.Y, min.Y, max.Y);
        float tipY = MathF.Abs(max.Y - hingeY) > MathF.Abs(min.Y - hingeY) ? max.Y : min.Y;
        var hinge = new Vector2(hingeX, hingeY);
        var tip = new Vector2(tipX, tipY);
        for (int k = 0; k <= LookaheadSteps; k++)
        {
            float t = Lookahead * k / LookaheadSteps;
            var q = p + v * t + 0.5f * g * t * t;
            // Along the bat from the hinge (0) to the tip (1); a ball past the tip or behind the hinge is not struck.
            var seg = tip - hinge;
            float len2 = seg.LengthSquared();
            if (len2 <= 0f) return false;
            float u = Vector2.Dot(q - hinge, seg) / len2;
            if (u < -0.1f || u > 1.05f) continue;
            var onBat = hinge + seg * Math.Clamp(u, 0f, 1f);
            var off = q - onBat;
            if (off.Y < -r * 0.5f) continue;   // under the bat
            if (off.Length() <= r + Reach) return true;
        }
        return false;
    }
}
