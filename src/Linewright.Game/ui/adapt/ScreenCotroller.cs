using System.Numerics;
using Linewright.Game.Flow;
using Linewright.Game.Vehicle;
using Linewright.Runtime.Rendering;
using Linewright.Runtime.Scene;

namespace Linewright.Game.UI;

/// <summary>
/// Picks the camera's vertical field of view by screen shape, so that a level made for a 9:16 screen
/// stays whole on narrower ones. A desktop window can be resized and levels differ, so the view is
/// fitted again whenever the shape or the level attempt changes: it widens until the attempt's cars,
/// flags and walkable ground are inside it, narrows on very wide windows so the terrain's sides stay
/// out of sight, and rises on very tall ones so the terrain's bottom does.
/// </summary>
public class ScreenCotroller : Component
{
    public Camera mainCamera;
    public float fieldOfView43 = 60f, fieldOfView169 = 60f, fieldOfView189 = 72f, fieldOfView209 = 80f;
    /// <summary>The level layouts are made for this shape and field of view.</summary>
    public const float DesignAspect = 0.5625f, DesignFieldOfView = 60f;
    /// <summary>World units kept free between what must be seen and the window's edge.</summary>
    public const float Margin = 0.35f;
    float appliedAspect = -1f;
    Vector3 designPosition;
    SceneObject framedContent;
    Car framedCar;
    LevelFraming framing;

    protected override void Start()
    {
        mainCamera = GetComponent<Camera>();
        designPosition = transform.position;
        Apply();
    }

    // after Update and the routines, so a level set up in this frame is framed before it is drawn
    protected override void LateUpdate()
    {
        var content = CurrentContent();
        var car = CarManager.Instance?.MainCar;
        bool levelChanged = content != framedContent || car != framedCar;
        if (levelChanged)
        {
            framedContent = content;
            framedCar = car;
            framing = content != null ? LevelFraming.Of(content) : null;
        }
        if (levelChanged || AspectBucket.Of(world.Screen.width, world.Screen.height) != appliedAspect) Apply();
    }

    static SceneObject CurrentContent()
    {
        var map = LevelManager.Instance?.selectedLevelMap;
        var content = map != null && map.sceneObject.activeInHierarchy ? map.content : null;
        return SceneObject.Alive(content) && content.activeInHierarchy ? content : null;
    }

    /// <summary>The bucket's field of view, widened where a very narrow window would still cut the level's sides.</summary>
    public float FieldOfViewFor(float aspect)
    {
        float bucket = AspectBucket.Of(aspect) switch
        {
            0 => fieldOfView209,
            1 or 2 => fieldOfView189,
            3 => fieldOfView169,
            _ => fieldOfView43,
        };
        return MathF.Max(bucket, FieldOfViewKeepingWidth(aspect));
    }

    /// <summary>The vertical field of view that shows as much width as the design shape does.</summary>
    public static float FieldOfViewKeepingWidth(float aspect)
    {
        if (aspect >= DesignAspect || aspect <= 0f) return DesignFieldOfView;
        float t = MathF.Tan(DesignFieldOfView * 0.5f * MathF.PI / 180f) * DesignAspect / aspect;
        return MathF.Min(170f, 2f * MathF.Atan(t) * 180f / MathF.PI);
    }

    /// <summary>
    /// The camera's position and vertical field of view for a framing (null: no level) and a window shape.
    /// Works on t, the tangent of half the vertical field of view: at distance d the view is 2·t·d high.
    /// </summary>
    public (Vector3 position, float fieldOfView) Fit(LevelFraming f, float aspect, Vector3 design)
    {
        float baseFov = FieldOfViewFor(aspect);
        if (f == null || f.mustSee.Count == 0 || aspect <= 0f) return (design, baseFov);
        float t = Tan(baseFov);
        var pos = design;
        float need = 0f;
        foreach (var p in f.mustSee)
        {
            float d = p.Z - pos.Z;
            if (d <= 0.01f) continue;
            need = MathF.Max(need, MathF.Max((MathF.Abs(p.X - pos.X) + Margin) / (d * aspect), (MathF.Abs(p.Y - pos.Y) + Margin) / d));
        }
        t = MathF.Max(t, need);
        if (f.hasTerrain)
        {
            // the strips' far edge reaches furthest to the sides: keep it beyond the window's edges
            float back = f.terrainBack - pos.Z;
            float side = MathF.Min(pos.X - f.terrainLeft, f.terrainRight - pos.X) - Margin;
            float cap = side / (back * aspect);
            // (terrain that ends inside the view by design, or a level too tall for the window, keeps its ends)
            if (cap >= need) t = MathF.Min(t, cap);
            // and the front face's bottom below the window's bottom, rising as far as what must be seen allows
            float front = -pos.Z;
            float lowest = f.terrainBottom + Margin + t * front;
            if (lowest > pos.Y)
            {
                float highest = float.PositiveInfinity;
                foreach (var p in f.mustSee)
                {
                    float d = p.Z - pos.Z;
                    if (d > 0.01f) highest = MathF.Min(highest, p.Y - Margin + t * d);
                }
                pos.Y = MathF.Max(pos.Y, MathF.Min(lowest, highest));
            }
        }
        return (pos, MathF.Min(170f, 2f * MathF.Atan(t) * 180f / MathF.PI));
    }

    static float Tan(float fov) => MathF.Tan(fov * 0.5f * MathF.PI / 180f);

    void Apply()
    {
        appliedAspect = AspectBucket.Of(world.Screen.width, world.Screen.height);
        if (mainCamera == null) return;
        var (pos, fov) = Fit(framing, appliedAspect, designPosition);
        transform.position = pos;
        mainCamera.fieldOfView = fov;
    }
}
