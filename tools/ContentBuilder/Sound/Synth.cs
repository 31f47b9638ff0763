namespace ContentBuilder.Sound;

public enum Wave { Sine, Triangle, Square, Saw, Noise }

/// <summary>
/// A small offline synthesiser over float buffers at 44.1 kHz: oscillators with pitch sweeps, noise,
/// envelopes, one-pole filters, mixing and a final limiter. Noise is seeded, so output is repeatable.
/// </summary>
public sealed class Synth
{
    public const int SampleRate = 44100;

    public static float[] Buffer(float seconds) => new float[Math.Max(1, (int)MathF.Ceiling(seconds * SampleRate))];

    /// <summary>Frequency over time in seconds: constant, or an exponential sweep from one pitch to another.</summary>
    public static Func<float, float> Pitch(float hz) => _ => hz;

    public static Func<float, float> Sweep(float fromHz, float toHz, float seconds) =>
        t => fromHz * MathF.Pow(toHz / fromHz, Math.Clamp(t / MathF.Max(seconds, 1e-4f), 0f, 1f));

    /// <summary>Amplitude over time: attack, hold and an exponential decay to silence.</summary>
    public static Func<float, float> Pluck(float attack, float decay) =>
        t => t < attack ? t / MathF.Max(attack, 1e-5f) : MathF.Exp(-(t - attack) / MathF.Max(decay, 1e-5f));

    /// <summary>Attack, decay to sustain, held until <paramref name="release"/> starts, then released.</summary>
    public static Func<float, float> Adsr(float attack, float decay, float sustain, float releaseAt, float release) => t =>
    {
        float level = t < attack ? t / MathF.Max(attack, 1e-5f)
            : t < attack + decay ? 1f - (1f - sustain) * (t - attack) / MathF.Max(decay, 1e-5f)
            : sustain;
        if (t >= releaseAt) level = sustain * MathF.Max(0f, 1f - (t - releaseAt) / MathF.Max(release, 1e-5f));
        return level;
    };

    /// <summary>Adds a voice into the buffer, starting at <paramref name="start"/> seconds.</summary>
    public static void Add(float[] buffer, Wave wave, Func<float, float> pitch, Func<float, float> amplitude, float gain, float start = 0f, int seed = 1)
    {
        double phase = 0;
        uint noise = (uint)seed * 2654435761u | 1u;
        int first = (int)(start * SampleRate);
        for (int i = first; i < buffer.Length; i++)
        {
            float t = (i - first) / (float)SampleRate;
            float amp = amplitude(t);
            if (amp <= 1e-5f && t > 0.01f)
            {
                // Past the envelope's end nothing more is heard.
                if (amplitude(t + 0.05f) <= 1e-5f) break;
            }
            phase += pitch(t) / SampleRate;
            phase -= Math.Floor(phase);
            float p = (float)phase;
            float s = wave switch
            {
                Wave.Sine => MathF.Sin(p * MathF.Tau),
                Wave.Triangle => 4f * MathF.Abs(p - 0.5f) - 1f,
                Wave.Square => p < 0.5f ? 1f : -1f,
                Wave.Saw => 2f * p - 1f,
                _ => NextNoise(ref noise),
            };
            buffer[i] += s * amp * gain;
        }
    }

    static float NextNoise(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return state / (float)uint.MaxValue * 2f - 1f;
    }

    /// <summary>One-pole low-pass at the cut-off frequency, in place.</summary>
    public static void LowPass(float[] buffer, float cutoffHz)
    {
        float a = 1f - MathF.Exp(-MathF.Tau * cutoffHz / SampleRate);
        float y = 0f;
        for (int i = 0; i < buffer.Length; i++)
        {
            y += a * (buffer[i] - y);
            buffer[i] = y;
        }
    }

    /// <summary>One-pole high-pass at the cut-off frequency, in place.</summary>
    public static void HighPass(float[] buffer, float cutoffHz)
    {
        float a = MathF.Exp(-MathF.Tau * cutoffHz / SampleRate);
        float prevX = 0f, y = 0f;
        for (int i = 0; i < buffer.Length; i++)
        {
            float x = buffer[i];
            y = a * (y + x - prevX);
            prevX = x;
            buffer[i] = y;
        }
    }

    public static void Mix(float[] into, float[] add, float gain = 1f, float start = 0f)
    {
        int offset = (int)(start * SampleRate);
        for (int i = 0; i < add.Length && offset + i < into.Length; i++)
            into[offset + i] += add[i] * gain;
    }

    /// <summary>Scales to the peak, with short fades at both ends so a clip never clicks.</summary>
    public static void Finish(float[] buffer, float peak = 0.9f, float fadeSeconds = 0.003f)
    {
        float max = 0f;
        foreach (var s in buffer) max = MathF.Max(max, MathF.Abs(s));
        float scale = max > 0f ? peak / max : 0f;
        int fade = Math.Min(buffer.Length / 2, (int)(fadeSeconds * SampleRate));
        for (int i = 0; i < buffer.Length; i++)
        {
            float edge = 1f;
            if (i < fade) edge = i / (float)fade;
            else if (i >= buffer.Length - fade) edge = (buffer.Length - 1 - i) / (float)fade;
            buffer[i] *= scale * edge;
        }
    }
}
