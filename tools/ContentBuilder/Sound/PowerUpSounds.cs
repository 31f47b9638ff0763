namespace ContentBuilder.Sound;

/// <summary>One sound per power-up ball, each with its own material: wood, rubber, iron, fire, ice, slime...</summary>
static class PowerUps
{
    /// <summary>A bat's crack and the whoosh of the hit; a larger size is deeper and longer.</summary>
    public static float[] BaseBall(float size)
    {
        var b = Synth.Buffer(0.5f * size + 0.2f);
        Synth.Mix(b, Tone.Noise(0.08f * size, Synth.Pluck(0.0005f, 0.015f * size), 1800f / size, 1.4f, 31), 1f);
        Synth.Add(b, Wave.Triangle, Synth.Sweep(620f / size, 300f / size, 0.05f), Synth.Pluck(0.001f, 0.04f * size), 0.7f);
        Synth.Mix(b, Tone.Noise(0.5f * size, Synth.Adsr(0.05f, 0.1f, 0.4f, 0.25f * size, 0.2f), 1200f, 0.8f, 32), 0.35f, 0.04f);
        Tone.Drive(b, 1.5f);
        Synth.Finish(b, 0.85f);
        return b;
    }

    /// <summary>A basketball: two rubbery dribble bounces and a net's swish.</summary>
    public static float[] BasketBall()
    {
        var b = Synth.Buffer(0.9f);
        for (int i = 0; i < 2; i++)
        {
            Synth.Add(b, Wave.Sine, Synth.Sweep(160f, 80f, 0.08f), Synth.Pluck(0.001f, 0.07f), 0.9f - i * 0.3f, i * 0.2f);
            Synth.Mix(b, Tone.Noise(0.05f, Synth.Pluck(0.0005f, 0.01f), 900f, 1f, 33 + i), 0.4f, i * 0.2f);
        }
        Synth.Mix(b, Tone.Noise(0.45f, Synth.Adsr(0.08f, 0.1f, 0.5f, 0.25f, 0.15f), 5000f, 1.5f, 35), 0.5f, 0.42f);
        Synth.Finish(b, 0.8f);
        return b;
    }

    /// <summary>A bowling ball: a heavy roll and a crash of pins.</summary>
    public static float[] BowlingBall()
    {
        var b = Synth.Buffer(1.3f);
        Synth.Mix(b, Tone.Noise(0.6f, Synth.Adsr(0.05f, 0.1f, 0.8f, 0.45f, 0.1f), 150f, 0.7f, 36), 1.4f);
        Synth.Add(b, Wave.Sine, Synth.Pitch(55f), Synth.Adsr(0.05f, 0.1f, 0.8f, 0.45f, 0.1f), 0.4f);
        for (int i = 0; i < 7; i++)
        {
            float at = 0.55f + i * 0.028f + (i % 2) * 0.011f;
            Synth.Add(b, Wave.Triangle, Synth.Pitch(900f + i * 137f), Synth.Pluck(0.0005f, 0.06f), 0.35f, at);
            Synth.Mix(b, Tone.Noise(0.06f, Synth.Pluck(0.0005f, 0.012f), 2500f, 1.2f, 40 + i), 0.45f, at);
        }
        Tone.Drive(b, 1.4f);
        Synth.Finish(b, 0.85f);
        return b;
    }

    /// <summary>The bowling ball meets the grinder: iron on iron, a crunch and a clang.</summary>
    public static float[] BowlingGrinder()
    {
        var b = Synth.Buffer(1.2f);
        Synth.Mix(b, Tone.Noise(0.5f, Synth.Pluck(0.001f, 0.12f), 600f, 0.6f, 50), 1.2f);
        Tone.Bell(b, 0.02f, 180f, 0.8f, 0.5f);
        Tone.Bell(b, 0.05f, 263f, 0.5f, 0.4f);
        Tone.Drive(b, 2f);
        Synth.Finish(b, 0.85f);
        return b;
    }

    /// <summary>A cannonball: a deep boom with a rumbling tail.</summary>
    public static float[] CannonBall()
    {
        var b = Synth.Buffer(1.2f);
        Synth.Add(b, Wave.Sine, Synth.Sweep(110f, 32f, 0.4f), Synth.Pluck(0.002f, 0.35f), 1f);
        Synth.Mix(b, Tone.Noise(1f, Synth.Pluck(0.002f, 0.25f), 300f, 0.5f, 51), 0.9f);
        Tone.Drive(b, 2f);
        Synth.Finish(b, 0.9f);
        return b;
    }

