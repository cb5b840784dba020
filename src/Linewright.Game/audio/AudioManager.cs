using Linewright.Runtime.Audio;
using Linewright.Runtime.Diagnostics;
using Linewright.Runtime.Scene;
using MyManager.GameElements.AudioSystem.Lightweight;

namespace Linewright.Game.Audio;

/// <summary>
/// The game's mixer volumes and click sound. Volumes are linear 0 … 1 and reach the mixer in
/// decibels; the whole mix is silenced while a full-screen advertisement shows.
/// </summary>
public sealed class AudioManager : Component
{
    public const string MasterVolume = "Master_Vol", MusicVolume = "BGM_Vol", EffectsVolume = "SFX_Vol", InterfaceVolume = "UI_Vol";
    /// <summary>The decibel floor for a volume of exactly 0.</summary>
    public const float SilentDb = -144f;

    public static AudioManager Instance => GameWorld.CurrentServices.Get<AudioManager>();

    [EditorField] AudioMixer _audioMixer;
    public AudioSoundIdentify click_Sound;

    public AudioMixer Mixer { get => _audioMixer; set => _audioMixer = value; }

    protected override void Awake()
    {
        // a later duplicate is neither registered nor destroyed
        world.Services.TryAdd(this);
    }

    protected override void Start() => InitSettingsPanel();

    /// <summary>
    /// Start-up hook: the settings panel loads its stored sound and music switches and calls the
    /// setters below, so the mixer is right from the first frame.
    /// </summary>
    void InitSettingsPanel() => UI.PanelSetting.Instance?.InitData();

    protected override void OnDestroy()
    {
        world?.Services.Remove(this);
    }

    public void SetVolume_MasterMixer(float volume) => SetMixer(MasterVolume, volume);
    public void SetVolume_BGMMixer(float volume) => SetMixer(MusicVolume, volume);
    public void SetVolume_SFXMixer(float volume) => SetMixer(EffectsVolume, volume);
    public void SetVolume_UIMixer(float volume) => SetMixer(InterfaceVolume, volume);

    void SetMixer(string parameter, float volume)
    {
        if (_audioMixer == null) { Log.Once("audio:no-mixer", LogLevel.Error, "AUDIO: AudioManager has no mixer, volumes are ignored"); return; }
        _audioMixer.SetFloat(parameter, LinearToDecibel(Math.Clamp(volume, 0f, 1f)));
    }

    public static float LinearToDecibel(float linear) => linear == 0f ? SilentDb : 20f * MathF.Log10(linear);
    public static float DecibelToLinear(float dB) => MathF.Pow(10f, dB / 20f);

    /// <summary>The shared button click, played on the registered audio library.</summary>
    public static void PlayClickSound()
    {
        // a press on the loading screen comes before the game's audio exists
        if (GameWorld.CurrentServices.TryGet<AudioManager>() is { } audio) AudioLightweightManager.Play(audio.click_Sound);
    }

    /// <summary>A full-screen advertisement opens: the whole mix drops to silence.</summary>
    public void PauseForAds() => SetVolume_MasterMixer(0f);

    /// <summary>The advertisement closed or paid out: the whole mix returns to 0 dB.</summary>
    public void ContinueForAds() => SetVolume_MasterMixer(1f);
}
