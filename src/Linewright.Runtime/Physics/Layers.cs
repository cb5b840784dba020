namespace Linewright.Runtime.Physics;

public enum RigidbodyType2D { Dynamic, Kinematic, Static }

public enum ForceMode2D { Force, Impulse }

/// <summary>Layers with a fixed meaning; the rest are free for the game.</summary>
public static class Layers
{
    public const int Default = 0;
    /// <summary>Objects on this layer are skipped by ray casts and point probes.</summary>
    public const int IgnoreRaycast = 2;
    public const int DefaultRaycastMask = ~(1 << IgnoreRaycast);
}
