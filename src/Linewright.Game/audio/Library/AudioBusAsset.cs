/*
 * Holds the bus list and finds entries by position, name or id, giving null when the list is
 * missing or nothing matches.
 */
namespace MyManager.GameElements.AudioSystem.Lightweight;

/// <summary>The bus table; the order of its entries is the order of the buses.</summary>
public sealed class AudioBusAsset
{
    public AudioBusInfo[] audioBusInfos;

    public AudioBusInfo[] AudioBusInfos => audioBusInfos;

    public int GetLength_AudioBusInfos() => audioBusInfos?.Length ?? 0;

    public AudioBusInfo GetAudioBusInfo_Index(int index) =>
        audioBusInfos == null || index < 0 || index >= audioBusInfos.Length ? null : audioBusInfos[index];

    public AudioBusInfo GetAudioBusInfo(string bus)
    {
        if (audioBusInfos == null || string.IsNullOrEmpty(bus)) return null;
        // The comparison is case-sensitive, and the first match in table order wins.
        foreach (var info in audioBusInfos) if (info != null && string.Equals(info.name, bus, StringComparison.Ordinal)) return info;
        return null;
    }

    /// <summary>
    /// If two entries share an id, only the earlier one can be found here.
    /// </summary>
    public AudioBusInfo GetAudioBusInfo(int busId)
    {
        if (audioBusInfos == null) return null;
        foreach (var info in audioBusInfos) if (info != null && info.id == busId) return info;
        return null;
    }
}