    /// <summary>A fireball: a roaring whoosh that ignites, with crackles.</summary>
    public static float[] FireBall()
    {
        var b = Synth.Buffer(1.1f);
        var roar = Tone.Noise(1.1f, Synth.Adsr(0.12f, 0.2f, 0.6f, 0.7f, 0.35f), 0f, 1f, 52);
        Synth.LowPass(roar, 1400f);
        Synth.Mix(b, roar, 1.2f);
        Synth.Mix(b, Tone.Noise(0.6f, Synth.Adsr(0.3f, 0.1f, 0.5f, 0.3f, 0.2f), 2200f, 1.2f, 53), 0.4f);
        var rng = new Random(54);
        for (int i = 0; i < 14; i++)
            Synth.Mix(b, Tone.Noise(0.02f, Synth.Pluck(0.0002f, 0.003f), 3000f + rng.Next(3000), 2f, 60 + i), 0.5f, 0.1f + (float)rng.NextDouble() * 0.85f);
        Synth.Finish(b, 0.85f);
        return b;
    }

    /// <summary>A ghost ball: an eerie wavering glide with echoes.</summary>
    public static float[] GhostBall()
    {
        var b = Synth.Buffer(1.5f);
        Synth.Add(b, Wave.Sine, Tone.Vibrato(Tone.Glide((0f, 520f), (0.4f, 880f), (1f, 640f)), 5.5f, 0.03f), Synth.Adsr(0.15f, 0.2f, 0.7f, 0.9f, 0.3f), 0.6f);
        Synth.Add(b, Wave.Triangle, Tone.Vibrato(Tone.Glide((0f, 780f), (0.4f, 1320f), (1f, 960f)), 5.2f, 0.03f), Synth.Adsr(0.2f, 0.2f, 0.5f, 0.8f, 0.3f), 0.15f);
        Tone.Echo(b, 0.16f, 0.45f);
        Synth.LowPass(b, 5000f);
        Synth.Finish(b, 0.75f);
        return b;
    }

    /// <summary>A golf ball: the club's clean tink and a short flight whistle.</summary>
    public static float[] GolfBall()
    {
        var b = Synth.Buffer(0.8f);
        Tone.Bell(b, 0f, 2100f, 0.9f, 0.12f);
        Synth.Mix(b, Tone.Noise(0.02f, Synth.Pluck(0.0002f, 0.003f), 6000f, 1f, 70), 0.6f);
        Synth.Add(b, Wave.Sine, Synth.Sweep(2600f, 1800f, 0.5f), Synth.Adsr(0.05f, 0.1f, 0.4f, 0.5f, 0.2f), 0.08f, 0.05f);
        Synth.Finish(b, 0.75f);
        return b;
    }

    /// <summary>An ice ball: a shimmer of glassy high bells.</summary>
    public static float[] IceBall()
    {
        var b = Synth.Buffer(1.2f);
        int[] notes = [96, 100, 103, 107, 103, 108];
        for (int i = 0; i < notes.Length; i++) Tone.Bell(b, i * 0.06f, Synth.Midi(notes[i]), 0.8f - i * 0.08f, 0.3f);
        Synth.Mix(b, Tone.Noise(0.8f, Synth.Adsr(0.05f, 0.2f, 0.3f, 0.4f, 0.3f), 9000f, 2f, 71), 0.15f);
        Tone.Echo(b, 0.11f, 0.3f);
        Synth.Finish(b, 0.7f);
        return b;
    }

    /// <summary>Ice forming: a rising crackle that sets with a glassy ping.</summary>
    public static float[] IceFreeze()
    {
        var b = Synth.Buffer(1f);
        var rng = new Random(72);
        for (int i = 0; i < 24; i++)
        {
            float at = 0.6f * MathF.Sqrt(i / 24f);
            Synth.Mix(b, Tone.Noise(0.015f, Synth.Pluck(0.0002f, 0.003f), 4000f + rng.Next(5000), 3f, 80 + i), 0.4f + i * 0.02f, at);
        }
        Tone.Bell(b, 0.62f, Synth.Midi(101), 0.9f, 0.3f);
        Synth.Finish(b, 0.75f);
        return b;
    }

    /// <summary>Ice shattering: a burst of glass shards with bright tinkles.</summary>
    public static float[] IceShatter()
    {
        var b = Synth.Buffer(1f);
        Synth.Mix(b, Tone.Noise(0.3f, Synth.Pluck(0.0005f, 0.06f), 5000f, 0.7f, 90), 1f);
        var rng = new Random(91);
        for (int i = 0; i < 10; i++)
            Tone.Bell(b, 0.02f + (float)rng.NextDouble() * 0.4f, 2500f + rng.Next(3500), 0.35f, 0.12f);
        Synth.Finish(b, 0.8f);
        return b;
    }

