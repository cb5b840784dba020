namespace Linewright.Game.Rewards;

public enum RewardType { COIN, HINT, SKIN }

/// <summary>One reward: its kind and amount (a skin id for <see cref="RewardType.SKIN"/>), and a weight for weighted choice.</summary>
public sealed class RewardData
{
    public RewardType type;
    public int value;
    public int ratio = 1;

    public RewardData() { }
    public RewardData(RewardType type, int value) { this.type = type; this.value = value; }
}
