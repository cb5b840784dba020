/*
 * Plays Animator clips on objects of a TestWorld and compares the pose after a counted number of
 * frames. Clips come from code, from ClipRecipes or from a JSON template, and start by trigger, by
 * Play or as the default clip. Key times are in seconds and the world steps 60 frames a second, so
 * the frame counts place each check on a key, between two keys or past the end. The tests also
 * cover what stops, replaces or outlives a clip: disabling, deactivating, destroying, a next clip
 * and a ClipEnded handler.
 */
using System.Numerics;
using System.Text.Json;
using Linewright.Runtime.Animation;
using Linewright.Runtime.Scene;
using Linewright.Runtime.Templates;
using Linewright.Runtime.Tweens;

namespace Linewright.Runtime.Tests;

public class AnimatorTests
{
    /// <summary>
    /// The clip lasts 0.2 s (12 frames) and ends at 1.2 rather than at the rest scale of 1, so a
    /// finished clip can be told from one that never ran.
    /// </summary>
    static Animator WithClick(TestWorld tw, out SceneObject o)
    {
        o = tw.World.CreateObject("button");
        var a = o.AddComponent<Animator>();
        a.AddClip("Click").AddTrack(TrackProperty.LocalScale)
            .Key(0f, 1f).Key(0.1f, 0.8f).Key(0.2f, 1.2f);
        return a;
    }

    [Fact]
    public void ATriggerPlaysItsClipToTheEndOnce()
    {
        using var tw = new TestWorld();
        var a = WithClick(tw, out var o);
        var ended = new List<string>();
        a.ClipEnded += ended.Add;
        Assert.False(a.IsPlaying("Click"));
        a.SetTrigger("Click");
        Assert.True(a.IsPlaying("Click"));
        tw.Frames(6); // 0.1 s
        TweensTests.Near(new Vector3(0.8f), o.transform.localScale, 1e-3f);
        tw.Frames(6);
        // The last key is compared exactly, unlike the middle one: the clip must land on it and
        // leave it in place.
        Assert.Equal(new Vector3(1.2f), o.transform.localScale);
        Assert.False(a.IsPlaying("Click"));
        Assert.Null(a.currentClip);
        // Half a second more would show a replay or a second ending as another name in the list.
        tw.Frames(30);
        Assert.Equal(new[] { "Click" }, ended);
    }

    [Fact]
    public void ADisabledAnimatorDoesNothingAndDisablingStopsTheClip()
    {
        using var tw = new TestWorld();
        var a = WithClick(tw, out var o);
        a.enabled = false;
        a.SetTrigger("Click");
        tw.Frames(30);
        Assert.False(a.IsPlaying());
        Assert.Equal(Vector3.One, o.transform.localScale);

        a.enabled = true;
        a.SetTrigger("Click");
        // Three frames are 0.05 s, halfway to the 0.8 key, so the scale is caught between two
        // keys.
        tw.Frames(3);
        var mid = o.transform.localScale;
        a.enabled = false;
        Assert.False(a.IsPlaying("Click"));
        // Disabling freezes the pose where it was: the clip neither runs on to 1.2 nor goes back
        // to 1.
        tw.Frames(30);
        Assert.Equal(mid, o.transform.localScale);
    }

    [Fact]
    public void TriggersOnAnInactiveObjectOrWithoutAClipAreIgnored()
    {
        using var tw = new TestWorld();
        var a = WithClick(tw, out var o);
        o.SetActive(false);
        a.SetTrigger("Click");
        Assert.False(a.IsPlaying());
        o.SetActive(true);
        a.SetTrigger("Nothing");
        // Ten frames are fewer than the twelve Click takes, so a Click kept from the inactive time
        // would still be playing here.
        tw.Frames(10);
        Assert.False(a.IsPlaying());
        Assert.Equal(Vector3.One, o.transform.localScale);
    }

