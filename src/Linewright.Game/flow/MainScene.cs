using System.Numerics;
using Linewright.Game.Effects;
using Linewright.Game.Rewards;
using Linewright.Game.Services;
using Linewright.Game.UI;
using Linewright.Runtime.Diagnostics;
using Linewright.Runtime.Rendering;
using Linewright.Runtime.Scene;

namespace Linewright.Game.Flow;

/// <summary>
/// Assembles the main scene: camera and light, the flow components, the skin catalogue, and the
/// services and screens the flow talks to. Its objects are made in the order the flow expects:
/// Controller, then GameController (which initialises the level manager), then the rest.
/// </summary>
public static class MainScene
{
    public const string SurfaceMaterial = "Surface";
    public const string BridgeMaterial = "Bridge";
    public const string StoneMaterial = "Stone";
    public static readonly Vector3 CameraPosition = new(0, 0.5f, -20f);

    /// <summary>The car skins; skin k drives the template "Cars/Car k".</summary>
    /// <summary>The skin catalogue: skin k drives the car template "Cars/Car k".</summary>
    public static readonly string[] SkinNames =
    {
        "Sunny", "Berry", "Mint", "Midnight", "Tangerine", "Bubblegum",
        "Checkers", "Comet", "Pebble", "Boulder", "Sprinkles", "Beacon",
    };

    const int IconsPerStep = 3;

    public static void RegisterMaterials(GameWorld world)
    {
        world.Resources.RegisterMaterial(new Material(SurfaceMaterial, Color.Hex("#c9834a"), Shading.Terrain) { topColor = Color.Hex("#6fd04f") });
        // grey, without grass: where no line may begin
        world.Resources.RegisterMaterial(new Material(StoneMaterial, Color.Hex("#8c8f9e"), Shading.Terrain) { topColor = Color.Hex("#b3b6c2") });
        world.Resources.RegisterMaterial(new Material(BridgeMaterial, Color.Hex("#ff8f2b"), Shading.Glossy));
    }

    public static void Build(GameWorld world, MainSceneOptions options)
    {
        foreach (var _ in BuildSteps(world, options)) { }
    }

    /// <summary>
    /// <see cref="Build"/> in steps, each yielding the fraction done, so a loading screen can spread it over
    /// its frames; the order of the objects is the same.
    /// </summary>
    public static IEnumerable<float> BuildSteps(GameWorld world, MainSceneOptions options)
    {
        RegisterMaterials(world);
        if (options.automated)
        {
            MasterAdsController.noFill = true;
            DailyRewardController.suppressed = true;
            GameReviewController.suppressed = true;
            UrlOpener.logOnly = true;
        }
        // --ads lets advertisements fill in bot and script runs too
        if (options.ads is { explicitlyEnabled: true }) MasterAdsController.noFill = false;

        var cam = world.CreateObject("Main Camera");
        cam.tag = "MainCamera";
        cam.transform.position = CameraPosition;
        cam.AddComponent<Camera>().fieldOfView = 60f;
        cam.AddComponent<ScreenCotroller>();
        var sun = world.CreateObject("Sun");
        sun.AddComponent<DirectionalLight>();
        yield return 0.1f;

        world.Services.Set(options.remote ?? new RemoteServiceSettings());
        world.Services.Set(options.ads ?? HouseAdSettings.FromStored(PrefInfo.GetHouseAds()));
        var services = world.CreateObject("Services");
        services.AddComponent<MasterAdsController>();
        var houseAds = world.CreateObject("MaxAds", services.transform);
        houseAds.AddComponent<HouseAdNetwork>();
        houseAds.AddComponent<MaxAdController>();
        services.AddComponent<MasterControl>();
        services.AddComponent<RemoteServicesManager>();
        services.AddComponent<GameReviewController>();
        yield return 0.2f;

        var controller = world.CreateObject("Controller");
        controller.AddComponent(new Controller { isTest = options.isTest });

        var flow = world.CreateObject("Game");
        var levels = world.CreateObject("LevelManager", flow.transform);
        levels.SetActive(false);
        var lm = levels.AddComponent<LevelManager>();
        int shipped = CountShippedLevels(world, GameMode.DrawBridge, lm.GetTotalLevel(0));
        if (shipped > 0 && shipped < lm.GetTotalLevel(0))
        {
            Log.Info($"LEVEL MANAGER: {shipped} levels ship in this build");
            lm.SetTotalLevel(0, shipped);
        }
        var gcObj = world.CreateObject("GameController", flow.transform);
        gcObj.SetActive(false);
        gcObj.AddComponent(new GameController { levelManager = lm, surfaceMaterial = world.Resources.GetMaterial(SurfaceMaterial), stoneMaterial = world.Resources.GetMaterial(StoneMaterial) });
        gcObj.SetActive(true);
        levels.SetActive(true);

        // each icon reads its car's template: a few at a time, or they make one long loading frame
        var sm = new SkinManager();
        var icons = SkinIcons.Of(world);
        for (int i = 0; i < SkinNames.Length; i++)
        {
            sm.listSkinData.Add(new SkinData { id = i, skinName = SkinNames[i], skinSprite = icons.Icon(i) });
            if (i % IconsPerStep == IconsPerStep - 1 && i < SkinNames.Length - 1) yield return 0.2f + 0.2f * (i + 1) / SkinNames.Length;
        }
        var skins = world.CreateObject("SkinManager");
        skins.AddComponent(sm);
        yield return 0.4f;

        var ui = world.CreateObject("UI");
        GameScreens.Build(world, ui);
        yield return 0.8f;

        var rewards = world.CreateObject("Rewards");
        rewards.AddComponent<TicketProgress>();
        rewards.AddComponent<DailyRewardController>();
        rewards.AddComponent<GarageController>();
        rewards.AddComponent<SpinRewardController>();

        var effects = world.CreateObject("Effects");
        effects.AddComponent<EffectManager>();
        yield return 0.9f;
    }

    /// <summary>How many consecutive levels of a mode exist as templates, from level 1.</summary>
    public static int CountShippedLevels(GameWorld world, GameMode mode, int max)
    {
        int n = 0;
        while (n < max && world.Resources.TemplateFile(mode + "/Level " + (n + 1)) != null) n++;
        return n;
    }
}
