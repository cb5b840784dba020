/*
 * Synthesizes short sound effects as mono tracks. Each recipe creates a Track, mixes voices into
 * it at chosen start times, filters it where needed and ends in Done, which fades the ends and
 * sets the peak. Voices are functions of their own time in seconds and are called once per sample
 * in rising order; those that use a Noise or a filter depend on that order, because both keep
 * state. The noise seeds are fixed, so a recipe gives the same samples on each run.
 */
namespace Linewright.Tools.SoundSynth;

/// <summary>The game's sound effects, each a short recipe of oscillators, noise, envelopes and filters.</summary>
public static class Effects
{
    /// <summary>
    /// Samples per second. Tones above half of this, 11025 Hz, would fold back as false lower ones,
    /// which limits notes and overtones.
    /// </summary>
    public const int Rate = 22050;

    public static Track Click()
    {
        var t = new Track(Rate, 0.07f);
        var n = new Noise(11);
        t.Add(0f, 0.07f, x => Osc.Sine(1800f * x) * Env.Perc(x, 0.001f, 0.012f) + 0.4f * n.Next() * Env.Perc(x, 0.0005f, 0.003f));
        return Done(t);
    }

    /// <summary>One soft blip of the line being drawn; three pitches make the variants.</summary>
    public static Track DrawBlip(int semitone)
    {
        var t = new Track(Rate, 0.06f);
        // Note 81 is 880 Hz, so a semitone of 12 gives 1760 Hz.
        float f = Osc.Note(81 + semitone);
        t.Add(0f, 0.06f, x => (Osc.Sine(f * x) + 0.25f * Osc.Triangle(2f * f * x)) * Env.Perc(x, 0.003f, 0.015f));
        return Done(t, 0.6f);
    }

    /// <summary>The line becomes a beam: a rising sweep that settles into a thud.</summary>
    public static Track DrawRelease()
    {
        var t = new Track(Rate, 0.35f);
        t.Add(0f, 0.2f, x => Osc.Sine(Sweep(x, 300f, 900f, 0.2f)) * Env.Perc(x, 0.01f, 0.08f), 0.7f);
        // The thud starts while the sweep is still fading, and ends at 0.34 s, just inside the
        // track.
        t.Add(0.12f, 0.22f, x => Osc.Sine(Sweep(x, 160f, 70f, 0.22f)) * Env.Perc(x, 0.002f, 0.06f));
        return Done(t);
    }

    public static Track Spring()
    {
        var t = new Track(Rate, 0.6f);
        // a boing: pitch wobbles around 330 Hz, the wobble and the level both dying away
        t.Add(0f, 0.6f, x =>
        {
            float wobble = MathF.Sin(Osc.Tau * 14f * x) * 0.35f * MathF.Exp(-x / 0.25f);
            // A wobbling tone needs its accumulated phase, not frequency times time. The cosine
            // term is the integral of the 14 Hz wobble, with the slow decay treated as constant.
            float phase = 330f * x + 330f * 0.35f / (Osc.Tau * 14f) * (1f - MathF.Cos(Osc.Tau * 14f * x)) * MathF.Exp(-x / 0.25f);
            return (Osc.Sine(phase) + 0.3f * Osc.Triangle(2f * phase)) * Env.Perc(x, 0.005f, 0.22f) * (1f + 0.2f * wobble);
        });
        return Done(t);
    }

    public static Track Explosion()
    {
        var t = new Track(Rate, 1.4f);
        var n = new Noise(23);
        var lp = new LowPass(Rate, 3000f);
        // The cutoff is set before each sample, so the noise darkens from 3200 Hz towards 200 Hz;
        // after one second it is near 255 Hz. The constructor's 3000 is overwritten before the
        // first use.
        t.Add(0f, 1.4f, x => { lp.Cutoff = 200f + 3000f * MathF.Exp(-x / 0.25f); return lp.Next(n.Next()) * Env.Perc(x, 0.004f, 0.35f); }, 1.2f);
        t.Add(0f, 0.6f, x => Osc.Sine(Sweep(x, 90f, 35f, 0.6f)) * Env.Perc(x, 0.002f, 0.18f));
        return Done(t);
    }

