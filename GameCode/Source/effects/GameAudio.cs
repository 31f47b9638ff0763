using Kiln;

namespace Glimmerun;

public static partial class GameCode
{
    /// <summary>The sound and music service (members the table calls).</summary>
    public partial class GameAudio : KilnObject
    {
        public void Play(eAudio AudioType, float VolumeScale = 1f, float Pitch = 1f, float DeltaTime = 0f, int TransformId = 0) { }

        public void PlayMusic(eAudio musicType, float VolumeScale, bool crossfade, bool syncMusicStartTime) { }
    }
}
