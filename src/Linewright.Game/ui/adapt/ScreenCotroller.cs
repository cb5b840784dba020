using Linewright.Runtime.Rendering;
using Linewright.Runtime.Scene;

namespace Linewright.Game.UI;

/// <summary>
/// Picks the camera's vertical field of view by screen shape, so that a level made for a 9:16 screen
/// stays whole on narrower ones (wider ones just show more sky and ground). A desktop window can be
/// resized, so the choice is made again whenever the shape changes.
/// </summary>
public class ScreenCotroller : Component
{
    public Camera mainCamera;
    public float fieldOfView43 = 60f, fieldOfView169 = 60f, fieldOfView189 = 72f, fieldOfView209 = 80f;
    /// <summary>The level layouts are made for this shape and field of view.</summary>
    public const float DesignAspect = 0.5625f, DesignFieldOfView = 60f;
    float appliedAspect = -1f;

    protected override void Start()
    {
        mainCamera = GetComponent<Camera>();
        Apply();
    }

    protected override void Update()
    {
        if (AspectBucket.Of(world.Screen.width, world.Screen.height) != appliedAspect) Apply();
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

    void Apply()
    {
        appliedAspect = AspectBucket.Of(world.Screen.width, world.Screen.height);
        if (mainCamera != null) mainCamera.fieldOfView = FieldOfViewFor(appliedAspect);
    }
}
