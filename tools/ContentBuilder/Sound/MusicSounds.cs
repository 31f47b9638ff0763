/*
 * Renders one music loop per call: Track picks the layers for a level, each layer method adds its
 * voices into one shared sample buffer, and the sum is folded to loop length and scaled to a peak.
 * Pad, Arp and Lead first fill a buffer of their own, so that their filters touch only their own
 * voices, while Bass, Bells and Drums write straight into the shared one. The pitched layers read
 * the same tables by bar number, which keeps them in harmony. Nothing is kept between calls.
 */
namespace ContentBuilder.Sound;

/// <summary>
/// Four seamless music loops that share tempo, length and chords, so a cross-fade that carries on at the old
/// track's position stays in time. Each level adds energy: a calm pad and bass at the bottom, then drums and an
/// arpeggio, then a lead and a backbeat, then a driving bass, sixteenth hats and a doubled lead at the top.
/// </summary>
static class Music
{
    /// <summary>
    /// At 120 a beat lasts 0.5 s, a bar 2 s and the loop 16 s. Note starts follow the tempo, but
    /// attacks and releases are fixed in seconds, so a much faster tempo makes notes overlap more.
    /// </summary>
    public const float Bpm = 120f;
    /// <summary>
    /// Chords, Roots and Melody are indexed by bar up to this count, so raising it beyond their
    /// eight entries throws unless all three grow too.
    /// </summary>
    public const int Bars = 8;
    public static float Beat => 60f / Bpm;
    public static float Bar => Beat * 4f;
    public static float Length => Bar * Bars;

    // I - vi - IV - V twice, as chord tones and a bass root per bar.
    static readonly int[][] Chords = [[60, 64, 67], [57, 60, 64], [53, 57, 60], [55, 59, 62], [60, 64, 67], [57, 60, 64], [53, 57, 60], [55, 59, 62]];
    static readonly int[] Roots = [36, 33, 41, 43, 36, 33, 41, 43];

    // The tune: (beat in bar, length in beats, note) per bar.
    static readonly (float At, float Len, int Note)[][] Melody =
    [
        [(0, 1, 76), (1, 0.5f, 74), (1.5f, 0.5f, 72), (2, 1, 74), (3, 1, 76)],
        [(0, 1.5f, 72), (1.5f, 0.5f, 69), (2, 2, 72)],
        [(0, 1, 72), (1, 0.5f, 74), (1.5f, 0.5f, 76), (2, 1, 77), (3, 1, 76)],
        [(0, 1, 74), (1, 1, 71), (2, 2, 74)],
        [(0, 0.5f, 79), (0.5f, 0.5f, 76), (1, 1, 79), (2, 1, 81), (3, 1, 79)],
        [(0, 1, 76), (1, 1, 72), (2, 2, 76)],
        [(0, 1, 77), (1, 0.5f, 76), (1.5f, 0.5f, 74), (2, 1, 72), (3, 1, 69)],
        [(0, 1.5f, 71), (1.5f, 0.5f, 74), (2, 2, 79)],
    ];

    public static float[] Track(int level)
    {
        // The extra 1.5 s holds notes still ringing at the loop's end; the last pad chord, for
        // one, fades out at 16.4 s. FoldLoop adds that tail to the start, so every layer must be
        // in before it runs.
        var b = Synth.Buffer(Length + 1.5f);
        Pad(b, level);
        Bass(b, level);
        if (level == 0) Bells(b);
        if (level >= 1) Arp(b, level);
        if (level >= 2) Lead(b, level);
        // Runs at every level, because level 0 still gets quiet hats.
        Drums(b, level);
        Tone.Drive(b, 1.1f + level * 0.1f);
        var loop = Synth.FoldLoop(b, Length);
        // FinishLoop scales without fades; the fades in Finish would leave a dip at each repeat.
        Synth.FinishLoop(loop, 0.62f + level * 0.04f);
        return loop;
    }

