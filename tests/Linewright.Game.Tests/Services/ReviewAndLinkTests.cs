/*
 * Checks the review dialog that follows level 5 and the opener through which links pass. The
 * review tests share a helper that wins the level and presses Next with the pointer, then look at
 * the panel, the static controller flags and what the service doubles recorded. The link tests
 * read the log, because nothing is opened in a test run.
 */
using Linewright.Game.Flow;
using Linewright.Game.Services;
using Linewright.Game.Tests.UI;
using Linewright.Game.UI;
using Linewright.Runtime.Storage;

namespace Linewright.Game.Tests.Services;

public class ReviewTests
{
    /// <summary>Wins level 5 (the review level) and presses Next with the pointer.</summary>
    static TestGame PastTheReviewLevel(bool suppressed)
    {
        var g = new TestGame();
        // The flag is static and would carry over from one test to the next, so each run sets it
        // before the level is won.
        GameReviewController.suppressed = suppressed;
        g.WaitForHome();
        // Typing the level number into the home screen's field starts level 5 directly, without
        // playing the four before it.
        g.Click("LevelField");
        g.Type("5");
        g.Click("BtnCustomStart");
        g.Settle();
        g.Game.FinishLevel(0.25f);
        g.WaitForEndScreen();
        Assert.True(g.Click("BtnNext"));
        g.Seconds(0.5f);
        return g;
    }

    /// <summary>
    /// The back key counts as "not now": it must send the same event and log line as that button.
    /// </summary>
    [Theory]
    [InlineData("rate", GameReviewController.RateEvent, "REVIEW: RATED")]
    [InlineData("not now", GameReviewController.NotNowEvent, "REVIEW: NOT NOW")]
    [InlineData("back", GameReviewController.NotNowEvent, "REVIEW: NOT NOW")]
    public void TheDialogTakesOneAnswerAndCloses(string answer, string expectedEvent, string expectedLine)
    {
        using var g = PastTheReviewLevel(suppressed: false);
        Assert.True(PanelReview.Instance.isShown);
        Assert.True(GameReviewController.isShowRate);
        // The game has already moved on to level 6 while the dialog is up.
        Assert.Equal(6, g.Game.currentLevel);
        g.Settle(); // the back guard of a new screen
        switch (answer)
        {
            case "rate": Assert.True(g.Click("BtnRate")); break;
            case "not now": Assert.True(g.Click("BtnNotNow")); break;
            default: g.Back(); break;
        }
        Assert.False(PanelReview.Instance.isShown);
        Assert.False(GameReviewController.isShowRate);
        Assert.True(g.LogHas(expectedLine));
        g.Click("BtnRate"); // closing: a second press reaches nothing
        g.Seconds(1);
        // Exactly one review event, so the second press on the closing dialog was not counted as
        // another answer.
        Assert.Single(ServiceDoubles.Analytics.Sent, e => e.StartsWith("REVIEW_"));
        Assert.Contains(expectedEvent, ServiceDoubles.Analytics.Sent);
        // isShown falls as soon as the answer is given, but the object is switched off only after
        // the closing has played, hence the second of waiting above.
        Assert.False(PanelReview.Instance.sceneObject.activeSelfFlag);
        Assert.True(PanelGame.Instance.isShown); // the next level goes on behind it
    }

    [Fact]
    public void AutomatedRunsNeverOpenTheDialog()
    {
        using var g = PastTheReviewLevel(suppressed: true);
        // Suppressing stops only the dialog: the offer is still made once and the "Rate"
        // preference is still set to 1.
        Assert.Equal(1, ServiceDoubles.Review.Offers);
        Assert.Equal(1, Prefs.GetInt("Rate", 0));
        Assert.False(PanelReview.Instance.sceneObject.activeSelfFlag);
        Assert.False(GameReviewController.isShowRate);
    }
}

public class LinkTests
{
    /// <summary>
    /// Open returns false in every row, so only the log line tells a web address, http or https,
    /// from a refused link. Null and empty text are refused like a file path, without an exception.
    /// </summary>
    [Theory]
    [InlineData("https://localhost/rate", true)]
    [InlineData("http://127.0.0.1/", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void TestsOnlyLogLinksAndNeverOpenOtherThanWebAddresses(string link, bool isWebAddress)
    {
        using var g = new TestGame();
        Assert.False(UrlOpener.Open(link));
        Assert.Equal(isWebAddress, g.LogHas("OPEN URL (not opened in this run)"));
        Assert.Equal(!isWebAddress, g.LogHas("is not a web address; not opened"));
    }

    /// <summary>
    /// The full address in the log shows that the hub passes it on unchanged.
    /// </summary>
    [Fact]
    public void TheHubOpensLinksThroughTheOpener()
    {
        using var g = new TestGame();
        UrlOpener.logOnly = false; // a windowless game logs all the same
        MasterControl.OpenURL("https://localhost:9/");
        Assert.True(g.LogHas("OPEN URL (not opened in this run): https://localhost:9/"));
    }
}
