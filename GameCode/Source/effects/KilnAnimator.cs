/*
 * Plays clips by writing their frames to live targets. The Play methods all end in PlayByClip,
 * which resets the time and enters a start frame through SetFrame; each Tick then blends toward
 * the next frame if the clip asks for it, moves the time on, and enters that frame once it is due.
 * Targets must be set before a play, as SetFrame writes only to those present at that moment.
 * KilnAnimScript does this wiring for a scene object: it finds the renderer, ticks the animator
 * from Update and acts when a clip ends.
 */
using System.Numerics;
using Engine;
using Kiln;

namespace Glimmerun;

/// <summary>
/// Plays one clip at a time on a transform plus a sprite renderer or a UI image; advances only when its owner
/// ticks it. A frame can swap the sprite, move, rotate, scale, fade, flip, resize a box and send game messages.
/// </summary>
public class KilnAnimator
{
    public delegate void FrameEnterCallback(KilnAnimClip clip, KilnAnimFrame frame, int index);

    public float Speed = 1f;
    public bool Reverse;
    public KilnAnimStorage? Storage;
    public float TargetStartY;
    public KilnAnimClip? CurrentClip;
    public int FrameIndex;
    public bool IsPlaying;
    /// <summary>
    /// Called at the end of each pass, so a looping clip calls it again on every round.
    /// </summary>
    public Action? OnFinished;
    public FrameEnterCallback? OnFrameEnter;
    /// <summary>The shared sender of frame messages, bound to the platform behaviour on first use.</summary>
    public static Action<GameMessage>? SendMessage;
    public bool IgnoreNativeSize;
    public Vector2 FrameOffsetMul = Vector2.One;
    /// <summary>
    /// Clip time, already scaled by Speed. Entering the next frame doesn't reset it; only a new
    /// play or the end of a pass does.
    /// </summary>
    public float PlaybackTime;
    public SpriteRenderer? TargetR;
    public UIKilnImage? TargetUIRenderer;
    public Transform? TargetT;
    public CollisionBox? TargetC;
    /// <summary>
    /// Start of the current blend. Its Props double as a marker: SetFrame sets them to Nothing,
    /// which makes the next blended tick capture the target afresh.
    /// </summary>
    public KilnAnimFrame? InterpolantFrame;

    /// <summary>
    /// A static constructor runs once, so there is one subscription however many animators exist.
    /// Clearing the delegate lets a later frame bind it again.
    /// </summary>
    static KilnAnimator() => EngineRuntime.Resetting += () => SendMessage = null;

    public KilnAnimator() { }

    public KilnAnimator(KilnAnimStorage? Storage, Transform? TargetT, SpriteRenderer? TargetR, CollisionBox? TargetC, float TargetStartY)
    {
        this.Storage = Storage;
        SetTargets(TargetT, TargetR, TargetC, TargetStartY);
    }

    public void SetTargets(Transform? TargetT, SpriteRenderer? TargetR, CollisionBox? TargetC, float TargetStartY)
    {
        this.TargetT = TargetT;
        this.TargetR = TargetR;
        this.TargetC = TargetC;
        this.TargetStartY = TargetStartY;
    }

    public void SetTargets(Transform? TargetT, UIKilnImage? TargetUIRenderer, CollisionBox? TargetC, float TargetStartY)
    {
        // SetFrame and InterpolateFrames try the sprite renderer first, so one left over would
        // keep the UI image from being used.
        TargetR = null;
        this.TargetT = TargetT;
        this.TargetUIRenderer = TargetUIRenderer;
        this.TargetC = TargetC;
        this.TargetStartY = TargetStartY;
    }

    public bool PlayByClip(KilnAnimClip? Clip, int StartIndex = 0, bool Reverse = false)
    {
        if (Clip is null) return false;
        CurrentClip = Clip;
        IsPlaying = true;
        PlaybackTime = 0f;
        this.Reverse = Reverse;
        // A negative start means the last frame. Backward play needs it to run the whole clip:
        // with Reverse and the default start of 0, the next index is -1 and the pass ends after
        // that single frame.
        if (StartIndex < 0) StartIndex = Clip.FrameCount - 1;
        SetFrame(StartIndex);
        return true;
    }

    public bool PlayByIndex(int Index, int StartIndex = 0, bool Reverse = false) => PlayByClip(Storage?.GetClipByIndex(Index), StartIndex, Reverse);

    public bool PlayByName(string? ClipName, int StartIndex = 0, bool Reverse = false) => PlayByClip(Storage?.GetClipByName(ClipName), StartIndex, Reverse);

    public bool PlayByTag(int Tag, int StartIndex = 0, bool Reverse = false) => PlayByClip(Storage?.GetClipByTag(Tag), StartIndex, Reverse);

