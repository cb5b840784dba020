/*
 * Contract for an effect: set-up, readiness check, playing with or without position and number,
 * stopping.
 */
using System.Numerics;

namespace Linewright.Game.Effects;

/// <summary>The plus-amount effect family.</summary>
public interface IEffect
{
    void Init();
    bool IsReady();
    void Play();
    void Play(Vector3 position);
    void Play(int val, Vector3 position);
    void Stop();
}
