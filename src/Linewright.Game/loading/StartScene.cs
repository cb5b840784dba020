/*
 * Builds the loading picture and hands its parts to one of two loaders, chosen by the stored
 * setting. Two objects with different lifetimes are involved: the canvas, marked to survive the
 * scene change, holds the picture and the curtain, while the loader sits on an object of the start
 * scene. The loader starts the load and allows activation; the curtain then fades the picture and
 * destroys the canvas with it.
 */
using System.Numerics;
using Linewright.Game.UI;
using Linewright.Runtime.Rendering;
using Linewright.Runtime.Scene;
using Linewright.Runtime.Storage;
using Linewright.Runtime.UI;

namespace Linewright.Game.Loading;

/// <summary>
/// The start scene: the loading screen alone. The stored setting "LoadingScreen" = 1 picks the
/// percentage screen (<see cref="LoadingScene"/>); otherwise the bar (<see cref="GameLoader"/>).
/// The picture outlives the start scene (<see cref="LoadingCurtain"/>); the loading component does not.
/// </summary>
public static class StartScene
{
    public const string SettingKey = Flow.PrefInfo.Keys.LoadingScreen;

    /// <summary>
    /// startLoad must return a load whose activation is held back, since both loaders release it
    /// themselves. If it is null or returns null, the loader gives up and no switch follows.
    /// </summary>
    public static Component Build(GameWorld world, Func<SceneLoad> startLoad)
    {
        var canvas = UiLook.Canvas(world, "LoadingCanvas", 500, CanvasScaleMode.Expand);
        canvas.sceneObject.keepOnSceneChange = true;
        var root = Ui.Rect(canvas, "Loading");
        canvas.sceneObject.AddComponent(new LoadingCurtain { picture = root });
        // the loading component lives in the start scene alone, so the switch ends it
        var owner = world.CreateObject("StartScene");
        var sky = Ui.Image(root, "Sky", Color.White, sprite: UiPicture.Named("sky0"));
        sky.coverWindow = true;
        var title = Ui.Text(root, "Title", "Linewright", 150, Color.White);
        title.shadowColor = Color.Hex("#2d314266");
        title.shadowOffset = 10;
        title.Rect(new Vector2(0.5f), new Vector2(0, 330), new Vector2(980, 220));
        var car = Ui.Image(root, "Car", Color.White, sprite: UiPicture.Named("car"), raycast: false);
        car.preserveAspect = true;

        var bar = Ui.Rect(root, "Bar").Place(new Vector2(0.5f), new Vector2(0, -300), new Vector2(700, 70));
        Ui.Image(bar, "Track", Palette.Pill, 35, raycast: false);
        var fill = Ui.Image(bar, "Fill", Palette.Green, 30, raycast: false).Fill(8, 8, 8, 8);
        // Neither loader touches the bar until its load has started, so it has to begin empty.
        fill.fillAmount = 0f;
        var caption = Ui.Text(root, "Caption", "LOADING", 64, Color.White);
        caption.shadowColor = Palette.TextShadow;
        caption.align = TextAlign.Left;
        caption.Rect(new Vector2(0.5f), new Vector2(30, -420), new Vector2(320, 100));

        if (Flow.PrefInfo.IsPercentLoadingScreen())
        {
            car.Rect(new Vector2(0, 0.5f), new Vector2(0, 80), new Vector2(150, 150));
            car.transform.SetParent(bar.transform, false);
            var percent = Ui.Text(root, "Percent", "00%", 64, Color.White);
            percent.Rect(new Vector2(0.5f), new Vector2(0, -200), new Vector2(300, 100));
            // The fields are set before the component is added, so they are in place when its
            // routines start. The 700 repeats the bar's width: at half progress the car is put at
            // x = 350.
            var ls = owner.AddComponent(new LoadingScene
            {
                loadingText = caption, percentText = percent, fillImg = fill, rocketIcon = car.RectOf(),
                loadingImgSizeX = 700f, startLoad = startLoad,
            }) as LoadingScene;
            return ls;
        }
        car.Rect(new Vector2(0.5f), new Vector2(0, -60), new Vector2(300, 300));
        UiLook.Breathe(car, 0.06f, 0.9f);
        return owner.AddComponent(new GameLoader { text = caption, loadingBar = fill, startLoad = startLoad });
    }
}
