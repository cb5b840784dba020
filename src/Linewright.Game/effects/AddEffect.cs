using System.Numerics;
using Linewright.Game.Services;

namespace Linewright.Game.Effects;

/// <summary>The floating "+N" of a hint reward: a text over a little burst of particles.</summary>
public class AddEffect : BaseEffect
{
    public OverlayText textHint;

    public AddEffect() => timerDelayHide = 1.7f;

    public override void Play()
    {
        sceneObject.SetActive(true);
        base.Play();
    }

    public override void Play(Vector3 position)
    {
        transform.position = position;
        Play();
    }

    public void Setup(int val)
    {
        SetText(val);
        Play();
    }

    public override void Play(int val, Vector3 position)
    {
        SetText(val);
        Play(position);
    }

    // the particles of a "+N" run out on their own
    public override void Stop() { }

    void SetText(int val)
    {
        if (textHint != null) textHint.text = ConfigurableVariable.string_plus + val;
    }
}
