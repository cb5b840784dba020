using System.Numerics;
using Linewright.Game.Flow;
using Linewright.Runtime.Diagnostics;
using Linewright.Runtime.Scene;

namespace Linewright.Game.Effects;

/// <summary>Base of pooled effects; switching one on shows it.</summary>
public abstract class EffectAbstract : Component
{
    public virtual void Play() => sceneObject.SetActive(true);
    public virtual void Stop() => sceneObject.SetActive(false);
}

/// <summary>A plain effect object that is only shown and hidden (car smoke and fire for now).</summary>
public class EffectNormal : EffectAbstract { }

/// <summary>
/// Plays pooled effects by tag. Until the effect pool lands, each tag is logged once and nothing
/// plays; a request never throws, since it is often made from a contact report.
/// </summary>
public class EffectManager : SingleInstance<EffectManager>
{
    public readonly List<(string tag, Vector3 position)> played = new();

    public virtual void PlayParticle(string tag, Vector3 position)
    {
        played.Add((tag, position));
        Log.Once("effect:" + tag, LogLevel.Info, $"EFFECT: '{tag}' has no effect yet");
    }

    /// <summary>Null-safe entry point for level objects.</summary>
    public static void Play(string tag, Vector3 position) => Instance?.PlayParticle(tag, position);
}
