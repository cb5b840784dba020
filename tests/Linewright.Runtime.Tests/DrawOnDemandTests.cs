using System.Numerics;
using Linewright.Runtime.Rendering;
using Linewright.Runtime.Scene;

namespace Linewright.Runtime.Tests;

/// <summary>When the window needs no new picture: the frame digests and the pacing over them (managed only; no window).</summary>
public class DrawOnDemandTests
{
    const double Frame = 1.0 / 60;

    /// <summary>
    /// Each step is one frame: S or U when the scene or the UI changed since the frame before, "." when nothing
    /// did, "i" when input came; the answer is the frames drawn (D) and left undrawn (-).
    /// </summary>
    [Theory]
    // the first frames are always drawn; then a screen at rest is drawn again only every half second (30 frames)
    [InlineData("...........", "DD---------")]
    [InlineData("..................................", "DD------------------------------D-")]
    // a change is drawn, and the frame after it too (a model view's picture comes a frame late)
    [InlineData("....S......", "DD--DD-----")]
    // the scene moving: every frame
    [InlineData("..SSSSSS", "DDDDDDDD")]
    // only the UI moving with no input: every other frame
    [InlineData("..UUUUUUUU", "DD-D-D-D-D")]
    // ... but at full rate for a second after input, then every other frame again
    [InlineData("..iUUUUUU", "DDDDDDDDD")]
    public void FramesAreDrawnOnlyWhenSomethingChanged(string steps, string drawn)
    {
        var pacer = new DrawPacer();
        ulong scene = 1, ui = 1;
        var got = new System.Text.StringBuilder();
        for (int i = 0; i < steps.Length; i++)
        {
            char c = steps[i];
            if (c == 'S') scene++;
            if (c == 'U' || c == 'i') ui++;
            got.Append(pacer.MaySkip((scene, ui), c == 'i', i * Frame) ? '-' : 'D');
        }
        Assert.Equal(drawn, got.ToString());
    }

    [Fact]
    public void UiChangesLongAfterInputFallToHalfRate()
    {
        var pacer = new DrawPacer();
        ulong ui = 0;
        pacer.MaySkip((1, ++ui), true, 0);
        var drawn = new List<bool>();
        for (int i = 1; i <= 120; i++) drawn.Add(!pacer.MaySkip((1, ++ui), false, i * Frame));
        Assert.All(drawn.Take(55), Assert.True);
        Assert.Equal(30, drawn.Skip(60).Count(d => d));
    }

    static (ulong scene, ulong overlays) Digest(TestWorld t, OverlayList overlays)
    {
        var frame = new RenderFrame();
        frame.Gather(t.World);
        return new FrameSignature(new NullOverlayDrawer { Width = 540, Height = 960 }).Of(frame, overlays, 540, 960);
    }

    [Theory]
    [InlineData("nothing", false, false)]
    [InlineData("move the box", true, false)]
    [InlineData("recolour the box", true, false)]
    [InlineData("change the box's mesh in place", true, false)]
    [InlineData("move the camera", true, false)]
    [InlineData("move the rectangle", false, true)]
    [InlineData("change the text", false, true)]
    [InlineData("turn the model view", false, true)]
    public void TheDigestsTellSceneChangesFromUiChanges(string change, bool sceneDiffers, bool uiDiffers)
    {
        using var t = new TestWorld();
        var cam = t.World.CreateObject("Camera");
        cam.AddComponent<Camera>();
        var box = t.World.CreateObject("box");
        var mesh = new Mesh { vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY }, triangles = new[] { 0, 1, 2 } };
        box.AddComponent<MeshFilter>().mesh = mesh;
        var renderer = box.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = new Material("m", Color.White);
        float x = 10f, yaw = 0f;
        string text = "PLAY";
        var owner = new object();
        var overlays = new OverlayList();
        overlays.Add(d =>
        {
            d.DrawRectangle(new OverlayRect(x, 20, 100, 40), Color.White);
            d.DrawText(text, new Vector2(5, 5), 32, Color.White);
            d.DrawModel(owner, null, new ModelCamera(yaw), new OverlayRect(0, 0, 50, 50), Color.White);
        }, 0);
        var before = Digest(t, overlays);
        Assert.Equal(before, Digest(t, overlays));
        switch (change)
        {
            case "move the box": box.transform.position = new Vector3(0, 0.5f, 0); break;
            case "recolour the box": renderer.sharedMaterial = new Material("m2", Color.Hex("#ff0000")); break;
            case "change the box's mesh in place": mesh.vertices = new[] { Vector3.Zero, Vector3.UnitX, -Vector3.UnitY }; break;
            case "move the camera": cam.transform.position = new Vector3(0, 0, -3); break;
            case "move the rectangle": x = 11f; break;
            case "change the text": text = "PLAY!"; break;
            case "turn the model view": yaw = 5f; break;
        }
        var after = Digest(t, overlays);
        Assert.Equal(sceneDiffers, before.scene != after.scene);
        Assert.Equal(uiDiffers, before.overlays != after.overlays);
    }
}
