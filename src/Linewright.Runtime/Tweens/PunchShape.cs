namespace Linewright.Runtime.Tweens;

/// <summary>
/// The offset curve of a punch, as a multiple of the punch vector over the fraction 0..1: swings of
/// equal length through +1, −e·d₂, +d₃, ... with linearly decaying amplitude dᵢ, ending at exactly 0;
/// each swing eases in and out (a sine), so the motion has no kinks at the turning points.
/// </summary>
internal readonly struct PunchShape
{
    readonly float[] peaks; // peaks[0] = 0 (start), peaks[^1] = 0 (end)

    PunchShape(float[] peaks) { this.peaks = peaks; }

    public static PunchShape Build(float duration, int vibrato, float elasticity)
    {
        int swings = Math.Max(2, (int)(Math.Max(0, vibrato) * Math.Max(0f, duration)));
        float e = Math.Clamp(elasticity, 0f, 1f);
        var p = new float[swings + 1];
        for (int i = 1; i < swings; i++)
        {
            float decay = (float)(swings - i) / (swings - 1);
            p[i] = (i & 1) == 1 ? decay : -e * decay;
        }
        return new PunchShape(p);
    }

    public float At(float k)
    {
        if (!(k > 0f) || k >= 1f) return 0f;
        int swings = peaks.Length - 1;
        float x = k * swings;
        int i = Math.Min((int)x, swings - 1);
        float f = x - i;
        float s = -(MathF.Cos(MathF.PI * f) - 1f) / 2f;
        return peaks[i] + (peaks[i + 1] - peaks[i]) * s;
    }
}
