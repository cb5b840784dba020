using System.Numerics;
using System.Runtime.CompilerServices;
using Linewright.Runtime.Diagnostics;
using Linewright.Runtime.Input;
using Linewright.Runtime.Scene;

namespace Linewright.Runtime.UI;

/// <summary>
/// Routes the pointer and typed text to the UI, one per world. A press goes to the topmost hit
/// element's nearest pointer handler (the element or an ancestor); the release is reported to that
/// same handler, with whether the pointer is still over it. It is also the world's answer to
/// "is the pointer over UI" (<see cref="IUiHitTest"/>): only raycast targets count.
/// </summary>
public sealed class UiEventSystem : Component, IUiHitTest
{
    static readonly ConditionalWeakTable<GameWorld, UiEventSystem> perWorld = new();
    readonly List<UiCanvas> canvases = new();
    IUiPointerHandler pressed;
    IUiTextReceiver focused;
    // the scroll area around a pressed button, which takes the press over once it becomes a drag
    UiScrollRect pressedScroll;
    Vector2 pressStart;

    /// <summary>The event system of a world, made (and installed as its UI hit test) on first use.</summary>
    public static UiEventSystem Of(GameWorld world)
    {
        if (perWorld.TryGetValue(world, out var es) && !es.isDestroyed) return es;
        var obj = world.CreateObject("EventSystem");
        obj.keepOnSceneChange = true;
        es = obj.AddComponent<UiEventSystem>();
        perWorld.AddOrUpdate(world, es);
        world.UiHitTest ??= es;
        return es;
    }

    long registrations;

    internal void Add(UiCanvas c) { if (!canvases.Contains(c)) canvases.Add(c); }
    internal void Remove(UiCanvas c) => canvases.Remove(c);
    internal long NextRegistration() => ++registrations;

    /// <summary>Front to back as drawn: higher order first, and among equal orders the later registered.
    /// Sorted on every query, since a canvas may change its order while shown.</summary>
    void SortFrontFirst() =>
        canvases.Sort((a, b) => a.order != b.order ? b.order.CompareTo(a.order) : b.registration.CompareTo(a.registration));

    public IUiPointerHandler pressedHandler => pressed;
    public IUiTextReceiver focusedReceiver => focused;

    /// <summary>The topmost raycast target under a screen point over every canvas, front canvas first.</summary>
    public UiGraphic Raycast(Vector2 screen)
    {
        SortFrontFirst();
        foreach (var c in canvases)
        {
            var g = c.Raycast(screen);
            if (g != null) return g;
        }
        return null;
    }

    public bool IsOverUi(Vector2 screenPosition) => Raycast(screenPosition) != null;

    /// <summary>The nearest live pointer handler at or above the graphic's element.</summary>
    public static IUiPointerHandler HandlerOf(UiGraphic g)
    {
        for (var t = g?.transform; t != null; t = t.parent)
            foreach (var c in t.sceneObject.Components)
                if (c is IUiPointerHandler h && c.isActiveAndEnabled) return h;
        return null;
    }

    public void Focus(IUiTextReceiver receiver)
    {
        if (focused == receiver) return;
        var old = focused;
        focused = receiver;
        old?.OnFocusLost();
    }

    protected internal override void Update()
    {
        var input = world.Input;
        var pos = input.pointerPosition;
        if (input.pointerDown)
        {
            var h = HandlerOf(Raycast(pos));
            if (h is not IUiTextReceiver) Focus(null);
            pressed = h;
            pressStart = pos;
            pressedScroll = h is UiScrollRect || h is not Component hc ? null : hc.GetComponentInParent<UiScrollRect>();
            try { h?.OnPointerDown(pos); } catch (Exception e) { Report(e); }
        }
        else if (input.pointerHeld && pressed != null)
        {
            if (pressedScroll != null && pressedScroll.Claims(pos - pressStart)) HandOverToScroll(pos);
            var h = pressed;
            try { h.OnPointerDrag(pos); } catch (Exception e) { Report(e); }
        }
        if (input.pointerUp && pressed != null)
        {
            var h = pressed;
            pressed = null;
            bool over = HandlerOf(Raycast(pos)) == h;
            try { h.OnPointerUp(pos, over); } catch (Exception e) { Report(e); }
        }
        if (pressed is Component pc && !pc.isActiveAndEnabled) pressed = null;
        if (focused is Component fc && !fc.isActiveAndEnabled) Focus(null);
        if (focused != null)
        {
            string typed = input.typedText;
            bool back = input.KeyPressed(Key.Backspace), enter = input.KeyPressed(Key.Enter);
            if (typed.Length > 0 || back || enter)
            {
                var f = focused;
                try { f.OnText(typed, back, enter); } catch (Exception e) { Report(e); }
            }
        }
    }

    /// <summary>The pressed button lets go without a click; the scroll continues the drag from where the press began.</summary>
    void HandOverToScroll(Vector2 pos)
    {
        var button = pressed;
        var scroll = pressedScroll;
        pressed = scroll;
        pressedScroll = null;
        try { button.OnPointerUp(pos, false); } catch (Exception e) { Report(e); }
        try { scroll.OnPointerDown(pressStart); } catch (Exception e) { Report(e); }
    }

    /// <summary>Whether the pointer is held on <paramref name="h"/> and still over it.</summary>
    public bool IsPressing(IUiPointerHandler h) =>
        pressed == h && world.Input.pointerHeld && HandlerOf(Raycast(world.Input.pointerPosition)) == h;

    // the handlers are called in place (no lambda): a closure over the pointer would be garbage every frame
    static void Report(Exception e) => Log.Error("UI: " + e.Message + "\n" + e.StackTrace);
}
