/*
 * Create builds the banner and the full-screen view once, both switched off; Show then only
 * refills one of them and switches it on. LateUpdate drives the rest: it rotates the banner and
 * hands the frame time to Tick, which takes a full-screen advertisement from its countdown to an
 * offered close button and through the fade. Close merely starts that fade, and Finish, called by
 * Tick at its end, reports to the network. The fields showing and closingFor hold the full-screen
 * state: None, up with closingFor negative, or fading with closingFor at zero or above. The banner
 * keeps separate state, so both can be up together.
 */
using System.Numerics;
using Linewright.Game.Services;
using Linewright.Runtime.Rendering;
using Linewright.Runtime.Scene;
using Linewright.Runtime.UI;

namespace Linewright.Game.UI.Ads;

/// <summary>
/// The house advertisements on screen, on a canvas above every other: the bottom banner (the screens
/// move up by its height, so it covers none of their buttons) and one full-screen advertisement at a
/// time (interstitial, rewarded video, app-open card). A full-screen one takes every press and the Esc
/// key; its countdown, its slideshow and its closing fade run in real time.
/// </summary>
public sealed class AdOverlay : Component, IBack
{
    public const int AdOrder = 1000;
    /// <summary>
    /// In canvas units, and used twice: as the banner's own height and as the inset MakeRoom gives
    /// the panels, so the two stay equal.
    /// </summary>
    public const float BannerHeight = 200f;
    /// <summary>
    /// Seconds since Show. RewardedCloseAfter is shorter than RewardedLength on purpose of the
    /// flow: between 3 and 15 seconds the player can leave, but without the reward.
    /// </summary>
    public const float InterstitialCountdown = 5f, RewardedLength = 15f, RewardedCloseAfter = 3f, OpenCloseAfter = 1f;
    public const float SlideSeconds = 5f, FadeSeconds = 0.25f, BannerRotateSeconds = 20f;
    /// <summary>The panels' canvases that make room for the banner.</summary>
    static readonly string[] ScreenCanvases = { "ScreenCanvas", "EndCanvas", "PopupCanvas" };
    /// <summary>
    /// Ready-made texts for 0 to 60, so a countdown formats nothing while it runs; readers clamp
    /// their index to 60.
    /// </summary>
    static readonly string[] Numbers = Enumerable.Range(0, 61).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    HouseAdNetwork network;
    UiCanvas canvas;

    // the banner
    UiRect banner;
    UiImage bannerIcon;
    UiText bannerTitle, bannerTagline, bannerAction;
    UiImage bannerActionFace;
    /// <summary>
    /// Counts up without wrapping; FillBanner brings it into range with a modulo.
    /// </summary>
    int bannerCreative;
    float bannerShownFor;
    readonly List<UiRect> panelRoots = new();
    /// <summary>
    /// The inset already contained in the panels' offsets. MakeRoom subtracts it before adding a
    /// new one, so it must change only together with them.
    /// </summary>
    float roomMade;

    // the full-screen advertisement
    UiRect full;
    UiText header, title, headline, tagline, rating, countdownText, rewardLabel;
    UiImage art, icon, progress;
    UiRect artFrame, progressBar, countdown, rewardPill, skipRow;
    UiButton closeButton, action, skipButton;
    UiText actionLabel;
    AdKind showing = AdKind.None;
    int creative;
    /// <summary>
    /// Stands still during the closing fade, because Tick returns before adding to it.
    /// </summary>
    float shownFor;
    /// <summary>
    /// Negative while not closing, otherwise the seconds of fade that have passed.
    /// </summary>
    float closingFor = -1f;
    bool rewarded;
    /// <summary>
    /// The whole second last written, so texts change once a second; -1 matches no real number and
    /// forces the first write.
    /// </summary>
    int lastNumber = -1;

    public bool FullScreenShowing => showing != AdKind.None;
    public AdKind Showing => showing;
    public bool BannerShowing => banner != null && banner.sceneObject.activeSelfFlag;
    public bool CloseOffered => closeButton != null && closeButton.sceneObject.activeSelfFlag;
    public bool Closing => closingFor >= 0f;

    public static AdOverlay Create(GameWorld world, HouseAdNetwork network)
    {
        var c = UiLook.Canvas(world, "AdCanvas", AdOrder, CanvasScaleMode.Expand);
        c.sceneObject.keepOnSceneChange = true;
        var o = c.sceneObject.AddComponent<AdOverlay>();
        o.network = network;
        o.canvas = c;
        // Both builders hang their rects on canvas, so it has to be set before they run.
        o.BuildBanner();
        o.BuildFull();
        return o;
    }

