/*
 * Builds the world that pool tests run in and drives its clock. The constructor makes the world
 * current, adds a recording manager, then a pool under it with one dormant template per requested
 * tag, and runs a frame so the pool is filled before the test begins. Tests then request effects
 * with Play, advance time in steps of 1/60 second, and dispose the fixture to end the world.
 */
using System.Numerics;
using Linewright.Game.Effects;
using Linewright.Game.Flow;
using Linewright.Runtime.Particles;
using Linewright.Runtime.Scene;

namespace Linewright.Game.Tests.Effects;

/// <summary>A bare headless world with an effect manager whose pool holds small hand-made templates.</summary>
public sealed class PoolWorld : IDisposable
{
    public readonly GameWorld World = new();
    public readonly RecordingEffects Manager;
    public readonly ObjectPool Pool;

    /// <summary>A dormant effect template: four particles living <paramref name="lifetime"/> seconds.</summary>
    public static SceneObject Template(string name, float lifetime = 0.5f)
    {
        var o = new SceneObject(name);
        // Equal lower and upper lifetimes make the end of a burst predictable, and playOnAwake is
        // off so that only a request starts it.
        var ps = o.AddComponent(new ParticleSystem { playOnAwake = false, duration = 0.1f, bursts = { new ParticleBurst(0, 4) }, startLifetime = new(lifetime, lifetime) });
        o.AddComponent(new EffectNormal { particle = (ParticleSystem)ps });
        return o;
    }

    public PoolWorld(params (string tag, int count)[] entries)
    {
        World.MakeCurrent();
        var fx = World.CreateObject("Effects");
        Manager = (RecordingEffects)fx.AddComponent(new RecordingEffects { poolTemplate = null, addEffectTemplate = null });
        var poolObj = World.CreateObject("Pool", fx.transform);
        var pool = new ObjectPool();
        // The entries go in before the pool joins the world, so they are complete when it starts
        // up.
        foreach (var (tag, count) in entries) pool.preAllocations.Add(new Preallocation { tag = tag, count = count, template = Template(tag) });
        Pool = (ObjectPool)poolObj.AddComponent(pool);
        Frames(1);
    }

    public void Frames(int n) { for (int i = 0; i < n; i++) World.Tick(1f / 60f); }
    /// <summary>
    /// Rounds to whole frames: 0.6 seconds gives 36.
    /// </summary>
    public void Seconds(float s) => Frames((int)MathF.Round(s * 60f));

    public EffectAbstract Play(string tag, float x = 0f) => Manager.PlayParticle(tag, new Vector3(x, 0, 0));

    public void Dispose()
    {
        World.Dispose();
    }
}
