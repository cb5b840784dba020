namespace Linewright.Tools.SoundSynth;

/// <summary>A mono buffer of samples in -1 … 1 with the few operations the recipes need.</summary>
public sealed class Track
{
    public readonly int Rate;
    public readonly float[] Samples;

    public Track(int rate, float seconds) { Rate = rate; Samples = new float[(int)(rate * seconds)]; }

    public float Seconds => (float)Samples.Length / Rate;

    /// <summary>Adds a voice starting at <paramref name="at"/> seconds; the voice gets its own time t from 0.</summary>
    public void Add(float at, float length, Func<float, float> voice, float gain = 1f)
    {
        int start = (int)(at * Rate), n = (int)(length * Rate);
        for (int i = 0; i < n; i++)
        {
            int j = start + i;
            if (j >= Samples.Length) break;
            if (j >= 0) Samples[j] += gain * voice((float)i / Rate);
        }
    }

    /// <summary>Adds a voice, wrapping what runs past the end to the start, so the track loops without a seam.</summary>
    public void AddLooped(float at, float length, Func<float, float> voice, float gain = 1f)
    {
        int start = (int)(at * Rate), n = (int)(length * Rate);
        for (int i = 0; i < n; i++) Samples[(start + i) % Samples.Length] += gain * voice((float)i / Rate);
    }

    public void Filter(IFilter f) { for (int i = 0; i < Samples.Length; i++) Samples[i] = f.Next(Samples[i]); }

    /// <summary>Scales to the given peak (below full scale, so nothing clips).</summary>
    public void Normalize(float peak = 0.89f)
    {
        float max = 0f;
        foreach (var s in Samples) max = MathF.Max(max, MathF.Abs(s));
        if (max <= 0f) return;
        float k = peak / max;
        for (int i = 0; i < Samples.Length; i++) Samples[i] *= k;
    }

    /// <summary>Short fades at both ends against clicks.</summary>
    public void Edges(float seconds = 0.003f)
    {
        int n = Math.Min((int)(seconds * Rate), Samples.Length / 2);
        for (int i = 0; i < n; i++)
        {
            float k = (float)i / n;
            Samples[i] *= k;
            Samples[Samples.Length - 1 - i] *= k;
        }
    }
}

public static class Osc
{
    public const float Tau = MathF.PI * 2f;
    public static float Sine(float phase) => MathF.Sin(Tau * phase);
    public static float Square(float phase) => Frac(phase) < 0.5f ? 1f : -1f;
    public static float Saw(float phase) => 2f * Frac(phase) - 1f;
    public static float Triangle(float phase) => 1f - 4f * MathF.Abs(Frac(phase) - 0.5f);
    public static float Frac(float x) => x - MathF.Floor(x);

    /// <summary>Frequency of a MIDI note number.</summary>
    public static float Note(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);
}

public static class Env
{
    /// <summary>Linear attack, exponential decay with the given time constant.</summary>
    public static float Perc(float t, float attack, float decay) =>
        t < attack ? t / attack : MathF.Exp(-(t - attack) / decay);

    /// <summary>Attack, hold at sustain, linear release to 0 at <paramref name="length"/>.</summary>
    public static float Adsr(float t, float length, float attack, float decay, float sustain, float release)
    {
        float level = t < attack ? t / attack : sustain + (1f - sustain) * MathF.Exp(-(t - attack) / decay);
        float releaseStart = length - release;
        if (t > releaseStart) level *= MathF.Max(0f, (length - t) / release);
        return level;
    }
}

/// <summary>Deterministic white noise: every run of the tool writes the same files.</summary>
public sealed class Noise
{
    uint state;
    public Noise(uint seed) { state = seed == 0 ? 1u : seed; }
    public float Next()
    {
        state ^= state << 13; state ^= state >> 17; state ^= state << 5;
        return state / (float)uint.MaxValue * 2f - 1f;
    }
}

public interface IFilter { float Next(float x); }

/// <summary>One-pole low-pass; the cutoff may change per sample.</summary>
public sealed class LowPass : IFilter
{
    readonly int rate; float y;
    public float Cutoff;
    public LowPass(int rate, float cutoff) { this.rate = rate; Cutoff = cutoff; }
    public float Next(float x)
    {
        float a = 1f - MathF.Exp(-Osc.Tau * Cutoff / rate);
        y += a * (x - y);
        return y;
    }
}

public sealed class HighPass : IFilter
{
    readonly LowPass low;
    public HighPass(int rate, float cutoff) { low = new LowPass(rate, cutoff); }
    public float Next(float x) => x - low.Next(x);
}

/// <summary>Resonant band-pass (biquad, constant peak gain).</summary>
public sealed class BandPass : IFilter
{
    readonly float b0, b2, a1, a2;
    float x1, x2, y1, y2;
    public BandPass(int rate, float centre, float q)
    {
        float w = Osc.Tau * centre / rate, alpha = MathF.Sin(w) / (2f * q), a0 = 1f + alpha;
        b0 = alpha / a0; b2 = -alpha / a0; a1 = -2f * MathF.Cos(w) / a0; a2 = (1f - alpha) / a0;
    }
    public float Next(float x)
    {
        float y = b0 * x + b2 * x2 - a1 * y1 - a2 * y2;
        x2 = x1; x1 = x; y2 = y1; y1 = y;
        return y;
    }
}

/// <summary>A feedback delay for a little room around the music.</summary>
public sealed class Echo
{
    public static void Apply(Track t, float seconds, float feedback, float mix, bool wrap)
    {
        int d = (int)(seconds * t.Rate);
        var s = t.Samples;
        var wet = new float[s.Length];
        // two passes over a looping track so the echo of the end lands on the start
        for (int pass = 0; pass < (wrap ? 2 : 1); pass++)
            for (int i = 0; i < s.Length; i++)
            {
                int j = i - d;
                float prev = j >= 0 ? wet[j] : wrap ? wet[j + s.Length] : 0f;
                wet[i] = s[i] + feedback * prev;
            }
        for (int i = 0; i < s.Length; i++) s[i] += mix * (wet[i] - s[i]); // dry plus the echoes
    }
}
