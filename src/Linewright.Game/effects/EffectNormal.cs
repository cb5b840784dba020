using System.Numerics;
using Linewright.Runtime.Particles;
using MyManager.GameElements.AudioSystem.Lightweight;

namespace Linewright.Game.Effects;

/// <summary>A pooled particle effect with an optional sound; free again once its particles have finished.</summary>
public class EffectNormal : EffectAbstract
{
    public ParticleSystem particle;
    public AudioSoundIdentify efx_Sound;

    public override void Active(Vector3 pos)
    {
        transform.position = pos;
        Active();
    }

    public override void Active()
    {
        isUsing = true;
        sceneObject.SetActive(true);
        particle?.Play();
        AudioLightweightManager.Play(efx_Sound);
    }

    // the object stays active after the particles end; only the particles (its own and the
    // systems below it, one effect is often several) say whether it is busy
    public override bool IsUsing() => particle != null && particle.IsAlive(withChildren: true);

    public override void DeActive()
    {
        base.DeActive();
        AudioLightweightManager.Stop(efx_Sound);
    }
}
