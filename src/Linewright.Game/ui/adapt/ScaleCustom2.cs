using System.Numerics;
using Linewright.Runtime.Scene;
using Linewright.Runtime.UI;

namespace Linewright.Game.UI;

/// <summary>Gives a UI element a scale and/or a position per screen-shape bucket when it starts.</summary>
public class ScaleCustom2 : Component
{
    public bool bScale, bChangePosition;
    public Vector3[] scales = { Vector3.One, Vector3.One, Vector3.One, Vector3.One, Vector3.One };
    public Vector3[] positions = new Vector3[5];

    protected override void Start()
    {
        int b = AspectBucket.Of(AspectBucket.Of(world.Screen.width, world.Screen.height));
        if (bScale && b < scales.Length) transform.localScale = scales[b];
        if (bChangePosition && b < positions.Length) transform.localPosition = positions[b];
    }
}