    static void Pad(float[] b, int level)
    {
        var pad = Synth.Buffer(b.Length / (float)Synth.SampleRate);
        float gain = 0.16f - level * 0.02f;
        for (int bar = 0; bar < Bars; bar++)
            foreach (var n in Chords[bar])
            {
                float hz = Synth.Midi(n);
                // Release starts at 1.9 s and takes 0.5 s, so each chord overlaps the next by 0.4
                // s and the change leaves no gap.
                var env = Synth.Adsr(0.25f, 0.3f, 0.8f, Bar - 0.1f, 0.5f);
                Synth.Add(pad, Wave.Saw, Synth.Pitch(hz), env, gain, bar * Bar);
                // The slight detune makes the two saws beat slowly: 261.6 Hz against 263.2 Hz is
                // about 1.6 beats a second.
                Synth.Add(pad, Wave.Saw, Synth.Pitch(hz * 1.006f), env, gain * 0.8f, bar * Bar);
                Synth.Add(pad, Wave.Triangle, Synth.Pitch(hz * 0.5f), env, gain * 0.6f, bar * Bar);
            }
        Synth.LowPass(pad, 900f + level * 500f);
        // A second one-pole filter in series steepens the roll-off above both cut-offs.
        Synth.LowPass(pad, 2500f + level * 800f);
        Synth.Mix(b, pad);
    }

    static void Bass(float[] b, int level)
    {
        for (int bar = 0; bar < Bars; bar++)
        {
            // 1.4983 is 2^(7/12), seven semitones up, so a 65.4 Hz root gives a 98 Hz fifth.
            float root = Synth.Midi(Roots[bar]), fifth = root * 1.4983f;
            float t0 = bar * Bar;
            switch (level)
            {
                case 0:
                    BassNote(b, t0, Beat * 1.8f, root, 0.5f);
                    BassNote(b, t0 + Beat * 2f, Beat * 1.8f, root, 0.4f);
                    break;
                case 1:
                    for (int q = 0; q < 4; q++) BassNote(b, t0 + q * Beat, Beat * 0.85f, q % 2 == 0 ? root : fifth, 0.5f);
                    break;
                case 2:
                    // Eighth notes, with the fourth and eighth of each bar an octave up.
                    for (int e = 0; e < 8; e++) BassNote(b, t0 + e * Beat / 2, Beat * 0.4f, e % 4 == 3 ? root * 2f : root, 0.45f);
                    break;
                default:
                    // Ratios to the root for eight eighth notes: 2 is the octave, 1.4983 the fifth
                    // and 1.3348, or 2^(5/12), the fourth.
                    float[] pattern = [1f, 1f, 2f, 1f, 1.4983f, 1f, 2f, 1.3348f];
                    for (int e = 0; e < 8; e++) BassNote(b, t0 + e * Beat / 2, Beat * 0.38f, root * pattern[e], 0.5f, 1.5f);
                    break;
            }
        }
    }

    static void BassNote(float[] b, float at, float dur, float hz, float gain, float grit = 1f)
    {
        // The release adds 0.05 s after dur, and callers leave room for it: at level 2, 0.2 s plus
        // 0.05 s just fills an eighth note.
        var env = Synth.Adsr(0.005f, 0.08f, 0.7f, dur, 0.05f);
        Synth.Add(b, Wave.Sine, Synth.Pitch(hz), env, gain, at);
        // Grit scales only this octave-up voice, so 1.5 brightens the note without making its
        // fundamental louder.
        Synth.Add(b, Wave.Triangle, Synth.Pitch(hz * 2f), env, gain * 0.25f * grit, at);
    }

    static void Bells(float[] b)
    {
        for (int bar = 0; bar < Bars; bar++)
        {
            // Only the bar's opening melody note is used, so each Melody row needs at least one
            // entry.
            var first = Melody[bar][0];
            Tone.Bell(b, bar * Bar + first.At * Beat, Synth.Midi(first.Note + 12), 0.16f, 0.6f);
            if (bar % 2 == 1) Tone.Bell(b, bar * Bar + 2.5f * Beat, Synth.Midi(Chords[bar][2] + 24), 0.1f, 0.5f);
        }
    }

    static void Arp(float[] b, int level)
    {
        int steps = level >= 2 ? 16 : 8;
        float step = Bar / steps;
        var arp = Synth.Buffer(b.Length / (float)Synth.SampleRate);
        for (int bar = 0; bar < Bars; bar++)
        {
            var c = Chords[bar];
            int[] order = [c[0], c[1], c[2], c[0] + 12, c[2], c[1], c[0] + 12, c[2] + 12];
            for (int s = 0; s < steps; s++)
            {
                // Eight steps play the order once per bar; sixteen play it twice at double speed.
                // For the first chord it runs 60, 64, 67, 72, 67, 64, 72, 79.
                int n = order[s % order.Length] + (level >= 3 ? 12 : 0);
                Tone.Pluck(arp, bar * Bar + s * step, Synth.Midi(n), Wave.Square, 0.07f, 0.07f + 0.02f * (3 - level));
            }
        }
        Synth.LowPass(arp, 2200f + level * 900f);
        Tone.Echo(arp, Beat * 0.75f, 0.25f);
        Synth.Mix(b, arp);
    }

