using System.Collections;
using Engine;
using Kiln;

namespace Glimmerun;

/// <summary>
/// A flash on one renderer: a highlight colour and amount that the sprite material's shader reads from the
/// renderer's property block. The owner calls <see cref="Apply"/> every frame.
/// </summary>
public class KilnSprite
{
    /// <summary>A highlight as definitions author it.</summary>
    [Serializable]
    public class HighlightArgs
    {
        public Color color = Color.white;
        public float highlightMax;
        /// <summary>Seconds.</summary>
        public float time;
        public AnimationCurve? curve;
    }

    /// <summary>A scrolling mask texture; nothing switches one on in the game.</summary>
    [Serializable]
    public class PinkMask
    {
        public Texture? texture;
        public float pinkMaskTransX = 0.5f;
        public float pinkMaskTransY = 0.5f;
    }

    public static readonly int HighlightColorId = Shaders.PropertyToID("highlightColor");
    public static readonly int HighlightMultId = Shaders.PropertyToID("highlightMult");
    public static readonly int PinkMaskId = Shaders.PropertyToID("_PinkMask");
    public static readonly int UsePinkMaskId = Shaders.PropertyToID("_UsePinkMask");
    public static readonly int PinkMaskTransSpeedXId = Shaders.PropertyToID("_PinkMaskTransSpeedX");
    public static readonly int PinkMaskTransSpeedYId = Shaders.PropertyToID("_PinkMaskTransSpeedY");

    public Renderer? renderer;
    public MeshRenderer? meshRenderer;
    public MaterialPropertyBlock? propertyBlock;
    public Material? customUIMat;
    public Color highlightColor = Color.white;
    public float highlightAmount;
    public bool usePinkMask;
    public PinkMask? currentPinkMask;
    public Routine? currentEffectCR;

    public void Init(Renderer renderer)
    {
        this.renderer = renderer;
        propertyBlock = new MaterialPropertyBlock();
    }

    /// <summary>Writes the highlight into the renderer's property block, keeping whatever else the block holds.</summary>
    public void Apply()
    {
        if (renderer is not { IsAlive: true } r) return;
        propertyBlock ??= new MaterialPropertyBlock();
        r.GetPropertyBlock(propertyBlock);
        propertyBlock.SetColor(HighlightColorId, highlightColor);
        propertyBlock.SetFloat(HighlightMultId, highlightAmount);
        if (usePinkMask && currentPinkMask?.texture is { IsAlive: true } tex)
        {
            propertyBlock.SetTexture(PinkMaskId, tex);
            propertyBlock.SetFloat(UsePinkMaskId, 1f);
            propertyBlock.SetFloat(PinkMaskTransSpeedXId, currentPinkMask.pinkMaskTransX);
            propertyBlock.SetFloat(PinkMaskTransSpeedYId, currentPinkMask.pinkMaskTransY);
        }
        else propertyBlock.SetFloat(UsePinkMaskId, 0f);
        r.SetPropertyBlock(propertyBlock);
    }

    public Routine? Highlight(HighlightArgs? args, Action? onFinished = null, float startDelay = 0f)
    {
        if (args is null) return currentEffectCR;
        return Highlight(args.color, args.highlightMax, args.time, args.curve, onFinished, startDelay);
    }

    /// <summary>Stops the running highlight (its finish action never runs) and starts this one.</summary>
    public Routine? Highlight(Color color, float highlightMax, float time, AnimationCurve? curve = null, Action? onFinished = null, float startDelay = 0f)
    {
        if (onFinished is not null || startDelay > 0f)
        {
            GameCode.StopCR(ref currentEffectCR);
            currentEffectCR = GameCode.Run(HighlightCR(color, highlightMax, time, curve, onFinished, startDelay));
            return currentEffectCR;
        }
        // A plain flash reuses one stepper and the routine it runs in, which waits a while after a flash for the next.
        flash ??= new FlashRun(this);
        if (flashRoutine is { IsRunning: true })
        {
            if (!ReferenceEquals(currentEffectCR, flashRoutine)) GameCode.StopCR(ref currentEffectCR);
            currentEffectCR = flashRoutine;
            flash.Set(color, highlightMax, time, curve);
            flash.Step();
            return currentEffectCR;
        }
        GameCode.StopCR(ref currentEffectCR);
        flash.Set(color, highlightMax, time, curve);
        currentEffectCR = flashRoutine = GameCode.Run(flash);
        return currentEffectCR;
    }

    FlashRun? flash;
    Routine? flashRoutine;

    // The steps of HighlightCR without a delay or a finish action, as a reusable enumerator. After a flash it idles
    // for IdleSteps frames, so the next flash needs no new routine, then ends.
    sealed class FlashRun(KilnSprite sprite) : IEnumerator
    {
        const int IdleSteps = 180;
        int idle;

        Color color;
        float max, time, t;
        AnimationCurve? curve;
        bool started;
        int steppedFrame = -1;

        public bool Running { get; private set; }
        public object? Current => null;

        public void Set(Color color, float max, float time, AnimationCurve? curve)
        {
            this.color = color;
            this.max = max;
            this.time = time;
            this.curve = curve;
            started = false;
            Running = true;
            steppedFrame = -1;
        }

        // A restart in place has taken this frame's step already.
        public bool MoveNext()
        {
            if (!Running) return ++idle < IdleSteps;
            return steppedFrame == Time.frameCount || Step();
        }

        public bool Step()
        {
            steppedFrame = Time.frameCount;
            if (!Running) return true;
            if (!started)
            {
                started = true;
                sprite.highlightColor = color;
                t = 0f;
            }
            if (t < time)
            {
                t += KilnTime.dt;
                float a = Math.Clamp(t / time, 0f, 1f);
                if (curve is { length: > 0 }) a = curve.Evaluate(a);
                sprite.highlightAmount = a * max;
                return true;
            }
            Running = false;
            idle = 0;
            sprite.highlightAmount = 0f;
            sprite.highlightColor = Color.white;
            sprite.currentEffectCR = null;
            return true;
        }

        public void Reset() { }
    }

    public IEnumerator HighlightCR(Color color, float highlightMax, float time, AnimationCurve? curve = null, Action? onFinished = null, float startDelay = 0f)
    {
        if (startDelay > 0f) yield return new WaitForSeconds(startDelay);
        highlightColor = color;
        float t = 0f;
        while (t < time)
        {
            t += KilnTime.dt;
            float a = Math.Clamp(t / time, 0f, 1f);
            if (curve is { length: > 0 }) a = curve.Evaluate(a);
            highlightAmount = a * highlightMax;
            yield return null;
        }
        highlightAmount = 0f;
        highlightColor = Color.white;
        currentEffectCR = null;
        onFinished?.Invoke();
    }

    public void UsePinkMask(bool use, PinkMask? pinkMask)
    {
        usePinkMask = use;
        currentPinkMask = use ? pinkMask : null;
    }
}