    [Fact]
    public void TheDefaultClipLoopsAndComesBackAfterATriggerClip()
    {
        using var tw = new TestWorld();
        var flag = tw.World.CreateObject("flag");
        var cloth = tw.World.CreateObject("cloth", flag.transform);
        // A rest angle other than zero shows that the wave is added to the rest pose: 20 + 10 = 30
        // at its peak.
        cloth.transform.localEulerAngles = new Vector3(0, 0, 20);
        var a = flag.AddComponent<Animator>();
        a.AddClip(ClipRecipes.Wave(new Vector3(0, 0, 10), 1f, path: "cloth"));
        a.AddClip("Vibrate").AddTrack(TrackProperty.LocalPosition, relative: true)
            .Key(0f, Vector3.Zero).Key(0.1f, new Vector3(0, 0.2f, 0)).Key(0.2f, Vector3.Zero);
        a.defaultClip = "Wave";
        a.enabled = false; a.enabled = true; // goes live again: the default clip starts
        Assert.True(a.IsPlaying("Wave"));

        tw.Frames(15); // a quarter period: +10° from the rest pose
        Assert.Equal(30f, cloth.transform.localEulerAngles.Z, 2);
        // Together with the 15 frames this makes 3.5 s, three and a half periods of 1 s, where the
        // wave crosses the rest angle of 20 again. Still playing there proves that it loops.
        tw.Seconds(3.25f);
        Assert.True(a.IsPlaying("Wave"));
        Assert.Equal(20f, cloth.transform.localEulerAngles.Z, 2);

        a.SetTrigger("Vibrate");
        Assert.True(a.IsPlaying("Vibrate"));
        tw.Frames(6);
        Assert.Equal(0.2f, flag.transform.localPosition.Y, 3);
        // Vibrate ends at 0.2 s with its offset back at zero. It names no next clip, so the
        // default clip takes over.
        tw.Frames(6);
        Assert.Equal(Vector3.Zero, flag.transform.localPosition);
        Assert.True(a.IsPlaying("Wave"));
    }

    [Fact]
    public void ClipsReadFromATemplatePlayInAClone()
    {
        using var tw = new TestWorld();
        // Squash answers to the trigger "Vibrate" instead of its own name, and hands over to Idle
        // through "next". Both clips move the child Pad, not the object that holds the Animator.
        const string json = """
        {
          "name": "Spring",
          "children": [ { "name": "Pad" } ],
          "components": [ {
            "type": "Animator",
            "defaultClip": "Idle",
            "clips": [
              { "name": "Idle", "loop": true, "tracks": [
                { "path": "Pad", "property": "LocalPosition", "relative": true, "ease": "InOutSine",
                  "keys": [ { "time": 0, "value": [0, 0, 0] }, { "time": 0.5, "value": [0, 0.1, 0] }, { "time": 1, "value": [0, 0, 0] } ] } ] },
              { "name": "Squash", "trigger": "Vibrate", "next": "Idle", "tracks": [
                { "path": "Pad", "property": "LocalScale",
                  "keys": [ { "time": 0, "value": [1, 1, 1] }, { "time": 0.2, "value": [1, 0.5, 1], "ease": "OutQuad" }, { "time": 0.4, "value": [1, 1, 1] } ] } ] }
            ]
          } ]
        }
        """;
        using var doc = JsonDocument.Parse(json);
        var template = new TemplateReader(ResourceLibrary.Default, "test").Read(doc.RootElement);
        Assert.DoesNotContain(tw.LogLines, l => l.Contains("TEMPLATE"));

        var spring = tw.World.Clone(template);
        var other = tw.World.Clone(template);
        var a = spring.GetComponent<Animator>();
        var pad = spring.transform.Find("Pad");
        Assert.Equal(2, a.clips.Count);
        Assert.True(a.IsPlaying("Idle"));
        // Half a second reaches Idle's middle key. The clone started Idle by itself, with no
        // trigger and no toggling of enabled.
        tw.Frames(30);
        Assert.Equal(0.1f, pad.localPosition.Y, 3);

        a.SetTrigger("Vibrate");
        Assert.True(a.IsPlaying("Squash"));
        Assert.True(other.GetComponent<Animator>().IsPlaying("Idle")); // clones play on their own
        tw.Frames(12);
        Assert.Equal(0.5f, pad.localScale.Y, 3);
        // 24 frames after the trigger Squash reaches its last key at 0.4 s, and Idle must be
        // playing again in that same frame.
        tw.Frames(12);
        Assert.Equal(Vector3.One, pad.localScale);
        Assert.True(a.IsPlaying("Idle"));
    }

