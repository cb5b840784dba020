using System.Collections;
using System.Numerics;
using Linewright.Game.Effects;
using Linewright.Game.UI;
using Linewright.Runtime.Rendering;
using Linewright.Runtime.Scene;
using Linewright.Runtime.Timing;
using Linewright.Runtime.UI;

namespace Linewright.Game.Rewards;

/// <summary>
/// What the panels that pay a gift share (the daily gift, the wheel's prize): the gift's value plain and
/// doubled, its pictures, the coins or hints flying from the gift when it is paid, and closing a moment after.
/// </summary>
public abstract class GiftPanel : PanelAbstract
{
    public const float NoThanksDelay = 3f, CloseDelay = 1f;

    public UiText tmpValue, tmpValueAds, tmp_Coin;
    public UiImage img_Gift, img_GiftIcon;
    public Sprite sprt_GiftCoin = UiPicture.Named("coin"), sprt_IconCoin = UiPicture.Named("coin");
    public Sprite sprt_GiftHint = UiPicture.Named("hint"), sprt_IconHint = UiPicture.Named("hint");
    /// <summary>Where paid coins fly to (the coin counter's icon).</summary>
    public UiRect coinDesTrans;

    protected void Texts(string plain, string doubled)
    {
        if (tmpValue != null) tmpValue.text = plain;
        if (tmpValueAds != null) tmpValueAds.text = doubled;
    }

    protected void Pictures(Sprite gift, Sprite icon)
    {
        if (img_Gift != null) img_Gift.sprite = gift;
        if (img_GiftIcon != null) img_GiftIcon.sprite = icon;
    }

    /// <summary>Hints or coins fly from the gift once it is paid.</summary>
    protected void ShowPaid(RewardType type, int amount)
    {
        if (type == RewardType.HINT)
            GameWorld.CurrentServices.TryGet<EffectManager>()?.ShowHintEffect(amount, PositionOf(img_Gift));
        else if (type == RewardType.COIN)
            CoinAddEffectUI.Instance?.Show(PositionOf(img_Gift), coinDesTrans != null ? CoinAddEffectUI.PositionOf(coinDesTrans) : PositionOf(img_Gift));
    }

    protected static Vector3 PositionOf(Component c) => c?.GetComponent<UiRect>() is { } r ? CoinAddEffectUI.PositionOf(r) : Vector3.Zero;

    protected IEnumerator CloseLater()
    {
        yield return new WaitForSeconds(CloseDelay);
        Close();
    }
}
