namespace Linewright.Tools.SoundSynth;

/// <summary>
/// The home screen's music: 16 bars at 120 beats a minute (32 s), I–V–vi–IV in C, with pad,
/// bass, a plucked melody and light drums. Notes that ring past the end wrap to the start, so the
/// file loops without a seam.
/// </summary>
public static class HomeMusic
{
    public const int Rate = 22050;
    const float Beat = 0.5f, Bar = 4 * Beat;
    const int Bars = 16;

    // chord roots and triads (MIDI) of C, G, Am, F
    static readonly int[][] Chords = { new[] { 60, 64, 67 }, new[] { 59, 62, 67 }, new[] { 57, 60, 64 }, new[] { 57, 60, 65 } };
    static readonly int[] Roots = { 48, 43, 45, 41 };

    // melody per bar as eighth-note steps: an index into the chord's pentatonic notes, -1 rests
    static readonly int[][] Phrases =
    {
        new[] { 0, -1, 2, 1, 0, -1, 3, -1 }, new[] { 1, -1, 2, 4, 3, -1, 1, -1 },
        new[] { 2, 3, 4, -1, 3, 2, 0, -1 }, new[] { 1, -1, 0, -1, 2, -1, -1, -1 },
        new[] { 4, -1, 3, 2, 3, -1, 5, -1 }, new[] { 4, 3, 2, -1, 1, -1, 2, -1 },
        new[] { 0, 2, 3, 5, 4, -1, 2, -1 }, new[] { 3, -1, 2, -1, 0, -1, -1, -1 },
    };
    static readonly int[] Pentatonic = { 72, 74, 76, 79, 81, 84 };

    public static Track Render()
    {
        var t = new Track(Rate, Bars * Bar);
        var noise = new Noise(97);
        for (int bar = 0; bar < Bars; bar++)
        {
            int c = bar % 4;
            float at = bar * Bar;
            Pad(t, at, Chords[c]);
            Bass(t, at, Roots[c], bar);
            if (bar >= 2) Melody(t, at, Phrases[(bar - 2) % Phrases.Length]);
            Drums(t, at, bar, noise);
        }
        Echo.Apply(t, 0.375f, 0.3f, 0.25f, wrap: true);
        t.Normalize(0.8f);
        return t;
    }

    static void Pad(Track t, float at, int[] chord)
    {
        foreach (var n in chord)
        {
            float f = Osc.Note(n);
            t.AddLooped(at, Bar + 0.3f, x => (Osc.Triangle(f * x) + 0.3f * Osc.Sine(f * 1.003f * x)) * Env.Adsr(x, Bar + 0.3f, 0.25f, 0.6f, 0.7f, 0.5f), 0.07f);
        }
    }

    static void Bass(Track t, float at, int root, int bar)
    {
        for (int i = 0; i < 8; i++)
        {
            int n = root + (i % 4 == 3 ? 12 : 0) + (bar % 8 == 7 && i >= 6 ? 2 : 0);
            float f = Osc.Note(n);
            t.AddLooped(at + i * Beat / 2, 0.24f, x =>
                (Osc.Triangle(f * x) * 0.8f + Osc.Square(f * x) * 0.15f) * Env.Adsr(x, 0.24f, 0.004f, 0.08f, 0.6f, 0.05f), 0.22f);
        }
    }

    static void Melody(Track t, float at, int[] phrase)
    {
        for (int i = 0; i < phrase.Length; i++)
        {
            if (phrase[i] < 0) continue;
            float f = Osc.Note(Pentatonic[phrase[i]]);
            bool last = i + 1 == phrase.Length || phrase[i + 1] < 0;
            float len = last ? 0.45f : 0.24f;
            t.AddLooped(at + i * Beat / 2, len + 0.3f, x =>
                (Osc.Square(f * x) * 0.3f + Osc.Sine(f * x) * 0.7f) * Env.Perc(x, 0.004f, last ? 0.22f : 0.1f), 0.18f);
        }
    }

    static void Drums(Track t, float at, int bar, Noise noise)
    {
        for (int beat = 0; beat < 4; beat++)
        {
            float b = at + beat * Beat;
            if (beat % 2 == 0)
                t.AddLooped(b, 0.2f, x => Osc.Sine(KickPhase(x)) * Env.Perc(x, 0.002f, 0.07f), 0.45f);
            else
            {
                var bp = new BandPass(Rate, 1800f, 0.8f);
                t.AddLooped(b, 0.2f, x => (bp.Next(noise.Next()) * 1.6f + Osc.Sine(190f * x) * 0.3f) * Env.Perc(x, 0.001f, 0.05f), bar < 2 ? 0f : 0.35f);
            }
            for (int half = 0; half < 2; half++)
            {
                var hp = new HighPass(Rate, 6000f);
                t.AddLooped(b + half * Beat / 2, 0.05f, x => hp.Next(noise.Next()) * Env.Perc(x, 0.0005f, 0.012f), half == 0 ? 0.12f : 0.07f);
            }
        }
    }

    // a kick's pitch drops from 130 Hz to 45 Hz in a few hundredths of a second
    static float KickPhase(float x) => 45f * x + (130f - 45f) * 0.03f * (1f - MathF.Exp(-x / 0.03f));
}
