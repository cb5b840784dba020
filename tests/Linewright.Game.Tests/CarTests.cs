/*
 * Plays whole attempts in a TestGame to pin down the car rules: speed presets, the win zone, the
 * timeout, explosions, the motor ramp, and the extra sub and blue cars. Tests start a level, fetch
 * its CarManager, place or start cars, and step game time before reading the decision from g.Game.
 * Retry replaces the level content with a new clone, so a manager or car fetched before it belongs
 * to the old attempt and must be fetched again.
 */
using System.Numerics;
using Linewright.Game.Vehicle;
using Linewright.Runtime.Physics;

namespace Linewright.Game.Tests;

public class CarTests
{
    static CarManager Cars(TestGame g) => g.Map.content.GetComponentInChildren<CarManager>();

    /// <summary>A sub car behind the main car, listed with the level's other cars.</summary>
    static Car AddSubCar(TestGame g, CarManager cars)
    {
        // listCars supplies the car to clone, while listCar holds the cars of the running level,
        // so the clone has to be added there. The callers set their remaining flags and then run
        // one frame before they start or explode it.
        var sub = g.World.Clone(cars.listCars[0], cars.transform, new Vector3(-8f, -1.25f, 0)).GetComponent<Car>();
        sub.isSubCar = true;
        cars.listCar.Add(sub);
        return sub;
    }

    /// <summary>
    /// The presets are tried in the order medium, slow, fast, and they do not multiply: medium with
    /// fast gives 0.75, not 0.75 * 1.2 = 0.9.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, 1f)]
    [InlineData(true, false, false, 0.75f)]
    [InlineData(false, true, false, 0.5f)]
    [InlineData(false, false, true, 1.2f)]
    [InlineData(true, false, true, 0.75f)]  // two set: the first in order wins
    [InlineData(false, true, true, 0.5f)]
    [InlineData(true, true, true, 0.75f)]
    public void SpeedPresetScalesTheMainCarOnce(bool medium, bool slow, bool fast, float factor)
    {
        using var g = new TestGame();
        g.StartLevel(1);
        // Read from level 1 as it ships, so it stands for the unscaled speed only while that level
        // sets no preset of its own.
        float designed = Cars(g).MainCar.speedF;

        // the preset is level data: set it on the content copy so the next attempt's clone carries it
        var template = g.Map.tempMap.GetComponentInChildren<CarManager>(true);
        template.mediumSpeed = medium; template.slowSpeed = slow; template.fastSpeed = fast;
        g.Game.Retry();
        g.Frames(2);
        Assert.Equal(designed * factor, Cars(g).MainCar.speedF, 3);

        // a further attempt scales a fresh car again, not the scaled one
        g.Game.Retry();
        g.Frames(2);
        // With medium set, scaling an already scaled car would give 0.75 * 0.75 = 0.5625 of the
        // designed speed here.
        Assert.Equal(designed * factor, Cars(g).MainCar.speedF, 3);
    }

    /// <summary>
    /// With the flag at (5, -2) the zone is x &gt;= 5 and y from -3 to 1, edges included. The row
    /// (2, 1) puts the car at (7, -1), inside; (0, 3.01) puts it at y 1.01, just above.
    /// </summary>
    [Theory]
    [InlineData(0f, -1f, true)]      // exactly F.y - 1
    [InlineData(0f, 3f, true)]       // exactly F.y + 3
    [InlineData(0f, 0f, true)]
    [InlineData(2f, 1f, true)]       // any distance past the flag
    [InlineData(0f, -1.01f, false)]
    [InlineData(0f, 3.01f, false)]
    [InlineData(-0.01f, 0f, false)]  // not yet past it
    public void WinZoneIsPastTheFlagFromOneBelowToThreeAbove(float dx, float dy, bool wins)
    {
        using var g = new TestGame();
        g.StartLevel(1);
        var cars = Cars(g);
        var flag = cars.endFlag.position;
        // The rows test exact edges. At this flag position the edge sums, -3 and 1, have no float
        // rounding, so a moved flag should fail here first.
        Assert.Equal(new Vector3(5f, -2f, 0f), flag);
        cars.MainCar.transform.position = flag + new Vector3(dx, dy, 0);
        Assert.Equal(wins, cars.CheckWin());
    }

