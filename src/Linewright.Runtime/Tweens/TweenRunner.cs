using Linewright.Runtime.Scene;

namespace Linewright.Runtime.Tweens;

/// <summary>Advances every running tween once per frame, after timed routines.</summary>
public sealed class TweenRunner
{
    readonly GameWorld world;
    internal TweenRunner(GameWorld world) { this.world = world; }
    internal void Tick() { }
    internal void KillTarget(SceneObject target) { }
}
