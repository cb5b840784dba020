/*
 * Runs one synchronous pass over the statics of the flow, screens, rewards, services, effects and
 * audio, then calls the handlers registered on ExtraResets. Statics outlive a game world, so the
 * pass belongs before MainScene builds the next one; run afterwards, it would undo the switches
 * BuildSteps sets for automated runs. Nothing is caught here, so an exception in one step skips
 * the later ones.
 */
using Linewright.Game.Effects;
using Linewright.Game.Rewards;
using Linewright.Game.Services;
using Linewright.Game.UI;
using Linewright.Game.Vehicle;

namespace Linewright.Game.Flow;

/// <summary>Empties every static instance slot and per-run counter, so each game (or test) starts clean.</summary>
public static class GameStatics
{
    public static void ResetAll()
    {
        GameController.ResetInstance();
        LevelManager.ResetInstance();
        Controller.ResetInstance();
        CarManager.ResetInstance();
        SkinManager.ResetInstance();
        DrawBridgeLevelMap.ResetEvents();
        PanelGame.ResetInstance();
        PanelEnd.ResetInstance();
        PanelBackGround.ResetInstance();
        PanelHome.ResetInstance();
        PanelPause.ResetInstance();
        PanelSetting.ResetInstance();
        PanelMessage.ResetInstance();
        PanelCheckInternet.ResetInstance();
        PanelGiftSkin.ResetInstance();
        UIManager.ResetInstance();
        BackButtonController.ResetInstance();
        CoinAddEffectUI.ResetInstance();
        Loading.GameLoader.ResetRun();
        Loading.LoadingScene.ResetInstance();
        Runtime.UI.UiPicture.ForgetTextures(); // they belong to the last game's drawer
        TicketProgress.ResetInstance();
        DailyRewardController.ResetInstance();
        DailyRewardController.ResetRun();
        // BuildSteps only turns this on, for automated runs; without this line a later normal game
        // in the same process would inherit it.
        DailyRewardController.suppressed = false;
        GiftDailyPopUp.ResetInstance();
        MasterControl.ResetInstance();
        MasterAdsController.ResetInstance();
        MasterAdsController.ResetRun();
        MasterAdsController.noFill = false;
        RemoteServicesManager.ResetInstance();
        GameReviewController.ResetInstance();
        GameReviewController.suppressed = false;
        EffectManager.ResetInstance();
        ObjectPool.ResetInstance();
        Linewright.Game.Drawing.DrawArea.ResetStatics();
        MyManager.GameElements.AudioSystem.Lightweight.AudioLightweightManager.ResetInstance();
        MyManager.GameElements.AudioSystem.AudioLibraryKeeper.ResetInstance();
        Audio.AudioManager.ResetInstance();
        // Null until something subscribes, hence the conditional call. Handlers run in
        // subscription order and stay subscribed, so one added twice runs twice per reset.
        ExtraResets?.Invoke();
    }

    /// <summary>Subsystems that keep statics of their own add their reset here.</summary>
    public static event Action ExtraResets;
}
