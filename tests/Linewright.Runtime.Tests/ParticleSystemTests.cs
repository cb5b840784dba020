/*
 * Exercises the particle system through its public surface: emission, lifetimes, playback, stop
 * actions, simulation space, looks over life, cloning and child systems. Tests that need a world
 * configure a system, attach it with Make and step the TestWorld by frames or seconds before
 * reading counts and particles. Settings under test are mostly given before Make, and a burst at
 * time zero appears only after the first stepped frame. That first frame gives birth at age zero,
 * so a lifetime is counted from the frame after it. The shape test needs no world and samples
 * ShapeSampler directly.
 */
using System.Numerics;
using Linewright.Runtime.Particles;
using Linewright.Runtime.Rendering;
using Linewright.Runtime.Scene;

namespace Linewright.Runtime.Tests;

public class ParticleSystemTests
{
    /// <summary>
    /// Places the object before the system is attached, so that it begins at the wanted position.
    /// Several tests go on using the instance they passed in, which relies on AddComponent
    /// attaching that instance itself.
    /// </summary>
    static ParticleSystem Make(TestWorld t, ParticleSystem ps, Vector3 at = default)
    {
        var o = t.World.CreateObject("fx");
        o.transform.position = at;
        return (ParticleSystem)o.AddComponent(ps);
    }

    /// <summary>
    /// Emission is over after 0.1 s while the particles live for ten by default, so a test can look
    /// at a system that has finished emitting but still has particles. Callers may change further
    /// settings before Make.
    /// </summary>
    static ParticleSystem Burst(int n, float lifetime = 10f) => new()
    {
        duration = 0.1f,
        bursts = { new ParticleBurst(0f, n) },
        startLifetime = new(lifetime, lifetime),
    };

    [Theory]
    [InlineData(12, 200, 12)]
    [InlineData(50, 20, 20)]   // capped by maxParticles
    [InlineData(0, 200, 0)]
    public void ABurstAtTimeZeroEmitsOnTheFirstFrame(int burst, int max, int expected)
    {
        using var t = new TestWorld();
        var ps = Burst(burst);
        // With a burst of 50 and a limit of 20 only 20 are born, and the other 30 are dropped: the
        // count is still 20 thirty frames later.
        ps.maxParticles = max;
        Make(t, ps);
        t.Frames(1);
        Assert.Equal(expected, ps.particleCount);
        t.Frames(30);
        Assert.Equal(expected, ps.particleCount); // a non-looping burst fires once
    }

    [Theory]
    [InlineData(10f, 1f, 10)]
    [InlineData(30f, 1f, 30)]
    [InlineData(60f, 0.5f, 30)]
    [InlineData(7f, 2f, 14)]
    public void RateOverTimeEmitsRateTimesDuration(float rate, float duration, int expected)
    {
        using var t = new TestWorld();
        var ps = Make(t, new ParticleSystem { rateOverTime = rate, duration = duration, startLifetime = new(100, 100), maxParticles = 1000 });
        // A lifetime of 100 s and a limit of 1000 keep expiry and capping out of the count, so 60
        // per second for 0.5 s leaves exactly 30. The extra second shows that nothing is emitted
        // once the duration is over.
        t.Seconds(duration + 1f);
        Assert.Equal(expected, ps.particleCount);
        Assert.False(ps.isEmitting);
        Assert.True(ps.isPlaying); // particles still alive
    }

    [Fact]
    public void LoopingRepeatsTheBurstsEveryCycle()
    {
        using var t = new TestWorld();
        var ps = Make(t, new ParticleSystem { looping = true, duration = 0.5f, bursts = { new ParticleBurst(0f, 5), new ParticleBurst(0.25f, 1) }, startLifetime = new(100, 100) });
        t.Frames(1);
        Assert.Equal(5, ps.particleCount);
        t.Frames(29); // 0.5 s: the second burst of the first cycle only
        Assert.Equal(6, ps.particleCount);
        // Frame 31 opens the second cycle, whose first burst adds 5 to the 6 already there.
        t.Frames(1);
        Assert.Equal(11, ps.particleCount);
        t.Seconds(0.5f);
        Assert.True(ps.isEmitting);
        // Frame 61 opens the third cycle. By then the burst of 5 has fired three times and the
        // burst of 1 twice, giving 15 + 2 = 17.
        Assert.Equal(17, ps.particleCount);
    }

