using System.Runtime.CompilerServices;

namespace Engine.Compat;

/// <summary>
/// Exposed float parameters of a mixer. A parameter named after one of the mixer's groups is that group's
/// volume in decibels and drives the group's linear volume; other names are kept as plain values.
/// </summary>
public static class AudioMixerParameters
{
    static readonly ConditionalWeakTable<AudioMixer, Dictionary<string, float>> table = new();

    public static bool SetFloat(this AudioMixer mixer, string name, float value)
    {
        if (string.IsNullOrEmpty(name) || float.IsNaN(value)) return false;
        table.GetOrCreateValue(mixer)[name] = value;
        if (mixer.FindGroup(name) is { } group)
            group.volume = Math.Clamp(MathF.Pow(10f, value / 20f), 0f, 1f);
        return true;
    }

    /// <summary>False (and 0) for a name that was never set and names no group.</summary>
    public static bool GetFloat(this AudioMixer mixer, string name, out float value)
    {
        if (table.TryGetValue(mixer, out var values) && values.TryGetValue(name, out value)) return true;
        if (mixer.FindGroup(name) is { } group)
        {
            value = 20f * MathF.Log10(MathF.Max(group.volume, 0.0001f));
            return true;
        }
        value = 0f;
        return false;
    }
}