    // --- building ---

    void BuildBanner()
    {
        banner = Ui.Rect(canvas, "AdBanner");
        banner.anchorMin = new Vector2(0, 0); banner.anchorMax = new Vector2(1, 0); banner.pivot = new Vector2(0.5f, 0);
        banner.sizeDelta = new Vector2(0, BannerHeight);
        banner.anchoredPosition = Vector2.Zero;
        Ui.Image(banner, "Shade", Palette.CardShade, raycast: false).Fill(0, 0, 0, -8);
        var face = Ui.Image(banner, "Face", Color.White);
        // The face is the banner's press target: the pictures and plates laid over it are built
        // with raycast off, so a press on the action plate counts as a press on the banner.
        var press = face.sceneObject.AddComponent<UiButton>();
        press.pressedScale = 1f;
        press.onClick += () => network.ReportClicked(AdKind.Banner);
        Ui.Image(banner, "Stripe", Palette.Soft, raycast: false).Rect(new Vector2(0.5f, 1f), new Vector2(0, -3), new Vector2(4000, 6));
        bannerIcon = Ui.Image(banner, "Icon", Color.White, 30, raycast: false);
        bannerIcon.preserveAspect = true;
        bannerIcon.Rect(new Vector2(0, 0.5f), new Vector2(40, 0), new Vector2(150, 150));
        var tag = Ui.Rect(banner, "AdTag").Place(new Vector2(0, 1), new Vector2(12, -12), new Vector2(64, 36));
        tag.sceneObject.AddComponent(new UiImage { color = Palette.Gold, cornerRadius = 10, raycastTarget = false });
        Ui.Text(tag, "Text", "Ad", 26, Color.White);
        // Keeps 220 units free on the left for the icon and 360 on the right for the 300-wide
        // action plate.
        var words = Ui.Rect(banner, "Words").Fill(220, 24, 360, 24);
        bannerTitle = Ui.Text(words, "Title", "", 54, Palette.Ink, TextAlign.Left);
        bannerTitle.Fill(0, 80, 0, 0);
        bannerTagline = Ui.Text(words, "Tagline", "", 36, Palette.GreyLip, TextAlign.Left);
        bannerTagline.Fill(0, 0, 0, 82);
        var act = Ui.Rect(banner, "Action").Place(new Vector2(1, 0.5f), new Vector2(-40, 0), new Vector2(300, 116));
        act.sceneObject.AddComponent(new UiImage { color = Palette.GreenLip, cornerRadius = 56, raycastTarget = false });
        bannerActionFace = Ui.Image(act, "Face", Palette.Green, 56, raycast: false).Fill(0, 10, 0, 0);
        bannerAction = Ui.Text(bannerActionFace, "Label", "", 42, Color.White);
        bannerAction.shadowColor = Palette.TextShadow;
        bannerAction.Fill(16, 4, 16, 4);
        banner.sceneObject.SetActive(false);
    }

