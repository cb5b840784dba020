using System.Collections;
using Linewright.Game.Flow;
using Linewright.Game.Services;
using Linewright.Game.UI;
using Linewright.Runtime.Diagnostics;
using Linewright.Runtime.Hosting;
using Linewright.Runtime.Input;
using Linewright.Runtime.Storage;
using Linewright.Runtime.UI;

namespace Linewright;

/// <summary>
/// The smoke run: goes through the screens with the scripted pointer, as a player would, and saves a
/// screenshot of each (loading, home, settings, a message, the review dialog, the house banner, interstitial, rewarded video and app-open card, the skin shop (a random unlock mid-way), the lucky wheel (standing, turning, its prize), the HUD, pause, drawing, both end-screen
/// layouts (the ticket meter), the gift skin, the next level, the daily gift, a line on a level with ink, a hazard level in play, an explosion). One step of the tour per frame.
/// </summary>
public sealed class SmokeTour
{
    readonly WindowHost host;
    readonly ScriptedInput input;
    readonly string dir, suffix;
    readonly List<string> shots = new();
    readonly List<string> problems = new();
    bool won;

    SmokeTour(WindowHost host, ScriptedInput input, string dir, string suffix)
    {
        this.host = host; this.input = input; this.dir = dir; this.suffix = suffix;
    }

    public static int Run(WindowHost host, ScriptedInput input, string dir, string suffix)
    {
        Directory.CreateDirectory(dir);
        var tour = new SmokeTour(host, input, dir, suffix);
        var steps = tour.Steps();
        host.FrameEnded += f =>
        {
            if (!steps.MoveNext()) host.RequestStop();
            if (f.Index > 60 * 90) { tour.problems.Add("the tour took over 90 s"); host.RequestStop(); }
        };
        host.Run();
        bool won = tour.won;
        Console.WriteLine($"smoke: {tour.shots.Count} screenshots in {Path.GetFullPath(dir)}, level 1 {(won ? "won" : "not won")}");
        foreach (var p in tour.problems) Console.WriteLine("smoke problem: " + p);
        return tour.problems.Count > 0 || !won ? 1 : 0;
    }

    void Shot(string name)
    {
        var path = Path.GetFullPath(Path.Combine(dir, $"{name}-{suffix}.png"));
        if (host.Display.SaveScreenshot(path)) { shots.Add(path); Log.Info("SMOKE: saved " + path); }
        else problems.Add("could not save " + path);
    }

    IEnumerable Wait(int frames) { for (int i = 0; i < frames; i++) yield return null; }

