using System.Numerics;
using Linewright.Runtime.Scene;

namespace Linewright.Game.Effects;

/// <summary>Base of pooled effects: an instance is busy while <see cref="IsUsing"/> answers true.</summary>
public abstract class EffectAbstract : Component
{
    public bool isUsing;

    public virtual void Active() { }
    public abstract void Active(Vector3 pos);
    public abstract bool IsUsing();

    public virtual void DeActive()
    {
        isUsing = false;
        sceneObject.SetActive(false);
    }
}
