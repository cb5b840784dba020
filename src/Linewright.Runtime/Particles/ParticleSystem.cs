using System.Numerics;
using Linewright.Runtime.Rendering;
using Linewright.Runtime.Scene;

namespace Linewright.Runtime.Particles;

/// <summary>
/// Emits, moves and ages small particles in scaled game time, and hands them to the renderer as
/// little flat-shaded shapes. A cycle lasts <see cref="duration"/> seconds: bursts fire at their
/// time in it and <see cref="rateOverTime"/> emits steadily; a looping system starts the next cycle,
/// any other stops emitting. The system is playing from <see cref="Play"/> until it no longer emits
/// and its last particle has died; then <see cref="Stopped"/> is raised and <see cref="stopAction"/>
/// applied. Ranges are Vector2 (x = min, y = max). The same <see cref="randomSeed"/> and the same frame
/// times give the same particles.
/// </summary>
public sealed class ParticleSystem : Component
{
    // cycle
    public float duration = 1f;
    public bool looping;
    public bool playOnAwake = true;
    public int maxParticles = 200;

    // birth values
    public Vector2 startLifetime = new(1f, 1f);
    public Vector2 startSpeed = new(2f, 2f);
    public Vector2 startSize = new(0.2f, 0.2f);
    /// <summary>Degrees per second about a random axis.</summary>
    public Vector2 startSpin = Vector2.Zero;
    /// <summary>Each particle's colour lies between these two...</summary>
    public Color startColor = Color.White;
    public Color startColorMax = Color.White;
    /// <summary>...unless a palette is given: then it is one of these.</summary>
    public List<Color> palette = new();

    // over life
    /// <summary>Evenly spaced tints multiplied into the start colour from birth to death (alpha too).</summary>
    public List<Color> colorOverLifetime = new();
    /// <summary>Size factor at birth (x) and at death (y).</summary>
    public Vector2 sizeOverLifetime = new(1f, 1f);
    /// <summary>Times the standard 9.81 downwards; negative floats up (smoke, flames).</summary>
    public float gravityModifier;
    /// <summary>Share of the speed lost per second.</summary>
    public float drag;

    // emission
    public float rateOverTime;
    public List<ParticleBurst> bursts = new();

    // shape
    public ParticleShape shape = ParticleShape.Cone;
    public float shapeRadius = 0.1f;
    public float shapeAngle = 25f;
    public Vector3 shapeBox = Vector3.One;
    public ParticleSpace simulationSpace = ParticleSpace.World;

    // look
    public ParticleLook look = ParticleLook.Cube;
    public Shading shading = Shading.Lit;

    public int randomSeed = 1;
    public ParticleStopAction stopAction = ParticleStopAction.None;

    /// <summary>Raised once each time the system finishes playing (not when its object is switched off).</summary>
    public event Action<ParticleSystem> Stopped;

    Particle[] particles = Array.Empty<Particle>();
    int count;
    ParticleRandom rng;
    float cycleTime, rateCarry;
    bool playing, emitting;

    public const float Gravity = 9.81f;
    const float MinDuration = 0.01f;

    public bool isPlaying => playing;
    public bool isEmitting => emitting;
    public int particleCount => count;
    /// <summary>Seconds into the current cycle.</summary>
    public float time => cycleTime;
    public ReadOnlySpan<Particle> Particles { get { CatchUpMotion(); return particles.AsSpan(0, count); } }

    // Motion is owed, not done: a frame ages the particles (their count decides when the system stops) and
    // notes its step; positions, speeds and angles are brought up to date only when someone reads them (the
    // renderer every frame, nobody in a headless run), step by step in the same order, so to the same bits.
    // The owed steps come in runs of equal steps (a headless frame is always 1/60 s), so the list stays short.
    readonly List<(float dt, Vector3 g, float keep, int steps)> owedMotion = new();
    int owedFrom, owedSteps;
    const int MaxOwedRuns = 32;

    ParticleRandom Rng => rng ??= new ParticleRandom(randomSeed);

    /// <summary>Starts the random sequence again from a seed.</summary>
    public void Reseed(int seed) { randomSeed = seed; Rng.Reset(seed); }

    protected internal override void OnEnable() { if (playOnAwake) Play(); }