    void BuildFull()
    {
        full = Ui.Rect(canvas, "AdFullScreen");
        var back = Ui.Image(full, "Backdrop", Color.Hex("#141a33cc"));
        back.coverWindow = true;
        header = Ui.Text(full, "Header", "Welcome back!", 76, Color.White);
        header.shadowColor = Palette.TextShadow;
        header.Rect(new Vector2(0.5f, 1f), new Vector2(0, -190), new Vector2(900, 110));

        var card = UiLook.Card(full, new Vector2(940, 1340), new Vector2(0, -40));
        artFrame = Ui.Rect(card, "ArtFrame").Fill(30, 720, 30, 30);
        // The slideshow enlarges and shifts the art, and the mask cuts off what then reaches past
        // the frame.
        artFrame.sceneObject.AddComponent<UiMask>();
        Ui.Image(artFrame, "ArtBack", Palette.Soft, 40, raycast: false);
        art = Ui.Image(artFrame, "Art", Color.White, raycast: false);
        art.preserveAspect = true;

        progressBar = Ui.Rect(card, "Progress").Place(new Vector2(0.5f, 0), new Vector2(0, 722), new Vector2(880, 20));
        progressBar.sceneObject.AddComponent(new UiImage { color = Palette.Soft, cornerRadius = 11, raycastTarget = false });
        progress = Ui.Image(progressBar, "Bar", Palette.Gold, 11, raycast: false);
        progress.fillMethod = FillMethod.Horizontal;

        icon = Ui.Image(card, "Icon", Color.White, 36, raycast: false);
        icon.preserveAspect = true;
        icon.Rect(new Vector2(0, 0), new Vector2(60, 500), new Vector2(190, 190));
        title = Ui.Text(card, "Title", "", 74, Palette.Ink, TextAlign.Left);
        title.Rect(new Vector2(0, 0), new Vector2(280, 590), new Vector2(620, 96));
        rating = Ui.Text(card, "Rating", "", 40, Palette.GoldLip, TextAlign.Left);
        rating.Rect(new Vector2(0, 0), new Vector2(280, 520), new Vector2(620, 60));
        headline = Ui.Text(card, "Headline", "", 60, Palette.Ink);
        headline.Rect(new Vector2(0.5f, 0), new Vector2(0, 400), new Vector2(860, 90));
        tagline = Ui.Text(card, "Tagline", "", 42, Palette.GreyLip);
        tagline.Rect(new Vector2(0.5f, 0), new Vector2(0, 320), new Vector2(860, 70));

        action = UiLook.Button(card, "BtnAdAction", Palette.Green, Palette.GreenLip, new Vector2(660, 170), "PLAY FREE", textSize: 66);
        action.RectOf().anchoredPosition = new Vector2(0, -460);
        // UiLook.Button returns only the button, so the label is looked up among its children. It
        // exists because a caption was passed; the text itself is replaced by Fill.
        actionLabel = action.GetComponentInChildren<UiText>();
        // Reads showing at the moment of the press, which lets one button serve the three
        // full-screen kinds.
        action.onClick += () => network.ReportClicked(showing);

        // Only the app-open card shows this row. It works from the first frame, while the round
        // close button waits for OpenCloseAfter.
        skipRow = Ui.Rect(card, "SkipRow").Place(new Vector2(0.5f, 0), new Vector2(0, 28), new Vector2(640, 76));
        skipButton = Ui.Button(skipRow, "BtnAdContinue", Color.Clear, 0, () => Close());
        Ui.Text(skipButton, "Label", "Continue to the game  >", 44, Palette.GreyLip).Fill();

        var tag = Ui.Rect(full, "AdTag").Place(new Vector2(0, 1), new Vector2(110, -70), new Vector2(110, 60));
        tag.sceneObject.AddComponent(new UiImage { color = Palette.Gold, cornerRadius = 16, raycastTarget = false });
        Ui.Text(tag, "Text", "Ad", 40, Color.White);

        rewardPill = Ui.Rect(full, "RewardPill").Place(new Vector2(0.5f, 1), new Vector2(0, -70), new Vector2(520, 96));
        rewardPill.sceneObject.AddComponent(new UiImage { color = Palette.Pill, cornerRadius = 48, raycastTarget = false });
        var coin = Ui.Image(rewardPill, "Coin", Color.White, sprite: UiPicture.Named("coin"), raycast: false);
        coin.Rect(new Vector2(0, 0.5f), new Vector2(56, 0), new Vector2(80, 80));
        rewardLabel = Ui.Text(rewardPill, "Text", "", 44, Color.White);
        rewardLabel.Fill(100, 0, 30, 0);

        countdown = Ui.Rect(full, "Countdown").Place(new Vector2(1, 1), new Vector2(-100, -70), new Vector2(104, 104));
        countdown.sceneObject.AddComponent(new UiImage { color = Palette.Pill, cornerRadius = 52, raycastTarget = false });
        countdownText = Ui.Text(countdown, "Text", "5", 56, Color.White);
        countdownText.Fill();

        // Shares its corner with the countdown, so only one of the two may be active; OfferClose
        // makes the exchange.
        closeButton = UiLook.RoundButton(full, "BtnAdClose", UiPicture.Named("icon_close"), Palette.Ink, 110);
        closeButton.Rect(new Vector2(1, 1), new Vector2(-100, -70), new Vector2(110, 110));
        closeButton.onClick += () => Close();

        full.sceneObject.SetActive(false);
    }

    // --- showing ---

    public void Show(AdKind kind, int creativeIndex)
    {
        // The banner leaves showing untouched, so it neither takes the back key nor disturbs a
        // full-screen advertisement.
        if (kind == AdKind.Banner) { ShowBanner(creativeIndex); return; }
        showing = kind;
        creative = creativeIndex;
        shownFor = 0f;
        closingFor = -1f;
        rewarded = false;
        lastNumber = -1;
        // The modulo lets callers count on past the end: with six entries, index 7 shows entry 1.
        // The index must not be negative.
        Fill(AdCreative.All[creative % AdCreative.All.Length]);
        header.sceneObject.SetActive(kind == AdKind.Open);
        skipRow.sceneObject.SetActive(kind == AdKind.Open);
        progressBar.sceneObject.SetActive(kind == AdKind.Rewarded);
        rewardPill.sceneObject.SetActive(kind == AdKind.Rewarded);
        countdown.sceneObject.SetActive(kind != AdKind.Open);
        closeButton.sceneObject.SetActive(false);
        // The previous fade left the view at zero opacity.
        full.alpha = 1f;
        full.sceneObject.SetActive(true);
        BackButtonController.Instance.Register(this);
        // A tick of zero length writes the first number and progress now, so texts from an earlier
        // showing are not seen.
        Tick(0f);
    }