    [Fact]
    public void ParticlesExpireAfterTheirLifetimeThenTheSystemStopsOnce()
    {
        using var t = new TestWorld();
        var ps = Burst(8, lifetime: 0.5f);
        int stopped = 0;
        ps.Stopped += _ => stopped++;
        Make(t, ps);
        t.Frames(1);
        Assert.Equal(8, ps.particleCount);
        // The particles were born at age zero on frame 1, so after frame 30 they are 29/60 s old,
        // just under 0.5 s. One more frame reaches the lifetime and removes them.
        t.Frames(29);
        Assert.Equal(8, ps.particleCount);
        t.Frames(1);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
        // The further second would reveal a system that raises Stopped on each idle frame instead
        // of once.
        t.Seconds(1f);
        Assert.Equal(1, stopped);
    }

    [Fact]
    public void LifetimesAreDrawnFromTheirRange()
    {
        using var t = new TestWorld();
        var ps = Burst(100);
        ps.startLifetime = new(0.2f, 0.6f);
        Make(t, ps);
        t.Frames(1);
        foreach (var p in ps.Particles.ToArray()) Assert.InRange(p.lifetime, 0.2f, 0.6f);
        t.Seconds(0.4f);
        // At 0.4 s the middle of the range has passed, so some of the hundred must have expired
        // and some not. A shared lifetime would give 0 or 100 here.
        Assert.InRange(ps.particleCount, 1, 99); // some gone, some left
        t.Seconds(0.25f);
        // About 0.65 s after birth even the longest lifetime, 0.6 s, is over.
        Assert.Equal(0, ps.particleCount);
    }

    /// <summary>
    /// Plays forty frames of a system that uses randomness for place, direction and speed, and
    /// returns copied positions. The copy is made before the world is disposed on return, so
    /// results of separate worlds can be compared.
    /// </summary>
    static Vector3[] Run(int seed)
    {
        using var t = new TestWorld();
        var ps = Make(t, new ParticleSystem { randomSeed = seed, shape = ParticleShape.Sphere, shapeRadius = 0.5f, startSpeed = new(1, 4), rateOverTime = 40, bursts = { new ParticleBurst(0, 10) }, gravityModifier = 0.5f, drag = 0.3f });
        t.Frames(40);
        return ps.Particles.ToArray().Select(p => p.position).ToArray();
    }

