/*
 * Builds triangle vertices and matching colours for a polyline, appending to the caller's lists
 * without clearing them. The first Append brings the points into world space and hands them to the
 * second, which sends the whole line, or one dash at a time, to Strip. Strip widens each run using
 * SegSide's directions and converts to render space last. The scratch lists are overwritten on
 * every call, so the points passed to the second Append must not be scratch.piece or
 * scratch.clean.
 */
using System.Numerics;

namespace Linewright.Runtime.Rendering;

/// <summary>Turns a <see cref="LineRenderer"/> into camera-facing triangles (solid, or dashes of length = gaps = dash).</summary>
internal static class LineRibbon
{
    public static void Append(LineRenderer line, Vector3 cameraPos, LineScratch scratch, List<Vector3> outVerts, List<Color> outColors)
    {
        var pts = scratch.points;
        pts.Clear();
        if (line.useWorldSpace) pts.AddRange(line.points);
        else
        {
            var m = line.transform.localToWorldMatrix;
            foreach (var p in line.points) pts.Add(Vector3.Transform(p, m));
        }
        Append(pts, line.width, line.dash, line.color, cameraPos, scratch, outVerts, outColors);
    }

    public static void Append(List<Vector3> pts, float width, float dash, Color color, Vector3 cameraPos, LineScratch scratch, List<Vector3> outVerts, List<Color> outColors)
    {
        float half = width * 0.5f;
        if (dash <= 0f) { Strip(pts, half, cameraPos, color, scratch.clean, outVerts, outColors); return; }

        var piece = scratch.piece;
        piece.Clear();
        float s = 0f, period = 2f * dash;
        for (int i = 0; i + 1 < pts.Count; i++)
        {
            var a = pts[i]; var b = pts[i + 1];
            float len = Vector3.Distance(a, b);
            // Also keeps the divisions by len below away from zero.
            if (len < 1e-6f) continue;
            float u = 0f;
            while (u < len - 1e-6f)
            {
                float phase = s % period;
                bool on = phase < dash;
                // Stops at the nearer of the end of this dash or gap and the end of the segment.
                float step = MathF.Min((on ? dash : period) - phase, len - u);
                // Rounding can leave almost nothing up to the boundary; a least step keeps the
                // loop moving.
                if (step < 1e-6f) step = MathF.Min(1e-4f, len - u);
                if (on)
                {
                    // A dash that crosses a corner already ends at this point, so the start is
                    // added only to an empty piece.
                    if (piece.Count == 0) piece.Add(Vector3.Lerp(a, b, u / len));
                    piece.Add(Vector3.Lerp(a, b, (u + step) / len));
                }
                else if (piece.Count > 0) { Strip(piece, half, cameraPos, color, scratch.clean, outVerts, outColors); piece.Clear(); }
                u += step; s += step;
            }
        }
        // The line may end inside a dash, with no gap after it to flush the piece.
        if (piece.Count > 0) Strip(piece, half, cameraPos, color, scratch.clean, outVerts, outColors);
    }

    /// <summary>A mitred ribbon along <paramref name="pts"/> (game space), written in render space, two triangles per segment.</summary>
    static void Strip(List<Vector3> pts, float half, Vector3 cameraPos, Color color, List<Vector3> clean, List<Vector3> outVerts, List<Color> outColors)
    {
        clean.Clear();
        // Drops points that coincide with the last one kept, as SegSide could not normalise a
        // segment of zero length.
        foreach (var p in pts)
            if (clean.Count == 0 || Vector3.DistanceSquared(clean[^1], p) > 1e-12f) clean.Add(p);
        int n = clean.Count;
        if (n < 2) return;

        Vector3 prevL = default, prevR = default;
        for (int k = 0; k < n; k++)
        {
            var p = clean[k];
            Vector3 offset;
            if (k == 0) offset = SegSide(clean, 0, cameraPos) * half;
            else if (k == n - 1) offset = SegSide(clean, k - 1, cameraPos) * half;
            else
            {
                var s0 = SegSide(clean, k - 1, cameraPos); var s1 = SegSide(clean, k, cameraPos);
                var m = s0 + s1;
                if (m.LengthSquared() < 1e-8f) m = s1; // the line turns right back: no sensible mitre
                m = Vector3.Normalize(m);
                // Dividing by the cosine keeps the edges half away from both segments: a
                // right-angle turn gives half / 0.707, about 1.41 half. The floor of 0.35 stops
                // sharp corners at about 2.86 half.
                float cos = MathF.Max(Vector3.Dot(m, s1), 0.35f);
                offset = m * (half / cos);
            }
            var l = RaylibSpace.ToRender(p + offset);
            var r = RaylibSpace.ToRender(p - offset);
            if (k > 0)
            {
                // The two triangles share the diagonal from prevL to r; six colours follow to keep
                // both output lists the same length.
                outVerts.Add(prevL); outVerts.Add(prevR); outVerts.Add(r);
                outVerts.Add(prevL); outVerts.Add(r); outVerts.Add(l);
                for (int j = 0; j < 6; j++) outColors.Add(color);
            }
            prevL = l; prevR = r;
        }
    }

    /// <summary>The unit vector across segment k, perpendicular to it and to the view ray (game space).</summary>
    static Vector3 SegSide(List<Vector3> pts, int k, Vector3 cameraPos)
    {
        var a = pts[k]; var b = pts[k + 1];
        var dir = Vector3.Normalize(b - a);
        var view = (a + b) * 0.5f - cameraPos;
        var side = Vector3.Cross(view, dir);
        // The cross product vanishes when the camera looks straight along the segment, so the Z
        // axis stands in for the view, and Y is the answer if the segment itself runs along Z.
        if (side.LengthSquared() < 1e-12f) side = Vector3.Cross(Vector3.UnitZ, dir);
        if (side.LengthSquared() < 1e-12f) side = Vector3.UnitY;
        return Vector3.Normalize(side);
    }
}