    /// <summary>A magnet ball: an electric hum swelling into a zap.</summary>
    public static float[] MagnetBall()
    {
        var b = Synth.Buffer(1f);
        Synth.Add(b, Wave.Square, t => 110f * (1f + 0.3f * t), t => (0.5f + 0.5f * MathF.Sin(t * MathF.Tau * 30f)) * MathF.Min(1f, t * 4f) * MathF.Max(0f, 1f - t), 0.25f);
        Synth.Add(b, Wave.Saw, Synth.Pitch(220f), Synth.Adsr(0.1f, 0.2f, 0.5f, 0.6f, 0.3f), 0.12f);
        Synth.LowPass(b, 3000f);
        Synth.Add(b, Wave.Sine, Synth.Sweep(800f, 3000f, 0.15f), Synth.Pluck(0.002f, 0.08f), 0.3f, 0.6f);
        Synth.Mix(b, Tone.Noise(0.1f, Synth.Pluck(0.001f, 0.03f), 6000f, 1f, 92), 0.3f, 0.6f);
        Synth.Finish(b, 0.75f);
        return b;
    }

    /// <summary>A rubber ball: a springy "boing" with a wobble.</summary>
    public static float[] RubberBall()
    {
        var b = Synth.Buffer(0.8f);
        Synth.Add(b, Wave.Sine, t => 180f * MathF.Pow(2.2f, MathF.Min(t, 0.15f) / 0.15f) * (1f + 0.08f * MathF.Sin(t * MathF.Tau * 14f) * MathF.Exp(-t * 4f)),
            Synth.Pluck(0.002f, 0.25f), 0.9f);
        Synth.Add(b, Wave.Triangle, t => 360f * MathF.Pow(2.2f, MathF.Min(t, 0.15f) / 0.15f), Synth.Pluck(0.002f, 0.12f), 0.25f);
        Synth.Finish(b, 0.8f);
        return b;
    }

    /// <summary>A slime ball: a wet squelch that wobbles down.</summary>
    public static float[] SlimeBall()
    {
        var b = Synth.Buffer(0.8f);
        Synth.Add(b, Wave.Sine, t => 300f * MathF.Exp(-t * 3f) * (1f + 0.25f * MathF.Sin(t * MathF.Tau * 18f)), Synth.Pluck(0.01f, 0.2f), 0.8f);
        var squish = Tone.Noise(0.4f, Synth.Pluck(0.01f, 0.1f), 600f, 2f, 93);
        Synth.Mix(b, squish, 0.7f);
        Synth.LowPass(b, 2500f);
        Synth.Finish(b, 0.8f);
        return b;
    }

    /// <summary>The crystal star ball: a magical glissando of bells up two octaves.</summary>
    public static float[] CrystalStar()
    {
        var b = Synth.Buffer(1.4f);
        int[] scale = [76, 79, 81, 83, 86, 88, 91, 93, 95, 98, 100];
        for (int i = 0; i < scale.Length; i++) Tone.Bell(b, i * 0.05f, Synth.Midi(scale[i]), 0.7f, 0.35f);
        Synth.Mix(b, Tone.Noise(1f, Synth.Adsr(0.1f, 0.3f, 0.3f, 0.6f, 0.3f), 10000f, 2f, 94), 0.12f);
        Tone.Echo(b, 0.12f, 0.3f);
        Synth.Finish(b, 0.75f);
        return b;
    }

    /// <summary>An explosion: a big boom and debris.</summary>
    public static float[] Explosion()
    {
        var b = Synth.Buffer(1.6f);
        Synth.Add(b, Wave.Sine, Synth.Sweep(90f, 28f, 0.6f), Synth.Pluck(0.002f, 0.5f), 1f);
        var body = Tone.Noise(1.5f, Synth.Pluck(0.003f, 0.35f), 0f, 1f, 95);
        Synth.LowPass(body, 1200f);
        Synth.Mix(b, body, 1.3f);
        var rng = new Random(96);
        for (int i = 0; i < 10; i++)
            Synth.Mix(b, Tone.Noise(0.04f, Synth.Pluck(0.0005f, 0.01f), 1500f + rng.Next(2500), 1.5f, 100 + i), 0.3f, 0.15f + (float)rng.NextDouble() * 0.8f);
        Tone.Drive(b, 2.2f);
        Synth.Finish(b, 0.9f);
        return b;
    }
}