    protected internal override void OnDisable()
    {
        // switched off from outside: silent, so a Disable stop action cannot re-enter
        emitting = playing = false;
        count = 0;
        DropOwedMotion();
    }

    protected internal override void Update() => Simulate(world.Time.deltaTime);

    /// <summary>
    /// Starts a new cycle, and with <paramref name="withChildren"/> one of every live system below it
    /// (an effect made of several systems replays as a whole); one that is still emitting carries on untouched.
    /// </summary>
    public void Play(bool withChildren = true)
    {
        PlayOwn();
        if (withChildren) foreach (var c in ChildSystems()) c.PlayOwn();
    }

    void PlayOwn()
    {
        if (emitting) return;
        cycleTime = 0f; rateCarry = 0f;
        emitting = playing = true;
    }

    /// <summary>Stops emitting; live particles fade out on their own unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false, bool withChildren = true)
    {
        StopOwn(clear);
        if (withChildren) foreach (var c in ChildSystems()) c.StopOwn(clear);
    }

    void StopOwn(bool clear)
    {
        emitting = false;
        if (clear) { count = 0; DropOwedMotion(); }
        FinishIfDone();
    }

    /// <summary>Removes every live particle at once.</summary>
    public void Clear(bool withChildren = true)
    {
        count = 0;
        DropOwedMotion();
        FinishIfDone();
        if (withChildren) foreach (var c in ChildSystems()) c.Clear(false);
    }

    /// <summary>Whether this system, or with <paramref name="withChildren"/> any below it, still plays.</summary>
    public bool IsAlive(bool withChildren = true)
    {
        if (playing) return true;
        if (withChildren) foreach (var c in ChildSystems()) if (c.playing) return true;
        return false;
    }

    IEnumerable<ParticleSystem> ChildSystems()
    {
        if (sceneObject == null) yield break;
        foreach (var c in GetComponentsInChildren<ParticleSystem>())
            if (c != this) yield return c;
    }

    /// <summary>Emits <paramref name="n"/> particles now, playing or not (up to <see cref="maxParticles"/>).</summary>
    public void Emit(int n)
    {
        for (int i = 0; i < n && count < maxParticles; i++) Spawn();
        if (count > 0) playing = true;
    }

