/*
 * Steps the running game through levels 1 to the given count and gathers a picture of each into
 * one sheet. Run attaches the Steps iterator to the host's frame-end event, so each yield lets the
 * game go on for one more frame. Steps leaves a level-N.png per level in a temporary folder, and
 * Compose reads them back by the same names once the host has stopped. Both add to one list of
 * problems, which Run prints and turns into its result: 0 when empty, else 1.
 */
using System.Collections;
using Linewright.Game.Flow;
using Linewright.Runtime.Diagnostics;
using Linewright.Runtime.Hosting;

namespace Linewright;

/// <summary>
/// One picture of every level: the real window shows each level's start view with its hint line
/// (dashed, as the game shows a bought hint), a screenshot of each is shrunk to a thumbnail, and the
/// thumbnails go onto one sheet with the level numbers.
/// </summary>
public static class ContactSheet
{
    public const int ThumbWidth = 135, ThumbHeight = 240, Label = 22, Gap = 6;

    public static int Run(WindowHost host, string file, int levels)
    {
        var shots = Path.Combine(Path.GetTempPath(), "linewright-sheet-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(shots);
        var problems = new List<string>();
        // An iterator's body does not start here but at the first MoveNext, at the end of the
        // first frame. When it runs out, the host is asked to stop.
        var steps = Steps(host, shots, levels, problems).GetEnumerator();
        host.FrameEnded += _ => { if (!steps.MoveNext()) host.RequestStop(); };
        host.Run();
        try
        {
            var sheet = Compose(shots, levels, problems);
            var dir = Path.GetDirectoryName(Path.GetFullPath(file));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            sheet.Write(file);
            Console.WriteLine($"contact sheet of {levels} levels: {Path.GetFullPath(file)}");
        }
        finally { try { Directory.Delete(shots, true); } catch (IOException) { } }
        foreach (var p in problems) Console.WriteLine("contact sheet problem: " + p);
        return problems.Count == 0 ? 0 : 1;
    }

    static IEnumerable Steps(WindowHost host, string dir, int levels, List<string> problems)
    {
        for (int i = 0; i < 10; i++) yield return null;
        for (int n = 1; n <= levels; n++)
        {
            var game = GameController.Instance;
            game.SetUp(n, GameMode.DrawBridge, false, false);
            Game.UI.UIManager.Instance?.ShowPlayScreen();
            for (int i = 0; i < 20; i++) yield return null;
            var map = game.levelManager.selectedLevelMap;
            // A level that did not come up gets no file, so Compose paints its cell dark red.
            if (map == null || map.level != n) { problems.Add($"level {n} did not set up"); continue; }
            map.ShowHint();
            for (int i = 0; i < 3; i++) yield return null;
            if (!host.Display.SaveScreenshot(Path.Combine(dir, $"level-{n}.png"))) problems.Add($"no screenshot of level {n}");
            yield return null;
        }
        yield return null;
    }

    static PngImage Compose(string dir, int levels, List<string> problems)
    {
        // The column count grows with the root of the level count, weighted by the thumbnail's
        // shape: 60 levels give 10.33 * 0.75 = 7.75, so 8 columns and (60 + 7) / 8 = 8 rows. The
        // minimum of 1 keeps the divisions by cols valid for zero levels.
        int cols = Math.Max(1, (int)Math.Ceiling(Math.Sqrt(levels * ThumbHeight / (double)ThumbWidth) * 0.75));
        int rows = (levels + cols - 1) / cols;
        int cellW = ThumbWidth + Gap, cellH = ThumbHeight + Label + Gap;
        var sheet = new PngImage(cols * cellW + Gap, rows * cellH + Gap);
        sheet.Fill(0, 0, sheet.Width, sheet.Height, 40, 44, 52);
        for (int n = 1; n <= levels; n++)
        {
            // Cells fill row by row: with 8 columns, level 10 is in column 1 of row 1, at x = 6 +
            // 141 and y = 6 + 268.
            int x = Gap + (n - 1) % cols * cellW, y = Gap + (n - 1) / cols * cellH;
            var file = Path.Combine(dir, $"level-{n}.png");
            var shot = File.Exists(file) ? PngImage.Read(file) : null;
            if (shot != null) sheet.DrawScaled(shot, x, y + Label, ThumbWidth, ThumbHeight);
            else
            {
                sheet.Fill(x, y + Label, ThumbWidth, ThumbHeight, 120, 30, 30);
                if (File.Exists(file)) problems.Add($"the screenshot of level {n} could not be read");
            }
            Digits.Draw(sheet, n.ToString(), x + 2, y + 3, 3, 255, 255, 255);
        }
        Log.Info($"CONTACT SHEET: {levels} levels, {cols} x {rows}");
        return sheet;
    }

    /// <summary>A 3 × 5 pixel font for the level numbers.</summary>
    static class Digits
    {
        static readonly string[] Glyphs =
        {
            "111101101101111", "010110010010111", "111001111100111", "111001111001111", "101101111001001",
            "111100111001111", "111100111101111", "111001010010010", "111101111101111", "111101111001111",
        };

        public static void Draw(PngImage img, string text, int x, int y, int scale, byte r, byte g, byte b)
        {
            foreach (char ch in text)
            {
                // The text must hold only the digits 0 to 9, since the character picks the glyph
                // by index.
                var glyph = Glyphs[ch - '0'];
                for (int gy = 0; gy < 5; gy++)
                    for (int gx = 0; gx < 3; gx++)
                        if (glyph[gy * 3 + gx] == '1') img.Fill(x + gx * scale, y + gy * scale, scale, scale, r, g, b);
                // Three columns of dots and one blank one.
                x += 4 * scale;
            }
        }
    }
}
