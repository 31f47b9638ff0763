namespace Glimmerun;

/// <summary>One music track and the height, in metres, from which it plays.</summary>
[Serializable]
public sealed class DistanceBasedMusic
{
    public eAudio music = eAudio.Music_00;
    public float activeDistance;

    public DistanceBasedMusic() { }

    public DistanceBasedMusic(eAudio music, float activeDistance)
    {
        this.music = music;
        this.activeDistance = activeDistance;
    }
}

/// <summary>The table's music by the ball's height above the grinder.</summary>
[Serializable]
public sealed class DistanceBasedMusicData
{
    public float musicCrossfadeCooldown = 2f;

    public List<DistanceBasedMusic> musicTracks =
    [
        new(eAudio.Music_00, 0f),
        new(eAudio.Music_01, 200f),
        new(eAudio.Music_02, 300f),
        new(eAudio.Music_03, 400f),
    ];

    /// <summary>The last track whose distance is reached, with its index; None and 0 when none is.</summary>
    public eAudio GetAudioAtDistance(float currentDistance, out int index)
    {
        for (int i = musicTracks.Count - 1; i >= 0; i--)
        {
            var track = musicTracks[i];
            if (track is not null && track.activeDistance <= currentDistance)
            {
                index = i;
                return track.music;
            }
        }
        index = 0;
        return eAudio.None;
    }
}
