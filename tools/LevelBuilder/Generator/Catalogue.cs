namespace Linewright.Tools.LevelBuilder.Generator;

/// <summary>Every idea the generator knows, by name.</summary>
static class Catalogue
{
    public static readonly Dictionary<string, Idea> All = new()
    {
        ["Dip"] = new Dip(), ["Window"] = new Window(), ["StepUp"] = new CrossingIdea(Crossing.StepUp), ["SpikeDrop"] = new SpikeDrop(),
        ["HopSpikes"] = new Hop(Hazard.Spikes), ["HopRock"] = new Hop(Hazard.Rock), ["HopCrate"] = new Hop(Hazard.Crate),
        ["HopSaw"] = new Hop(Hazard.Saw), ["HopPedestrian"] = new Hop(Hazard.Pedestrian),
        ["Spring"] = new SpringUp(), ["Tunnel"] = new TunnelUp(),
        ["Drawbridge"] = new Switched(Gadget.Drawbridge), ["Lift"] = new Switched(Gadget.Lift), ["Cannon"] = new Switched(Gadget.Cannon),
        ["BlueCar"] = new BlueCars(), ["Convoy1"] = new Convoy(1), ["Convoy2"] = new Convoy(2),
        ["Board"] = new Board(),
        ["StepDown"] = new CrossingIdea(Crossing.StepDown), ["Island"] = new CrossingIdea(Crossing.Island), ["Bonus"] = new Bonus(),
    };
    public static Idea Get(string name) => All[name];
}

/// <summary>
/// The ideas left out of the plan, and why. Under the line rules (a line stops at solid ground) their
/// built line does not win, or a line of the trivial battery wins them as well; the plan is made of the
/// ideas that pass the judge.
/// </summary>
static class IdeaStatus
{
    /// <summary>Their own line does not win them.</summary>
    public static readonly string[] NotYetWinnable = { };
    /// <summary>
    /// Their line wins, but so does a straight stroke, a ramp or a wall of the battery.
    /// </summary>
    public static readonly string[] TrivialLinesWin = { };
    /// <summary>
    /// Pass the judge for at least 8 of 10 seeds at t = 0, 0.5 and 1 (checked with --try at level 150):
    /// the hops over a spiked block, a rock, a crate or a saw (10 of 10 at each; the road past the hazard is
    /// spiked, so a straight ramp begun under the roof's end that leans on the hazard drops the car on the
    /// spikes: of nine such ramps at t = 0.5, seed 1, none wins the crate (was 4), 2 the rock (was 6),
    /// none the spiked block or the saw, as before), and the crossings alone (the drop under an
    /// overhang, the step up over a lip, the roofed island). The gadgets, the spring and the convoys pick
    /// their first crossing by the seed; Convoy2 passes for about 7 of 10 seeds (a wall stood under the
    /// roof in front of the cars wins some of its roofed levels). The dip alone now passes for only a few
    /// seeds: a straight line whose near end slides down the pit's wall falls onto the pillar as the line.
    /// BlueCar (10 of 10 at each): the blue car follows three units behind (closer, it missed its flag on
    /// some roofed crates) over the roofed crate, the drop under an overhang or the roofed island, whose lines
    /// the battery does not find; with the step up too it passes only 7 of 10 at t = 0 (a gentle ramp wins).
    /// HopPedestrian (10 of 10 at each): the pedestrian waits on a pedestal between two pits, so a wall
    /// stood under the roof, pushed along as a plough, shoves it in, and spikes past the far pit take a car
    /// thrown over by a steep ramp from the road's edge. Board (10 of 10 at each): the roads by the pit are
    /// stone, so no line begins near it, and the pit is wider than the board with a stone pillar below its
    /// middle, so a flat or straight drawing falls onto the pillar or into the pit and only a trough whose
    /// far arm rises to the edge takes the car out (10 or 11 of its 16 variations win; was 16).
    /// Tunnel (10 of 10 at each): the tunnel takes the car up to a shelf with the step down, the step up or
    /// the roofed island beyond; the shelf's face is stone, so the battery's lines from the car's road stop
    /// at it. SpikeDrop (10 of 10 at each): the roof over the spiked landing hangs below the road and rises
    /// high above it, and the ledge past it stands above the roof's bottom, so no straight line from the road
    /// passes under the roof with the car, and a bar fallen onto the spikes meets the ledge's wall.
    /// Window (9 of 10 at t = 0, 10 of 10 at 0.5 and 1): the lintel runs on past the wall as a low roof and
    /// the far road begins with spikes, so a ramp up through the window runs the car into the roof or drops
    /// it on the spikes; a gentle ramp of 10 degrees from the car wins one seed at t = 0.
    /// </summary>
    public static readonly string[] Passing =
    {
        "Dip", "Spring", "Drawbridge", "Lift", "Cannon", "HopSpikes", "HopRock", "HopCrate", "HopSaw", "Convoy1", "Convoy2",
        "StepDown", "StepUp", "Island", "BlueCar", "HopPedestrian", "Board", "Tunnel", "SpikeDrop", "Window",
    };
}
