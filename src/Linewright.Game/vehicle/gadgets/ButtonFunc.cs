using Linewright.Runtime.Animation;
using Linewright.Runtime.Physics;
using Linewright.Runtime.Scene;

namespace Linewright.Game.Vehicle;

/// <summary>A pressure button: the first tagged object to roll onto it switches its gadget, once.
/// It cannot be pressed during its first 0.2 s.</summary>
public class ButtonFunc : Component
{
    public const float ArmDelay = 0.2f;

    public string[] listTag = { "Car", "Tier" };
    public FuncAbstract func;
    BoxCollider2D box;

    protected override void Start()
    {
        box = GetComponent<BoxCollider2D>();
        if (box != null) box.enabled = false;
        CallAfter(ArmDelay, TurnOnCollider);
    }

    public void TurnOnCollider()
    {
        if (box != null) box.enabled = true;
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        foreach (var t in listTag)
        {
            if (other.tag != t) continue;
            func?.Active();
            GetComponent<Animator>()?.SetTrigger("Press");
            if (box != null) box.enabled = false;
        }
    }
}
