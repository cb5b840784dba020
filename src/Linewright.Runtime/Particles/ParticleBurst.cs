namespace Linewright.Runtime.Particles;

/// <summary>Where new particles appear and which way they set off.</summary>
public enum ParticleShape
{
    /// <summary>At the centre, in any direction.</summary>
    Point,
    /// <summary>Inside a ball of <c>shapeRadius</c>, moving outwards.</summary>
    Sphere,
    /// <summary>From a disc of <c>shapeRadius</c>, along local up, spread by <c>shapeAngle</c> degrees.</summary>
    Cone,
    /// <summary>Inside a box of <c>shapeBox</c> (full size), along local up.</summary>
    Box,
}

/// <summary>What one particle looks like on screen.</summary>
public enum ParticleLook { Cube, Quad, Tetrahedron, Billboard }

/// <summary>Whether live particles follow the emitter (Local) or stay where they were born (World).</summary>
public enum ParticleSpace { World, Local }

/// <summary>What the system does to its own object once it has finished playing.</summary>
public enum ParticleStopAction { None, Disable, Destroy }

/// <summary>A number of particles emitted at once, <c>time</c> seconds into each cycle.</summary>
public struct ParticleBurst
{
    public float time;
    public int count;
    public ParticleBurst(float time, int count) { this.time = time; this.count = count; }
}
