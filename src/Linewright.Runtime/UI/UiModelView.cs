using System.Numerics;
using Linewright.Runtime.Rendering;
using Linewright.Runtime.Scene;

namespace Linewright.Runtime.UI;

/// <summary>
/// A 3D object shown in a UI box with its own camera and light: drawn in the box's place and drawing
/// order, clipped like any graphic (masks included), scaled with the canvas, on a transparent background.
/// The object stays out of the world's 3D pass: a dormant template is shown as it is, and a live object
/// handed to <see cref="Show"/> is switched off first (no physics, no updates, not drawn by the main
/// camera). It turns by <see cref="degreesPerSecond"/> in real time, so it also turns while the game is paused.
/// The raylib display renders it into an off-screen picture of the box's pixel size each frame; the
/// headless display draws nothing but the state (angle, boxes) is kept the same.
/// </summary>
public sealed class UiModelView : UiGraphic
{
    /// <summary>Turning speed about the vertical axis, in degrees per second of real time.</summary>
    public float degreesPerSecond = 30f;
    /// <summary>The current turn in degrees, [0, 360).</summary>
    public float angle;
    /// <summary>False holds the turn (while the player drags the model round, say).</summary>
    public bool turning = true;
    /// <summary>Degrees the camera looks down on the model.</summary>
    public float pitch = 18f;
    /// <summary>Camera distance as a multiple of the distance where the model's bounding sphere just fits.</summary>
    public float distance = 0.9f;
    public float fieldOfView = 30f;
    /// <summary>The way the light travels in view space (x right, y up, z away from the viewer).</summary>
    public Vector3 lightDirection = Vector3.Normalize(new Vector3(-0.5f, -1f, 0.7f));
    public Color lightColor = new(1f, 0.97f, 0.9f);
    public float ambient = 0.5f;

    public UiModelView() { raycastTarget = false; }

    /// <summary>The object shown; null for none.</summary>
    public SceneObject target { get; private set; }
    /// <summary>The shown object's meshes, taken when it was shown (<see cref="Refresh"/> takes them again).</summary>
    public ModelSnapshot model { get; private set; }
    /// <summary>Where the view was last drawn, in overlay pixels; null until then.</summary>
    public OverlayRect? lastRect { get; private set; }
    /// <summary>The part of <see cref="lastRect"/> left inside the clips it was drawn in; zero size when clipped away.</summary>
    public OverlayRect? visibleRect { get; private set; }
    /// <summary>Frames in which the model reached the drawer (a view clipped away is not drawn).</summary>
    public int timesDrawn { get; private set; }

    public ModelCamera Camera => new(angle, pitch, distance, fieldOfView) { lightDirection = lightDirection, lightColor = lightColor, ambient = ambient };

    /// <summary>Shows <paramref name="obj"/> (a template, or a clone that is switched off here), starting from <paramref name="startAngle"/>.</summary>
    public void Show(SceneObject obj, float startAngle = 0f)
    {
        if (obj != null && obj.World != null && obj.activeSelfFlag) obj.SetActive(false);
        target = obj;
        angle = Wrap(startAngle);
        model = obj == null ? null : ModelSnapshot.Of(obj);
    }

    public void Clear() { target = null; model = null; }

    /// <summary>Takes the shown object's meshes again (after its look was changed).</summary>
    public void Refresh() { if (target != null) model = ModelSnapshot.Of(target); }

    /// <summary>Turns the model by <paramref name="degrees"/> (a drag).</summary>
    public void Turn(float degrees) => angle = Wrap(angle + degrees);

    protected internal override void Update()
    {
        if (turning && target != null) angle = Wrap(angle + degreesPerSecond * world.Time.unscaledDeltaTime);
    }

    static float Wrap(float a)
    {
        a %= 360f;
        return a < 0f ? a + 360f : a;
    }

    public override void Draw(UiDrawContext ctx, OverlayRect box, float alpha)
    {
        lastRect = box;
        var clip = ctx.drawer.Clip;
        var visible = clip == null ? box : OverlayRect.Intersect(box, clip.Value);
        visibleRect = visible;
        if (model == null || model.Parts.Count == 0 || visible.width < 1f || visible.height < 1f) return;
        var c = Final(alpha);
        if (c.a <= 0f) return;
        timesDrawn++;
        ctx.drawer.DrawModel(this, model, Camera, box, c);
    }
}
