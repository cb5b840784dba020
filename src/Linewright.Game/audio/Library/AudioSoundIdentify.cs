using Linewright.Runtime.Rendering;

namespace MyManager.GameElements.AudioSystem.Lightweight;

/// <summary>
/// Names one sound: an asset and a sound inside it, each by name and by id. Only the ids are
/// compared; an id left at 0 (a level template that gives only the names) is taken from its name.
/// </summary>
public struct AudioSoundIdentify
{
    public string assetName;
    public int assetId;
    public string soundName;
    public int soundId;
    public bool edit;

    public AudioSoundIdentify(string assetName, string soundName)
    {
        this.assetName = assetName;
        this.soundName = soundName;
        assetId = AudioNameHash.Of(assetName);
        soundId = AudioNameHash.Of(soundName);
        edit = false;
    }

    public string AssetName => assetName;
    public int AssetId => assetId != 0 ? assetId : AudioNameHash.Of(assetName);
    public string SoundName => soundName;
    public int SoundId => soundId != 0 ? soundId : AudioNameHash.Of(soundName);

    // editing aids
    public void OnValueChange_Asset() => assetId = AudioNameHash.Of(assetName);
    public void OnValueChange_Sound() => soundId = AudioNameHash.Of(soundName);
    public void Edit() => edit = !edit;
    public void StartEdit() => edit = false;
    public Color EditColor => edit ? new Color(0.5f, 0.5f, 0.5f) : Color.White;

    public override string ToString() => assetName + "/" + soundName;
}
