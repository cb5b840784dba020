/*
 * Restarts a list of particle systems on request, optionally at a position, and can switch its own
 * object off after a delay. The Play overloads lead to the parameterless one, which clears
 * leftover particles through Stop before starting, while IsReady goes by the object's own active
 * flag.
 */
using System.Numerics;
using Linewright.Runtime.Particles;
using Linewright.Runtime.Scene;

namespace Linewright.Game.Effects;

/// <summary>Plays a group of particle systems; ready again once its object is switched off.</summary>
public class BaseEffect : Component, IEffect
{
    public List<ParticleSystem> listParticle = new();
    public bool isAutoHide;
    public float timerDelayHide = 1.7f;
    public bool isReady;

    public virtual void Init() => isReady = true;

    public virtual bool IsReady() => !sceneObject.activeSelfFlag;

    public virtual void Play()
    {
        isReady = false;
        Stop();
        foreach (var p in listParticle) p?.Play();
        if (isAutoHide) CallAfter(timerDelayHide, Deactive);
    }

    public virtual void Play(Vector3 position)
    {
        Stop();
        transform.position = position;
        Play();
    }

    /// <summary>
    /// The number is ignored here; AddEffect overrides this to show it as text.
    /// </summary>
    public virtual void Play(int val, Vector3 position) => Play(position);

    public virtual void Stop()
    {
        isReady = true;
        foreach (var p in listParticle)
        {
            if (p == null) continue;
            p.Stop();
            p.Clear();
        }
    }

    public void Deactive() => sceneObject.SetActive(false);
}