    [Fact]
    public void NoWinIsSeenOnceTheAttemptIsDecided()
    {
        using var g = new TestGame();
        g.StartLevel(1);
        var cars = Cars(g);
        cars.MainCar.transform.position = cars.endFlag.position;
        // Shows that the position itself wins, so the false below can only come from the attempt
        // being decided.
        Assert.True(cars.CheckWin());
        g.Game.GameOver(0.7f);
        Assert.False(cars.CheckWin());
    }

    [Fact]
    public void ACarThatNeverArrivesLosesByTimeoutSevenSecondsAfterItStarted()
    {
        using var g = new TestGame();
        g.StartLevel(1);
        var car = Cars(g).MainCar;
        var start = car.transform.position;
        // a car with no drive stays at its start, on the ground
        car.speedF = 0f;
        g.Draw.TriggerCar();
        Assert.True(car.DidMove);
        g.Seconds(3f);
        // starting again does not restart the countdown
        car.Move();
        // 3 + 3.8 = 6.8 s have passed, just short of the limit of 7. The next 0.4 s cover it; had
        // the second Move restarted the countdown, it would run until 10 s and the wait below
        // would fail.
        g.Seconds(3.8f);
        Assert.False(g.Game.isLevelDone);

        Assert.True(g.Session.RunUntil(() => g.Game.isLevelDone, 0.4f));
        Assert.False(g.Game.lastDecisionWasWin);
        Assert.Equal("timeout", g.Game.lossCause);
        Assert.Equal(start.X, car.transform.position.X, 1);
        Assert.True(g.LogHas("GAME OVER 1 (timeout)"));
    }

    [Fact]
    public void CountdownIsPerAttempt()
    {
        using var g = new TestGame();
        g.StartLevel(1);
        Cars(g).MainCar.speedF = 0f;
        g.Draw.TriggerCar();
        // Uses up 5 of the 7 seconds, so a countdown carried into the next attempt would show as
        // about 2 left instead of 7.
        g.Seconds(5f);
        g.Game.Retry();
        g.Frames(2);
        var car = Cars(g).MainCar;
        Assert.False(car.DidMove);
        Assert.Equal(7f, car.TimeLeft);
        // an unstarted car never times out
        g.Seconds(9f);
        Assert.False(g.Game.isLevelDone);
    }

    /// <summary>
    /// The second DoExplode must change nothing: one effect is played, and a second later playCount
    /// has risen by one, not two.
    /// </summary>
    [Fact]
    public void ExplosionLosesOnceWithItsCause()
    {
        using var g = new TestGame();
        g.StartLevel(1);
        var car = Cars(g).MainCar;
        int plays = g.Game.playCount;
        car.DoExplode();
        car.DoExplode();
        Assert.True(car.HasExploded);
        Assert.Equal("explosion", g.Game.lossCause);
        Assert.Single(ServiceDoubles.Effects.Played, p => p.tag == "Explode");
        g.Seconds(1f);
        Assert.Equal(plays + 1, g.Game.playCount);
    }

