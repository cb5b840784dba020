/*
 * Runs small scenes in a TestWorld and judges them by the hook names or contact counts their
 * components collect. One scenario, a box falling through a zone onto ground, is played with a
 * failing hook and again without one, and the two call lists must match. The other tests use
 * components that change the scene from inside a hook: they add a component or child, disable a
 * sibling, or destroy another object.
 */
using System.Numerics;
using Linewright.Runtime.Physics;
using Linewright.Runtime.Scene;

namespace Linewright.Runtime.Tests;

/// <summary>
/// Every hook reaches its own method and a hook that throws is logged under its own name while the
/// loop goes on; components that join or leave while a hook runs are treated as before.
/// </summary>
public class HookDispatchTests
{
    /// <summary>Records every hook and throws in the one it is told to.</summary>
    sealed class FailsIn : Component
    {
        /// <summary>
        /// Null makes no hook throw, because no hook name equals it.
        /// </summary>
        public string failing;
        public readonly List<string> calls = new();
        void Hook(string name)
        {
            // Recorded before the throw, so a failing run can give the same list as a run without
            // failures.
            calls.Add(name);
            if (name == failing) throw new InvalidOperationException("failed in " + name);
        }
        protected internal override void Awake() => Hook("Awake");
        protected internal override void OnEnable() => Hook("OnEnable");
        protected internal override void Start() => Hook("Start");
        protected internal override void FixedUpdate() => Hook("FixedUpdate");
        protected internal override void Update() => Hook("Update");
        protected internal override void LateUpdate() => Hook("LateUpdate");
        protected internal override void OnDisable() => Hook("OnDisable");
        protected internal override void OnDestroy() => Hook("OnDestroy");
        protected internal override void OnCollisionEnter2D(Collision2D c) => Hook("OnCollisionEnter2D");
        protected internal override void OnCollisionExit2D(Collision2D c) => Hook("OnCollisionExit2D");
        protected internal override void OnTriggerEnter2D(Collider2D other) => Hook("OnTriggerEnter2D");
        protected internal override void OnTriggerExit2D(Collider2D other) => Hook("OnTriggerExit2D");
    }

    static SceneObject Box(GameWorld w, string name, Vector2 pos, Vector2 size, RigidbodyType2D? body, bool trigger = false)
    {
        var o = w.CreateObject(name);
        o.transform.position = new Vector3(pos, 0);
        // A null body type adds no Rigidbody2D: the box gets a collider alone, as the ground and
        // the zone do.
        if (body is RigidbodyType2D t) o.AddComponent(new Rigidbody2D { bodyType = t });
        o.AddComponent(new BoxCollider2D { size = size, isTrigger = trigger });
        return o;
    }

    /// <summary>A box that falls through a trigger zone onto the ground, loses the ground, then is switched off and destroyed.</summary>
    static (FailsIn box, FailsIn zone) FallThroughZoneOntoGround(TestWorld tw, string failing)
    {
        // The box's lower edge starts at y -0.25. The zone's top is at -1.5 and the ground's at
        // -5.5, so the box reaches the zone after falling 1.25 and the ground after 5.25.
        var ground = Box(tw.World, "ground", new Vector2(0, -6), new Vector2(10, 1), null);
        var zone = Box(tw.World, "zone", new Vector2(0, -2), new Vector2(4, 1), null, trigger: true);
        // The failing name is set before the component is added, because Awake and OnEnable
        // already run inside AddComponent on an active object.
        var zoneHooks = zone.AddComponent(new FailsIn { failing = failing }) as FailsIn;
        var box = Box(tw.World, "box", new Vector2(0, 0), new Vector2(0.5f, 0.5f), RigidbodyType2D.Dynamic);
        var boxHooks = box.AddComponent(new FailsIn { failing = failing }) as FailsIn;
        tw.Seconds(2.5f);
        tw.World.Destroy(ground);
        // Destroy takes effect at the end of a frame, so the second frame is the first to step
        // without the ground, which lets the lost contact be reported.
        tw.Frames(2);
        // Switching off before destroying separates the two endings: OnDisable comes from this
        // call, OnDestroy from the removal below.
        box.SetActive(false);
        tw.Frames(1);
        tw.World.Destroy(box);
        tw.Frames(1);
        return (boxHooks, zoneHooks);
    }

