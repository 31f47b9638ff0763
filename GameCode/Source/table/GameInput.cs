using System.Numerics;
using Engine;
using Kiln;

namespace Glimmerun;

/// <summary>
/// The frame's input flags: which half of the screen is pressed, nudges and tilt. The halves are cross-named:
/// <see cref="touchingLeft"/> is a touch on the right half and drives the right flippers.
/// </summary>
public class GameInput : KilnObject
{
    public readonly Dictionary<int, Touch> touchDic = new();
    public Touch[] currentTouches = [];
    int currentTouchCount;
    public bool IsDisabled;
    /// <summary>A touch in the right half (normalised x &gt; 0.5) this tick.</summary>
    public bool touchingLeft;
    /// <summary>A touch in the left half (normalised x ≤ 0.5) this tick.</summary>
    public bool touchingRight;
    public bool editorLeft, editorRight;
    public bool liftedAllFingersLeft, liftedAllFingersRight;
    public bool nudgedRight, nudgedLeft;
    /// <summary>Change of accelerometer x between ticks that counts as a nudge (units of gravity).</summary>
    public float nudgeTriggerDist = 0.4f;
    /// <summary>Seconds after a nudge before the next can be detected.</summary>
    public float nudgeCooldown = 3f;
    public float curNudgeCooldown;
    public float lastAccelX;
    public float lastDiffX;
    public float curAccelX;
    public bool nudgedLeftLast, nudgedRightLast;
    public float tiltBase;
    public float tiltThreshold = 0.3f;
    public bool tiltingLeft, tiltingRight;
    public float tiltDiff;

    /// <summary>The touches of the last enabled tick.</summary>
    public int CurrentTouchCount => currentTouchCount;

    public void Initialize() { }

    public void DebugInput() { }

    public void SetBaseTilt() => tiltBase = Input.acceleration.X;

    public void Tick(float dt) => Tick(dt, GameCode.Game?.Server?.Settings, Input.touchesList, Input.acceleration.X, Screen.width, Screen.height);

    /// <summary>One tick over the given readings; settings null means the remote settings are missing.</summary>
    public void Tick(float dt, KilnServerSettings? settings, IReadOnlyList<Touch> touches, float accelX, float screenW, float screenH)
    {
        bool wasLeft = touchingLeft, wasRight = touchingRight;
        touchingLeft = touchingRight = liftedAllFingersLeft = liftedAllFingersRight = false;

        if (settings is not null)
        {
            curAccelX = accelX;
            if (settings.useAccelerometerNudge)
            {
                nudgedLeft = nudgedRight = false;
                curNudgeCooldown -= dt;
                if (curNudgeCooldown <= 0f)
                {
                    float diff = curAccelX - lastAccelX;
                    lastDiffX = diff;
                    if (MathF.Abs(diff) > nudgeTriggerDist)
                    {
                        nudgedLeftLast = nudgedRightLast = false;
                        curNudgeCooldown = nudgeCooldown;
                        if (diff < 0f) nudgedLeft = nudgedLeftLast = true;
                        else nudgedRight = nudgedRightLast = true;
                    }
                }
            }
            else if (settings.useAccelerometerTilt)
            {
                tiltingLeft = tiltingRight = false;
                tiltDiff = curAccelX - tiltBase;
                if (MathF.Abs(tiltDiff) > tiltThreshold)
                {
                    if (tiltDiff < 0f) tiltingLeft = true;
                    else tiltingRight = true;
                }
            }
            lastAccelX = curAccelX;
        }

        if (!IsDisabled)
        {
            if (currentTouches.Length < touches.Count) currentTouches = new Touch[Math.Max(touches.Count, 4)];
            currentTouchCount = touches.Count;
            for (int i = 0; i < touches.Count; i++)
            {
                var touch = touches[i];
                currentTouches[i] = touch;
                float nx = screenW > 0f ? touch.position.X / screenW : 0f;
                if (touch.phase is TouchPhase.Began or TouchPhase.Moved or TouchPhase.Stationary)
                {
                    if (nx > 0.5f) touchingLeft = true;
                    else touchingRight = true;
                }
                touchDic[touch.fingerId] = touch;
            }
        }

        if (((touchingLeft && !wasLeft) || (touchingRight && !wasRight)) && GameCode.Game?.State == eGameState.Playing)
            GameCode.Game.PlaySound(eAudio.Flipper_0);
    }

    /// <summary>Of the last enabled tick's touches, the one nearest to the screen point; null without a touch.</summary>
    public Touch? GetClosestTouchToPos(Vector2 pos)
    {
        Touch? best = null;
        float bestDist = float.MaxValue;
        for (int i = 0; i < currentTouchCount; i++)
        {
            float d = Vector2.DistanceSquared(currentTouches[i].position, pos);
            if (d < bestDist)
            {
                bestDist = d;
                best = currentTouches[i];
            }
        }
        return best;
    }
}
