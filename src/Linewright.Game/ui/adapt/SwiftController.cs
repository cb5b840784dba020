/*
 * Update watches for a press on this object's collider, stores the pointer's world x, and on
 * release compares it with the new x to raise at most one swipe callback. isClick carries the
 * press over to the release, which may happen off the collider.
 */
using System.Numerics;
using Linewright.Runtime.Physics;
using Linewright.Runtime.Scene;

namespace Linewright.Game.UI;

/// <summary>Turns a horizontal swipe that starts on this object's collider into swipe-left or swipe-right.</summary>
public class SwiftController : Component
{
    public const float Threshold = 0.8f, Depth = 10f;
    public bool isClick;
    public float prevPos;
    public Action onSwipeRight, onSwipeLeft;
    public float offsetX;

    float PointerWorldX()
    {
        var p = world.Input.pointerPosition;
        return world.MainCamera.ScreenToWorldPoint(new Vector3(p.X, p.Y, Depth)).X;
    }

    bool PressedOnMe()
    {
        var cam = world.MainCamera;
        var p = world.Input.pointerPosition;
        // Projects at the object's own z distance from the camera, so the hit test is made in its
        // plane.
        var at = cam.ScreenToWorldPoint(new Vector3(p.X, p.Y, transform.position.Z - cam.transform.position.Z));
        foreach (var c in world.Physics.OverlapPointAll(new Vector2(at.X, at.Y), ~0))
            if (c.sceneObject == sceneObject) return true;
        return false;
    }

    protected override void Update()
    {
        if (world.MainCamera == null) return;
        var input = world.Input;
        if (input.pointerDown && PressedOnMe()) { prevPos = PointerWorldX(); isClick = true; }
        if (input.pointerUp && isClick)
        {
            offsetX = PointerWorldX() - prevPos;
            // Pressed at 1.0 and released at 2.0 gives +1.0, a right swipe; a move of 0.5 either
            // way raises nothing.
            if (offsetX > Threshold) onSwipeRight?.Invoke();
            else if (offsetX < -Threshold) onSwipeLeft?.Invoke();
            isClick = false;
        }
    }
}