    /// <summary>
    /// Motion is brought up to date only when the particles are read: reading them every frame, now and then,
    /// or once at the end gives the same particles to the bit, whatever was born, died or changed in between.
    /// </summary>
    [Theory]
    [InlineData(1)]    // read every frame, as the window does
    [InlineData(7)]
    [InlineData(300)]  // longer than the owed steps of the frames of varying time scale can wait
    [InlineData(0)]    // read only at the end
    public void ParticlesReadNowAndThenMatchParticlesReadEveryFrame(int readEvery)
    {
        // Plays one fixed script of 420 frames in its own world. The only thing that varies is how
        // often Particles is read along the way; zero means not before the end.
        Particle[] Play(int every)
        {
            using var t = new TestWorld();
            var ps = Make(t, new ParticleSystem
            {
                randomSeed = 5, shape = ParticleShape.Sphere, shapeRadius = 0.5f, startSpeed = new(1, 4), startSpin = new(-90, 90),
                startLifetime = new(0.2f, 2f), rateOverTime = 30, bursts = { new ParticleBurst(0, 10) }, gravityModifier = 0.5f, drag = 0.3f,
                looping = true, duration = 1f, maxParticles = 1000,
            });
            // From frame 301 to 379 the time scale cycles through 0.5, 0.75, 1, 1.25 and 1.5, so
            // neighbouring steps differ in length and cannot be merged into one.
            for (int f = 1; f <= 420; f++)
            {
                // Steps still owed at this point must be carried out with the old gravity,
                // otherwise a late reader would get other positions than one who read each frame.
                if (f == 200) ps.gravityModifier = -1f;
                // a stretch of frames of changing length: every step owed on its own
                t.World.Time.timeScale = f > 300 && f < 380 ? 0.5f + (f % 5) * 0.25f : 1f;
                // Particles added by hand in mid-run must not receive the steps owed by the older
                // ones.
                if (f == 260) ps.Emit(25);
                t.Frames(1);
                // The value is thrown away: reading the property is what brings the motion up to
                // date.
                if (every > 0 && f % every == 0) _ = ps.Particles;
            }
            return ps.Particles.ToArray();
        }
        // With readEvery at 1 both runs are the same script, so that case checks plain
        // repeatability.
        var reference = Play(1);
        var read = Play(readEvery);
        Assert.NotEmpty(reference);
        Assert.Equal(reference.Length, read.Length);
        for (int i = 0; i < reference.Length; i++)
        {
            // Compared without a tolerance, since the promise is equality to the bit. A shortcut
            // that folds several steps into one formula would show up here as a rounding
            // difference.
            Assert.Equal(reference[i].position, read[i].position);
            Assert.Equal(reference[i].velocity, read[i].velocity);
            Assert.Equal(reference[i].angle, read[i].angle);
            Assert.Equal(reference[i].age, read[i].age);
        }
    }

    [Fact]
    public void TheSameSeedGivesTheSameParticlesAndAnotherSeedDoesNot()
    {
        var a = Run(7); var b = Run(7); var c = Run(8);
        Assert.Equal(a, b);
        // The seed may change where particles are but not how many there are, so the lengths must
        // agree before the positions are compared.
        Assert.Equal(a.Length, c.Length);
        Assert.NotEqual(a, c);
    }

    [Fact]
    public void StopEndsEmissionAndLetsLiveParticlesFinish()
    {
        using var t = new TestWorld();
        var ps = Make(t, new ParticleSystem { looping = true, rateOverTime = 60, startLifetime = new(0.5f, 0.5f) });
        t.Seconds(1f);
        int live = ps.particleCount;
        // At 60 per second and a life of 0.5 s about 30 are alive at once; the range leaves room
        // for births and deaths on the edge of a frame.
        Assert.InRange(live, 25, 31);
        ps.Stop();
        Assert.False(ps.isEmitting);
        Assert.True(ps.isPlaying);
        t.Frames(1);
        // One frame is enough to lose the oldest particles, as no new ones replace them.
        Assert.True(ps.particleCount < live);
        t.Seconds(0.5f);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
    }

    [Fact]
    public void StopWithClearFinishesAtOnceAndPlayStartsANewCycle()
    {
        using var t = new TestWorld();
        var ps = Burst(5);
        int stopped = 0;
        ps.Stopped += _ => stopped++;
        Make(t, ps);
        // Ten frames are about 0.17 s, past the 0.1 s duration, so emission has ended while the
        // five particles live on.
        t.Frames(10);
        ps.Play(); // finished emitting but still playing: a new cycle
        t.Frames(1);
        // The new cycle keeps the old particles: 5 still alive and 5 from the repeated burst.
        Assert.Equal(10, ps.particleCount);
        ps.Stop(clear: true);
        Assert.False(ps.isPlaying);
        Assert.Equal(0, ps.particleCount);
        // Checked without stepping a frame, so a clearing stop has to raise Stopped within the
        // call. The earlier Play must not have raised it either.
        Assert.Equal(1, stopped);
        ps.Play();
        t.Frames(1);
        Assert.Equal(5, ps.particleCount);
    }