    void Fill(AdCreative c)
    {
        art.sprite = c.Art;
        icon.sprite = c.Icon;
        title.text = c.title;
        rating.text = c.IsOwnFeature ? "In Linewright now" : "Free to play  -  rated " + c.rating;
        headline.text = c.headline;
        tagline.text = c.tagline;
        actionLabel.text = c.action;
        SetButtonColour(action, c.accent, c.accentLip);
        // Undoes the zoom left by an earlier slideshow.
        art.transform.localScale = Vector3.One;
    }

    static void SetButtonColour(UiButton b, Color face, Color lip)
    {
        // Relies on how UiLook.Button is put together: the lip is the button's own image and the
        // face is its target graphic.
        b.GetComponent<UiImage>().color = lip;
        ((UiImage)b.targetGraphic).color = face;
    }

    void ShowBanner(int creativeIndex)
    {
        bannerCreative = creativeIndex;
        FillBanner();
        bannerShownFor = 0f;
        // The panels make room in the next LateUpdate, which sees the banner as active.
        banner.sceneObject.SetActive(true);
    }

    void FillBanner()
    {
        var c = AdCreative.All[bannerCreative % AdCreative.All.Length];
        bannerIcon.sprite = c.Icon;
        bannerTitle.text = c.title;
        bannerTagline.text = c.headline;
        bannerAction.text = c.IsOwnFeature ? "OPEN" : "PLAY";
        bannerActionFace.color = c.accent;
        // The lip is the image on the face's direct parent, so the face must stay an immediate
        // child of the action plate.
        bannerActionFace.transform.parent.sceneObject.GetComponent<UiImage>().color = c.accentLip;
    }

    public void HideBanner()
    {
        if (banner == null) return;
        banner.sceneObject.SetActive(false);
        // Has to happen here, since LateUpdate leaves the panels alone once the banner is off.
        MakeRoom(0f);
    }

    /// <summary>Closes the full-screen advertisement (the close button, the continue link, Esc never).</summary>
    public void Close()
    {
        // Ignoring a call during the fade keeps a second press from starting it over.
        if (showing == AdKind.None || closingFor >= 0f) return;
        closingFor = 0f;
    }

    /// <summary>
    /// Back pops a handler before calling it, so swallowing the key means registering again, which
    /// also renews the one-second guard. An entry can be left behind because UnRegister removes
    /// only the top of the stack.
    /// </summary>
    public void OnBack()
    {
        // Esc is swallowed while an advertisement shows; an entry left behind passes the request on
        if (showing != AdKind.None) { BackButtonController.Instance.Register(this); return; }
        BackButtonController.Instance.Back();
    }

    protected override void LateUpdate()
    {
        float dt = world.Time.unscaledDeltaTime;
        if (BannerShowing)
        {
            bannerShownFor += dt;
            if (bannerShownFor >= BannerRotateSeconds) { bannerShownFor = 0f; bannerCreative++; FillBanner(); }
            // Runs each frame the banner is up, and returns at once when the room is already made.
            MakeRoom(BannerHeight);
        }
        if (showing != AdKind.None) Tick(dt);
    }

