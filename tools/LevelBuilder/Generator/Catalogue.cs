namespace Linewright.Tools.LevelBuilder.Generator;

/// <summary>Every idea the generator knows, by name.</summary>
static class Catalogue
{
    public static readonly Dictionary<string, Idea> All = new()
    {
        ["Dip"] = new Dip(), ["Window"] = new Window(), ["StepUp"] = new StepUp(), ["SpikeDrop"] = new SpikeDrop(),
        ["HopSpikes"] = new Hop(Hazard.Spikes), ["HopRock"] = new Hop(Hazard.Rock), ["HopCrate"] = new Hop(Hazard.Crate),
        ["HopSaw"] = new Hop(Hazard.Saw), ["HopPedestrian"] = new Hop(Hazard.Pedestrian),
        ["Spring"] = new SpringUp(), ["Tunnel"] = new TunnelUp(),
        ["Drawbridge"] = new Switched(Gadget.Drawbridge), ["Lift"] = new Switched(Gadget.Lift), ["Cannon"] = new Switched(Gadget.Cannon),
        ["BlueCar"] = new BlueCars(), ["Convoy1"] = new Convoy(1), ["Convoy2"] = new Convoy(2),
        ["Board"] = new Board(), ["Bonus"] = new Bonus(),
    };
    public static Idea Get(string name) => All[name];
}

/// <summary>Ideas whose levels do not yet come out winnable; the plan's levels of these fall back on sturdier ideas.</summary>
static class IdeaStatus
{
    public static readonly string[] NotYetWinnable = { "Spring", "Tunnel", "BlueCar", "SpikeDrop" };
}
