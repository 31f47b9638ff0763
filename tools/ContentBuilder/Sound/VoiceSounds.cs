namespace ContentBuilder.Sound;

/// <summary>The ball's little voice: a buzzy tone through two formant filters, so it sings vowels.</summary>
static class Voices
{
    // Formant pairs of the vowels a cartoon voice uses.
    static readonly (float F1, float F2) A = (850f, 1350f), E = (450f, 2100f), I = (330f, 2500f), O = (520f, 950f), U = (380f, 800f);

    static float[] Sing(float seconds, Func<float, float> pitch, (float F1, float F2) vowel, float vibRate = 6f, float vibDepth = 0.02f,
        float peak = 0.75f, (float F1, float F2)? to = null)
    {
        var src = Synth.Buffer(seconds);
        var env = Synth.Adsr(0.02f, 0.06f, 0.9f, seconds - 0.1f, 0.09f);
        Synth.Add(src, Wave.Saw, Tone.Vibrato(pitch, vibRate, vibDepth), env, 0.7f);
        Synth.Add(src, Wave.Sine, Tone.Vibrato(pitch, vibRate, vibDepth), env, 0.3f);
        var outp = Formants(src, vowel);
        if (to is { } second)
        {
            // Glide between two vowels by crossfading their filtered copies.
            var other = Formants(src, second);
            for (int i = 0; i < outp.Length; i++)
            {
                float u = i / (float)outp.Length;
                outp[i] = outp[i] * (1f - u) + other[i] * u;
            }
        }
        Synth.Mix(outp, src, 0.06f);
        Synth.LowPass(outp, 6000f);
        Synth.Finish(outp, peak, 0.005f);
        return outp;
    }

    static float[] Formants(float[] src, (float F1, float F2) v)
    {
        var a = (float[])src.Clone();
        Synth.BandPass(a, v.F1, 3.5f);
        var b = (float[])src.Clone();
        Synth.BandPass(b, v.F2, 5f);
        var o = new float[src.Length];
        Synth.Mix(o, a, 1f);
        Synth.Mix(o, b, 0.7f);
        return o;
    }

    /// <summary>Four happy "woo-hoo"s, each its own shape.</summary>
    public static float[] Happy(int which) => which switch
    {
        0 => Sing(0.45f, Tone.Glide((0f, 420f), (0.2f, 620f), (0.45f, 700f)), U, to: O),
        1 => Sing(0.5f, Tone.Glide((0f, 520f), (0.1f, 700f), (0.25f, 560f), (0.5f, 780f)), E, to: I),
        2 => Sing(0.35f, Tone.Glide((0f, 600f), (0.35f, 900f)), I, 8f, 0.03f),
        _ => Sing(0.6f, Tone.Glide((0f, 380f), (0.25f, 560f), (0.6f, 840f)), O, to: E),
    };

    /// <summary>Launch cries: "wheee!" rising, with small variations.</summary>
    public static float[] Launch(int which)
    {
        float start = 420f + which * 40f, top = 1000f + which * 90f;
        return Sing(0.55f + which * 0.05f, Tone.Glide((0f, start), (0.35f, top), (0.6f, top * 1.05f)), which % 2 == 0 ? I : E, 7f, 0.025f);
    }

    /// <summary>A frightened trembling "aah" near the grinder.</summary>
    public static float[] Scared() => Sing(0.9f, Tone.Glide((0f, 700f), (0.9f, 620f)), A, 11f, 0.06f);

    /// <summary>The long falling "aaaaah" as the ball drops.</summary>
    public static float[] Falling() => Sing(1.6f, Tone.Glide((0f, 900f), (1.6f, 260f)), A, 6f, 0.03f, to: O);

    /// <summary>Falling into the grinder: a wailing "noooo".</summary>
    public static float[] Death() => Sing(1.2f, Tone.Glide((0f, 640f), (0.3f, 700f), (1.2f, 220f)), O, 7f, 0.05f, to: U);

    /// <summary>Short exclamations ("oh!", "hey!", "ooh", "yay"...), seven shapes.</summary>
    public static float[] Exclaim(int which) => which switch
    {
        0 => Sing(0.22f, Tone.Glide((0f, 520f), (0.22f, 460f)), O),
        1 => Sing(0.25f, Tone.Glide((0f, 480f), (0.25f, 640f)), E, to: I),
        2 => Sing(0.3f, Tone.Glide((0f, 700f), (0.3f, 500f)), U, to: O),
        3 => Sing(0.28f, Tone.Glide((0f, 560f), (0.1f, 760f), (0.28f, 700f)), A, to: E),
        4 => Sing(0.2f, Tone.Glide((0f, 800f), (0.2f, 860f)), I),
        5 => Sing(0.35f, Tone.Glide((0f, 440f), (0.15f, 660f), (0.35f, 520f)), O, to: A),
        _ => Sing(0.3f, Tone.Glide((0f, 620f), (0.3f, 900f)), E),
    };
}
