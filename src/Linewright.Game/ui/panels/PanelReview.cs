/*
 * Asks the player to rate the game in a small popup and hands the yes or no to the review
 * controller. Build lays out the card and wires its two buttons; both buttons and the back request
 * go through Answer, which reports the choice and then closes the panel. Hide and Deactive report
 * the closing itself, so the controller is told of it even when the panel goes away without an
 * answer.
 */
using System.Numerics;
using Linewright.Game.Audio;
using Linewright.Game.Services;
using Linewright.Runtime.Scene;
using Linewright.Runtime.UI;

namespace Linewright.Game.UI;

/// <summary>"Enjoying Linewright? Rate it": two answers, rate or not now; a back request is "not now".</summary>
public class PanelReview : PanelAbstract
{
    /// <summary>Registered when the panel manager initialises it; absent before.</summary>
    public static PanelReview Instance => GameWorld.CurrentServices.TryGet<PanelReview>();

    public const string Title = "Enjoying Linewright?";
    public const string Question = "Rate it";

    protected override void PostInit() { world.Services.TryAdd(this); }
    protected override void OnDestroy() => world?.Services.Remove(this);

    public void OnClickBtnRate() => Answer(true);
    public void OnClickBtnNotNow() => Answer(false);
    public override void OnBack() => Answer(false);

    void Answer(bool rate)
    {
        if (!isShown) return; // a second press while it closes
        AudioManager.PlayClickSound();
        // The answer goes out before Close, so the controller already knows the choice when
        // OnDialogClosed reaches it.
        GameReviewController.Instance.OnAnswer(rate);
        Close();
    }

    public override void Hide()
    {
        // Read before the base call, which may change isShown; hiding a panel that was not on
        // screen must not report a closing.
        bool wasShown = isShown;
        base.Hide();
        if (wasShown) Closed();
    }

    public override void Deactive()
    {
        bool wasShown = isShown;
        base.Deactive();
        if (wasShown) Closed();
    }

    /// <summary>
    /// A world without a registered review controller is tolerated here, so the panel can still be
    /// hidden while services are missing.
    /// </summary>
    static void Closed() => GameWorld.CurrentServices.TryGet<GameReviewController>()?.OnDialogClosed();

    public static PanelReview Build(UiCanvas canvas)
    {
        var (p, card, _) = UiLook.Popup<PanelReview>(canvas, "PanelReview", new Vector2(900, 860), Title, ribbonWidth: 800);
        var stars = Ui.Rect(card, "Stars").Place(new Vector2(0.5f, 1), new Vector2(0, -190), new Vector2(700, 130));
        for (int i = 0; i < 5; i++)
        {
            var star = Ui.Image(stars, "Star" + i, Palette.Gold, sprite: UiPicture.Named("icon_star"), raycast: false);
            star.preserveAspect = true;
            // The middle star (i = 2) sits at the centre and the others 140 apart, from -280 to
            // 280; with stars 120 wide the row takes 680 of its 700 units.
            star.Rect(new Vector2(0.5f), new Vector2((i - 2) * 140, 0), new Vector2(120, 120));
        }
        Ui.Text(card, "Question", Question, 76, Palette.Ink).Rect(new Vector2(0.5f, 1), new Vector2(0, -320), new Vector2(760, 100));
        Ui.Text(card, "Text", "A few taps help other players\nfind the game.", 44, Palette.GreyLip).Rect(new Vector2(0.5f, 1), new Vector2(0, -435), new Vector2(760, 120));
        var later = UiLook.Button(card, "BtnNotNow", Palette.Grey, Palette.GreyLip, new Vector2(360, 150), "Not now", textSize: 56);
        later.Rect(new Vector2(0.5f, 0), new Vector2(-200, 70), new Vector2(360, 150));
        later.onClick += p.OnClickBtnNotNow;
        var rate = UiLook.Button(card, "BtnRate", Palette.Green, Palette.GreenLip, new Vector2(360, 150), "Rate");
        rate.Rect(new Vector2(0.5f, 0), new Vector2(200, 70), new Vector2(360, 150));
        rate.onClick += p.OnClickBtnRate;
        return p;
    }
}
