using System.Numerics;
using Linewright.Game.Audio;
using Linewright.Game.Flow;
using Linewright.Game.Services;
using Linewright.Game.UI;
using Linewright.Runtime.Rendering;
using Linewright.Runtime.Scene;
using Linewright.Runtime.Storage;
using Linewright.Runtime.UI;
using MyManager.GameElements.AudioSystem.Lightweight;

namespace Linewright.Game.Rewards;

/// <summary>
/// The gift of a full ticket meter: a locked skin shown turning, claimed by watching an advertisement,
/// or let go. Opening it empties the meter; the offer itself is kept until the player answers, so a
/// game closed meanwhile offers the same skin after the next win.
/// </summary>
public class PanelGiftSkin : PanelAbstract
{
    /// <summary>Registered when the panel manager initialises it; absent before, and then nothing is offered.</summary>
    public static PanelGiftSkin Instance => GameWorld.CurrentServices.TryGet<PanelGiftSkin>();

    public int id = -1;
    public UiText tmp_Coin;
    public AudioSoundIdentify sound_Prize = GameSounds.Prize;
    public SkinPreviewStage preview;
    public bool isClicked;
    /// <summary>An advertisement for the gift is on its way; leaving stays possible meanwhile.</summary>
    bool claiming;
    /// <summary>Raised by every opening and every answer: an advertisement's answer for an earlier offer is dropped.</summary>
    int offer;

    protected override void PostInit() { world.Services.TryAdd(this); }
    protected override void OnDestroy() => world?.Services.Remove(this);

    static RemoteServicesManager Analytics => GameWorld.CurrentServices.TryGet<RemoteServicesManager>();

    public override void Active()
    {
        isClicked = false;
        claiming = false;
        offer++;
        ReLoadUI();
        AudioLightweightManager.Play(sound_Prize);
        var ticket = TicketProgress.Instance;
        int kept = ticket.PendingGift;
        if (kept >= 0)
        {
            // an offer the player never answered (the game closed over it); the meter was emptied then
            id = kept;
            ShowGift();
        }
        else
        {
            GetRandomSkin();
            ticket.OfferGift(id);
        }
        base.Active();
    }

    public void ReLoadUI()
    {
        if (tmp_Coin != null) tmp_Coin.text = PrefInfo.GetCoin().ToString();
    }

    public void GetRandomSkin()
    {
        var skins = SkinManager.Instance;
        var locked = skins.GetListIdSkinLock();
        var random = GameRandom.Of(world);
        id = locked.Count > 0 ? locked[random.Next(locked.Count)] : random.Next(Math.Max(1, skins.totalSkinCount));
        ShowGift();
    }

    void ShowGift()
    {
        Analytics?.LogEvent("ENDGAME_SHOW_SKIN_" + id.ToString("00"));
        preview?.Show(id);
    }

    public void OnClickBtnClaim()
    {
        if (isClicked || claiming || !isShown) return;
        claiming = true;
        int asked = offer;
        MasterControl.ShowRewardedAd(ok =>
        {
            // an answer after the panel was answered otherwise, or reopened for another gift, changes nothing
            if (asked != offer || !isShown) return;
            claiming = false;
            if (!ok) return;
            var rs = Analytics;
            rs?.LogEvent("Ads_reward");
            rs?.LogEvent("ADS_REWARDED");
            rs?.LogEvent("ENDGAME_REWARD_SKIN_" + id.ToString("00"));
            AudioManager.PlayClickSound();
            Claim();
        });
    }

    public void Claim()
    {
        AudioManager.PlayClickSound();
        var skins = SkinManager.Instance;
        Prefs.Batch(() =>
        {
            skins.OpenSkin(id);
            skins.SelectSkin(id);
            TicketProgress.Instance.ClearGift();
        });
        Answered();
    }

    public void OnClickBtnLoseIt()
    {
        if (isClicked || !isShown) return;
        AudioManager.PlayClickSound();
        TicketProgress.Instance.ClearGift();
        Answered();
    }

    public void OnClickBtnHome()
    {
        if (isClicked || !isShown) return;
        if (PrefInfo.IsInterHomeOn() && MasterControl.ShowInterstitialAd()) Analytics?.LogEvent("INTER_HOME");
        Analytics?.LogEvent("CLICK_HOME_2");
        TicketProgress.Instance.ClearGift();
        Answered();
        AudioManager.PlayClickSound();
    }

    void Answered()
    {
        isClicked = true;
        offer++;
        Close();
    }

    public override void OnBack() => OnClickBtnHome();

    public override void Deactive()
    {
        preview?.Hide();
        base.Deactive();
    }

    public static PanelGiftSkin Build(UiCanvas canvas)
    {
        var (p, card, _) = UiLook.Popup<PanelGiftSkin>(canvas, "PanelGiftSkin", new Vector2(900, 1180), "New skin!", new Vector2(0, -40), 700);
        p.tmp_Coin = UiLook.CoinCounter(p, "CoinCounter", out _);
        p.tmp_Coin.transform.parent.sceneObject.GetComponent<UiRect>().Place(new Vector2(0, 1), new Vector2(70, -60), new Vector2(330, 110));
        var home = UiLook.RoundButton(card, "BtnHome", UiPicture.Named("icon_close"), Palette.Red, 120).Rect(new Vector2(1, 1), new Vector2(30, 30), new Vector2(120, 120));
        home.onClick += p.OnClickBtnHome;

        Ui.Text(card, "Sub", "Your tickets are full!", 50, Palette.Grey).Rect(new Vector2(0.5f, 1), new Vector2(0, -130), new Vector2(760, 80));
        var stage = Ui.Rect(card, "Stage").Place(new Vector2(0.5f, 1), new Vector2(0, -220), new Vector2(760, 540));
        Ui.Image(stage, "Glow", Color.Hex("#ffe9a8"), 260, raycast: false).Rect(new Vector2(0.5f), Vector2.Zero, new Vector2(520, 520));
        Ui.Image(stage, "Podium", Palette.Soft, 50, raycast: false).Rect(new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(480, 100));
        p.preview = SkinPreviewStage.Build(stage, "Preview", new Vector2(0.5f), Vector2.Zero, new Vector2(760, 520));

        var claim = UiLook.Button(card, "BtnClaim", Palette.Green, Palette.GreenLip, new Vector2(560, 180), "Claim", UiPicture.Named("ad"), 72);
        claim.Rect(new Vector2(0.5f, 0), new Vector2(0, 210), new Vector2(560, 180));
        claim.onClick += p.OnClickBtnClaim;
        UiLook.Breathe(claim, 0.035f, 1.3f);
        var lose = Ui.Button(card, "BtnLoseIt", Color.Clear, 0, p.OnClickBtnLoseIt).Rect(new Vector2(0.5f, 0), new Vector2(0, 70), new Vector2(360, 100));
        Ui.Text(lose, "Label", "Lose it", 50, Palette.Grey);
        return p;
    }
}