    /// <summary>
    /// One theory case per hook; the names must match the strings FailsIn passes to Hook, or the
    /// case would throw nowhere.
    /// </summary>
    public static TheoryData<string> EveryHook() => new()
    {
        "Awake", "OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate", "OnDisable", "OnDestroy",
        "OnCollisionEnter2D", "OnCollisionExit2D", "OnTriggerEnter2D", "OnTriggerExit2D",
    };

    /// <summary>
    /// Both worlds play the same steps, so the lists can be compared call for call, repeated frame
    /// hooks included. A hook skipped after the failure, or run twice, would make them differ.
    /// </summary>
    [Theory]
    [MemberData(nameof(EveryHook))]
    public void AHookThatThrowsIsLoggedUnderItsNameAndEveryOtherHookStillRuns(string failing)
    {
        using var tw = new TestWorld();
        var (box, zone) = FallThroughZoneOntoGround(tw, failing);

        // the same run without a failure is the measure
        using var clean = new TestWorld();
        var (cleanBox, cleanZone) = FallThroughZoneOntoGround(clean, null);
        // Distinct keeps the first appearance of each name, so this checks the order in which
        // hooks first ran. Trigger hooks precede collision hooks because the zone lies above the
        // ground.
        Assert.Equal(new[]
        {
            "Awake", "OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate", "OnTriggerEnter2D", "OnTriggerExit2D",
            "OnCollisionEnter2D", "OnCollisionExit2D", "OnDisable", "OnDestroy",
        }, cleanBox.calls.Distinct());
        // Not reduced by Distinct: the zone must hear exactly one entry and one exit.
        Assert.Equal(new[] { "OnTriggerEnter2D", "OnTriggerExit2D" }, cleanZone.calls.Where(c => c.Contains("Trigger")));
        Assert.Equal(cleanBox.calls, box.calls);
        Assert.Equal(cleanZone.calls, zone.calls);
        // Shows that the scenario really reached the failing hook; without it, equal lists alone
        // would not prove that anything was thrown.
        Assert.Contains(failing, box.calls);
        // One log line must carry the component type, hook, object name and exception message
        // together. The zone's component fails in the same hook, so the object name tells the two
        // apart.
        Assert.Contains(tw.LogLines, l => l.Contains($"FailsIn.{failing} on 'box'") && l.Contains("failed in " + failing));
        Assert.DoesNotContain(clean.LogLines, l => l.Contains("failed in"));
    }

    sealed class AddsOnContact : Component
    {
        public int heard;
        protected internal override void OnCollisionEnter2D(Collision2D c)
        {
            heard++;
            // joins during the report: it hears the next contacts, not this one
            sceneObject.AddComponent<Counts>();
        }
    }

    sealed class Counts : Component
    {
        public int heard;
        protected internal override void OnCollisionEnter2D(Collision2D c) => heard++;
    }

    sealed class SwitchesOffSibling : Component
    {
        public Component sibling;
        /// <summary>
        /// Runs while the contact is being reported, so the sibling is disabled before its own turn
        /// comes.
        /// </summary>
        protected internal override void OnCollisionEnter2D(Collision2D c) => sibling.enabled = false;
    }