    IEnumerable WaitFor(Func<bool> condition, string what, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames && !condition(); i++) yield return null;
        if (!condition()) problems.Add("never saw " + what);
    }

    /// <summary>Presses and releases the pointer on a shown element, by name.</summary>
    IEnumerable Click(string name, string under = null)
    {
        var at = UiPointer.CenterOf(host.World, name, under);
        if (at == null) { problems.Add("no button " + name); yield break; }
        input.Press(at.Value);
        yield return null;
        yield return null;
        input.Release(at.Value);
        yield return null;
    }

    IEnumerator Steps()
    {
        foreach (var s in Wait(40)) yield return s;
        Shot("loading");
        foreach (var s in WaitFor(() => PanelHome.Instance?.isShown == true, "the home screen")) yield return s;
        foreach (var s in Wait(40)) yield return s;
        Shot("home");
        foreach (var s in CarsScreen()) yield return s;

        // the house advertisements: automated runs leave them off, the tour starts the adapter itself
        var ads = host.World.FindComponents<MaxAdController>()[0];
        ads.Init(MasterAdsController.Instance, () => { });
        foreach (var s in WaitFor(() => ads.Network.IsReady(Game.Services.AdKind.Banner), "a banner")) yield return s;
        ads.ShowBanner();
        foreach (var s in Wait(20)) yield return s;
        Shot("banner");

        foreach (var s in Click("BtnSetting")) yield return s;
        foreach (var s in Wait(30)) yield return s;
        Shot("settings");
        foreach (var s in Click("BtnClose", "PanelSetting")) yield return s;
        foreach (var s in Wait(40)) yield return s;

        PanelMessage.Instance.SetUp(Game.Services.MasterControl.NoAdMessage);
        foreach (var s in Wait(30)) yield return s;
        Shot("message");
        foreach (var s in Click("BtnClose", "PanelMessage")) yield return s;
        foreach (var s in Wait(40)) yield return s;

        // the review dialog opens straight away: automated runs never offer it on their own
        PanelReview.Instance.Show();
        foreach (var s in Wait(30)) yield return s;
        Shot("review");
        foreach (var s in Click("BtnNotNow", "PanelReview")) yield return s;
        foreach (var s in Wait(40)) yield return s;

        // the skin shop: the worn skin turning in the preview, then a random unlock with the highlight mid-way
        foreach (var s in Click("BtnShop")) yield return s;
        foreach (var s in Wait(40)) yield return s;
        Shot("shop");
        PrefInfo.SetCoin(PrefInfo.GetRandomPrice());
        foreach (var s in Click("BtnRandom")) yield return s;
        foreach (var s in Wait(70)) yield return s;
        Shot("shop-random");
        foreach (var s in WaitFor(() => PanelShopSkin.Instance.isRandomSkin == false, "the end of the random unlock", 60 * 8)) yield return s;
        foreach (var s in Wait(10)) yield return s;
        Shot("shop-unlocked");
        foreach (var s in Click("BtnNextPage")) yield return s;
        foreach (var s in Wait(40)) yield return s;
        Shot("shop-page2");
        foreach (var s in Click("BtnHome", "PanelShopSkin")) yield return s;
        foreach (var s in WaitFor(() => PanelHome.Instance?.isShown == true, "home after the shop")) yield return s;
        foreach (var s in Wait(40)) yield return s;
        foreach (var s in GarageScreens()) yield return s;

        foreach (var s in WheelShots()) yield return s;

        foreach (var s in Click("BtnStart")) yield return s;
        foreach (var s in Wait(50)) yield return s;
        Shot("hud");
        foreach (var s in Click("BtnPause")) yield return s;
        foreach (var s in Wait(30)) yield return s;
        Shot("pause");
        foreach (var s in Click("BtnContinue")) yield return s;
        foreach (var s in Wait(40)) yield return s;

        var play = new ScriptedPlay(host.World, input, waitFrames: 1);
        bool midShot = false;
        while (play.phase != ScriptedPlay.Phase.Decided)
        {
            play.Frame();
            if (play.phase == ScriptedPlay.Phase.Drawing && !midShot && play.DrawProgress >= 0.6f) { midShot = true; Shot("drawing"); }
            yield return null;
        }
        won = GameController.Instance.lastDecisionWasWin;
        foreach (var s in WaitFor(() => PanelEnd.Instance?.isShown == true, "the end screen")) yield return s;
        foreach (var s in Wait(50)) yield return s;
        Shot("end-flying-coins");
        foreach (var s in WaitFor(() => PanelEnd.Instance.btn_Next.interactable, "the next button")) yield return s;
        foreach (var s in Wait(20)) yield return s;
        Shot("end");

        // the new-art layout of the multiplier offer
        Prefs.SetInt(PrefInfo.Keys.RemoteArtRewardEndgame, 1);
        PanelEnd.Instance.SetUp();
        Prefs.SetInt(PrefInfo.Keys.RemoteArtRewardEndgame, 0);
        foreach (var s in Wait(40)) yield return s;
        Shot("end-new-art");

        // a full ticket meter offers a locked skin; letting it go empties the meter
        PanelEnd.Instance.SetUp();
        Game.Rewards.TicketProgress.Instance.uiComponent?.SetProgressFill(100f);
        Game.Rewards.PanelGiftSkin.Instance.Show();
        foreach (var s in Wait(40)) yield return s;
        Shot("gift-skin");
        foreach (var s in Click("BtnLoseIt", "PanelGiftSkin")) yield return s;
        foreach (var s in Wait(40)) yield return s;

        foreach (var s in Click("BtnNext")) yield return s;
        foreach (var s in Wait(60)) yield return s;
        Shot("level2");
        // the day's gift (automated runs keep it from opening by itself); taking it plainly closes it
        Game.Rewards.DailyRewardController.Instance.ShowReward(Game.Rewards.DailyRewardController.GetRewardedCount());
        foreach (var s in Wait(60)) yield return s;
        Shot("daily");
        foreach (var s in Wait(180)) yield return s;
        foreach (var s in Click("BtnNoThanks", "GiftDailyPopUp")) yield return s;
        // the gift closes once its coins have flown; until then the level takes no press
        for (int i = 0; i < 600 && Game.Rewards.GiftDailyPopUp.Instance is { } gift && gift.sceneObject.activeInHierarchy; i++) yield return null;
        foreach (var s in Wait(40)) yield return s;
        // a press in the sky is refused, with a mark where the pointer is
        var sky = host.World.MainCamera.WorldToScreenPoint(new System.Numerics.Vector3(1.5f, 2.5f, 0));
        input.Press(new System.Numerics.Vector2(sky.X, sky.Y));
        foreach (var s in Wait(5)) yield return s;
        Shot("refused");
        input.Release(new System.Numerics.Vector2(sky.X, sky.Y));
        // level 2 limits its ink: the bar under the level empties while the line is drawn
        var ink = new ScriptedPlay(host.World, input, waitFrames: 10);
        while (ink.phase == ScriptedPlay.Phase.Waiting || (ink.phase == ScriptedPlay.Phase.Drawing && ink.DrawProgress < 0.6f)) { ink.Frame(); yield return null; }
        Shot("drawing-ink");
        input.Release();
        yield return null;

        // a level full of hazards, in play with its line drawn
        var gc = GameController.Instance;
        gc.SetUp(HazardLevel, GameMode.DrawBridge, false, false);
        var hazards = new ScriptedPlay(host.World, input, waitFrames: 30);
        for (int i = 0; i < 60 * 12 && hazards.phase != ScriptedPlay.Phase.Released; i++) { hazards.Frame(); yield return null; }
        foreach (var s in Wait(70)) yield return s;
        Shot("hazards");

        // an interstitial over the level in play: the level stands still under it
        ads.LoadInterstitial();
        foreach (var s in WaitFor(() => ads.IsInterstitialReady(), "an interstitial")) yield return s;
        ads.ShowInterstitial();
        foreach (var s in Wait(70)) yield return s;
        Shot("interstitial");
        foreach (var s in WaitFor(() => ads.Network.Overlay.CloseOffered, "the interstitial's close button")) yield return s;
        foreach (var s in Click("BtnAdClose")) yield return s;
        foreach (var s in WaitFor(() => !ads.Network.Overlay.FullScreenShowing, "the interstitial closing")) yield return s;

        ads.LoadRewardedVideo();
        foreach (var s in WaitFor(() => ads.Network.IsReady(Game.Services.AdKind.Rewarded), "a rewarded video")) yield return s;
        ads.ShowRewardedVideo();
        foreach (var s in Wait(60 * 4)) yield return s;
        Shot("rewarded");
        foreach (var s in Click("BtnAdClose")) yield return s;
        foreach (var s in WaitFor(() => !ads.Network.Overlay.FullScreenShowing, "the rewarded video closing")) yield return s;

        foreach (var s in WaitFor(() => ads.IsOpenReady(), "an app-open advertisement")) yield return s;
        ads.ShowOpen();
        foreach (var s in Wait(40)) yield return s;
        Shot("app-open");
        foreach (var s in Click("BtnAdContinue")) yield return s;
        foreach (var s in WaitFor(() => !ads.Network.Overlay.FullScreenShowing, "the app-open card closing")) yield return s;

        // an explosion: the car of level 13 sent off with no line, into the spikes
        foreach (var s in WaitFor(() => gc.isLevelDone, "the hazard level's decision", 60 * 20)) yield return s;
        // let the win routine finish (it opens the end screen), then back to a bare play screen
        foreach (var s in WaitFor(() => PanelEnd.Instance?.isShown == true || !gc.lastDecisionWasWin, "the hazard level's end screen")) yield return s;
        foreach (var s in Wait(30)) yield return s;
        UIManager.Instance.ShowPlayScreen();
        gc.SetUp(ExplosionLevel, GameMode.DrawBridge, false, false);
        foreach (var s in Wait(30)) yield return s;
        gc.levelManager.selectedLevelMap.content.GetComponentInChildren<Game.Drawing.DrawControl>()?.TriggerCar();
        foreach (var s in WaitFor(() => gc.isLevelDone, "the explosion", 60 * 10)) yield return s;
        foreach (var s in Wait(8)) yield return s;
        Shot("explosion");
    }

    /// <summary>The lucky wheel standing, turning and its prize, then back home.</summary>
    IEnumerable WheelShots()
    {
        foreach (var s in Click("BtnWheel")) yield return s;
        foreach (var s in Wait(50)) yield return s;
        Shot("wheel");
        foreach (var s in Click("BtnSpin", "PanelSpin")) yield return s;
        foreach (var s in Wait(70)) yield return s;
        Shot("wheel-spin");
        foreach (var s in WaitFor(() => Game.Rewards.PanelGiftSpin.Instance?.isShown == true, "the wheel's prize", 60 * 10)) yield return s;
        foreach (var s in Wait(60 * 3 + 20)) yield return s;
        Shot("wheel-prize");
        var gift = Game.Rewards.PanelGiftSpin.Instance;
        foreach (var s in Click(gift.currentData.type == Game.Rewards.RewardType.SKIN ? "BtnOK" : "BtnNoThanks", "PanelGiftSpin")) yield return s;
        foreach (var s in WaitFor(() => gift.isShown == false, "the wheel's prize closing")) yield return s;
        foreach (var s in Wait(40)) yield return s;
        foreach (var s in Click("BtnBack", "PanelSpin")) yield return s;
        foreach (var s in WaitFor(() => PanelHome.Instance?.isShown == true, "home after the wheel")) yield return s;
        foreach (var s in Wait(40)) yield return s;
    }

    /// <summary>A test screen over home: one car turning in a model view above every skin's rendered icon.</summary>
    IEnumerable CarsScreen()
    {
        var world = host.World;
        var canvas = Ui.Canvas(world, "SmokeCars", 5000);
        Ui.Image(canvas, "Backdrop", Palette.Backdrop).GetComponent<UiImage>().coverWindow = true;
        var card = Ui.Image(canvas, "Card", Palette.Card, 48f).Rect(new(0.5f, 0.5f), new(0, 0), new(1000, 1500));
        var viewRect = Ui.Rect(card, "View").Place(new(0.5f, 1f), new(0, -40), new(900, 640));
        var view = viewRect.sceneObject.AddComponent<UiModelView>();
        var icons = Game.Rewards.SkinIcons.Of(world);
        view.Show(icons.Template(7), 300f);
        view.degreesPerSecond = 45f;
        for (int i = 0; i < Game.Flow.MainScene.SkinNames.Length; i++)
        {
            var cell = Ui.Image(card, "Cell" + i, Palette.Grey.WithAlpha(0.35f), 24f, raycast: false)
                .Rect(new(0f, 0f), new(40 + (i % 4) * 235, 40 + (2 - i / 4) * 235), new(215, 215));
            Ui.Image(cell, "Icon", Runtime.Rendering.Color.White, sprite: icons.Icon(i), raycast: false).Fill(8, 8, 8, 8).preserveAspect = true;
        }
        foreach (var s in Wait(40)) yield return s;
        Shot("cars");
        world.Destroy(canvas.sceneObject);
        foreach (var s in Wait(2)) yield return s;
    }

    /// <summary>A pedestrian, a cannon and a rock.</summary>
    const int HazardLevel = 30;
    /// <summary>Spikes at the bottom of a pit.</summary>
    const int ExplosionLevel = 13;

    /// <summary>The home screen with decorations at several levels (the top one glowing), then the garage with its strip dragged partway.</summary>
    IEnumerable GarageScreens()
    {
        var garage = Game.Rewards.GarageController.Instance;
        int[] levels = { 4, 2, 1, 3, 0 };
        for (int id = 0; id < levels.Length; id++)
        {
            var item = garage.GetItemData(id);
            if (item == null) continue;
            for (int lv = 1; lv <= levels[id]; lv++) item.Own(lv);
            item.selectedLevelUpgrade = levels[id];
            item.SaveData();
        }
        PanelHome.Instance.UpdateItems();
        foreach (var s in Wait(30)) yield return s;
        Shot("home-items");
        foreach (var s in Click("HomeItem1")) yield return s;
        foreach (var s in Wait(50)) yield return s;
        var strip = UiPointer.CenterOf(host.World, "Strip", "PanelGarage");
        if (strip == null) { problems.Add("no garage strip"); yield break; }
        input.Press(strip.Value);
        yield return null;
        for (int i = 1; i <= 12; i++) { input.MoveTo(strip.Value + new System.Numerics.Vector2(-9f * i, 0)); yield return null; }
        input.Release();
        foreach (var s in Wait(20)) yield return s;
        Shot("garage");
        foreach (var s in Click("BtnBack", "PanelGarage")) yield return s;
        foreach (var s in Wait(40)) yield return s;
    }
}
