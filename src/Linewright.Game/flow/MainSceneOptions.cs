namespace Linewright.Game.Flow;

/// <summary>What a main scene is built with.</summary>
public sealed class MainSceneOptions
{
    /// <summary>The test switch of <see cref="Controller"/>.</summary>
    public bool isTest;
    /// <summary>Automated runs: advertisements never fill, the daily gift and the review never open.</summary>
    public bool automated;
    /// <summary>Open on the loading screen, which loads the main scene in the background.</summary>
    public bool withStartScene;
    /// <summary>The game's wall clock; the system's when null.</summary>
    public TimeProvider clock;
    /// <summary>The seed of the game's random source; taken from the clock when null.</summary>
    public int? seed;
    /// <summary>Where remote configuration comes from and analytics go; null: the shipped defaults.</summary>
    public Services.RemoteServiceSettings remote;
}