    [Fact]
    public void PlayWhileEmittingDoesNotRestartTheCycle()
    {
        using var t = new TestWorld();
        var ps = Make(t, new ParticleSystem { duration = 1f, bursts = { new ParticleBurst(0f, 3) }, rateOverTime = 1, startLifetime = new(9, 9) });
        t.Seconds(0.5f);
        float at = ps.time;
        ps.Play();
        t.Frames(1);
        Assert.True(ps.time > at);
        // A restarted cycle would fire the burst again and give 6. The rate of one per second has
        // not yet produced a particle just after half a second.
        Assert.Equal(3, ps.particleCount);
    }

    /// <summary>
    /// Flags after the finish: None leaves the object as it was, Disable only switches it off, and
    /// Destroy marks it destroyed while its own active flag stays true.
    /// </summary>
    [Theory]
    [InlineData(ParticleStopAction.None, true, false)]
    [InlineData(ParticleStopAction.Disable, false, false)]
    [InlineData(ParticleStopAction.Destroy, true, true)]
    public void TheStopActionRunsWhenTheSystemFinishes(ParticleStopAction action, bool stillActive, bool destroyed)
    {
        using var t = new TestWorld();
        var ps = Burst(3, lifetime: 0.2f);
        ps.stopAction = action;
        Make(t, ps);
        // Half a second covers the 0.1 s of emission and the 0.2 s of life that follow each other
        // before the system is finished.
        t.Seconds(0.5f);
        Assert.Equal(stillActive, ps.sceneObject.activeSelfFlag);
        Assert.Equal(destroyed, ps.sceneObject.isDestroyed);
    }

    [Fact]
    public void SwitchingTheObjectOffClearsItAndOnAgainReplaysIt()
    {
        using var t = new TestWorld();
        var ps = Burst(4);
        Make(t, ps);
        t.Frames(1);
        ps.sceneObject.SetActive(false);
        // No frame is stepped after switching off, so the clearing has to happen inside SetActive.
        Assert.False(ps.isPlaying);
        Assert.Equal(0, ps.particleCount);
        ps.sceneObject.SetActive(true);
        t.Frames(1);
        Assert.Equal(4, ps.particleCount);
    }

    [Fact]
    public void WithoutPlayOnAwakeNothingHappensUntilPlay()
    {
        using var t = new TestWorld();
        var ps = Burst(4);
        // Set before Make, so that it is already in place when the system joins the world.
        ps.playOnAwake = false;
        Make(t, ps);
        t.Frames(5);
        Assert.False(ps.isPlaying);
        Assert.Equal(0, ps.particleCount);
        ps.Play();
        t.Frames(1);
        Assert.Equal(4, ps.particleCount);
    }

    [Fact]
    public void SimulationFollowsScaledTime()
    {
        using var t = new TestWorld();
        var ps = Make(t, new ParticleSystem { rateOverTime = 60, startLifetime = new(0.2f, 0.2f), looping = true });
        t.Frames(6);
        var before = ps.Particles.ToArray();
        t.World.Time.timeScale = 0f;
        t.Seconds(1f);
        // At time scale zero a whole second of frames must not age, move or add a particle, so the
        // two copies are equal.
        Assert.Equal(before, ps.Particles.ToArray());
        t.World.Time.timeScale = 1f;
        // 0.3 s is longer than the 0.2 s lifetime, so the particles noted before the pause have
        // all been replaced.
        t.Seconds(0.3f);
        Assert.DoesNotContain(ps.Particles.ToArray(), p => before.Any(b => b.position == p.position));
    }

    [Fact]
    public void GravityPullsDownAndANegativeModifierLifts()
    {
        using var t = new TestWorld();
        var falls = Make(t, new ParticleSystem { bursts = { new ParticleBurst(0, 1) }, startSpeed = Vector2.Zero, gravityModifier = 1f, startLifetime = new(5, 5) });
        var rises = Make(t, new ParticleSystem { bursts = { new ParticleBurst(0, 1) }, startSpeed = Vector2.Zero, gravityModifier = -0.1f, startLifetime = new(5, 5) });
        t.Frames(1);
        // One second after birth the free fall is about 9.81 / 2 = 4.9 units down. A modifier of
        // -0.1 gives a tenth of that upwards, about 0.49. The ranges allow for the error of
        // stepping in frames.
        t.Seconds(1f);
        Assert.InRange(falls.Particles[0].position.Y, -5.2f, -4.6f); // about g t^2 / 2
        Assert.InRange(rises.Particles[0].position.Y, 0.4f, 0.52f);
    }