    public static Track Coin()
    {
        var t = new Track(Rate, 0.35f);
        t.Add(0f, 0.08f, x => Osc.Square(Osc.Note(83) * x) * Env.Perc(x, 0.002f, 0.05f), 0.5f);
        // Starts 10 ms before the first note ends, so the two join without a gap.
        t.Add(0.07f, 0.28f, x => Osc.Square(Osc.Note(88) * x) * Env.Perc(x, 0.002f, 0.09f), 0.5f);
        t.Filter(new LowPass(Rate, 6000f));
        return Done(t, 0.8f);
    }

    public static Track ConfettiPop()
    {
        var t = new Track(Rate, 0.8f);
        var n = new Noise(37);
        var hp = new HighPass(Rate, 1200f);
        t.Add(0f, 0.08f, x => hp.Next(n.Next()) * Env.Perc(x, 0.001f, 0.02f));
        var sparkle = new Noise(41);
        for (int i = 0; i < 9; i++)
        {
            // The jitter is at most 0.03 s either way, so the last sparkle starts by 0.64 s and
            // ends inside the 0.8 s track.
            float at = 0.05f + 0.07f * i + 0.03f * sparkle.Next();
            float f = Osc.Note(88 + (int)(6f * (sparkle.Next() + 1f)));
            t.Add(at, 0.12f, x => Osc.Sine(f * x) * Env.Perc(x, 0.002f, 0.03f), 0.35f);
        }
        return Done(t);
    }

    public static Track Cannon()
    {
        var t = new Track(Rate, 0.9f);
        var n = new Noise(53);
        var lp = new LowPass(Rate, 900f);
        // The glide lasts 0.5 s and the voice 0.9 s; Sweep holds 40 Hz for the rest.
        t.Add(0f, 0.9f, x => Osc.Sine(Sweep(x, 110f, 40f, 0.5f)) * Env.Perc(x, 0.002f, 0.2f));
        t.Add(0f, 0.5f, x => lp.Next(n.Next()) * Env.Perc(x, 0.001f, 0.08f), 1.5f);
        return Done(t);
    }

    /// <summary>A pedestrian's "oof": a falling buzz through a vowel-like band.</summary>
    public static Track HurtPedestrian()
    {
        var t = new Track(Rate, 0.4f);
        var voice = new Track(Rate, 0.4f);
        voice.Add(0f, 0.4f, x => Osc.Saw(Sweep(x, 260f, 150f, 0.4f)) * Env.Adsr(x, 0.4f, 0.02f, 0.1f, 0.6f, 0.15f));
        // Filter works in place, so the raw buzz is copied first. Both bands must start from the
        // same source and are then summed; running them in series would leave little of either.
        var a = (float[])voice.Samples.Clone();
        voice.Filter(new BandPass(Rate, 700f, 4f));
        var second = new Track(Rate, 0.4f);
        Array.Copy(a, second.Samples, a.Length);
        second.Filter(new BandPass(Rate, 1150f, 5f));
        for (int i = 0; i < t.Samples.Length; i++) t.Samples[i] = voice.Samples[i] + 0.6f * second.Samples[i];
        return Done(t);
    }

    /// <summary>Coins pouring into the counter: a run of quick pings climbing in pitch.</summary>
    public static Track CoinScoring()
    {
        var t = new Track(Rate, 1.1f);
        int[] scale = { 76, 79, 81, 83, 86, 88, 91, 93 };
        for (int i = 0; i < 14; i++)
        {
            // Integer division plays each note twice: pings 0 and 1 use note 76, pings 12 and 13
            // use 91.
            float f = Osc.Note(scale[Math.Min(i / 2, scale.Length - 1)]);
            t.Add(i * 0.055f, 0.2f, x => (Osc.Square(f * x) * 0.4f + Osc.Sine(2f * f * x) * 0.4f) * Env.Perc(x, 0.002f, 0.05f), 0.6f);
        }
        t.Filter(new LowPass(Rate, 7000f));
        return Done(t, 0.85f);
    }

