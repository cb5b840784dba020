using Linewright.Runtime.Scene;

namespace Linewright.Game.Vehicle;

/// <summary>A level gadget that a button can switch.</summary>
public abstract class FuncAbstract : Component
{
    public virtual void Active() { }
    public virtual void DeActive() { }
}
