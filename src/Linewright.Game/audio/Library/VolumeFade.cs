using System.Collections;
using Linewright.Runtime.Audio;

namespace MyManager.GameElements.AudioSystem.Lightweight;

/// <summary>
/// The timed routine of one fade: moves a voice's volume from start to target over a duration,
/// one step a frame, the first in the frame of the request. A raised cancellation ends it where it
/// is; a fade-out that ends normally then applies its behaviour to the source.
/// </summary>
internal static class VolumeFade
{
    public static IEnumerator Run(AudioSourceScr source, AudioVoice voice, float start, float target, float duration,
        bool unscaleTime, CancellationToken cancel, FadeBehaviour? outBehaviour)
    {
        if (cancel.IsCancellationRequested) yield break;
        var time = source.world.Time;
        // a zero-length fade lands on its target at once; taking no step would leave a fade-in silent
        if (duration <= 0f) voice.volume = target;
        float remaining = duration;
        while (remaining > 0f)
        {
            float dt = unscaleTime ? time.unscaledDeltaTime : time.deltaTime;
            remaining = MathF.Max(remaining - dt, 0f);
            voice.volume = remaining == 0f ? target : start + (target - start) * (1f - remaining / duration);
            yield return null;
            if (cancel.IsCancellationRequested) yield break;
        }
        switch (outBehaviour)
        {
            case FadeBehaviour.Stop: source.Stop(); break;
            case FadeBehaviour.Pause: source.Pause(); break;
        }
    }
}
