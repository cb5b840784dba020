using System.Globalization;
using System.Numerics;

namespace Linewright.Game.Bot;

/// <summary>
/// A file of lines to play: each row is a level number followed by points in world coordinates,
/// <c>12 -3.4,-2.05 0.2,-1.9 3.4,-1.95</c>. Blank rows and rows starting with '#' are skipped; rows are
/// numbered by their line in the file. A row that cannot be read keeps its number and says why.
/// </summary>
public static class LineFile
{
    public sealed record Row(int number, int level, List<Vector2> points, string error)
    {
        public bool ok => error == null;
    }

    public static List<Row> Parse(string text, int shippedLevels)
    {
        var rows = new List<Row>();
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            rows.Add(ParseRow(i + 1, line, shippedLevels));
        }
        return rows;
    }

    static Row ParseRow(int number, string line, int shipped)
    {
        var parts = line.Split((char[])null, StringSplitOptions.RemoveEmptyEntries);
        Row Bad(string why) => new(number, 0, null, why);
        if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int level))
            return Bad($"'{parts[0]}' is not a level number");
        if (level < 1 || level > shipped) return new Row(number, level, null, $"level {level} is not one of 1-{shipped}");
        var points = new List<Vector2>();
        for (int k = 1; k < parts.Length; k++)
        {
            var xy = parts[k].Split(',');
            if (xy.Length != 2 || !Coordinate(xy[0], out float x) || !Coordinate(xy[1], out float y))
                return new Row(number, level, null, $"'{parts[k]}' is not a point x,y");
            points.Add(new Vector2(x, y));
        }
        if (points.Count < 2) return new Row(number, level, null, "a line needs at least two points");
        return new Row(number, level, points, null);
    }

    static bool Coordinate(string s, out float v) =>
        float.TryParse(s, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out v)
        && float.IsFinite(v) && MathF.Abs(v) < 1e4f;

    /// <summary>The row's result as printed: <c>row K level N: won</c>, <c>row K level N: lost (reason)</c>.</summary>
    public static string Describe(Row row, LevelOutcome? outcome) =>
        !row.ok ? $"row {row.number}: bad row ({row.error})"
        : outcome is { won: true } ? $"row {row.number} level {row.level}: won"
        : $"row {row.number} level {row.level}: lost ({outcome?.reason ?? "unknown"})";
}
