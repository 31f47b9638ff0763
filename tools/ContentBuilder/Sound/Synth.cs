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

    /// <summary>Resonant band-pass (a biquad) around <paramref name="centreHz"/>, in place: formants for voices, tuned noise for whooshes.</summary>
    public static void BandPass(float[] buffer, float centreHz, float q)
    {
        float w = MathF.Tau * centreHz / SampleRate;
        float alpha = MathF.Sin(w) / (2f * MathF.Max(q, 0.05f));
        float a0 = 1f + alpha;
        float b0 = alpha / a0, b2 = -alpha / a0, a1 = -2f * MathF.Cos(w) / a0, a2 = (1f - alpha) / a0;
        float x1 = 0, x2 = 0, y1 = 0, y2 = 0;
        for (int i = 0; i < buffer.Length; i++)
        {
            float x = buffer[i];
            float y = b0 * x + b2 * x2 - a1 * y1 - a2 * y2;
            x2 = x1; x1 = x;
            y2 = y1; y1 = y;
            buffer[i] = y;
        }
    }

    /// <summary>The frequency of a MIDI note (69 = A4 = 440 Hz).</summary>
    public static float Midi(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    /// <summary>
    /// Makes a seamless loop of <paramref name="loopSeconds"/>: whatever rang past the loop's end (release tails)
    /// is added back onto its start, where it would sound when the loop repeats.
    /// </summary>
    public static float[] FoldLoop(float[] rendered, float loopSeconds)
    {
        int n = Math.Max(1, (int)MathF.Round(loopSeconds * SampleRate));
        var loop = new float[n];
        for (int i = 0; i < rendered.Length; i++)
            loop[i % n] += rendered[i];
        return loop;
    }

    /// <summary>
    /// Scales a loop to the peak without fades, so its ends still meet, and turns it to start at the nearest quiet
    /// point: a loop that is played once from its first sample (or stopped) then neither starts nor ends with a click.
    /// </summary>
    public static void FinishLoop(float[] loop, float peak = 0.8f)
    {
        float max = 0f;
        foreach (var s in loop) max = MathF.Max(max, MathF.Abs(s));
        if (max <= 0f) return;
        float scale = peak / max;
        for (int i = 0; i < loop.Length; i++) loop[i] *= scale;
        Rotate(loop, QuietPoint(loop));
    }

    // The sample nearest the start (either way round the loop) where it and the one before are near silence.
    static int QuietPoint(float[] loop)
    {
        int n = loop.Length, best = 0;
        float bestLevel = float.MaxValue;
        for (int d = 0; d < Math.Min(n, SampleRate / 10); d++)
        {
            foreach (int i in (int[])[d, (n - d) % n])
            {
                float level = MathF.Max(MathF.Abs(loop[i]), MathF.Abs(loop[(i - 1 + n) % n]));
                if (level < 0.004f) return i;
                if (level < bestLevel) { bestLevel = level; best = i; }
            }
        }
        return best;
    }

    static void Rotate(float[] loop, int start)
    {
        if (start == 0) return;
        var copy = (float[])loop.Clone();
        for (int i = 0; i < loop.Length; i++) loop[i] = copy[(start + i) % loop.Length];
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
