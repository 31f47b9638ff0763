using System.Numerics;
using Engine;
using Kiln;

namespace Glimmerun;

// Members of the game instance that belong to the table, its input and the gameplay camera.
public partial class GameInst
{
    public void PlaySound(eAudio sound) => Audio?.Play(sound, 1f, 1f);

    public bool IsRewardedVideoReady() => PlatformServices.Current?.Ads_IsVideoReady() ?? false;

    /// <summary>Least height of the ball's face above the view's lower edge while a cannon that has fired holds the view.</summary>
    public const float BallViewMargin = 200f;

    /// <summary>
    /// The follow rule: the rig sits at x 0 and at the highest of the floors (bottom chunk, grinder), 30 above the
    /// ball's face and, while a cannon exists, 300 above its pivot, but once the ball has left the cannon never so
    /// high that the ball's face comes within <see cref="BallViewMargin"/> of the view's lower edge. After a continue the cannon stands far above
    /// the grinder; a ball falling back from it would otherwise leave the view, where the chunks and their walls are
    /// switched off, and drop out of the table. No smoothing.
    /// </summary>
    public void UpdateCameraPos()
    {
        if (table is null || Camera?.Refs is null) return;
        float e = Camera.WorldBounds.extents.Y;
        float y = float.NegativeInfinity;
        if (table.botChunk is not null) y = table.botChunk.rectInfo.MinY + e;
        if (table.grinder is not null) y = MathF.Max(y, table.grinder.main.position.Y + e);
        float faceY = ball?.faceT is { } face && EngineObject.Exists(face) ? face.position.Y : float.NaN;
        if (!float.IsNaN(faceY)) y = MathF.Max(y, faceY + 30f);
        if (cannon?.pivot is { } pivot && EngineObject.Exists(pivot))
        {
            float pinned = pivot.position.Y + GameCode.CANNON_CAM_OFFSET_Y;
            if (cannon.finished && !float.IsNaN(faceY)) pinned = MathF.Min(pinned, faceY + e - BallViewMargin);
            y = MathF.Max(y, pinned);
        }
        if (float.IsNegativeInfinity(y)) return;
        var rig = Camera.Refs.Camera_Transform;
        rig.position = new Vector3(0f, y, rig.position.Z);
        Camera.UpdateBounds();
    }

    /// <summary>Gives the particle camera a target of the screen's size with one world unit per pixel.</summary>
    public void OnScreenSizeChange(int w, int h)
    {
        if (ParticleCamera is not { IsAlive: true } cam) return;
        var old = cam.targetTexture;
        var target = old is not null ? new RenderTexture(old) : new RenderTexture(w, h, "ParticleRender");
        target.Resize(w, h);
        cam.targetTexture = target;
        cam.pixelRect = new Rect(0, 0, w, h);
        cam.orthographicSize = h * 0.5f;
        if (UI?.RootRefs?.ParticleRender_RawImage is { } image)
        {
            image.texture = target;
            image.enabled = true;
        }
        old?.Release();
    }
}
