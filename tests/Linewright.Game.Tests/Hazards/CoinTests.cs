/*
 * Checks what a coin pays and which bodies may take it, using coins added as trigger circles to a
 * running level 1. The tests read currentEarnCoin before anything moves and compare against that,
 * so the starting amount does not matter. A collected coin must also be destroyed and play one
 * effect tagged Coin, which shows up a coin that pays twice.
 */
using System.Numerics;
using Linewright.Game.Vehicle;
using Linewright.Runtime.Physics;

namespace Linewright.Game.Tests.Hazards;

public class CoinTests
{
    [Fact]
    public void ThreeCoinsOnTheRoadEarnThirty()
    {
        using var g = Props.Level1();
        var car = g.MainCar();
        int before = g.Game.currentEarnCoin;
        // With radius 0.2 and centres 0.6 apart the coins never overlap, so the car has to enter
        // three separate triggers.
        var coins = new[] { -4.1f, -3.5f, -2.9f }.Select(x =>
        {
            var o = g.Add("Coin", x, car.transform.position.Y);
            o.AddComponent(new CircleCollider2D { radius = 0.2f, isTrigger = true });
            o.AddComponent<Coin>();
            return o;
        }).ToList();
        car.Move();
        g.Seconds(1.5f);
        Assert.Equal(before + 30, g.Game.currentEarnCoin);
        Assert.All(coins, c => Assert.True(c.isDestroyed));
        Assert.Equal(3, ServiceDoubles.Effects.Played.Count(p => p.tag == "Coin"));
    }

    [Theory]
    [InlineData("Car", "Tier")]
    [InlineData("Car", "Car")]
    public void TwoBodiesTouchingACoinInOneStepEarnTen(string first, string second)
    {
        using var g = Props.Level1();
        int before = g.Game.currentEarnCoin;
        var coin = g.Add("Coin", 3f, 0f);
        coin.AddComponent(new CircleCollider2D { radius = 0.5f, isTrigger = true });
        coin.AddComponent<Coin>();
        g.Frames(1);
        // side by side at the same height and speed: both reach the coin in the same step
        g.Crate(first, 2.8f, 1.5f, 0.2f).velocity = new Vector2(0, -10f);
        // Both boxes start with their bottoms at 1.3 and the coin's top is at 0.5, so at 10 units
        // a second they arrive after about five frames, inside the ten run below.
        g.Crate(second, 3.2f, 1.5f, 0.2f).velocity = new Vector2(0, -10f);
        g.Frames(10);
        Assert.Equal(before + Coin.Value, g.Game.currentEarnCoin);
        Assert.True(coin.isDestroyed);
        Assert.Single(ServiceDoubles.Effects.Played, p => p.tag == "Coin");
    }

    [Fact]
    public void OnlyACarBodyCollectsACoin()
    {
        using var g = Props.Level1();
        int before = g.Game.currentEarnCoin;
        var coin = g.Add("Coin", 3f, -1.5f);
        coin.AddComponent(new CircleCollider2D { radius = 0.3f, isTrigger = true });
        coin.AddComponent<Coin>();
        // The coin spans -1.8 to -1.2 above ground at -2, so a falling box must pass through it to
        // land.
        g.Crate("Tier", 3f, 0f);
        g.Crate("DrawObj", 3.1f, 1f);
        g.Seconds(1f);
        Assert.Equal(before, g.Game.currentEarnCoin);
        Assert.False(coin.isDestroyed);
    }
}