    /// <summary>Advances the system by <paramref name="dt"/> seconds: existing particles move and age, then new ones are born.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f || !playing) return;
        Age(dt);
        if (emitting) AdvanceEmission(dt);
        FinishIfDone();
    }

    void Age(float dt)
    {
        var g = new Vector3(0f, -Gravity * gravityModifier, 0f);
        float keep = MathF.Max(0f, 1f - drag * dt);
        int w = 0;
        // in place: a particle is copied only when one before it has died
        for (int i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            p.age += dt;
            if (p.age >= p.lifetime) continue;
            if (w != i) particles[w] = p;
            w++;
        }
        count = w;
        if (count == 0) { DropOwedMotion(); return; }
        int last = owedMotion.Count - 1;
        if (last >= 0 && owedMotion[last].dt == dt && owedMotion[last].g == g && owedMotion[last].keep == keep)
            owedMotion[last] = (dt, g, keep, owedMotion[last].steps + 1);
        else owedMotion.Add((dt, g, keep, 1));
        owedSteps++;
        if (owedMotion.Count >= MaxOwedRuns) CatchUpMotion();
    }

    void CatchUpMotion()
    {
        if (owedSteps == 0) return;
        int end = owedFrom + owedSteps;
        for (int i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            // the steps owed since this particle was born: a particle born after a step is not moved by it
            int skip = Math.Max(p.motionFrom, owedFrom) - owedFrom;
            foreach (var (dt, g, keep, steps) in owedMotion)
            {
                if (skip >= steps) { skip -= steps; continue; }
                for (int n = skip; n < steps; n++)
                {
                    p.velocity = (p.velocity + g * dt) * keep;
                    p.position += p.velocity * dt;
                    p.angle += p.spinSpeed * dt;
                }
                skip = 0;
            }
            p.motionFrom = end;
        }
        DropOwedMotion();
    }

    void DropOwedMotion()
    {
        owedFrom += owedSteps;
        owedSteps = 0;
        owedMotion.Clear();
    }

    void AdvanceEmission(float dt)
    {
        float length = MathF.Max(duration, MinDuration);
        float remaining = dt;
        // a float crumb left at a cycle's end must not fire the next cycle's bursts a frame early
        while (emitting && remaining > 1e-6f)
        {
            float step = MathF.Min(remaining, length - cycleTime);
            EmitBetween(cycleTime, cycleTime + step);
            cycleTime += step;
            remaining -= step;
            if (cycleTime >= length - 1e-5f)
            {
                if (looping) cycleTime = 0f;
                else emitting = false;
            }
        }
    }

    /// <summary>Bursts whose time lies in [from, to), and the steady rate over the interval.</summary>
    void EmitBetween(float from, float to)
    {
        for (int i = 0; i < bursts.Count; i++)
        {
            var b = bursts[i];
            if (b.time >= from && b.time < to) Emit(b.count);
        }
        if (rateOverTime > 0f)
        {
            rateCarry += rateOverTime * (to - from);
            int n = (int)(rateCarry + 1e-4f); // 1/60 steps do not add up to whole numbers exactly
            rateCarry -= n;
            Emit(n);
        }
    }

    void Spawn()
    {
        if (count == particles.Length) Array.Resize(ref particles, Math.Max(8, Math.Min(maxParticles, particles.Length * 2)));
        var r = Rng;
        var (pos, dir) = ShapeSampler.Sample(shape, shapeRadius, shapeAngle, shapeBox, r);
        var velocity = dir * r.Range(startSpeed);
        if (simulationSpace == ParticleSpace.World)
        {
            pos = transform.TransformPoint(pos);
            velocity = Vector3.Transform(velocity, transform.rotation);
        }
        particles[count++] = new Particle
        {
            position = pos,
            velocity = velocity,
            spinAxis = r.OnUnitSphere(),
            angle = r.Range(0f, 360f),
            spinSpeed = r.Range(startSpin),
            size = r.Range(startSize),
            color = palette.Count > 0 ? palette[(int)(r.Value() * palette.Count) % palette.Count] : Color.Lerp(startColor, startColorMax, r.Value()),
            lifetime = MathF.Max(r.Range(startLifetime), 1e-3f),
            motionFrom = owedFrom + owedSteps,
        };
    }

    void FinishIfDone()
    {
        if (!playing || emitting || count > 0) return;
        playing = false;
        Stopped?.Invoke(this);
        switch (stopAction)
        {
            case ParticleStopAction.Disable: sceneObject.SetActive(false); break;
            case ParticleStopAction.Destroy: world?.Destroy(sceneObject); break;
        }
    }

    /// <summary>A particle's colour now: its start colour times the over-life tint.</summary>
    public Color ColorOf(in Particle p) => Multiply(p.color, LifeTint(p.Life01));

    /// <summary>A particle's size now.</summary>
    public float SizeOf(in Particle p) => p.size * MathUtil.Lerp(sizeOverLifetime.X, sizeOverLifetime.Y, p.Life01);

    /// <summary>A particle's position in the world.</summary>
    public Vector3 WorldPositionOf(in Particle p) =>
        simulationSpace == ParticleSpace.Local ? transform.TransformPoint(p.position) : p.position;

    /// <summary>The model matrix (game space) that draws a particle; billboards turn with the camera.</summary>
    public Matrix4x4 WorldMatrixOf(in Particle p, Quaternion cameraRotation)
    {
        var rot = look == ParticleLook.Billboard
            ? cameraRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, p.angle * MathUtil.Deg2Rad)
            : Quaternion.CreateFromAxisAngle(p.spinAxis, p.angle * MathUtil.Deg2Rad);
        return Matrix4x4.CreateScale(SizeOf(p)) * Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(WorldPositionOf(p));
    }

    Color LifeTint(float t)
    {
        int n = colorOverLifetime.Count;
        if (n == 0) return Color.White;
        if (n == 1) return colorOverLifetime[0];
        float x = t * (n - 1);
        int i = Math.Min((int)x, n - 2);
        return Color.Lerp(colorOverLifetime[i], colorOverLifetime[i + 1], x - i);
    }

    static Color Multiply(Color a, Color b) => new(a.r * b.r, a.g * b.g, a.b * b.b, a.a * b.a);
}
