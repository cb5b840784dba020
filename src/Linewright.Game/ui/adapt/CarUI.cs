using System.Numerics;
using Linewright.Runtime.Scene;
using Linewright.Runtime.UI;

namespace Linewright.Game.UI;

/// <summary>A car model shown in the UI: it turns slowly by itself, and follows the pointer while dragged.</summary>
public class CarUI : Component, IUiPointerHandler
{
    public bool isDraging;
    public Transform targetCarUI;
    public float rotateSpeed = 20f;
    Vector2 lastPointer;

    protected override void Start()
    {
        if (targetCarUI != null) targetCarUI.localRotation = Quaternion.Identity;
    }

    protected override void Update()
    {
        if (isDraging || targetCarUI == null) return;
        Turn(rotateSpeed * 0.2f * world.Time.deltaTime);
    }

    void Turn(float degrees) => targetCarUI.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f) * targetCarUI.localRotation;

    public void OnPointerDown(Vector2 screen) { isDraging = true; lastPointer = screen; }

    public void OnPointerDrag(Vector2 screen)
    {
        if (targetCarUI == null) return;
        // the pointer's movement stands in for the mouse axes (about a tenth of a pixel per unit)
        var delta = (screen - lastPointer) * 0.1f;
        lastPointer = screen;
        float k = rotateSpeed * -2f * MathF.PI / 180f;
        Turn(delta.X * k);
        Turn(delta.Y * k);
    }

    public void OnPointerUp(Vector2 screen, bool over) => isDraging = false;
}
