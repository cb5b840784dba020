/*
 * Slides MovingObj in straight lines between points read once in Start. Update adds frame time
 * until a leg is over, then uses one frame to select the next pair. A failed setup is logged and
 * clears valid, which keeps Update from touching missing points.
 */
using System.Numerics;
using Linewright.Runtime.Diagnostics;
using Linewright.Runtime.Scene;

namespace Linewright.Game.Vehicle;

/// <summary>
/// Carries a saw through the children of <see cref="pointsDad"/> in order, one leg per
/// <see cref="movingTime"/>, looping from the last point back to the first.
/// </summary>
public class MovingSaw : Component
{
    public Transform MovingObj;
    public Transform pointsDad;
    public float movingTime = 2f;
    public bool isStayAlone;
    Vector3[] points;
    bool valid = true;
    int index, lastIndex;
    float timer;

    public bool IsValid => valid;

    protected override void Start()
    {
        try
        {
            if (MovingObj == null) throw new InvalidOperationException("the saw has no moving object");
            if (pointsDad == null || pointsDad.childCount < 2) throw new InvalidOperationException("a saw path needs at least two points");
            // World positions are copied here, so markers moved later do not change the path.
            points = pointsDad.Children.Select(c => c.position).ToArray();
            MovingObj.position = points[0];
            index = 1;
            lastIndex = 0;
        }
        catch (Exception e)
        {
            Log.Error("MOVING SAW '" + name + "': " + e.Message);
            valid = false;
        }
    }

    protected override void Update()
    {
        if (isStayAlone || !valid) return;
        if (timer < movingTime)
        {
            timer += world.Time.deltaTime;
            // At 0.5 s of a 2 s leg k is 0.25; the clamp stops a long frame from overshooting the
            // end point.
            float k = movingTime <= 0f ? 1f : Math.Clamp(timer / movingTime, 0f, 1f);
            MovingObj.position = Vector3.Lerp(points[lastIndex], points[index], k);
            return;
        }
        lastIndex = index;
        timer = 0f;
        // With three points the legs run 0 to 1, 1 to 2, then 2 to 0.
        index = (index + 1) % points.Length;
    }
}