    static void Lead(float[] b, int level)
    {
        var lead = Synth.Buffer(b.Length / (float)Synth.SampleRate);
        for (int bar = 0; bar < Bars; bar++)
            foreach (var (at, len, note) in Melody[bar])
            {
                // The shortest note, half a beat, gives 0.225 s. Keep this above attack plus decay
                // (0.09 s), since Adsr releases from the sustain level and would jump if cut short
                // earlier.
                float start = bar * Bar + at * Beat, dur = len * Beat * 0.9f;
                float hz = Synth.Midi(note);
                Synth.Add(lead, Wave.Triangle, Tone.Vibrato(Synth.Pitch(hz), 5.5f, 0.004f), Synth.Adsr(0.01f, 0.08f, 0.7f, dur, 0.08f), 0.22f, start);
                Synth.Add(lead, Wave.Square, Synth.Pitch(hz), Synth.Adsr(0.01f, 0.08f, 0.6f, dur, 0.08f), 0.07f, start);
                if (level >= 3)
                    Synth.Add(lead, Wave.Square, Tone.Vibrato(Synth.Pitch(hz * 2f), 5.5f, 0.004f), Synth.Adsr(0.01f, 0.08f, 0.6f, dur, 0.08f), 0.06f, start);
            }
        Synth.LowPass(lead, 5000f);
        Tone.Echo(lead, Beat * 0.5f, 0.22f);
        Synth.Mix(b, lead);
    }

    static void Drums(float[] b, int level)
    {
        // Each drum is rendered once and mixed in at every hit, with only gain and time changing.
        var kick = Kick();
        var snare = Snare();
        var hat = Hat(0.04f);
        var openHat = Hat(0.14f);
        for (int bar = 0; bar < Bars; bar++)
        {
            float t0 = bar * Bar;
            for (int beat = 0; beat < 4; beat++)
            {
                float t = t0 + beat * Beat;
                // && binds first: level 1 kicks on beats 0 and 2, higher levels on all four.
                if (level >= 2 || level == 1 && beat % 2 == 0) Synth.Mix(b, kick, 0.9f, t);
                if (level >= 3 && beat == 3) Synth.Mix(b, kick, 0.6f, t + Beat * 0.75f);
                if (level >= 2 && beat % 2 == 1) Synth.Mix(b, snare, 0.7f, t);
            }
            int hats = level switch { 0 => 4, 1 or 2 => 8, _ => 16 };
            for (int h = 0; h < hats; h++)
            {
                float t = t0 + h * Bar / hats;
                bool offbeat = hats == 4 || h % 2 == 1;
                float g = level == 0 ? 0.12f : offbeat ? 0.3f : 0.18f;
                if (level == 0) t += Beat * 0.5f;    // a soft shaker on the off-beats
                // The open hat replaces the second-to-last hat of odd bars: beat 3 with 8 hats,
                // beat 3.5 with 16.
                Synth.Mix(b, level >= 2 && h == hats - 2 && bar % 2 == 1 ? openHat : hat, g, t);
            }
            // A short snare roll into each half of the loop.
            if (level >= 3 && bar % 4 == 3)
                for (int r = 0; r < 4; r++) Synth.Mix(b, snare, 0.35f + r * 0.1f, t0 + 3 * Beat + r * Beat / 4);
        }
    }

    static float[] Kick()
    {
        var k = Synth.Buffer(0.35f);
        Synth.Add(k, Wave.Sine, Synth.Sweep(150f, 45f, 0.07f), Synth.Pluck(0.001f, 0.14f), 1f);
        Synth.Mix(k, Tone.Noise(0.01f, Synth.Pluck(0.0002f, 0.002f), 2500f, 1f, 130), 0.3f);
        return k;
    }

    static float[] Snare()
    {
        var s = Tone.Noise(0.25f, Synth.Pluck(0.001f, 0.07f), 1900f, 0.6f, 131);
        Synth.Add(s, Wave.Triangle, Synth.Sweep(220f, 170f, 0.05f), Synth.Pluck(0.001f, 0.05f), 0.5f);
        return s;
    }

    static float[] Hat(float decay)
    {
        var h = Synth.Buffer(decay * 5f);
        // Noise ignores phase, so the zero pitch only fills the parameter.
        Synth.Add(h, Wave.Noise, Synth.Pitch(0f), Synth.Pluck(0.0005f, decay * 0.3f), 1f, seed: 132);
        Synth.HighPass(h, 7000f);
        return h;
    }
}
