namespace MyManager.GameElements.AudioSystem.Lightweight;

/// <summary>Names one bus. Lookups use the id only; an id left at 0 is taken from the name.</summary>
public struct AudioBusIdentify
{
    public string busName;
    public int busId;

    public AudioBusIdentify(string busName)
    {
        this.busName = busName;
        busId = AudioNameHash.Of(busName);
    }

    public string BusName => busName;
    public int BusId => busId != 0 ? busId : AudioNameHash.Of(busName);

    /// <summary>Editor hook: the id follows the name.</summary>
    public void OnValueChange_Bus() => busId = AudioNameHash.Of(busName);
}