    /// <summary>
    /// The order of adding matters: the switcher stands before the counter it disables. Had the
    /// counter come first, it would have heard the contact before being switched off.
    /// </summary>
    [Fact]
    public void AComponentAddedOrSwitchedOffByAContactHandlerDoesNotHearThatContact()
    {
        using var tw = new TestWorld();
        Box(tw.World, "ground", new Vector2(0, -1), new Vector2(10, 1), null);
        var box = Box(tw.World, "box", new Vector2(0, 1), Vector2.One, RigidbodyType2D.Dynamic);
        var adder = box.AddComponent<AddsOnContact>();
        var switcher = box.AddComponent<SwitchesOffSibling>();
        var later = box.AddComponent<Counts>();
        switcher.sibling = later;
        // The box's lower edge starts at 0.5 and the ground's top is at -0.5, so it lands after
        // falling one unit, well within this time.
        tw.Seconds(1.5f);
        Assert.Equal(1, adder.heard);
        Assert.Equal(0, later.heard);
        // Leaves out the counter added by the test, so what remains is what the contact handler
        // added: one component for the one contact heard.
        var added = box.GetComponents<Counts>().Where(c => c != later).ToList();
        Assert.Single(added);
        Assert.Equal(0, added[0].heard);
    }

    sealed class AddsChildOnEnable : Component
    {
        public SceneObject child;
        protected internal override void OnEnable()
        {
            // OnEnable runs again when the parent is switched back on; without this return a
            // second child would be made and would replace the one under test.
            if (child != null) return;
            child = world.CreateObject("added", transform);
            child.AddComponent<FailsIn>();
        }
    }

    [Fact]
    public void SwitchingAnObjectOffAndOnReachesChildrenAddedWhileItWasSwitchedOn()
    {
        using var tw = new TestWorld();
        var parent = tw.World.CreateObject("parent");
        parent.SetActive(false);
        var keep = tw.World.CreateObject("kept", parent.transform).AddComponent<FailsIn>();
        // The parent is inactive, so OnEnable does not run yet and the child exists only after the
        // activation below.
        var adder = parent.AddComponent<AddsChildOnEnable>();
        parent.SetActive(true);
        var added = adder.child.GetComponent<FailsIn>();
        tw.Frames(1);
        // Off and on with no frame between gives OnDisable and OnEnable directly after each other,
        // and Start is not repeated in the next frame.
        parent.SetActive(false);
        parent.SetActive(true);
        tw.Frames(1);
        // the child made in the parent's first OnEnable is woken once, then follows the parent like the kept one
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate", "OnDisable", "OnEnable", "FixedUpdate", "Update", "LateUpdate" }, added.calls);
        Assert.Equal(keep.calls, added.calls);
    }

    /// <summary>
    /// Destroys another object from its own OnDestroy, which puts new work into a removal already
    /// under way, either queued or carried out on the spot.
    /// </summary>
    sealed class TakesAlong : Component
    {
        public SceneObject other;
        public bool immediately;
        protected internal override void OnDestroy()
        {
            if (immediately) world.DestroyImmediate(other); else world.Destroy(other);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnObjectDestroyedWhileAnotherIsRemovedGoesInTheSameFrameWithItsChildren(bool immediately)
    {
        using var tw = new TestWorld();
        var first = tw.World.CreateObject("first");
        var second = tw.World.CreateObject("second");
        var child = tw.World.CreateObject("child", second.transform);
        var hooks = child.AddComponent<FailsIn>();
        first.AddComponent(new TakesAlong { other = second, immediately = immediately });
        // The chain runs from third to first, then to second and its child. It goes back and then
        // forward in order of creation, so neither direction may leave an object behind.
        var third = tw.World.CreateObject("third");
        third.AddComponent(new TakesAlong { other = first, immediately = immediately });
        tw.Frames(1);
        tw.World.Destroy(third);
        // A single frame has to finish the whole chain, although only third was queued when it
        // began.
        tw.Frames(1);
        Assert.True(third.isDestroyed);
        Assert.True(first.isDestroyed);
        Assert.True(second.isDestroyed);
        Assert.True(child.isDestroyed);
        // Only the last two calls matter here; the earlier ones come from the child's waking and
        // its frames.
        Assert.Equal(new[] { "OnDisable", "OnDestroy" }, hooks.calls.Skip(hooks.calls.Count - 2));
        Assert.Empty(tw.World.Roots);
    }
}
