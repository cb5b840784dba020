using Linewright.Game.Flow;
using Linewright.Game.Services;
using Linewright.Game.Tests.UI;
using Linewright.Game.UI;
using Linewright.Runtime.Timing;

namespace Linewright.Game.Tests.Services;

public class RewardedContractTests
{
    /// <summary>
    /// A script of what happens to rewarded requests, one step at a time: "ask A" (a request whose
    /// answers are kept under A), "reward", "fail", "close" (what the network's adapter reports),
    /// "frames N", "seconds S". The answers are written "A:true", "A:false" in the order they came.
    /// </summary>
    static List<string> Play(TestGame g, params string[] steps)
    {
        var answers = new List<string>();
        foreach (var step in steps)
        {
            var parts = step.Split(' ');
            switch (parts[0])
            {
                case "ask": string who = parts[1]; MasterControl.ShowRewardedAd(ok => answers.Add(who + ":" + (ok ? "true" : "false"))); break;
                case "reward": MasterAdsController.Instance.OnRewarded(); break;
                case "fail": MasterAdsController.Instance.OnFail(); break;
                case "close": MasterAdsController.Instance.OnRewardedClosed(); break;
                case "frames": g.Frames(int.Parse(parts[1])); break;
                case "seconds": g.Seconds(float.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture)); break;
                default: throw new ArgumentException(step);
            }
        }
        return answers;
    }

    public static IEnumerable<object[]> Scripts => new[]
    {
        // no fill: nothing before half a second, false after it, and never a second answer
        new object[] { new[] { "ask A", "seconds 0.45" }, "" },
        new object[] { new[] { "ask A", "seconds 0.55", "seconds 3" }, "A:false" },
        // the network's reports, each ending the request; a later report finds nothing to answer
        new object[] { new[] { "ask A", "reward", "fail", "close", "seconds 1" }, "A:true" },
        new object[] { new[] { "ask A", "fail", "fail", "seconds 1" }, "A:false" },
        // closed before the reward: false (a frame later), and the no-fill wait answers nothing more
        new object[] { new[] { "ask A", "close", "frames 1" }, "A:false" },
        new object[] { new[] { "ask A", "close", "seconds 1" }, "A:false" },
        // the close of a video whose reward came in the same frame keeps the reward
        new object[] { new[] { "ask A", "close", "reward", "seconds 1" }, "A:true" },
        // a request that replaces a pending one answers that one false at once
        new object[] { new[] { "ask A", "ask B" }, "A:false" },
        new object[] { new[] { "ask A", "seconds 0.3", "ask B", "seconds 0.3" }, "A:false" },
        new object[] { new[] { "ask A", "seconds 0.3", "ask B", "seconds 0.3", "reward", "seconds 1" }, "A:false B:true" },
        new object[] { new[] { "ask A", "ask B", "seconds 0.6" }, "A:false B:false" },
        new object[] { new[] { "ask A", "close", "ask B", "frames 2", "reward" }, "A:false B:true" },
    };

    [Theory]
    [MemberData(nameof(Scripts))]
    public void EveryRequestGetsExactlyOneAnswer(string[] steps, string expected)
    {
        using var g = new TestGame();
        Assert.Equal(expected, string.Join(" ", Play(g, steps)));
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void ATestSwitchGrantsBeforeReturning(bool gameSwitch, bool hubSwitch)
    {
        using var g = new TestGame(options: new MainSceneOptions { automated = true, isTest = gameSwitch });
        MasterControl.Instance.turnOffAdsForTest = hubSwitch;
        var answers = Play(g, "ask A");
        Assert.Equal(new[] { "A:true" }, answers);
        Assert.False(MasterControl.Instance.HasPendingReward);
        g.Seconds(1);
        Assert.Equal(new[] { "A:true" }, answers);
        Assert.False(PanelMessage.Instance.isShown);
    }

    [Theory]
    [InlineData(TimeHolds.Ads)]
    [InlineData(TimeHolds.Pause)]
    [InlineData(TimeHolds.Background)]
    public void NoFillAnswersInRealTimeWhileTheClockIsHeld(string hold)
    {
        using var g = new TestGame();
        g.World.Time.Hold(hold);
        var answers = Play(g, "ask A", "seconds 0.45");
        Assert.Empty(answers);
        Play(g, "seconds 0.1");
        Assert.Equal(new[] { "A:false" }, answers);
        Assert.True(PanelMessage.Instance.isShown);
        Assert.Equal(MasterControl.NoAdMessage, PanelMessage.Instance.tmp_Content.text);
    }

    [Fact]
    public void AFailingCallbackLeavesTheHubServing()
    {
        using var g = new TestGame();
        MasterControl.ShowRewardedAd(_ => throw new InvalidOperationException("caller fault"));
        var answers = Play(g, "fail", "ask B", "reward");
        Assert.Equal(new[] { "B:true" }, answers);
        Assert.True(g.LogHas("the rewarded callback failed"));
    }

    [Theory]
    [InlineData("time held")]
    [InlineData("closed early")]
    public void TheMultiplierOfferComesBackWhenNoRewardCame(string how)
    {
        using var g = new TestGame();
        g.WaitForHome();
        g.Click("BtnStart");
        g.Game.FinishLevel(0.25f);
        g.WaitForEndScreen();
        if (how == "time held") g.World.Time.Hold(TimeHolds.Ads);
        Assert.True(g.Click("BtnAds"));
        Assert.False(PanelEnd.Instance.btn_Ads.interactable);
        if (how == "closed early") { MasterAdsController.Instance.OnRewardedClosed(); g.Frames(2); }
        else g.Seconds(0.6f);
        Assert.True(PanelEnd.Instance.btn_Ads.interactable);
        Assert.Equal(30, PrefInfo.GetCoin());
        Assert.DoesNotContain("ADS_REWARDED", ServiceDoubles.Analytics.Sent);
        g.World.Time.Release(TimeHolds.Ads);
        if (PanelMessage.Instance.isShown) { Assert.True(g.Click("BtnClose", "PanelMessage")); g.Seconds(0.6f); }
        Assert.True(g.Click("BtnAds")); // offered again, and granted this time
        MasterAdsController.Instance.OnRewarded();
        g.Frames(1);
        Assert.Equal(90, PrefInfo.GetCoin());
    }
}
