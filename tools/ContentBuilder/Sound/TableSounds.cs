namespace ContentBuilder.Sound;

/// <summary>Sounds of the table: flippers, hits, pickups, the grinder, the cannon and thrusters.</summary>
static class Effects
{
    /// <summary>The flipper's solenoid: a deep thunk with a plastic click on top.</summary>
    public static float[] Flipper()
    {
        var b = Synth.Buffer(0.22f);
        Synth.Add(b, Wave.Sine, Synth.Sweep(210f, 70f, 0.06f), Synth.Pluck(0.001f, 0.05f), 1f);
        Synth.Add(b, Wave.Triangle, Synth.Sweep(420f, 160f, 0.04f), Synth.Pluck(0.001f, 0.025f), 0.35f);
        var click = Tone.Noise(0.03f, Synth.Pluck(0.0005f, 0.006f), 3200f, 1.2f, 11);
        Synth.Mix(b, click, 0.9f);
        Tone.Drive(b, 1.6f);
        Synth.Finish(b, 0.85f);
        return b;
    }

    /// <summary>The ball struck by a flipper: a bright metallic tock with a short ring; weight 0.55 is a lighter tap.</summary>
    public static float[] BallHit(float weight)
    {
        var b = Synth.Buffer(0.12f + 0.25f * weight);
        Synth.Add(b, Wave.Sine, Synth.Sweep(900f, 520f, 0.02f), Synth.Pluck(0.0008f, 0.05f * weight), 0.8f);
        Synth.Add(b, Wave.Sine, Synth.Pitch(1870f), Synth.Pluck(0.0005f, 0.09f * weight), 0.25f);
        Synth.Add(b, Wave.Sine, Synth.Pitch(2930f), Synth.Pluck(0.0005f, 0.05f * weight), 0.12f);
        var tick = Tone.Noise(0.02f, Synth.Pluck(0.0003f, 0.003f), 5000f, 0.8f, 5);
        Synth.Mix(b, tick, 0.7f);
        Synth.Finish(b, 0.85f * (0.75f + 0.25f * weight), 0.0015f);
        return b;
    }

    /// <summary>A star collected: a quick rising sparkle of three bells.</summary>
    public static float[] StarPickup()
    {
        var b = Synth.Buffer(0.7f);
        float[] notes = [Synth.Midi(88), Synth.Midi(92), Synth.Midi(95), Synth.Midi(100)];
        for (int i = 0; i < notes.Length; i++) Tone.Bell(b, i * 0.045f, notes[i], 1f - i * 0.12f, 0.22f);
        var shimmer = Tone.Noise(0.5f, Synth.Pluck(0.01f, 0.12f), 9000f, 2f, 21);
        Synth.Mix(b, shimmer, 0.15f, 0.05f);
        Synth.Finish(b, 0.75f, 0.004f);
        return b;
    }

    /// <summary>A pickup collected: a bright two-note coin.</summary>
    public static float[] CollectPickUp()
    {
        var b = Synth.Buffer(0.45f);
        Tone.Pluck(b, 0f, Synth.Midi(83), Wave.Square, 0.35f, 0.06f);
        Tone.Pluck(b, 0.07f, Synth.Midi(88), Wave.Square, 0.4f, 0.16f);
        Tone.Pluck(b, 0.07f, Synth.Midi(100), Wave.Sine, 0.2f, 0.12f);
        Synth.LowPass(b, 7000f);
        Synth.Finish(b, 0.7f);
        return b;
    }

    /// <summary>The grinder at work, a seamless two-second loop: a motor drone, grinding noise and the clack of its teeth.</summary>
    public static float[] GrinderLoop()
    {
        const float loop = 2f;
        var b = Synth.Buffer(loop + 0.3f);
        // Whole cycles per loop keep the drone seamless: 55 Hz and 82.5 Hz.
        Synth.Add(b, Wave.Saw, t => 55f * (1f + 0.01f * MathF.Sin(t * MathF.Tau * 2f)), _ => 0.35f, 0.5f);
        Synth.Add(b, Wave.Square, Synth.Pitch(82.5f), _ => 0.15f, 0.3f);
        Synth.LowPass(b, 600f);
        var grind = Tone.Noise(loop + 0.3f, t => 0.6f + 0.4f * MathF.Sin(t * MathF.Tau * 4f), 900f, 0.7f, 3);
        Synth.Mix(b, grind, 0.5f);
        for (int i = 0; i < 16; i++)
        {
            var clack = Tone.Noise(0.05f, Synth.Pluck(0.0005f, 0.01f), 2200f + (i % 3) * 400f, 2f, 40 + i);
            Synth.Mix(b, clack, 0.6f, i * loop / 16f);
        }
        Tone.Drive(b, 1.4f);
        var folded = Synth.FoldLoop(b, loop);
        Synth.FinishLoop(folded, 0.6f);
        return folded;
    }

