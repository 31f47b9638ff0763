using Engine;

namespace Kiln;

/// <summary>Mixer volumes in linear units over the mixer's exposed decibel parameters.</summary>
public static class KilnAudioMixerExtensions
{
    public static void SetVolumeLinear(this AudioMixer audioMixer, string paramName, float linearVol) =>
        audioMixer.SetFloat(paramName, linearVol.LinearToDBVolume());

    /// <summary>A parameter that cannot be read counts as 0 dB, so it reads as full volume.</summary>
    public static float GetVolumeLinear(this AudioMixer audioMixer, string paramName)
    {
        float db = 0f;
        audioMixer.GetFloat(paramName, out db);
        return db.DBToLinearVolume();
    }
}