    public bool PlayCurrentClip(int StartIndex = 0, bool Reverse = false) => PlayByClip(CurrentClip, StartIndex, Reverse);

    public void Stop() => IsPlaying = false;
    public void Pause() => IsPlaying = false;
    public void Resume() => IsPlaying = true;

    public float GetClipLength() => Storage?.GetClipLength(CurrentClip, Speed) ?? LengthOf(CurrentClip, Speed);

    static float LengthOf(KilnAnimClip? clip, float speed) =>
        clip is null || clip.FrameCount == 0 ? 0f : (clip.Frames[^1].StartTime + clip.Frames[^1].HoldTime) / (speed == 0f ? 1f : speed);

    public int GetCurrentFrameCount() => CurrentClip?.FrameCount ?? 0;
    public int GetFirstFrameIndex() => Reverse ? GetCurrentFrameCount() - 1 : 0;
    public int GetLastFrameIndex() => Reverse ? 0 : GetCurrentFrameCount() - 1;
    public int GetNextFrameIndex() => Reverse ? FrameIndex - 1 : FrameIndex + 1;
    public int GetPreviousFrameIndex() => Reverse ? FrameIndex + 1 : FrameIndex - 1;
    public static bool IsLoopable(KilnAnimClip? Clip) => Clip is not null && Clip.Loop;
    public static bool CanInterpolate(KilnAnimFrame F1, KilnAnimFrame F2, eFrameProps Prop) => F1.HasProp(Prop) && F2.HasProp(Prop);
    public int GetCurrentClipIndex() => Storage?.GetClipIndex(CurrentClip) ?? -1;

    public void ResetFlip()
    {
        if (TargetR is not { IsAlive: true } r) return;
        r.flipX = false;
        r.flipY = false;
    }

    public void ResetPosition()
    {
        if (TargetT is { IsAlive: true } t) t.localPosition = new Vector3(0f, TargetStartY, 0f);
    }

    /// <summary>Advances playback; enters at most one frame per tick, however far the time ran ahead.</summary>
    public void Tick(float dt)
    {
        var clip = CurrentClip;
        if (!IsPlaying || clip is null || clip.FrameCount == 0) return;
        var f1 = clip.GetFrame(FrameIndex);
        if (f1 is null) return;
        int nextIndex = GetNextFrameIndex();
        var f2 = clip.GetFrame(nextIndex);
        // The last frame has no successor to end it, so its own hold does: start 0.5 and hold 0.1
        // end the pass at 0.6.
        float nextStart = f2 is not null ? f2.StartTime : f1.StartTime + f1.HoldTime;
        if (Reverse) nextStart = GetClipLength() - nextStart;
        if (f2 is not null && clip.Interpolate)
        {
            float span = nextStart - f1.StartTime;
            // Share of the segment already played: going forward from 0.2 to 0.6, time 0.3 gives
            // 0.25. A zero span gives 1, which avoids a division by zero and lands on the next
            // frame's values.
            float t = span != 0f ? (PlaybackTime - f1.StartTime) / span : 1f;
            InterpolateFrames(GetInterpolantFrame(), f2, t);
        }
        PlaybackTime += Speed * dt;
        if (PlaybackTime < nextStart) return;
        if (f2 is not null)
        {
            // PlaybackTime is kept, so a late tick catches up frame by frame: with starts 0, 0.1
            // and 0.2, a first dt of 0.25 enters frame 1 now and frame 2 on the next tick.
            SetFrame(f2, nextIndex);
            return;
        }
        PlaybackTime = 0f;
        if (clip.Loop) SetFrame(GetFirstFrameIndex());
        else IsPlaying = false;
        // Comes after the state changes, so a handler that starts another clip isn't undone by
        // them.
        OnFinished?.Invoke();
    }

    /// <summary>
    /// An index outside the clip returns null and leaves FrameIndex and the targets as they were.
    /// </summary>
    public KilnAnimFrame? SetFrame(int FrameIndex)
    {
        var frame = CurrentClip?.GetFrame(FrameIndex);
        SetFrame(frame, FrameIndex);
        return frame;
    }