    [Fact]
    public void WinAtTheFlagCelebratesAndRemovesTheCar()
    {
        using var g = new TestGame();
        g.StartLevel(1);
        var cars = Cars(g);
        var car = cars.MainCar;
        // The drag draws a line across the gap between the two x positions, and letting go starts
        // the car, so no further input is needed before the win.
        g.Drag(new Vector2(-2.5f, -1.8f), new Vector2(2.5f, -1.8f));
        Assert.True(g.Session.RunUntil(() => g.Game.isLevelDone, 10f));
        // The loss cause is passed as the failure message, so a failed run tells why the car did
        // not arrive.
        Assert.True(g.Game.lastDecisionWasWin, g.Game.lossCause);

        var played = ServiceDoubles.Effects.Played;
        Assert.Contains(played, p => p.tag == "Confeti" && p.position == cars.endFlag.position);
        Assert.False(cars.endFlag.sceneObject.GetComponent<PolygonCollider2D>().enabled);
        Assert.True(car.transform.position.X >= 5f);
        // The car outlives the win for a while and is removed later; 1.6 s is long enough for
        // that.
        g.Seconds(1.6f);
        Assert.True(car.sceneObject.isDestroyed);
    }
    /// <summary>
    /// Compares each level's car with the one of level 1, so the factors hold only while these
    /// levels use a car of the same designed speed. The rows cover slow, fast, medium and no
    /// preset.
    /// </summary>
    [Theory]
    [InlineData(9, 0.5f)]
    [InlineData(10, 1.2f)]
    [InlineData(12, 0.75f)]
    [InlineData(2, 1f)]
    public void ShippedLevelsCarryTheirPresets(int level, float factor)
    {
        using var g = new TestGame();
        g.StartLevel(1);
        float designed = Cars(g).MainCar.speedF;
        g.StartLevel(level);
        Assert.Equal(designed * factor, Cars(g).MainCar.speedF, 3);
    }

    [Fact]
    public void StartRampsTheMotorsUpOverThreeQuartersOfASecond()
    {
        using var g = new TestGame();
        g.StartLevel(1);
        var car = Cars(g).MainCar;
        Assert.Equal(0f, car.frontwheel.motor.motorSpeed);
        car.Move();
        // Half of the 0.75 s ramp, so about half the speed is expected, with a tenth of the full
        // speed allowed either way. The later 0.5 s brings the total to 0.875 s, past the end of
        // the ramp.
        g.Seconds(0.375f);
        // negative motor speed drives towards +x
        Assert.InRange(-car.frontwheel.motor.motorSpeed, 0.4f * car.speedF, 0.6f * car.speedF);
        Assert.Equal(car.frontwheel.motor.motorSpeed, car.backwheel.motor.motorSpeed);
        g.Seconds(0.5f);
        Assert.Equal(-car.speedF, car.frontwheel.motor.motorSpeed, 3);
        Assert.Equal(car.torqueF, car.frontwheel.motor.maxMotorTorque);
    }

    [Fact]
    public void StopReplacesTheRampAndHoldsTheWheelsAtOnce()
    {
        using var g = new TestGame();
        g.StartLevel(1);
        var car = Cars(g).MainCar;
        car.Move();
        // Stops in mid-ramp, with 0.45 s still to go. The full second waited after Stop outlasts
        // that, so a ramp still running would show up as a speed other than 0.
        g.Seconds(0.3f);
        Assert.NotEqual(0f, car.frontwheel.motor.motorSpeed);
        car.Stop();
        // the first step of a speed change runs at once
        Assert.Equal(0f, car.frontwheel.motor.motorSpeed);
        g.Seconds(1f);
        // the earlier ramp must not come back
        Assert.Equal(0f, car.frontwheel.motor.motorSpeed);
        Assert.Equal(0f, car.backwheel.motor.motorSpeed);
    }
    /// <summary>
    /// Picks which of the manager's two fields, carBlueLeft or carBlueRight, receives the blue car,
    /// and with it the side of the blue flag that counts as arrived.
    /// </summary>
    public enum Blue { Left, Right }

