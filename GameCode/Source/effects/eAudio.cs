using Engine;

namespace Glimmerun;

/// <summary>The sound ids. A sound's clip is the member's name with ".wav" in bundle audio.</summary>
public enum eAudio
{
    None = 0,
    Flipper_0 = 1,
    GrinderLoop = 2,
    GrinderStart = 3,
    BallFlippered = 4,
    BallFlipperedShort = 5,
    BallVoiceDeath = 6,
    BallVoiceHappy_0 = 7,
    BallVoiceHappy_1 = 8,
    BallVoiceHappy_2 = 9,
    BallVoiceLaunch = 10,
    BallVoiceScared = 11,
    StarPickup = 12,
    PowerUpBaseBall = 13,
    PowerUpBasketBall = 14,
    PowerUpBowlingBall = 15,
    PowerUpCannonBall = 16,
    PowerUpFireBall = 17,
    PowerUpGhostBall = 18,
    PowerUpGolfBall = 19,
    PowerUpIceBall = 20,
    PowerUpMagnetBall = 21,
    PowerUpRubberBall = 22,
    PowerUpSlimeBall = 23,
    PowerUpCrystalStarBall = 24,
    PowerUpExplosion = 25,
    RolloDeath = 26,
    Thruster = 27,
    CollectPickUp = 28,
    GameStartFanfare = 29,
    BallVoiceFalling = 30,
    BallVoiceLaunch_2 = 31,
    NewRecordHeight = 32,
    PowerUpIceBallFreeze = 33,
    PowerUpIceBallShatter = 34,
    BallVoiceExclaim_0 = 35,
    BallVoiceExclaim_1 = 36,
    BallVoiceExclaim_2 = 37,
    BallVoiceExclaim_3 = 38,
    BallVoiceLaunch_1 = 39,
    BallVoiceLaunch_3 = 40,
    BallVoiceExclaim_4 = 41,
    BallVoiceExclaim_5 = 42,
    BallVoiceExclaim_6 = 43,
    BallVoiceHappy_3 = 44,
    PowerUpBowlingBallGrinder = 45,
    PowerUpBaseBallLarge = 46,
    SuperFlipper = 47,
    NewHeightSlowmo = 48,
    CannonFire = 49,
    UIClick = 1000,
    UIPositiveButton = 1002,
    UIButtonNo = 1003,
    TitleScreenSparkleLoop = 1004,
    UIUpgradePowerUp = 1005,
    UIBackingUp = 1006,
    UINewMenu = 1007,
    UINotEnoughStars = 1008,
    UIUnlockPowerup = 1009,
    Music_00 = 2000,
    Music_01 = 2001,
    Music_02 = 2002,
    Music_03 = 2003,
}

[Flags]
public enum eAudioFlags
{
    Nothing = 0,
    PlayAsMusic = 1,
    Loop = 2,
}

public enum eAudioFetchResult
{
    NotLoaded = 0,
    Loaded = 1,
    DefNotFound = 2,
    ClipNotFound = 3,
}

public enum eMusicState
{
    NotPlaying = 0,
    Playing = 1,
    FadingIn = 2,
    FadingOut = 3,
}

/// <summary>One sound's definition in "AudioData".</summary>
[Serializable]
public class AudioDef
{
    public eAudio Type;
    /// <summary>An effect's pitch moves up or down by exactly this much.</summary>
    public float PitchVariance;
    /// <summary>For music, the volume a fade-in reaches.</summary>
    public float volume = 1f;
    public eAudioFlags Flags;

    public bool PlayAsMusic
    {
        get => (Flags & eAudioFlags.PlayAsMusic) != 0;
        set => SetFlag(eAudioFlags.PlayAsMusic, value);
    }

    public bool IsLoop
    {
        get => (Flags & eAudioFlags.Loop) != 0;
        set => SetFlag(eAudioFlags.Loop, value);
    }

    public void SetFlag(eAudioFlags Flag, bool Value) => Flags = Value ? Flags | Flag : Flags & ~Flag;

    public override string ToString() => GameCode.GetEnumName(Type);
}

/// <summary>The sound definitions and master settings, "AudioData" in bundle audio. A plain definition record.</summary>
public class AudioDataAsset : KilnAsset
{
    public float MusicVolume = 1f;
    public float SFXVolume = 1f;
    /// <summary>Seconds of every music fade, in and out.</summary>
    public float musicFadeTime = 0.5f;
    public AnimationCurve? musicFadeInCurve;
    public AnimationCurve? musicFadeOutCurve;
    public List<AudioDef> Items = new();
    [NonSerialized] public Kiln.IntMap<AudioDef>? Lookup;

    /// <summary>The first definition of the id, cached once found; misses are not cached.</summary>
    public AudioDef? GetByType(eAudio AudioType)
    {
        Lookup ??= new Kiln.IntMap<AudioDef>();
        if (Lookup.TryGetValue((int)AudioType, out var def)) return def;
        if (Items is null) return null;
        for (int i = 0; i < Items.Count; i++)
        {
            if (Items[i] is { } item && item.Type == AudioType)
            {
                Lookup[(int)AudioType] = item;
                return item;
            }
        }
        return null;
    }
}