    [Fact]
    public void WorldSpaceParticlesStayBehindAndLocalOnesFollowTheEmitter()
    {
        using var t = new TestWorld();
        var world = Make(t, new ParticleSystem { bursts = { new ParticleBurst(0, 1) }, startSpeed = Vector2.Zero, shape = ParticleShape.Point, startLifetime = new(5, 5) }, new Vector3(1, 2, 0));
        var local = Make(t, new ParticleSystem { bursts = { new ParticleBurst(0, 1) }, startSpeed = Vector2.Zero, shape = ParticleShape.Point, startLifetime = new(5, 5), simulationSpace = ParticleSpace.Local }, new Vector3(1, 2, 0));
        t.Frames(1);
        // Both emitters move after the birth and no frame follows. The local particle must
        // therefore be placed through the emitter's present transform, while the world one keeps
        // the place where it was born.
        world.transform.position = local.transform.position = new Vector3(4, 0, 0);
        Assert.Equal(new Vector3(1, 2, 0), world.WorldPositionOf(world.Particles[0]));
        Assert.Equal(new Vector3(4, 0, 0), local.WorldPositionOf(local.Particles[0]));
    }

    [Fact]
    public void ColourAndSizeChangeOverLife()
    {
        using var t = new TestWorld();
        var ps = Make(t, new ParticleSystem
        {
            bursts = { new ParticleBurst(0, 1) }, startLifetime = new(1, 1), startSize = new(0.4f, 0.4f), startColor = Color.White, startColorMax = Color.White,
            colorOverLifetime = { new Color(1, 1, 0, 1), new Color(1, 0, 0, 0) }, sizeOverLifetime = new(1f, 0f),
        });
        t.Frames(1);
        var born = ps.Particles[0];
        // At age zero the first colour of the list applies in full; the white start colour leaves
        // it unchanged.
        Assert.Equal(new Color(1, 1, 0, 1), ps.ColorOf(born));
        Assert.Equal(0.4f, ps.SizeOf(born), 3);
        t.Seconds(0.5f);
        var mid = ps.Particles[0];
        // Half way through life, green goes from 1 to 0.5, alpha from 1 to 0.5, and size is 0.4 *
        // 0.5 = 0.2. One decimal is compared because the age need not be exactly one half.
        Assert.Equal(0.5f, ps.ColorOf(mid).g, 1);
        Assert.Equal(0.5f, ps.ColorOf(mid).a, 1);
        Assert.Equal(0.2f, ps.SizeOf(mid), 1);
    }

    [Fact]
    public void StartColoursComeFromThePaletteWhenOneIsGiven()
    {
        using var t = new TestWorld();
        var red = Color.Hex("#ff0000"); var blue = Color.Hex("#0000ff");
        var ps = Make(t, new ParticleSystem { bursts = { new ParticleBurst(0, 60) }, palette = { red, blue }, startLifetime = new(5, 5) });
        t.Frames(1);
        var colours = ps.Particles.ToArray().Select(p => p.color).Distinct().ToList();
        // Exactly two distinct values also show that palette entries are picked whole and not
        // blended. With sixty particles it is very unlikely that either colour is missed.
        Assert.Equal(2, colours.Count);
        Assert.Contains(red, colours);
        Assert.Contains(blue, colours);
    }

