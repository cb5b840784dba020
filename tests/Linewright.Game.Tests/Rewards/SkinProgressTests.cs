/*
 * Checks the skin meter by comparing the gift it has stored in the preferences with what
 * SkinManager says is unlocked. Add puts a meter into a running game and waits until it has drawn
 * a gift; the tests then unlock skins or fill the meter and read the stored kind and id again.
 */
using Linewright.Game.Flow;
using Linewright.Game.Rewards;
using Linewright.Runtime.Storage;

namespace Linewright.Game.Tests.Rewards;

/// <summary>A meter that carries a locked skin drawn in advance, or a coin box once none is left.</summary>
public class SkinProgressTests
{
    const string Meter = "SKIN_PROGRESS";
    /// <summary>
    /// -1 shows that nothing has been stored yet.
    /// </summary>
    static int Kind => Prefs.GetInt(Meter + SkinProgress.SkinOrCoin, -1);
    static int GiftId => Prefs.GetInt(Meter + SkinProgress.IdSkinOrGun, -1);

    static SkinProgress Add(TestGame g)
    {
        var holder = g.World.CreateObject("SkinMeter");
        // With a single gain of 50, two calls of OnProgressGain fill the meter.
        var meter = holder.AddComponent(new SkinProgress { listGain = new List<float> { 50f } }) as SkinProgress;
        // with no display of its own the meter waits a second for one, then shows its gift anyway
        g.Seconds(1.1f);
        return meter;
    }

    [Fact]
    public void TheGiftIsRedrawnWhenItsSkinIsUnlockedElsewhereAndBecomesACoinBoxWhenNoneIsLeft()
    {
        using var g = new TestGame();
        var meter = Add(g);
        Assert.Equal(SkinProgress.GiftSkin, Kind);
        int first = GiftId;
        Assert.False(SkinManager.Instance.IsSkinUnLocked(first));
        Assert.True(g.LogHas("PROGRESS: Random done - Skin " + first));
        Assert.Equal(first, meter.currentSkinData.id);

        SkinManager.Instance.OpenSkin(first);
        // No frame runs in between, so the redraw must happen within OpenSkin itself.
        Assert.NotEqual(first, GiftId);
        Assert.False(SkinManager.Instance.IsSkinUnLocked(GiftId));

        // With each skin open there is nothing left to draw, so the meter must fall back to the
        // coin box.
        for (int i = 0; i < SkinManager.Instance.totalSkinCount; i++) SkinManager.Instance.OpenSkin(i);
        Assert.Equal(SkinProgress.GiftCoinBox, Kind);
        Assert.Null(meter.currentSkinData);
        Assert.False(meter.IsGetSkin());
    }

    [Fact]
    public void TakingTheRewardUnlocksAndWearsTheGiftThenDrawsTheNext()
    {
        using var g = new TestGame();
        var meter = Add(g);
        // Kept before the reward is taken, because GainReward stores the next gift's id over this
        // one.
        int gift = GiftId;
        meter.OnProgressGain();
        meter.OnProgressGain();
        Assert.True(meter.IsProgressComplete());
        meter.GainReward();
        Assert.True(SkinManager.Instance.IsSkinUnLocked(gift));
        Assert.Equal(gift, PrefInfo.GetSelectedSkin());
        Assert.Equal(0f, meter.GetProgress());
        Assert.NotEqual(gift, GiftId);
        Assert.Equal(SkinProgress.GiftSkin, Kind);
    }
}
