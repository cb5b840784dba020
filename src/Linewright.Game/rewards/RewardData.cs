using Linewright.Runtime.Rendering;

namespace Linewright.Game.Rewards;

public enum RewardType { COIN, HINT, SKIN }

/// <summary>One reward: its kind and amount (a skin id for <see cref="RewardType.SKIN"/>), and a weight for weighted choice.</summary>
public sealed class RewardData
{
    public RewardType type;
    public int value;
    public int ratio = 1;
    /// <summary>The picture shown for it (a wheel cell); null: the kind's usual picture.</summary>
    public Sprite icon;

    public RewardData() { }
    public RewardData(RewardType type, int value) { this.type = type; this.value = value; }
    public RewardData(RewardType type, int value, int ratio) : this(type, value) { this.ratio = ratio; }
}
