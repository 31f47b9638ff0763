namespace ContentBuilder.Sound;

/// <summary>
/// The generated clips, by bundle and clip name (sound names are the game's sound enum member names): table hits,
/// pickups, power-ups, the ball's voice, the grinder, interface sounds, fanfares and four music loops.
/// </summary>
public static class GameSounds
{
    /// <summary>Every clip of bundle audio, in a fixed order; they are synthesised in parallel.</summary>
    public static IEnumerable<(string Bundle, string Name, float[] Samples)> Clips()
    {
        var makers = Makers();
        var results = new float[makers.Length][];
        Parallel.For(0, makers.Length, i => results[i] = makers[i].Make());
        for (int i = 0; i < makers.Length; i++) yield return ("audio", makers[i].Name, results[i]);
    }

    /// <summary>The sound names and their generators (no None).</summary>
    public static (string Name, Func<float[]> Make)[] Makers() =>
    [
        ("Flipper_0", Effects.Flipper),
        ("GrinderLoop", Effects.GrinderLoop),
        ("GrinderStart", Effects.GrinderStart),
        ("BallFlippered", () => Effects.BallHit(1f)),
        ("BallFlipperedShort", () => Effects.BallHit(0.55f)),
        ("BallVoiceDeath", Voices.Death),
        ("BallVoiceHappy_0", () => Voices.Happy(0)),
        ("BallVoiceHappy_1", () => Voices.Happy(1)),
        ("BallVoiceHappy_2", () => Voices.Happy(2)),
        ("BallVoiceHappy_3", () => Voices.Happy(3)),
        ("BallVoiceLaunch", () => Voices.Launch(0)),
        ("BallVoiceLaunch_1", () => Voices.Launch(1)),
        ("BallVoiceLaunch_2", () => Voices.Launch(2)),
        ("BallVoiceLaunch_3", () => Voices.Launch(3)),
        ("BallVoiceScared", Voices.Scared),
        ("BallVoiceFalling", Voices.Falling),
        ("BallVoiceExclaim_0", () => Voices.Exclaim(0)),
        ("BallVoiceExclaim_1", () => Voices.Exclaim(1)),
        ("BallVoiceExclaim_2", () => Voices.Exclaim(2)),
        ("BallVoiceExclaim_3", () => Voices.Exclaim(3)),
        ("BallVoiceExclaim_4", () => Voices.Exclaim(4)),
        ("BallVoiceExclaim_5", () => Voices.Exclaim(5)),
        ("BallVoiceExclaim_6", () => Voices.Exclaim(6)),
        ("StarPickup", Effects.StarPickup),
        ("CollectPickUp", Effects.CollectPickUp),
        ("PowerUpBaseBall", () => PowerUps.BaseBall(1f)),
        ("PowerUpBaseBallLarge", () => PowerUps.BaseBall(1.6f)),
        ("PowerUpBasketBall", PowerUps.BasketBall),
        ("PowerUpBowlingBall", PowerUps.BowlingBall),
        ("PowerUpBowlingBallGrinder", PowerUps.BowlingGrinder),
        ("PowerUpCannonBall", PowerUps.CannonBall),
        ("PowerUpFireBall", PowerUps.FireBall),
        ("PowerUpGhostBall", PowerUps.GhostBall),
        ("PowerUpGolfBall", PowerUps.GolfBall),
        ("PowerUpIceBall", PowerUps.IceBall),
        ("PowerUpIceBallFreeze", PowerUps.IceFreeze),
        ("PowerUpIceBallShatter", PowerUps.IceShatter),
        ("PowerUpMagnetBall", PowerUps.MagnetBall),
        ("PowerUpRubberBall", PowerUps.RubberBall),
        ("PowerUpSlimeBall", PowerUps.SlimeBall),
        ("PowerUpCrystalStarBall", PowerUps.CrystalStar),
        ("PowerUpExplosion", PowerUps.Explosion),
        ("RolloDeath", Effects.RolloDeath),
        ("Thruster", Effects.Thruster),
        ("GameStartFanfare", Fanfares.GameStart),
        ("NewRecordHeight", Fanfares.NewRecord),
        ("SuperFlipper", Effects.SuperFlipper),
        ("NewHeightSlowmo", Effects.Slowmo),
        ("CannonFire", Effects.CannonFire),
        ("UIClick", Interface.Click),
        ("UIPositiveButton", Interface.Chime),
        ("UIButtonNo", Interface.No),
        ("TitleScreenSparkleLoop", Interface.SparkleLoop),
        ("UIUpgradePowerUp", Interface.Upgrade),
        ("UIBackingUp", Interface.Back),
        ("UINewMenu", Interface.NewMenu),
        ("UINotEnoughStars", Interface.NotEnough),
        ("UIUnlockPowerup", Fanfares.Unlock),
        ("Music_00", () => Music.Track(0)),
        ("Music_01", () => Music.Track(1)),
        ("Music_02", () => Music.Track(2)),
        ("Music_03", () => Music.Track(3)),
    ];

