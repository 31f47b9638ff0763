using System.Collections;
using System.Numerics;
using Engine;

namespace Kiln;

/// <summary>Bounds of the renderers under a transform, and the two stepwise motions.</summary>
public static partial class KilnTransformExtensions
{
    /// <summary>The box around every sprite renderer on the object and below, inactive ones included; a zero box at the origin when there is none.</summary>
    public static Bounds GetWorldBounds(this Transform transform) => Combined<SpriteRenderer>(transform);

    public static Bounds GetCombinedMeshRendererBounds(this Transform transform) => Combined<MeshRenderer>(transform);

    public static Bounds GetCombinedAllBounds(this Transform transform) => Combined<Renderer>(transform);

    static Bounds Combined<T>(Transform transform) where T : Renderer
    {
        var renderers = transform.gameObject.GetComponentsInChildren<T>(includeInactive: true);
        if (renderers.Length == 0) return new Bounds(Vector3.Zero, Vector3.Zero);
        var b = renderers[0].bounds;
        for (int i = 1; i < renderers.Length; i++)
        {
            var next = renderers[i].bounds;
            Encapsulate(ref b, next.min);
            Encapsulate(ref b, next.max);
        }
        return b;
    }

    static void Encapsulate(ref Bounds b, Vector3 point) => b.SetMinMax(Vector3.Min(b.min, point), Vector3.Max(b.max, point));

    /// <summary>The world bounds with the centre taken into Self's space; the extents stay in world units.</summary>
    public static Bounds GetLocalBounds(this Transform Self)
    {
        var b = Self.GetWorldBounds();
        b.center = Self.InverseTransformPoint(b.center);
        return b;
    }

    /// <summary>LocalBounds with the centre taken into world space; the extents are not transformed.</summary>
    public static Bounds TransformBounds(this Transform Self, Bounds LocalBounds)
    {
        LocalBounds.center = Self.TransformPoint(LocalBounds.center);
        return LocalBounds;
    }

    /// <summary>
    /// Moves the local position from startPos to endPos over time real seconds (after startDelay scaled seconds),
    /// lands exactly on endPos, optionally hides the object, calls finishAction and ends a frame later.
    /// </summary>
    public static IEnumerator Move(this Transform trans, Vector3 startPos, Vector3 endPos, float time, AnimationCurve? animCurve = null,
        bool hideWhenFinished = false, float startDelay = 0f, Action? finishAction = null)
    {
        if (startDelay > 0f) yield return new WaitForSeconds(startDelay);
        trans.localPosition = startPos;
        float elapsed = 0f;
        while (elapsed < time)
        {
            elapsed += Time.unscaledDeltaTime;
            float p = elapsed / time;
            if (animCurve is not null) p = animCurve.Evaluate(p);
            trans.localPosition = startPos + (endPos - startPos) * p;
            yield return null;
        }
        if (EngineObject.Exists(trans))
        {
            trans.localPosition = endPos;
            if (hideWhenFinished) trans.gameObject.SetActive(false);
        }
        finishAction?.Invoke();
        yield return null;
    }

    /// <summary>Scales the local scale from StartScale to EndScale over Duration real seconds; stops without a final write if It is destroyed.</summary>
    public static IEnumerator Scale(this Transform It, Vector3 StartScale, Vector3 EndScale, float Duration, AnimationCurve? Curve = null)
    {
        It.localScale = StartScale;
        float progress = 0f;
        while (progress < 1f && EngineObject.Exists(It))
        {
            progress += Time.unscaledDeltaTime / Duration;
            float p = Curve is null ? progress : Curve.Evaluate(progress);
            It.localScale = StartScale + (EndScale - StartScale) * p;
            yield return null;
        }
        if (EngineObject.Exists(It)) It.localScale = EndScale;
    }
}
