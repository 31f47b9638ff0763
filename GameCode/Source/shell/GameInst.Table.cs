using System.Numerics;
using Engine;
using Kiln;

namespace Glimmerun;

// Members of the game instance the table, its input and the camera read and write.
public partial class GameInst
{
    public GameInput Input = new();
    public GameServer? Server;
    public GameCode.GameAudio? Audio;
    public GameCode.GameCamera? Camera;
    public GameDef def = new();
    public eGameState State;
    public Table? table;
    public Ball? ball;
    public Cannon? cannon;
    /// <summary>Template names of the power-ups the run may place.</summary>
    public List<string>? currentPowerups;
    public int sessionDeaths;
    public int continueOportunities;

    public void PlaySound(eAudio sound) => Audio?.Play(sound, 1f, 1f);

    public void SetState(eGameState state) => State = state;

    public bool IsRewardedVideoReady() => false;

    /// <summary>Shows the popup of a ball the player can now unlock; false when there is none.</summary>
    public bool TryShowUnlockedBall(Action onClosed) => false;

    /// <summary>
    /// Shifts the world down by one snap step. Transform writes move bodies, colliders and hinge anchors, so the
    /// physics world is not shifted as well.
    /// </summary>
    public void PerformGameSnapDown()
    {
        table?.Snap(-1);
        Camera?.Snap(-1);
        table?.ShowVisibleChunks();
        GameCode.currentSnapOffset += GameCode.TABLE_SNAP_Y;
        if (HighScoreBar.instance is { } bar && EngineObject.Exists(bar))
        {
            var p = bar.transform.position;
            bar.transform.position = new Vector3(p.X, p.Y - GameCode.TABLE_SNAP_Y, p.Z);
        }
    }

    /// <summary>
    /// The follow rule: the rig sits at x 0 and at the highest of the floors (bottom chunk, grinder), 30 above the
    /// ball's face and, while a cannon exists, 300 above its pivot. No smoothing.
    /// </summary>
    public void UpdateCameraPos()
    {
        if (table is null || Camera?.Refs is null) return;
        float e = Camera.WorldBounds.extents.Y;
        float y = float.NegativeInfinity;
        if (table.botChunk is not null) y = table.botChunk.rectInfo.MinY + e;
        if (table.grinder is not null) y = MathF.Max(y, table.grinder.main.position.Y + e);
        if (ball?.faceT is { } face && EngineObject.Exists(face)) y = MathF.Max(y, face.position.Y + 30f);
        if (cannon?.pivot is { } pivot && EngineObject.Exists(pivot)) y = MathF.Max(y, pivot.position.Y + GameCode.CANNON_CAM_OFFSET_Y);
        if (float.IsNegativeInfinity(y)) return;
        var rig = Camera.Refs.Camera_Transform;
        rig.position = new Vector3(0f, y, rig.position.Z);
        Camera.UpdateBounds();
    }

    /// <summary>The particle layer renders one world unit per screen pixel.</summary>
    public void OnScreenSizeChange(int w, int h)
    {
    }
}
