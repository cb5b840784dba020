using System.Numerics;
using Linewright.Runtime.Rendering;
using Linewright.Runtime.Scene;

namespace Linewright.Runtime.UI;

/// <summary>
/// A button: a press and a release inside it make a click, if it is interactable at both moments.
/// While held it looks pressed (darker, a little smaller); a button that is not interactable is greyed.
/// It sits out the frames while nothing about its look can change: until it is pressed, released,
/// switched on or made (not) interactable.
/// </summary>
public sealed class UiButton : Component, IUiPointerHandler
{
    public bool interactable
    {
        get => interactableValue;
        set { if (interactableValue == value) return; interactableValue = value; idleInFrames = false; }
    }
    [EditorField] bool interactableValue = true;
    public event Action onClick;
    public float pressedScale = 0.94f;
    public Color pressedTint = new(0.85f, 0.85f, 0.85f);
    public Color disabledTint = new(0.7f, 0.7f, 0.7f, 0.55f);
    /// <summary>The graphic that is the button's face (the one a layout swaps); the first image on its object by default.</summary>
    public UiGraphic targetGraphic;
    bool pressedHere;
    public int clicks { get; private set; }

    protected internal override void Awake() { targetGraphic ??= GetComponent<UiImage>(); }

    public void OnPointerDown(Vector2 screen) { pressedHere = interactable; idleInFrames = false; }
    public void OnPointerDrag(Vector2 screen) { }

    public void OnPointerUp(Vector2 screen, bool over)
    {
        bool was = pressedHere;
        pressedHere = false;
        idleInFrames = false;
        if (was && over && interactable) Click();
    }

    /// <summary>Raises the click as a pointer would (for keyboard or code paths).</summary>
    public void Click()
    {
        clicks++;
        onClick?.Invoke();
    }

    protected internal override void OnEnable() { idleInFrames = false; }
    protected internal override void OnDisable() { pressedHere = false; ApplyLook(Color.White, 1f); }

    protected internal override void LateUpdate()
    {
        bool down = pressedHere && interactable && UiEventSystem.Of(world).IsPressing(this);
        var tint = !interactable ? disabledTint : down ? pressedTint : Color.White;
        ApplyLook(tint, down ? pressedScale : 1f);
        // while held, the pointer can leave the button and come back
        if (!pressedHere) idleInFrames = true;
    }

    Color lastTint = Color.White;
    float lastScale = 1f;

    void ApplyLook(Color tint, float scale)
    {
        if (tint == lastTint && scale == lastScale) return;
        lastTint = tint; lastScale = scale;
        var rect = GetComponent<UiRect>();
        if (rect != null) rect.pressScale = scale;
        foreach (var g in sceneObject.GetComponentsInChildren<UiGraphic>(true)) g.stateTint = tint;
    }
}