    void Tick(float dt)
    {
        if (closingFor >= 0f)
        {
            closingFor += dt;
            // After 0.1 of the 0.25 seconds the opacity is 0.6.
            full.alpha = Math.Clamp(1f - closingFor / FadeSeconds, 0f, 1f);
            if (closingFor >= FadeSeconds) Finish();
            return;
        }
        shownFor += dt;
        var watch = network.Settings.watch;
        switch (showing)
        {
            case AdKind.Interstitial:
                ShowNumber(InterstitialCountdown - shownFor);
                if (shownFor >= InterstitialCountdown) OfferClose();
                // Every setting but Player closes by itself, here at 5.3 seconds, shortly after
                // the button appears.
                if (watch != AdWatch.Player && shownFor >= InterstitialCountdown + 0.3f) Close();
                break;
            case AdKind.Rewarded:
                float left = RewardedLength - shownFor;
                progress.fillAmount = Math.Clamp(shownFor / RewardedLength, 0f, 1f);
                Slideshow();
                if (left > 0f)
                {
                    // Rounding up shows 15 at the start and 1 until the very end: 14.2 seconds in,
                    // 0.8 is left and reads as 1.
                    int n = (int)MathF.Ceiling(left);
                    if (n != lastNumber) { lastNumber = n; rewardLabel.text = "Reward in " + Numbers[Math.Min(n, 60)] + " s"; countdownText.text = Numbers[Math.Min(n, 60)]; }
                    if (shownFor >= RewardedCloseAfter) OfferClose();
                    // Leaves after one second, which exercises the path that ends without a
                    // reward.
                    if (watch == AdWatch.Close && shownFor >= 1f) Close();
                }
                else
                {
                    // The reward depends on time watched, not on closing, and is reported once,
                    // before ReportHidden. A fade begun at 14.9 seconds earns nothing, as shownFor
                    // no longer grows.
                    if (!rewarded) { rewarded = true; rewardLabel.text = "Reward earned!"; network.ReportRewarded(); }
                    OfferClose();
                    if (watch == AdWatch.Auto && shownFor >= RewardedLength + 0.3f) Close();
                }
                break;
            case AdKind.Open:
                if (shownFor >= OpenCloseAfter) OfferClose();
                if (watch != AdWatch.Player && shownFor >= OpenCloseAfter + 0.3f) Close();
                break;
        }
    }

    void ShowNumber(float secondsLeft)
    {
        // 4.2 seconds left reads as 5, and an overrun is held at 0.
        int n = Math.Max(0, (int)MathF.Ceiling(secondsLeft));
        if (n == lastNumber) return;
        lastNumber = n;
        countdownText.text = Numbers[Math.Min(n, 60)];
    }

    void OfferClose()
    {
        // Tick calls this on each frame once the time is reached; only the first call makes the
        // exchange.
        if (closeButton.sceneObject.activeSelfFlag) return;
        countdown.sceneObject.SetActive(false);
        closeButton.sceneObject.SetActive(true);
    }

    /// <summary>The rewarded "video": the art of three advertisements in turn, each slowly zooming in.</summary>
    void Slideshow()
    {
        int slide = (int)(shownFor / SlideSeconds);
        // Steps of two stay on entries of one kind, as own features and sibling games alternate in
        // the list. From creative 4 the slides are 4, 0 and 2; past 15 seconds the first returns.
        var c = AdCreative.All[(creative + slide * 2) % AdCreative.All.Length];
        // Art looks its picture up on each read, so paths are compared, and the words are
        // rewritten only when the slide changes.
        if (art.sprite?.path != c.Art.path) { art.sprite = c.Art; icon.sprite = c.Icon; title.text = c.title; headline.text = c.headline; tagline.text = c.tagline; actionLabel.text = c.action; SetButtonColour(action, c.accent, c.accentLip); }
        // Runs from 0 to 1 within each slide: at 7.5 seconds it is 0.5, giving scale 1.09 and a
        // shift of (-15, 6).
        float t = (shownFor % SlideSeconds) / SlideSeconds;
        float s = 1f + 0.18f * t;
        art.transform.localScale = new Vector3(s, s, 1f);
        art.RectOf().anchoredPosition = new Vector2(-30f * t, 12f * t);
    }

    void Finish()
    {
        // The state is cleared before the report goes out, so a Show called in response to
        // ReportHidden would not be overwritten here.
        var kind = showing;
        showing = AdKind.None;
        closingFor = -1f;
        full.sceneObject.SetActive(false);
        BackButtonController.Instance.UnRegister(this);
        network.ReportHidden(kind);
    }

    /// <summary>Moves the screens' panels up by <paramref name="height"/> canvas units (0 puts them back).</summary>
    void MakeRoom(float height)
    {
        // Exact comparison is enough, as only 0 and BannerHeight are passed in.
        if (roomMade == height) return;
        if (panelRoots.Count == 0)
            foreach (var name in ScreenCanvases)
                if (world.Find(name) is { } c)
                    foreach (var child in c.transform.Children)
                        if (child.sceneObject.GetComponent<UiRect>() is { } r) panelRoots.Add(r);
        foreach (var r in panelRoots)
        {
            // Only the bottom edge moves; OffsetMax stays, so the panel's top keeps its place. A
            // bottom offset of 10 becomes 210 with the banner and 10 again without it.
            r.SetOffsets(new Vector2(r.OffsetMin.X, r.OffsetMin.Y - roomMade + height), r.OffsetMax);
        }
        roomMade = height;
    }

    /// <summary>The bottom inset the banner gives the screens now, in canvas units.</summary>
    public float RoomMade => roomMade;
}