    /// <summary>
    /// The blue flag stands at x -3. A right-driving blue car is in its zone at -2.5 and outside at
    /// -3.5; for a left-driving one it is the reverse. The main car stands at 5.5 or 4.5 around its
    /// own flag at 5.
    /// </summary>
    [Theory]
    [InlineData(Blue.Right, true, true, true)]
    [InlineData(Blue.Right, true, false, false)]  // the main car alone does not win
    [InlineData(Blue.Right, false, true, false)]
    [InlineData(Blue.Left, true, true, true)]
    [InlineData(Blue.Left, true, false, false)]
    public void BlueCarLevelNeedsBothCarsInTheirZones(Blue side, bool mainIn, bool blueIn, bool wins)
    {
        using var g = new TestGame();
        g.StartLevel(1);
        var cars = Cars(g);
        // Bare objects without a Car component are enough, because this win check goes by their
        // positions.
        var flag = g.World.CreateObject("Blue Flag", cars.transform).transform;
        var blue = g.World.CreateObject("Blue Car", cars.transform).transform;
        flag.position = new Vector3(-3f, -2f, 0);
        cars.flagBlue = flag;
        if (side == Blue.Left) cars.carBlueLeft = blue; else cars.carBlueRight = blue;

        cars.MainCar.transform.position = cars.endFlag.position + new Vector3(mainIn ? 0.5f : -0.5f, 0, 0);
        // a left-driving blue car is in its zone at or left of its flag
        float past = side == Blue.Left ? -0.5f : 0.5f;
        blue.position = flag.position + new Vector3(blueIn ? past : -past, 0, 0);
        Assert.Equal(wins, cars.CheckWin());
    }

    [Theory]
    [InlineData(false, false, false)]  // a plain sub car is only removed
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]    // a blue car always loses the level
    public void SubCarExplosion(bool explodeLoses, bool blueCar, bool levelLost)
    {
        using var g = new TestGame();
        g.StartLevel(1);
        var cars = Cars(g);
        var sub = AddSubCar(g, cars);
        sub.isExplodeLose = explodeLoses;
        sub.isBlueCar = blueCar;
        // The flags are set before this first frame, so the sub car begins its life with them.
        g.Frames(1);

        sub.DoExplode();
        g.Frames(1);
        Assert.Equal(levelLost, g.Game.isLevelDone);
        if (levelLost) Assert.Equal("explosion", g.Game.lossCause);
        // The removal is delayed, so the test waits before looking. When the level is lost, the
        // attempt itself ends, and the sub car's fate is not checked.
        g.Seconds(1.1f);
        if (!levelLost)
        {
            Assert.True(sub.sceneObject.isDestroyed);
            Assert.False(g.Game.isLevelDone);
            Assert.False(cars.MainCar.sceneObject.isDestroyed);
        }
    }

    [Fact]
    public void SubCarsHaveNoTimeout()
    {
        using var g = new TestGame();
        g.StartLevel(1);
        var cars = Cars(g);
        cars.MainCar.speedF = 0f;
        var sub = AddSubCar(g, cars);
        sub.speedF = 0f;
        g.Frames(1);
        g.Draw.TriggerCar();
        Assert.True(sub.DidMove);
        // Both cars stand still and were started together. After 7.2 s the main car has timed out,
        // while the sub car's TimeLeft has not moved from 7.
        g.Seconds(7.2f);
        Assert.Equal("timeout", g.Game.lossCause);
        Assert.Equal(7f, sub.TimeLeft);
    }
    [Fact]
    public void SubCarExplosionThatDoesNotLoseLeavesTheLossCauseOpen()
    {
        using var g = new TestGame();
        g.StartLevel(1);
        var cars = Cars(g);
        cars.MainCar.speedF = 0f;
        var sub = AddSubCar(g, cars);
        g.Frames(1);
        g.Draw.TriggerCar();
        // A plain sub car's explosion must not record a loss cause: if it did, the timeout below
        // would be reported as \"explosion\".
        sub.DoExplode();
        Assert.False(g.Game.isLevelDone);

        // the attempt is really lost later, by the main car's timeout
        Assert.True(g.Session.RunUntil(() => g.Game.isLevelDone, 8f));
        Assert.Equal("timeout", g.Game.lossCause);
    }
}
