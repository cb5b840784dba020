using System.Numerics;
using Linewright.Runtime.Rendering;

namespace Linewright.Runtime.UI;

public enum TextAlign { Left, Center, Right }
public enum TextVAlign { Top, Middle, Bottom }

/// <summary>
/// A text label in the canvas font. <c>&lt;sprite=N&gt;</c> draws picture N of the canvas's
/// <see cref="UiCanvas.inlineSprites"/> inline, one line high; '\n' starts a new line. Text that is
/// wider than its box is shrunk to fit when <see cref="shrinkToFit"/>.
/// </summary>
public sealed class UiText : UiGraphic
{
    string content = "";
    public float fontSize = 60f;
    public TextAlign align = TextAlign.Center;
    public TextVAlign valign = TextVAlign.Middle;
    public bool shrinkToFit = true;
    /// <summary>A soft drop shadow below the text (clear: none).</summary>
    public Color shadowColor = Color.Clear;
    public float shadowOffset = 5f;
    /// <summary>Line height as a multiple of the font size.</summary>
    public float lineSpacing = 1.15f;

    public UiText() { raycastTarget = false; }

    public string text
    {
        get => content;
        set { value ??= ""; if (value == content) return; content = value; layoutFor = null; }
    }

    readonly record struct Run(string text, int sprite, float width);
    sealed class Line { public readonly List<Run> runs = new(); public float width; }
    readonly List<Line> lines = new();
    IOverlayDrawer layoutFor;
    string parsedFrom;
    float layoutSize;
    OverlayFont layoutFont;
    // the last fit: for this size and box the lines were laid out at layoutSize; without it a shrunk text
    // would be laid out twice a frame (at its size, then shrunk), a new list of lines each time
    float fitSize = -1f, fitWidth, fitHeight, fitResult;

    /// <summary>Splits the text into lines of text runs and sprite tags.</summary>
    public static List<List<(string text, int sprite)>> Parse(string s)
    {
        var result = new List<List<(string, int)>>();
        foreach (var raw in (s ?? "").Split('\n'))
        {
            var line = new List<(string, int)>();
            int i = 0;
            while (i < raw.Length)
            {
                int tag = raw.IndexOf("<sprite=", i, StringComparison.Ordinal);
                int end = tag >= 0 ? raw.IndexOf('>', tag) : -1;
                if (tag < 0 || end < 0) { line.Add((raw[i..], -1)); break; }
                if (tag > i) line.Add((raw[i..tag], -1));
                if (int.TryParse(raw.AsSpan(tag + 8, end - tag - 8), out int n) && n >= 0) line.Add(("", n));
                else line.Add((raw[tag..(end + 1)], -1)); // not a sprite tag: shown as written
                i = end + 1;
            }
            result.Add(line);
        }
        return result;
    }

    void Measure(IOverlayDrawer drawer, OverlayFont font, float px)
    {
        if (layoutFor == drawer && layoutSize == px && layoutFont == font) return;
        layoutFor = drawer; layoutSize = px; layoutFont = font;
        // the lines are parsed once per text and measured again in place: a window draws every text twice a
        // frame, into its frame signature and for real, and the two measure it in turn
        if (!ReferenceEquals(parsedFrom, content))
        {
            parsedFrom = content;
            lines.Clear();
            foreach (var parsed in Parse(content))
            {
                var line = new Line();
                foreach (var (t, sp) in parsed) line.runs.Add(new Run(t, sp, 0f));
                lines.Add(line);
            }
        }
        foreach (var line in lines)
        {
            line.width = 0f;
            for (int i = 0; i < line.runs.Count; i++)
            {
                var run = line.runs[i];
                float w = run.sprite >= 0 ? px * 1.05f : drawer.MeasureText(run.text, px, font).X;
                line.runs[i] = run with { width = w };
                line.width += w;
            }
        }
    }

    /// <summary>The widest line in canvas units at the set font size (headless: the null drawer's estimate).</summary>
    public float PreferredWidth(IOverlayDrawer drawer, UiCanvas canvas)
    {
        Measure(drawer, canvas?.Font(drawer), fontSize);
        return lines.Count == 0 ? 0 : lines.Max(l => l.width);
    }

    public override void Draw(UiDrawContext ctx, OverlayRect box, float alpha)
    {
        var c = Final(alpha);
        if (c.a <= 0f || content.Length == 0) return;
        var font = ctx.canvas.Font(ctx.drawer);
        float px = fontSize * ctx.scale;
        if (px < 1f) return;
        bool fitted = shrinkToFit && layoutFor == ctx.drawer && layoutFont == font && fitSize == px
            && fitWidth == box.width && fitHeight == box.height && layoutSize == fitResult;
        if (fitted) px = layoutSize;
        else Measure(ctx.drawer, font, px);
        if (shrinkToFit && !fitted)
        {
            fitSize = px; fitWidth = box.width; fitHeight = box.height;
            float widest = 0;
            foreach (var l in lines) widest = MathF.Max(widest, l.width);
            float lineCount = lines.Count;
            float k = 1f;
            if (widest > box.width && widest > 0) k = box.width / widest;
            float tall = lineCount * px * lineSpacing;
            if (tall * k > box.height && tall > 0) k = MathF.Min(k, box.height / tall);
            if (k < 0.999f) { px = MathF.Max(1f, px * k); Measure(ctx.drawer, font, px); }
            fitResult = px;
        }
        float lineH = px * lineSpacing;
        float total = lines.Count * lineH;
        float top = valign switch
        {
            TextVAlign.Top => box.y + box.height,
            TextVAlign.Bottom => box.y + total,
            _ => box.y + (box.height + total) * 0.5f,
        };
        var sc = shadowColor with { a = shadowColor.a * c.a };
        for (int li = 0; li < lines.Count; li++)
        {
            var line = lines[li];
            float x = align switch
            {
                TextAlign.Left => box.x,
                TextAlign.Right => box.x + box.width - line.width,
                _ => box.x + (box.width - line.width) * 0.5f,
            };
            float y = top - (li + 1) * lineH + (lineH - px) * 0.5f;
            foreach (var run in line.runs)
            {
                if (run.sprite >= 0) DrawSprite(ctx, run.sprite, new OverlayRect(x, y - px * 0.05f, px * 1.05f, px * 1.05f), c.a);
                else if (run.text.Length > 0)
                {
                    if (sc.a > 0f) ctx.drawer.DrawText(run.text, new Vector2(x, y - shadowOffset * ctx.scale), px, sc, font);
                    ctx.drawer.DrawText(run.text, new Vector2(x, y), px, c, font);
                }
                x += run.width;
            }
        }
    }

    static void DrawSprite(UiDrawContext ctx, int index, OverlayRect r, float alpha)
    {
        var list = ctx.canvas.inlineSprites;
        if (index >= list.Count || list[index] == null) return;
        var tex = UiPicture.Texture(ctx.drawer, list[index]);
        if (tex != null) ctx.drawer.DrawTexture(tex, r, Color.White.WithAlpha(alpha));
    }
}