    [Fact]
    public void FloatHooksAndUnscaledAnimatorsRunAtTimeScaleZero()
    {
        using var tw = new TestWorld();
        var panel = tw.World.CreateObject("panel");
        var a = panel.AddComponent<Animator>();
        float alpha = 0.25f;
        // The hook takes a setter and a getter, so a track can animate a plain variable; here both
        // work on the local alpha.
        a.SetFloatHook("alpha", v => alpha = v, () => alpha);
        a.unscaledTime = true;
        a.AddClip(ClipRecipes.PanelOpen(0.3f));
        // A relative track adds its keys to the value found at the start: 0.25 + 0.75 gives the 1
        // checked below.
        a.GetClip("Open").AddHookTrack("alpha", relative: true).Key(0f, 0f).Key(0.3f, 0.75f);
        tw.World.Time.timeScale = 0f;
        a.SetTrigger("Open");
        tw.Frames(30);
        Assert.Equal(Vector3.One, panel.transform.localScale);
        Assert.Equal(1f, alpha, 5);
        Assert.False(a.IsPlaying());

        // Back on scaled time, the clip starts but its time stands still at time scale 0: after 30
        // frames Close is still playing and the scale is untouched.
        a.unscaledTime = false;
        a.AddClip(ClipRecipes.PanelClose(0.25f));
        a.SetTrigger("Close");
        tw.Frames(30);
        Assert.True(a.IsPlaying("Close"));
        Assert.Equal(Vector3.One, panel.transform.localScale);
    }

    [Fact]
    public void DestroyingTheAnimatedObjectsMidClipIsHarmless()
    {
        using var tw = new TestWorld();
        var root = tw.World.CreateObject("root");
        var child = tw.World.CreateObject("child", root.transform);
        var a = root.AddComponent<Animator>();
        a.AddClip(ClipRecipes.Click(0.5f));
        a.AddClip(ClipRecipes.Vibrate(0.5f, path: "child"));
        a.AddClip(ClipRecipes.Wave(new Vector3(0, 0, 5), path: "child"));
        a.defaultClip = "Wave";
        a.Play("Wave");
        tw.Frames(5);
        // The child goes while Wave is turning it, so the running clip loses its target.
        tw.World.Destroy(child);
        tw.Frames(5);
        a.SetTrigger("Vibrate"); // its child is gone
        tw.Frames(5);
        a.SetTrigger("Click");
        tw.Frames(5);
        // Click lasts 0.5 s and has run for only 5 frames, so the Animator's own object goes in
        // mid-clip too. The tween count afterwards must be zero: nothing may keep running for
        // objects that are gone.
        tw.World.Destroy(root);
        tw.Frames(60);
        Assert.Equal(0, tw.World.Tweens.Count);
        Assert.DoesNotContain(tw.LogLines, l => l.StartsWith("Error"));
    }

    [Fact]
    public void AClipEndedHandlerMayPlayAnotherClip()
    {
        using var tw = new TestWorld();
        var a = WithClick(tw, out var o);
        a.AddClip("Shrink").AddTrack(TrackProperty.LocalScale).Key(0f, 1.2f).Key(0.1f, 0.5f);
        int clicks = 0;
        // The handler starts Shrink while Click is still being ended, so ending Click must not
        // clear the clip started here. The count limits this to the first Click.
        a.ClipEnded += name => { if (name == "Click" && ++clicks == 1) a.Play("Shrink"); };
        a.SetTrigger("Click");
        // Click ends on the twelfth frame; one frame later Shrink, which takes six, must still be
        // under way.
        tw.Frames(13);
        Assert.True(a.IsPlaying("Shrink"));
        tw.Frames(10);
        Assert.Equal(new Vector3(0.5f), o.transform.localScale);
    }
}
