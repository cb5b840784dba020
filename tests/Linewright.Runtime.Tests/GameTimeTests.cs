/*
 * Checks how holds and a base scale combine into the world's time scale. The first test replays a
 * small script of holds, releases and scale changes on a bare GameTime, comparing the scale after
 * each step. The second freezes a falling body in a TestWorld and compares scaled time, real time
 * and height across sixty frames.
 */
using Linewright.Runtime.Physics;
using Linewright.Runtime.Timing;

namespace Linewright.Runtime.Tests;

public class GameTimeTests
{
    // +r holds a reason, -r releases it, =v sets the base scale; the scale expected after each step
    [Theory]
    [InlineData("+pause -pause", "0 1")]
    [InlineData("+pause +ads -pause -ads", "0 0 0 1")]
    [InlineData("+pause +ads -ads -pause", "0 0 0 1")]
    [InlineData("+pause +pause -pause", "0 0 1")]
    [InlineData("-pause +background -ads", "1 0 0")]
    [InlineData("+pause =1 -pause", "0 0 1")]
    [InlineData("=0.5 +ads -ads =1", "0.5 0 0.5 1")]
    public void TheScaleIsZeroWhileAnyReasonIsHeld(string steps, string scales)
    {
        var time = new GameTime();
        var expected = scales.Split(' ').Select(s => float.Parse(s, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        var ops = steps.Split(' ');
        for (int i = 0; i < ops.Length; i++)
        {
            // A step is one operator and its argument: "+ads" holds "ads", "=0.5" sets the scale.
            // Holding one reason twice still needs only one release, as "+pause +pause -pause"
            // ends at 1.
            string arg = ops[i][1..];
            switch (ops[i][0])
            {
                case '+': time.Hold(arg); break;
                case '-': time.Release(arg); break;
                case '=': time.timeScale = float.Parse(arg, System.Globalization.CultureInfo.InvariantCulture); break;
            }
            Assert.Equal(expected[i], time.timeScale);
        }
    }

    [Fact]
    public void AHeldWorldStandsStillButRealTimeRunsOn()
    {
        using var tw = new TestWorld();
        var body = tw.World.CreateObject("ball").AddComponent<Rigidbody2D>();
        body.sceneObject.AddComponent<CircleCollider2D>();
        tw.Frames(5);
        tw.World.Time.Hold(TimeHolds.Pause);
        // Read after the hold, so the values compared below belong to the frozen world.
        var y = body.transform.position.Y;
        double scaled = tw.World.Time.time, real = tw.World.Time.unscaledTime;
        tw.Frames(60);
        Assert.Equal(y, body.transform.position.Y);
        Assert.Equal(scaled, tw.World.Time.time);
        // Sixty frames add one real second, compared to six decimals because the sum is built from
        // fractions.
        Assert.Equal(real + 1.0, tw.World.Time.unscaledTime, 6);
        Assert.Equal(0f, tw.World.Time.deltaTime);
        tw.World.Time.Release(TimeHolds.Pause);
        tw.Frames(5);
        Assert.True(body.transform.position.Y < y);
    }
}
