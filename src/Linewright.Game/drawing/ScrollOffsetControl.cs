using System.Numerics;
using Linewright.Runtime.Rendering;
using Linewright.Runtime.Scene;

namespace Linewright.Game.Drawing;

/// <summary>Scrolls a material's texture offset a little every frame, without bound.</summary>
public class ScrollOffsetControl : Component
{
    public Material _material;
    float speed = 1f;
    public int direct = -1;
    public float speedMove = 0.01f;

    public float Offset => speed;

    protected override void Update()
    {
        speed -= speedMove * direct;
        _material?.SetVector("_Offset", new Vector4(speed, 1, 0, 0));
    }
}