    [Theory]
    [InlineData(ParticleShape.Point)]
    [InlineData(ParticleShape.Sphere)]
    [InlineData(ParticleShape.Cone)]
    [InlineData(ParticleShape.Box)]
    public void ShapesPlaceAndAimParticlesAsDocumented(ParticleShape shape)
    {
        // One generator serves all 500 samples, so the fixed seed gives a varied but repeatable
        // set.
        var rng = new ParticleRandom(3);
        var box = new Vector3(2f, 0.5f, 1f);
        for (int i = 0; i < 500; i++)
        {
            var (pos, dir) = ShapeSampler.Sample(shape, 0.5f, 30f, box, rng);
            Assert.Equal(1f, dir.Length(), 3);
            switch (shape)
            {
                case ParticleShape.Point: Assert.Equal(Vector3.Zero, pos); break;
                case ParticleShape.Sphere:
                    Assert.True(pos.Length() <= 0.5f + 1e-5f);
                    // A direction that does not point back towards the centre has a dot product of
                    // zero or more with the position; the small margin absorbs rounding.
                    Assert.True(Vector3.Dot(pos, dir) >= -1e-5f); // outwards
                    break;
                case ParticleShape.Cone:
                    // A cone starts its particles on a flat disc at height zero, with the radius
                    // measured in X and Z.
                    Assert.Equal(0f, pos.Y);
                    Assert.True(new Vector2(pos.X, pos.Z).Length() <= 0.5f + 1e-5f);
                    // For a unit direction the arc cosine of Y is its angle from straight up. The
                    // clamp is needed because rounding can push Y slightly past 1, where Acos
                    // returns NaN.
                    Assert.True(MathF.Acos(Math.Clamp(dir.Y, -1f, 1f)) * MathUtil.Rad2Deg <= 30f + 1e-3f);
                    break;
                case ParticleShape.Box:
                    // The box is centred on the origin, so the limits are half its size: 2, 0.5
                    // and 1 become 1, 0.25 and 0.5.
                    Assert.True(MathF.Abs(pos.X) <= 1f && MathF.Abs(pos.Y) <= 0.25f && MathF.Abs(pos.Z) <= 0.5f);
                    Assert.Equal(Vector3.UnitY, dir);
                    break;
            }
        }
    }

    [Fact]
    public void ACloneStartsEmptyAndKeepsItsSettings()
    {
        using var t = new TestWorld();
        var ps = Burst(6);
        ps.palette.Add(Color.Black);
        Make(t, ps);
        t.Frames(1);
        // The source has six live particles at this moment. The clone must take over the settings
        // but not those particles.
        var copy = t.World.Clone(ps.sceneObject).GetComponent<ParticleSystem>();
        Assert.Equal(0, copy.particleCount);
        // The palette has to be a list of its own, or a change to one system's colours would show
        // in the other.
        Assert.NotSame(ps.palette, copy.palette);
        Assert.Equal(6, copy.bursts[0].count);
        t.Frames(1);
        Assert.Equal(6, copy.particleCount);
    }

    [Fact]
    public void PlayStopAndAliveReachTheSystemsBelow()
    {
        using var t = new TestWorld();
        var parent = Make(t, new ParticleSystem { playOnAwake = false, duration = 0.1f, bursts = { new ParticleBurst(0, 2) }, startLifetime = new(0.2f, 0.2f) });
        var child = (ParticleSystem)t.World.CreateObject("child", parent.transform).AddComponent(new ParticleSystem
        {
            playOnAwake = false, duration = 0.1f, bursts = { new ParticleBurst(0, 3) }, startLifetime = new(1f, 1f),
        });
        parent.Play();
        t.Frames(1);
        // The child does not play on awake, so its three particles prove that Play on the parent
        // reached it.
        Assert.Equal((2, 3), (parent.particleCount, child.particleCount));
        t.Seconds(0.5f);
        Assert.False(parent.isPlaying);
        // The parent's particles live 0.2 s and the child's 1 s. After half a second the parent
        // itself is finished, and only the child keeps the default form of IsAlive true.
        Assert.True(parent.IsAlive());
        Assert.False(parent.IsAlive(withChildren: false));
        // The parent has already finished, yet the clearing stop still has to reach the child.
        parent.Stop(clear: true);
        Assert.False(parent.IsAlive());
        parent.Play(withChildren: false);
        t.Frames(1);
        Assert.Equal((2, 0), (parent.particleCount, child.particleCount));
    }
}