    void SetFrame(KilnAnimFrame? Frame, int Index)
    {
        if (InterpolantFrame is not null) InterpolantFrame.Props = eFrameProps.Nothing;
        if (Frame is null) return;
        // Set before messages and callbacks go out, so a handler that plays another clip keeps the
        // index it sets.
        FrameIndex = Index;
        var t = TargetT is { IsAlive: true } tt ? tt : null;
        if (t is not null)
        {
            if (Frame.HasProp(eFrameProps.Position))
            {
                var p = t.localPosition;
                // The start height is added before multiplying: offset 0.5, start 2 and multiplier
                // 2 give a Y of 5.
                t.localPosition = new Vector3(Frame.TransformOffsetX * FrameOffsetMul.X, (Frame.TransformOffsetY + TargetStartY) * FrameOffsetMul.Y, p.Z);
            }
            if (Frame.HasProp(eFrameProps.Rotation)) SetEulerZ(t, Frame.TransformRotation);
            if (Frame.HasProp(eFrameProps.Scale))
            {
                float s = Frame.TransformScale;
                t.localScale = new Vector3(s, s, s);
            }
        }
        if (Frame.GetSprite() is { } sprite)
        {
            if (TargetR is { IsAlive: true } r)
            {
                r.sprite = sprite;
                if (Frame.HasProp(eFrameProps.Flip))
                {
                    // This toggles the current state, so entering the same FlipX frame twice
                    // restores the first direction. ResetFlip returns to a known state.
                    if ((Frame.Flip & eFlipFlags.FlipX) != 0) r.flipX = !r.flipX;
                    if ((Frame.Flip & eFlipFlags.FlipY) != 0) r.flipY = !r.flipY;
                }
                if (Frame.HasProp(eFrameProps.Alpha)) r.color = r.color.WithAlpha(Frame.Alpha);
            }
            else if (TargetUIRenderer is { IsAlive: true } ui)
            {
                if (IgnoreNativeSize) ui.sprite = sprite;
                else sprite.SetToUIRenderer(ui);
                if (Frame.HasProp(eFrameProps.Alpha)) ui.alpha = Frame.Alpha;
            }
        }
        if (Frame.HasProp(eFrameProps.Collision) && TargetC is { IsAlive: true } box)
        {
            box.IsEnabled = Frame.CollisionIsEnabled;
            if (box.IsEnabled)
            {
                box.Offset = new Vector2(Frame.CollisionOffsetX, Frame.CollisionOffsetY);
                box.Size = new Vector2(Frame.CollisionSizeX, Frame.CollisionSizeY);
            }
            // Must follow the flip step, because it mirrors the box by the flip this frame may
            // just have changed.
            if (TargetR is { IsAlive: true } fr) box.Scale = new Vector2(fr.flipX ? -1f : 1f, box.Scale.Y);
        }
        // Tried again on each entered frame until a platform instance exists.
        if (SendMessage is null && GamePlatform.GetInstance() is not null) SendMessage = GamePlatform.SendGameMessage;
        // The targets are already updated, so receivers see the finished frame. Count is read on
        // each step, so a handler may add messages, where a foreach would throw.
        if (SendMessage is not null && Frame.Messages is { Count: > 0 } messages)
            for (int i = 0; i < messages.Count; i++) SendMessage(messages[i]);
        if (CurrentClip is not null) OnFrameEnter?.Invoke(CurrentClip, Frame, Index);
    }

    static void SetEulerZ(Transform t, float degrees)
    {
        var e = t.localEulerAngles;
        t.localEulerAngles = new Vector3(e.X, e.Y, degrees);
    }

    /// <summary>The target as it stands, captured once per segment as the start of the blend.</summary>
    KilnAnimFrame GetInterpolantFrame()
    {
        InterpolantFrame ??= new KilnAnimFrame { Alpha = 1f };
        var f = InterpolantFrame;
        if (f.Props != eFrameProps.Nothing) return f;
        f.Props = eFrameProps.All;
        f.CheckTransform();
        if (TargetT is { IsAlive: true } t)
        {
            f.TransformOffsetX = t.localPosition.X;
            f.TransformOffsetY = t.localPosition.Y;
            f.TransformRotation = t.localEulerAngles.Z;
            f.TransformScale = t.localScale.X;
        }
        if (TargetR is { IsAlive: true } r) f.Alpha = r.color.a;
        if (TargetC is { IsAlive: true } c)
        {
            f.CheckCollision();
            f.CollisionOffsetX = c.Offset.X;
            f.CollisionOffsetY = c.Offset.Y;
            f.CollisionSizeX = c.Size.X;
            f.CollisionSizeY = c.Size.Y;
        }
        return f;
    }

