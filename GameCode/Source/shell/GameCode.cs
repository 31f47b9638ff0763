using System.Numerics;
using Engine;
using Kiln;

namespace Glimmerun;

/// <summary>The game's static hub: its globals, the host's entry points and the messages of frame animations.</summary>
public static partial class GameCode
{
    public const float TABLE_SNAP_Y = 50000f;
    public const float CANNON_CAM_OFFSET_Y = 300f;
    public const int UNASSIGNED = -1;
    public const int NOTFOUND = -1;

    /// <summary>The one game instance; set before its start-up runs, so start-up code already reaches it.</summary>
    public static GameInst Game = null!;
    public static GameUI UI = null!;
    public static GameData Datas = null!;
    public static IPlatform Platform = null!;

    /// <summary>Total downward shift of the world in the current run, in world units.</summary>
    public static float currentSnapOffset;

    public static List<CmpText> activeCmpText = new();

    /// <summary>Declared for the UI's clips; nothing loads it.</summary>
    public static KilnAnimStorage? UIAnims;

    static GameCode()
    {
        // Nothing of one engine session (a test, a scene reload in tests) may leak into the next.
        EngineRuntime.Resetting += ResetStatics;
    }

    static void ResetStatics()
    {
        Game = null!;
        UI = null!;
        Datas = null!;
        Platform = null!;
        currentSnapOffset = 0;
        activeCmpText = new List<CmpText>();
        ResetRegistries();
    }

    // Colliders, definitions and clips of one engine session mean nothing in the next.
    static void ResetRegistries()
    {
        ballDic.Clear();
        flipperDic.Clear();
        propDic.Clear();
        ballDefs.Clear();
        defaultBallDef = null;
        currentBallData = null;
        ballAnims = null;
        UIAnims = null;
    }

    /// <summary>Creates the game instance, runs its start-up and hands it to the host.</summary>
    public static void Initialize(IPlatform platform)
    {
        Platform = platform;
        Game = new GameInst();
        Game.Initialize(ref UI, ref Datas);
        platform.GameInstance = Game;
    }

    /// <summary>After a live code reload: the hub's shortcuts follow the (patched) instance again.</summary>
    public static void AssignGlobals()
    {
        if (Game is null) return;
        UI = Game.UI;
        Datas = Game.Datas;
    }

    public static void Update(float dt) => Game?.Tick(dt, KilnTime.dtUnscaled);

    public static void OnPauseChanged(bool IsPaused) => Game?.OnPauseChanged(IsPaused);

    /// <summary>Frame-animation messages: shakes and sounds; the rest is ignored.</summary>
    public static void SendMessage(GameMessage message)
    {
        var game = Game;
        if (game is null) return;
        switch (message.Type)
        {
            case eGameMessage.ShakeCamera:
                if (!TryShakeOf(message.IntValue, out float amount, out float duration)) return;
                if (game.Camera is { } camera) camera.Shake(amount, duration, false);
                else log("[Message] No camera to shake.");
                break;
            case eGameMessage.PlayAudio:
                if (game.Audio is { } audio) audio.Play((eAudio)message.IntValue, 1f, 1f, 0f, 0);
                else log("[Message] No audio to play a sound.");
                break;
        }
    }

    /// <summary>Amount and seconds of a shake strength 1-3; false for any other strength.</summary>
    public static bool TryShakeOf(int strength, out float amount, out float duration)
    {
        (amount, duration) = strength switch
        {
            1 => (0.5f, 0.15f),
            2 => (1f, 0.2f),
            3 => (2f, 0.25f),
            _ => (0f, 0f),
        };
        return strength is >= 1 and <= 3;
    }

    /// <summary>Ticks the floating texts and keeps them drawn above everything else under the UI root.</summary>
    public static void TickActiveCmpText(float dt1, float dt2)
    {
        int top = UI?.RootT is { } root && root.IsAlive ? root.childCount : 0;
        for (int i = activeCmpText.Count - 1; i >= 0; i--)
        {
            var text = activeCmpText[i];
            if (text is null)
            {
                activeCmpText.RemoveAt(i);
                continue;
            }
            text.Tick(dt1, dt2);
            if (text.t is { IsAlive: true } t) t.SetSiblingIndex(top);
            if (text.dead)
            {
                text.Cleanup();
                activeCmpText.RemoveAt(i);
            }
        }
    }

    public static string GetBestScoreText() => TOKEN("best_dist", Game?.SaveData?.bestScore ?? 0);

    public static int GetPlayerStarCount() => Game?.SaveData?.stars ?? 0;

    public static string GetPlayerStarCountText() => "<sprite index=68>" + GetPlayerStarCount().ToCommaString();
}
