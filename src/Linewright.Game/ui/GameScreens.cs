using Linewright.Runtime.Scene;
using Linewright.Runtime.UI;

namespace Linewright.Game.UI;

/// <summary>
/// Puts the game's screens into the main scene, in canvases by layer: the sky behind the level,
/// the HUD and home in front of it, the end screen (which comes forward when shown), pop-ups, and
/// the flying coins over everything.
/// </summary>
public static class GameScreens
{
    public const int BackgroundOrder = -100, ScreenOrder = 100, PopupOrder = 200, CoinOrder = 300;
    public const int SkyPictures = 29;

    public static UIManager Build(GameWorld world, SceneObject ui)
    {
        ui.AddComponent<BackButtonController>();
        var manager = ui.AddComponent<UIManager>();

        var back = UiLook.Canvas(world, "BackgroundCanvas", BackgroundOrder, CanvasScaleMode.Expand);
        // the screens grow with the window (corner buttons reach the corners); centred content keeps its size
        var screens = UiLook.Canvas(world, "ScreenCanvas", ScreenOrder, CanvasScaleMode.Expand);
        var end = UiLook.Canvas(world, "EndCanvas", PanelEnd.RestOrder, CanvasScaleMode.Expand);
        var popups = UiLook.Canvas(world, "PopupCanvas", PopupOrder, CanvasScaleMode.Expand);
        var coins = UiLook.Canvas(world, "CoinCanvas", CoinOrder, CanvasScaleMode.Expand);
        foreach (var c in new[] { back, screens, end, popups, coins }) c.transform.SetParent(ui.transform, false);

        manager.listPanel.Add(PanelBackGround.Build(back, SkyPictures));
        manager.listPanel.Add(PanelGame.Build(screens));
        manager.listPanel.Add(PanelHome.Build(screens));
        manager.listPanel.Add(PanelShopSkin.Build(screens));
        manager.listPanel.Add(PanelSpin.Build(screens));
        manager.listPanel.Add(PanelEnd.Build(end));
        manager.listPanel.Add(PanelPause.Build(popups));
        manager.listPanel.Add(PanelSetting.Build(popups));
        manager.listPanel.Add(PanelMessage.Build(popups));
        manager.listPanel.Add(PanelCheckInternet.Build(popups));
        manager.listPanel.Add(PanelReview.Build(popups));
        manager.listPanel.Add(Linewright.Game.Rewards.PanelGiftSkin.Build(popups));
        manager.listPanel.Add(Linewright.Game.Rewards.GiftDailyPopUp.Build(popups));
        manager.listPanel.Add(PanelGarage.Build(popups));
        manager.listPanel.Add(Linewright.Game.Rewards.PanelGiftSpin.Build(popups));

        Ui.Rect(coins, "CoinEffect").sceneObject.AddComponent<CoinAddEffectUI>();
        return manager;
    }
}
