using Linewright.Runtime.Scene;

namespace Linewright.Game.Effects;

/// <summary>One pool entry: the instances of one tag, made from one template.</summary>
public sealed class Preallocation
{
    public List<EffectAbstract> listEffect;
    /// <summary>A template whose root carries an <see cref="EffectAbstract"/>.</summary>
    public SceneObject template;
    public string tag;
    /// <summary>Instances made when the pool starts.</summary>
    public int count;

    public Preallocation Copy() => new() { template = template, tag = tag, count = count };
}
