using System.Numerics;
using Linewright.Runtime.Hosting;
using Linewright.Runtime.Input;
using Linewright.Runtime.Rendering;

namespace Linewright.Runtime.Tests;

public class InputQueueTests
{
    /// <summary>
    /// Feeds a script into the queue between frames and answers what each frame saw: "D" down, "U" up,
    /// "H" held, "-" nothing. Script: P = press, R = release, 1/0 = a polled state, C = cancel, | = a frame.
    /// </summary>
    static string Run(string script, int extraFrames = 2)
    {
        var q = new PointerQueue();
        var seen = new List<string>();
        void Frame()
        {
            var f = q.Next(Vector2.Zero);
            seen.Add(f.down ? "D" : f.up ? "U" : f.held ? "H" : "-");
        }
        foreach (char c in script)
        {
            switch (c)
            {
                case 'P': q.Press(Vector2.Zero); break;
                case 'R': q.Release(Vector2.Zero); break;
                case '1': q.Sample(true, Vector2.Zero); break;
                case '0': q.Sample(false, Vector2.Zero); break;
                case 'C': q.Cancel(); break;
                case '|': Frame(); break;
            }
        }
        for (int i = 0; i < extraFrames; i++) Frame();
        return string.Concat(seen);
    }

    [Theory]
    [InlineData("PR|", "DU-")]          // a click inside one frame: its press one frame, its release the next
    [InlineData("PRPR|", "DUDU-")]      // a double click inside one frame: all four, in order
    [InlineData("P|||R|", "DHHU-")]     // a held press
    [InlineData("PP|RR|", "DU-")]       // repeats of one state are not new transitions
    [InlineData("R|P|", "-DH")]         // a release with nothing pressed is ignored
    [InlineData("1|1|0|0|", "DHU--")]   // polled states become transitions
    [InlineData("10|", "DU-")]          // two polls inside one frame that saw both states: both transitions
    [InlineData("P|C|R|P|R|", "DU-DU-")] // a cancelled press ends at once; its own release is not a second one
    [InlineData("P|C|P|R|P|", "DU--DH")] // while the cancelled press is still held, nothing new begins
    public void TransitionsReachFramesOneAtATime(string script, string frames)
    {
        Assert.Equal(frames, Run(script, extraFrames: frames.Length - script.Count(c => c == '|')));
    }

    [Fact]
    public void EachTransitionKeepsItsPosition()
    {
        var q = new PointerQueue();
        q.Press(new Vector2(10, 20));
        q.Release(new Vector2(30, 40));
        var press = q.Next(new Vector2(99, 99));
        var release = q.Next(new Vector2(99, 99));
        var idle = q.Next(new Vector2(99, 99));
        Assert.Equal((true, new Vector2(10, 20)), (press.down, press.position));
        Assert.Equal((true, new Vector2(30, 40)), (release.up, release.position));
        Assert.Equal(new Vector2(99, 99), idle.position);
    }

    [Fact]
    public void AKeyPressedTwiceInOneFrameCountsInTwoFrames()
    {
        var keys = new KeyQueue();
        var frame = new HashSet<Key>();
        keys.Press(Key.Escape); keys.Press(Key.Enter); keys.Press(Key.Escape);
        keys.Next(frame);
        Assert.Equal(new[] { Key.Escape, Key.Enter }, frame.OrderBy(k => k).ToArray());
        keys.Next(frame);
        Assert.Equal(new[] { Key.Escape }, frame.ToArray());
        keys.Next(frame);
        Assert.Empty(frame);
    }

    [Theory]
    [InlineData(540, 960, 1400, 1024, 540, 960)]       // fits: kept
    [InlineData(100000, 100000, 1400, 1024, 1024, 1024)] // far too big: fitted, shape kept
    [InlineData(540, 960, 1366, 768, 432, 768)]
    [InlineData(2000, 500, 1000, 1000, 1000, 250)]
    [InlineData(540, 960, 0, 0, 540, 960)]             // screen unknown: kept
    public void AWindowIsFittedToTheScreen(int w, int h, int sw, int sh, int ew, int eh)
    {
        Assert.Equal((ew, eh), RaylibWindow.FitToScreen(w, h, sw, sh));
    }

    [Fact]
    public void ScreenshotNamesNeverReplaceAFile()
    {
        var dir = Directory.CreateTempSubdirectory("linewright-shots-").FullName;
        try
        {
            var time = new DateTime(2025, 3, 4, 5, 6, 7);
            var names = Enumerable.Range(0, 3).Select(_ => Screenshots.NewName(dir, time)).ToList();
            Assert.Equal(3, names.Distinct().Count());
            Assert.All(names, n => Assert.True(File.Exists(n)));

            // raylib's own key writes screenshot000.png: it is moved to a new name, content intact
            File.WriteAllText(Path.Combine(dir, "screenshot000.png"), "first");
            File.WriteAllText(Path.Combine(dir, "keep.png"), "mine");
            Assert.Equal(1, Screenshots.AdoptStrays(dir));
            File.WriteAllText(Path.Combine(dir, "screenshot000.png"), "second");
            Assert.Equal(1, Screenshots.AdoptStrays(dir));
            var texts = Directory.GetFiles(dir).Select(File.ReadAllText).ToList();
            Assert.Contains("first", texts);
            Assert.Contains("second", texts);
            Assert.Contains("mine", texts);
            Assert.False(File.Exists(Path.Combine(dir, "screenshot000.png")));
        }
        finally { Directory.Delete(dir, true); }
    }
}