    /// <summary>The grinder starting: a motor spinning up and engaging with a clunk.</summary>
    public static float[] GrinderStart()
    {
        var b = Synth.Buffer(1.6f);
        Synth.Add(b, Wave.Saw, Synth.Sweep(18f, 55f, 1.2f), Synth.Adsr(0.3f, 0.2f, 0.9f, 1.3f, 0.3f), 0.6f);
        Synth.Add(b, Wave.Square, Synth.Sweep(27f, 82.5f, 1.2f), Synth.Adsr(0.3f, 0.2f, 0.9f, 1.3f, 0.3f), 0.25f);
        Synth.LowPass(b, 700f);
        var whine = Synth.Buffer(1.6f);
        Synth.Add(whine, Wave.Sine, Synth.Sweep(200f, 900f, 1.2f), Synth.Adsr(0.5f, 0.3f, 0.6f, 1.2f, 0.3f), 0.12f);
        Synth.Mix(b, whine);
        var clunk = Synth.Buffer(0.4f);
        Synth.Add(clunk, Wave.Sine, Synth.Sweep(120f, 40f, 0.15f), Synth.Pluck(0.001f, 0.12f), 1f);
        Synth.Mix(clunk, Tone.Noise(0.1f, Synth.Pluck(0.0005f, 0.02f), 1500f, 1f, 9), 0.6f);
        Synth.Mix(b, clunk, 0.9f, 1.15f);
        Tone.Drive(b, 1.3f);
        Synth.Finish(b, 0.8f);
        return b;
    }

    /// <summary>The ball lost: a sad muted-trombone "wah wah wah waaah".</summary>
    public static float[] RolloDeath()
    {
        var b = Synth.Buffer(2.1f);
        float[] notes = [Synth.Midi(58), Synth.Midi(57), Synth.Midi(56)];
        for (int i = 0; i < 3; i++)
            Synth.Add(b, Wave.Saw, Tone.Vibrato(Synth.Pitch(notes[i]), 5f, 0.006f), Synth.Adsr(0.03f, 0.1f, 0.8f, 0.32f, 0.1f), 0.5f, i * 0.42f);
        Synth.Add(b, Wave.Saw, Tone.Vibrato(Synth.Sweep(Synth.Midi(55), Synth.Midi(53), 0.8f), 6f, 0.02f), Synth.Adsr(0.03f, 0.1f, 0.85f, 0.7f, 0.25f), 0.55f, 1.26f);
        Synth.BandPass(b, 700f, 0.9f);
        Synth.LowPass(b, 1800f);
        Synth.Finish(b, 0.8f);
        return b;
    }

    /// <summary>A thruster's kick: a rocket hiss that swells and fades.</summary>
    public static float[] Thruster()
    {
        var b = Tone.Noise(0.9f, Synth.Adsr(0.04f, 0.2f, 0.6f, 0.5f, 0.35f), 700f, 0.6f, 13);
        var low = Synth.Buffer(0.9f);
        Synth.Add(low, Wave.Sine, Synth.Sweep(70f, 110f, 0.5f), Synth.Adsr(0.03f, 0.2f, 0.5f, 0.5f, 0.3f), 0.5f);
        Synth.Mix(b, low);
        var air = Tone.Noise(0.9f, Synth.Adsr(0.02f, 0.1f, 0.3f, 0.4f, 0.3f), 4000f, 1f, 14);
        Synth.Mix(b, air, 0.4f);
        Synth.Finish(b, 0.75f);
        return b;
    }

    /// <summary>A super flip: the flipper's thunk with an electric zap sweeping up.</summary>
    public static float[] SuperFlipper()
    {
        var b = Flipper();
        var out_ = Synth.Buffer(0.6f);
        Synth.Mix(out_, b);
        Synth.Add(out_, Wave.Square, Synth.Sweep(300f, 1800f, 0.25f), Synth.Adsr(0.005f, 0.05f, 0.6f, 0.25f, 0.2f), 0.18f, 0.02f);
        Synth.Add(out_, Wave.Sine, Synth.Sweep(600f, 2400f, 0.25f), Synth.Adsr(0.005f, 0.05f, 0.6f, 0.25f, 0.2f), 0.25f, 0.02f);
        Synth.LowPass(out_, 8000f);
        Synth.Finish(out_, 0.85f);
        return out_;
    }

    /// <summary>Time slowing at a new height: a deep whoosh that sinks away.</summary>
    public static float[] Slowmo()
    {
        var b = Synth.Buffer(1.8f);
        Synth.Add(b, Wave.Sine, Synth.Sweep(320f, 45f, 1.4f), Synth.Adsr(0.05f, 0.3f, 0.7f, 1.2f, 0.5f), 0.8f);
        Synth.Add(b, Wave.Triangle, Synth.Sweep(640f, 90f, 1.4f), Synth.Adsr(0.05f, 0.3f, 0.5f, 1.0f, 0.5f), 0.3f);
        var whoosh = Tone.Noise(1.8f, Synth.Adsr(0.2f, 0.4f, 0.4f, 1.0f, 0.6f), 500f, 0.8f, 17);
        Synth.Mix(b, whoosh, 0.4f);
        Tone.Echo(b, 0.18f, 0.35f);
        Synth.Finish(b, 0.8f);
        return b;
    }

    /// <summary>The cannon's shot: a punchy boom and a whistle as the ball leaves.</summary>
    public static float[] CannonFire()
    {
        var b = Synth.Buffer(1.1f);
        Synth.Add(b, Wave.Sine, Synth.Sweep(140f, 38f, 0.25f), Synth.Pluck(0.001f, 0.25f), 1f);
        Synth.Mix(b, Tone.Noise(0.6f, Synth.Pluck(0.001f, 0.1f), 800f, 0.5f, 23), 0.8f);
        Synth.Mix(b, Tone.Noise(0.1f, Synth.Pluck(0.0005f, 0.012f), 3000f, 1f, 24), 0.6f);
        Synth.Add(b, Wave.Sine, Synth.Sweep(1400f, 2600f, 0.5f), Synth.Adsr(0.05f, 0.1f, 0.5f, 0.45f, 0.3f), 0.12f, 0.1f);
        Tone.Drive(b, 1.8f);
        Synth.Finish(b, 0.9f);
        return b;
    }
}