    // Kept for callers that built these two directly.
    public static float[] Click() => Interface.Click();
    public static float[] Chime() => Interface.Chime();
}

/// <summary>Small building blocks over the synthesiser.</summary>
static class Tone
{
    public static float Tau => MathF.Tau;

    /// <summary>A held note: attack, a short decay to 80 %, release after <paramref name="dur"/>.</summary>
    public static void Note(float[] b, float start, float dur, float hz, Wave w, float gain, float attack = 0.005f, float release = 0.08f) =>
        Synth.Add(b, w, Synth.Pitch(hz), Synth.Adsr(attack, 0.06f, 0.8f, dur, release), gain, start);

    /// <summary>A struck note that dies away on its own.</summary>
    public static void Pluck(float[] b, float start, float hz, Wave w, float gain, float decay, float attack = 0.002f) =>
        Synth.Add(b, w, Synth.Pitch(hz), Synth.Pluck(attack, decay), gain, start);

    /// <summary>A bell: a sine with inharmonic partials.</summary>
    public static void Bell(float[] b, float start, float hz, float gain, float decay = 0.35f)
    {
        Synth.Add(b, Wave.Sine, Synth.Pitch(hz), Synth.Pluck(0.002f, decay), 0.6f * gain, start);
        Synth.Add(b, Wave.Sine, Synth.Pitch(hz * 2.76f), Synth.Pluck(0.001f, decay * 0.35f), 0.22f * gain, start);
        Synth.Add(b, Wave.Sine, Synth.Pitch(hz * 5.4f), Synth.Pluck(0.001f, decay * 0.15f), 0.1f * gain, start);
        Synth.Add(b, Wave.Sine, Synth.Pitch(hz * 0.5f), Synth.Pluck(0.004f, decay * 0.6f), 0.12f * gain, start);
    }

    /// <summary>Filtered noise: a band around <paramref name="centre"/>, shaped by the envelope.</summary>
    public static float[] Noise(float seconds, Func<float, float> amp, float centre, float q, int seed)
    {
        var n = Synth.Buffer(seconds);
        Synth.Add(n, Wave.Noise, Synth.Pitch(0f), amp, 1f, seed: seed);
        if (centre > 0f) Synth.BandPass(n, centre, q);
        return n;
    }

    public static Func<float, float> Vibrato(Func<float, float> pitch, float rate, float depth) =>
        t => pitch(t) * (1f + depth * MathF.Sin(t * MathF.Tau * rate));

    /// <summary>A pitch glide through points (seconds, hertz), exponential between them.</summary>
    public static Func<float, float> Glide(params (float T, float Hz)[] points) => t =>
    {
        if (t <= points[0].T) return points[0].Hz;
        for (int i = 1; i < points.Length; i++)
        {
            if (t > points[i].T) continue;
            var (t0, h0) = points[i - 1];
            var (t1, h1) = points[i];
            float u = (t - t0) / MathF.Max(t1 - t0, 1e-4f);
            return h0 * MathF.Pow(h1 / h0, u);
        }
        return points[^1].Hz;
    };

    /// <summary>A simple feedback echo, in place: a sense of space without a reverb.</summary>
    public static void Echo(float[] b, float delaySeconds, float feedback)
    {
        int d = Math.Max(1, (int)(delaySeconds * Synth.SampleRate));
        for (int i = d; i < b.Length; i++) b[i] += b[i - d] * feedback;
    }

    /// <summary>Soft saturation, for warmth and for hits that punch.</summary>
    public static void Drive(float[] b, float amount)
    {
        for (int i = 0; i < b.Length; i++) b[i] = MathF.Tanh(b[i] * amount);
    }
}
