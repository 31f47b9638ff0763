namespace ContentBuilder.Sound;

/// <summary>The generated clips, by bundle and clip name (sound names are the game's sound enum member names).</summary>
public static class GameSounds
{
    public static IEnumerable<(string Bundle, string Name, float[] Samples)> Clips()
    {
        yield return ("audio", "UIClick", Click());
        yield return ("audio", "UIPositiveButton", Chime());
    }

    /// <summary>A soft, woody tick: a quick downward blip over a short filtered noise transient.</summary>
    public static float[] Click()
    {
        var b = Synth.Buffer(0.09f);
        Synth.Add(b, Wave.Sine, Synth.Sweep(1900f, 900f, 0.03f), Synth.Pluck(0.001f, 0.018f), 0.8f);
        Synth.Add(b, Wave.Triangle, Synth.Sweep(950f, 500f, 0.03f), Synth.Pluck(0.001f, 0.012f), 0.3f);
        var tick = Synth.Buffer(0.02f);
        Synth.Add(tick, Wave.Noise, Synth.Pitch(0f), Synth.Pluck(0.0005f, 0.004f), 0.6f, seed: 7);
        Synth.HighPass(tick, 2500f);
        Synth.Mix(b, tick);
        Synth.LowPass(b, 9000f);
        Synth.Finish(b, 0.8f);
        return b;
    }

    /// <summary>A bright two-note bell (a fifth apart) with inharmonic partials and a gentle tail.</summary>
    public static float[] Chime()
    {
        var b = Synth.Buffer(0.9f);
        Bell(b, 1046.5f, 0f, 1f);      // C6
        Bell(b, 1568f, 0.075f, 0.85f);  // G6
        Synth.LowPass(b, 12000f);
        Synth.Finish(b, 0.85f, 0.004f);
        return b;
    }

    static void Bell(float[] b, float hz, float start, float gain)
    {
        Synth.Add(b, Wave.Sine, Synth.Pitch(hz), Synth.Pluck(0.002f, 0.32f), 0.6f * gain, start);
        Synth.Add(b, Wave.Sine, Synth.Pitch(hz * 2.76f), Synth.Pluck(0.001f, 0.12f), 0.22f * gain, start);
        Synth.Add(b, Wave.Sine, Synth.Pitch(hz * 5.4f), Synth.Pluck(0.001f, 0.05f), 0.1f * gain, start);
        Synth.Add(b, Wave.Sine, Synth.Pitch(hz * 0.5f), Synth.Pluck(0.004f, 0.22f), 0.12f * gain, start);
    }
}
