/*
 * Shakes transforms for a set time and returns them to where they started. JuiceShakeIt records
 * the start position and adds the shake to a shared list; JuiceTick must then be called regularly
 * to advance each shake and drop the finished ones.
 */
using System.Numerics;
using Engine;
using Kiln;

namespace Glimmerun;

public static partial class GameCode
{
    /// <summary>Jitters a transform's local position inside a disc, then puts it back.</summary>
    public class ShakeJuice : KilnObject
    {
        public Transform? Target;
        public Vector2 Amount;
        public float Duration;
        public bool IgnoreTimescale;
        public Vector3 OriginalPos;
        public float Elapsed;
        public bool IsFinished;

        public void Tick(float dt, float dtUnscaled)
        {
            if (IsFinished) return;
            Elapsed += IgnoreTimescale ? dtUnscaled : dt;
            // The end check comes before the jitter, so a Duration of zero finishes on the first
            // tick without moving the target.
            if (Elapsed >= Duration || !EngineObject.Exists(Target))
            {
                Finished();
                return;
            }
            // The square root spreads points evenly over the disc: a random 0.25 gives radius 0.5,
            // and that inner circle holds a quarter of the area.
            float a = GlobalRandom.value * MathF.Tau, r = MathF.Sqrt(GlobalRandom.value);
            var d = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
            // Offsets start from OriginalPos each time, so they don't add up.
            Target!.localPosition = OriginalPos + new Vector3(d.X * Amount.X, d.Y * Amount.Y, 0f);
        }

        public void Finished()
        {
            if (IsFinished) return;
            IsFinished = true;
            if (EngineObject.Exists(Target)) Target!.localPosition = OriginalPos;
        }
    }

    static readonly List<ShakeJuice> runningShakes = new();

    /// <summary>A shake of the target, or null when one already runs on it.</summary>
    public static ShakeJuice? JuiceShakeIt(Transform It, Vector2 Amount, float Duration, bool IgnoreTimescale = false)
    {
        // A second shake would record a jittered position as its OriginalPos.
        for (int i = 0; i < runningShakes.Count; i++)
            if (ReferenceEquals(runningShakes[i].Target, It) && !runningShakes[i].IsFinished) return null;
        var juice = new ShakeJuice { Target = It, Amount = Amount, Duration = Duration, IgnoreTimescale = IgnoreTimescale, OriginalPos = It.localPosition };
        runningShakes.Add(juice);
        return juice;
    }

    public static void JuiceTick(float dt, float dtUnscaled)
    {
        // Walking backwards keeps RemoveAt from skipping an entry.
        for (int i = runningShakes.Count - 1; i >= 0; i--)
        {
            runningShakes[i].Tick(dt, dtUnscaled);
            if (runningShakes[i].IsFinished) runningShakes.RemoveAt(i);
        }
    }
}