    public static Track Prize()
    {
        var t = new Track(Rate, 1.4f);
        int[] notes = { 72, 76, 79, 84 };
        for (int i = 0; i < notes.Length; i++)
        {
            float f = Osc.Note(notes[i]);
            // The last note rings from 0.36 to 1.26 s. len also goes to Adsr, so the release
            // reaches zero exactly where the voice stops.
            float len = i == notes.Length - 1 ? 0.9f : 0.3f;
            t.Add(i * 0.12f, len, x => (Osc.Triangle(f * x) + 0.3f * Osc.Sine(2f * f * x)) * Env.Adsr(x, len, 0.005f, 0.15f, 0.5f, 0.2f), 0.6f);
        }
        var n = new Noise(67);
        for (int i = 0; i < 10; i++)
        {
            float f = Osc.Note(96 + (int)(4f * (n.Next() + 1f)));
            t.Add(0.4f + 0.06f * i, 0.1f, x => Osc.Sine(f * x) * Env.Perc(x, 0.001f, 0.03f), 0.2f);
        }
        return Done(t);
    }

    /// <summary>The wheel's pegs ticking past the pointer, slowing down as the wheel does.</summary>
    public static Track WheelSpin()
    {
        var t = new Track(Rate, 3.6f);
        var n = new Noise(71);
        float at = 0f, gap = 0.045f;
        while (at < 3.4f)
        {
            // Each tick gets a new filter, so nothing carries over from the one before, while the
            // shared noise makes the ticks differ slightly.
            var hp = new HighPass(Rate, 2000f);
            t.Add(at, 0.03f, x => (hp.Next(n.Next()) * 0.6f + Osc.Sine(2400f * x) * 0.5f) * Env.Perc(x, 0.0005f, 0.006f));
            at += gap;
            // Every gap is 4.5% longer than the last, growing from 45 ms to about 184 ms before
            // the final tick at roughly 3.27 s.
            gap *= 1.045f;
        }
        return Done(t, 0.8f);
    }

    /// <summary>The wheel has stopped: a two-note bell.</summary>
    public static Track WheelStop()
    {
        var t = new Track(Rate, 1.2f);
        t.Add(0f, 1.2f, x => Bell(Osc.Note(84), x), 0.6f);
        t.Add(0.15f, 1.05f, x => Bell(Osc.Note(91), x), 0.6f);
        return Done(t);
    }

    /// <summary>
    /// The overtones at 2.76 and 5.4 times the base are not whole multiples, which sounds metallic,
    /// and they fade sooner than the base tone.
    /// </summary>
    static float Bell(float f, float x) =>
        (Osc.Sine(f * x) + 0.5f * Osc.Sine(2.76f * f * x) * MathF.Exp(-x / 0.15f) + 0.25f * Osc.Sine(5.4f * f * x) * MathF.Exp(-x / 0.08f))
        * Env.Perc(x, 0.002f, 0.35f);

    /// <summary>Phase of a sine gliding exponentially from f0 to f1 over the given seconds, then holding.</summary>
    static float Sweep(float x, float f0, float f1, float over)
    {
        // f0 and f1 must be positive and different: equal values make k zero and the phase 0 / 0.
        // Going from 300 to 900 Hz in 0.2 s gives k of about 5.49 and some 109 cycles.
        float k = MathF.Log(f1 / f0) / over;
        if (x <= over) return f0 * (MathF.Exp(k * x) - 1f) / k;
        // Continues from the phase reached at the end of the glide, so the wave has no jump there.
        return f0 * (MathF.Exp(k * over) - 1f) / k + f1 * (x - over);
    }

    static Track Done(Track t, float peak = 0.89f)
    {
        // The fades come first because they can lower the loudest sample; scaling afterwards still
        // brings the peak to the requested level.
        t.Edges();
        t.Normalize(peak);
        return t;
    }
}
