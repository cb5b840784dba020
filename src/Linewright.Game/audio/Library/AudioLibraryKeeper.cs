using Linewright.Runtime.Scene;

namespace MyManager.GameElements.AudioSystem;

/// <summary>
/// The library's keeper of audio state across scenes. It survives scene changes; a second one
/// removes its own object. Nothing in the game reads it. Not named AudioManager: templates find
/// components by simple name, and that one is the game's mixer.
/// </summary>
public sealed class AudioLibraryKeeper : Component
{
    public static AudioLibraryKeeper Instance => GameWorld.CurrentServices.Get<AudioLibraryKeeper>();

    public bool disableAudioWhenFocus = true;
    public bool isDisableAudio;
    public bool isInitialized;
    public bool isQuitting;
    public Linewright.Runtime.Audio.AudioMixer audioMixer;

    protected override void Awake()
    {
        sceneObject.keepOnSceneChange = true;
        if (!world.Services.TryAdd(this)) { Destroy(sceneObject); return; }
        isDisableAudio = false;
        isInitialized = false;
    }

    public void LateAwake() { isDisableAudio = false; isInitialized = false; }
    public void LateStart() { }

    protected override void OnDestroy()
    {
        world?.Services.Remove(this);
    }
}
