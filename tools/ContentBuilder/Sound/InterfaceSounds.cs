namespace ContentBuilder.Sound;

/// <summary>Menu sounds: clicks, confirmations, refusals, the title's sparkle loop.</summary>
static class Interface
{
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
        Tone.Bell(b, 0f, 1046.5f, 1f, 0.32f);      // C6
        Tone.Bell(b, 0.075f, 1568f, 0.85f, 0.32f);  // G6
        Synth.LowPass(b, 12000f);
        Synth.Finish(b, 0.85f, 0.004f);
        return b;
    }

    /// <summary>A refusal: two low muted notes going down.</summary>
    public static float[] No()
    {
        var b = Synth.Buffer(0.4f);
        Tone.Note(b, 0f, 0.1f, Synth.Midi(55), Wave.Square, 0.4f);
        Tone.Note(b, 0.13f, 0.16f, Synth.Midi(50), Wave.Square, 0.45f);
        Synth.LowPass(b, 1400f);
        Synth.Finish(b, 0.7f);
        return b;
    }

    /// <summary>Backing out: a soft blip that falls away.</summary>
    public static float[] Back()
    {
        var b = Synth.Buffer(0.2f);
        Synth.Add(b, Wave.Sine, Synth.Sweep(1200f, 500f, 0.12f), Synth.Pluck(0.002f, 0.05f), 0.8f);
        Synth.Add(b, Wave.Triangle, Synth.Sweep(600f, 250f, 0.12f), Synth.Pluck(0.002f, 0.04f), 0.3f);
        Synth.Finish(b, 0.7f);
        return b;
    }

    /// <summary>A screen opening: an airy swish ending in a pop.</summary>
    public static float[] NewMenu()
    {
        var b = Tone.Noise(0.35f, Synth.Adsr(0.12f, 0.05f, 0.5f, 0.18f, 0.1f), 2500f, 0.8f, 110);
        Synth.Add(b, Wave.Sine, Synth.Sweep(500f, 1100f, 0.05f), Synth.Pluck(0.002f, 0.05f), 0.6f, 0.2f);
        Synth.Finish(b, 0.65f);
        return b;
    }

    /// <summary>Not enough stars: a dull double bonk.</summary>
    public static float[] NotEnough()
    {
        var b = Synth.Buffer(0.45f);
        Synth.Add(b, Wave.Triangle, Synth.Sweep(260f, 180f, 0.08f), Synth.Pluck(0.002f, 0.06f), 0.8f);
        Synth.Add(b, Wave.Triangle, Synth.Sweep(200f, 130f, 0.1f), Synth.Pluck(0.002f, 0.09f), 0.8f, 0.16f);
        Synth.LowPass(b, 1800f);
        Synth.Finish(b, 0.75f);
        return b;
    }

    /// <summary>A ball upgraded: a rising arpeggio with a shimmer on top.</summary>
    public static float[] Upgrade()
    {
        var b = Synth.Buffer(1f);
        int[] notes = [72, 76, 79, 84, 88];
        for (int i = 0; i < notes.Length; i++)
        {
            Tone.Pluck(b, i * 0.07f, Synth.Midi(notes[i]), Wave.Square, 0.22f, 0.12f);
            Tone.Bell(b, i * 0.07f, Synth.Midi(notes[i] + 12), 0.35f, 0.2f);
        }
        Synth.LowPass(b, 8000f);
        Tone.Echo(b, 0.1f, 0.25f);
        Synth.Finish(b, 0.75f);
        return b;
    }

    /// <summary>The title screen's sparkle, a seamless four-second loop of soft random twinkles.</summary>
    public static float[] SparkleLoop()
    {
        const float loop = 4f;
        var b = Synth.Buffer(loop + 0.6f);
        var rng = new Random(120);
        int[] scale = [84, 86, 88, 91, 93, 96, 98, 100];
        for (int i = 0; i < 22; i++)
            Tone.Bell(b, i * loop / 22f + (float)rng.NextDouble() * 0.05f, Synth.Midi(scale[rng.Next(scale.Length)]), 0.25f + (float)rng.NextDouble() * 0.2f, 0.25f);
        var folded = Synth.FoldLoop(b, loop);
        Synth.FinishLoop(folded, 0.55f);
        return folded;
    }
}

/// <summary>Celebrations: the start of a run, a new best height, a ball unlocked.</summary>
static class Fanfares
{
    static void Brass(float[] b, float start, float dur, int midi, float gain)
    {
        float hz = Synth.Midi(midi);
        Synth.Add(b, Wave.Saw, Tone.Vibrato(Synth.Pitch(hz), 5.5f, 0.004f), Synth.Adsr(0.02f, 0.08f, 0.75f, dur, 0.12f), gain, start);
        Synth.Add(b, Wave.Saw, Synth.Pitch(hz * 1.004f), Synth.Adsr(0.025f, 0.08f, 0.75f, dur, 0.12f), gain * 0.6f, start);
    }

    /// <summary>A run starts: a short brassy "ta-ta-taaa".</summary>
    public static float[] GameStart()
    {
        var b = Synth.Buffer(1.5f);
        Brass(b, 0f, 0.1f, 67, 0.3f);
        Brass(b, 0.14f, 0.1f, 67, 0.3f);
        foreach (var n in new[] { 72, 76, 79 }) Brass(b, 0.28f, 0.8f, n, 0.25f);
        Synth.Add(b, Wave.Sine, Synth.Pitch(Synth.Midi(48)), Synth.Adsr(0.01f, 0.1f, 0.6f, 0.9f, 0.2f), 0.4f, 0.28f);
        Synth.LowPass(b, 4500f);
        Tone.Echo(b, 0.13f, 0.2f);
        Synth.Finish(b, 0.8f);
        return b;
    }

    /// <summary>A new best height: a triumphant climb to a held chord with bells.</summary>
    public static float[] NewRecord()
    {
        var b = Synth.Buffer(1.9f);
        int[] run = [67, 72, 76, 79];
        for (int i = 0; i < run.Length; i++) Brass(b, i * 0.09f, 0.08f, run[i], 0.28f);
        foreach (var n in new[] { 72, 76, 79, 84 }) Brass(b, 0.38f, 0.9f, n, 0.2f);
        for (int i = 0; i < 5; i++) Tone.Bell(b, 0.38f + i * 0.08f, Synth.Midi(91 + i * 2), 0.3f, 0.3f);
        Synth.Add(b, Wave.Sine, Synth.Pitch(Synth.Midi(48)), Synth.Adsr(0.01f, 0.1f, 0.6f, 1f, 0.3f), 0.45f, 0.38f);
        Synth.LowPass(b, 5000f);
        Tone.Echo(b, 0.15f, 0.22f);
        Synth.Finish(b, 0.85f);
        return b;
    }

    /// <summary>A ball unlocked: a "ta-da" and a cascade of bells.</summary>
    public static float[] Unlock()
    {
        var b = Synth.Buffer(1.8f);
        foreach (var n in new[] { 69, 72, 76 }) Brass(b, 0f, 0.12f, n, 0.22f);
        foreach (var n in new[] { 72, 77, 81 }) Brass(b, 0.18f, 0.8f, n, 0.22f);
        int[] cascade = [96, 93, 89, 88, 84, 81];
        for (int i = 0; i < cascade.Length; i++) Tone.Bell(b, 0.25f + i * 0.07f, Synth.Midi(cascade[i]), 0.35f, 0.35f);
        Synth.LowPass(b, 6000f);
        Tone.Echo(b, 0.12f, 0.2f);
        Synth.Finish(b, 0.85f);
        return b;
    }
}
