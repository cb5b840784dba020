using System.Collections;
using Linewright.Game.Flow;
using Linewright.Game.Services;
using Linewright.Game.UI;
using Linewright.Runtime.Diagnostics;
using Linewright.Runtime.Hosting;
using Linewright.Runtime.Input;
using Linewright.Runtime.Storage;

namespace Linewright;

/// <summary>
/// The smoke run: goes through the screens with the scripted pointer, as a player would, and saves a
/// screenshot of each (loading, home, settings, a message, the review dialog, the HUD, pause, drawing, both end-screen
/// layouts, the next level, a line on a level with ink, a hazard level in play, an explosion). One step of the tour per frame.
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

        foreach (var s in Click("BtnNext")) yield return s;
        foreach (var s in Wait(60)) yield return s;
        Shot("level2");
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

    /// <summary>A pedestrian, a cannon and a rock.</summary>
    const int HazardLevel = 30;
    /// <summary>Spikes at the bottom of a pit.</summary>
    const int ExplosionLevel = 13;
}