    void InterpolateFrames(KilnAnimFrame F1, KilnAnimFrame F2, float t)
    {
        if (F1.Props == eFrameProps.Nothing || F2.Props == eFrameProps.Nothing) return;
        // Late ticks can put the time past the segment's end; clamping stops the blend from
        // overshooting.
        t = Math.Clamp(t, 0f, 1f);
        static float Lerp(float a, float b, float t) => a + (b - a) * t;
        var tr = TargetT is { IsAlive: true } x ? x : null;
        if (tr is not null)
        {
            if (CanInterpolate(F1, F2, eFrameProps.Position))
            {
                var p = tr.localPosition;
                // Only F2 needs the multiplier and start height, because F1 was captured from the
                // live position, which already includes them.
                tr.localPosition = new Vector3(
                    Lerp(F1.TransformOffsetX, F2.TransformOffsetX * FrameOffsetMul.X, t),
                    Lerp(F1.TransformOffsetY, (F2.TransformOffsetY + TargetStartY) * FrameOffsetMul.Y, t), p.Z);
            }
            // A plain numeric blend that doesn't take the short way round: from 350 to 10, the
            // halfway angle is 180.
            if (CanInterpolate(F1, F2, eFrameProps.Rotation)) SetEulerZ(tr, Lerp(F1.TransformRotation, F2.TransformRotation, t));
            if (CanInterpolate(F1, F2, eFrameProps.Scale))
            {
                float s = Lerp(F1.TransformScale, F2.TransformScale, t);
                tr.localScale = new Vector3(s, s, s);
            }
        }
        if (CanInterpolate(F1, F2, eFrameProps.Collision) && TargetC is { IsAlive: true } c)
        {
            c.Offset = new Vector2(Lerp(F1.CollisionOffsetX, F2.CollisionOffsetX, t), Lerp(F1.CollisionOffsetY, F2.CollisionOffsetY, t));
            c.Size = new Vector2(Lerp(F1.CollisionSizeX, F2.CollisionSizeX, t), Lerp(F1.CollisionSizeY, F2.CollisionSizeY, t));
        }
        if (CanInterpolate(F1, F2, eFrameProps.Alpha))
        {
            float a = Lerp(F1.Alpha, F2.Alpha, t);
            if (TargetR is { IsAlive: true } r) r.color = r.color.WithAlpha(a);
            else if (TargetUIRenderer is { IsAlive: true } ui) ui.alpha = a;
        }
    }
}

/// <summary>A template component that owns an animator and plays a clip of its storage.</summary>
public class KilnAnimScript : KilnScript
{
    public KilnAnimStorage? Storage;
    public int ClipTag;
    public string ClipName = "";
    public bool PlayOnAwake;
    public eFinishedAction OnFinished;
    public float StartingY;
    public bool IgnoreNativeSize;
    [NonSerialized] public KilnAnimator? Animator;

    protected override void OnEnable()
    {
        // Runs on every enable, so hiding and showing the object restarts the clip.
        if (PlayOnAwake) PlayClip();
    }

    protected override void Update()
    {
        if (Animator is null)
        {
            CheckInitialize();
            return;
        }
        Animator.Tick(KilnTime.dt);
    }

    public void CheckInitialize()
    {
        // The animator is kept while targets and settings are copied again, so changed fields take
        // effect at the next PlayClip and a Speed set on the animator stays. OnFinished is
        // replaced each time.
        Animator ??= new KilnAnimator();
        var sr = GetComponentInChildren<SpriteRenderer>(true);
        if (sr is not null) Animator.SetTargets(transform, sr, GetComponentInChildren<CollisionBox>(true), StartingY);
        else Animator.SetTargets(transform, GetComponentInChildren<UIKilnImage>(true), null, StartingY);
        Animator.Storage = Storage;
        Animator.OnFinished = ExecuteOnFinished;
        Animator.IgnoreNativeSize = IgnoreNativeSize;
    }

    public KilnAnimClip? GetClip()
    {
        if (Storage is null) return null;
        // A positive tag comes first, then the name, then the first clip. With a tag set, a miss
        // gives null and doesn't fall back to the name.
        if (ClipTag > 0) return Storage.GetClipByTag(ClipTag);
        return string.IsNullOrEmpty(ClipName) ? Storage.GetClipByIndex(0) : Storage.GetClipByName(ClipName);
    }

    public void PlayClip()
    {
        if (Storage is null) return;
        // Must come before the play, because PlayByClip writes the start frame to the targets at
        // once.
        CheckInitialize();
        if (GetClip() is { } clip) Animator!.PlayByClip(clip, 0, false);
    }

    public void ExecuteOnFinished()
    {
        var parent = transform.parent;
        // A looping clip gets here after each round too, so DestroySelf removes the object after
        // the first pass. The parent actions do nothing on an object without a parent.
        switch (OnFinished)
        {
            case eFinishedAction.DestroySelf: GameCode.DestroyIt(gameObject); break;
            case eFinishedAction.DestroyParent: if (parent is not null) GameCode.DestroyIt(parent.gameObject); break;
            case eFinishedAction.HideSelf: gameObject.SetActive(false); break;
            case eFinishedAction.HideParent: parent?.gameObject.SetActive(false); break;
        }
    }
}
