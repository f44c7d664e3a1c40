/*
 * Steps a ParticleSystem at 60 frames a second and checks how it emits, moves, caps and ends its
 * particles. Build makes a quiet system, so that each test switches on just the setting it looks
 * at, and Living reads the particles back for comparison. Emit creates particles at once, while a
 * rate needs Play and steps of the host. A last group checks that particles draw random numbers
 * apart from the terrain, and that they start inside their shape.
 */
using Fairway.Engine.Tests.Support;

namespace Fairway.Engine.Tests.Rendering;

[Collection(EngineCollection.Name)]
public sealed class ParticleSystemTests : IDisposable
{
    private readonly EngineFixture _f = new();
    /// <summary>
    /// Reused by each call of Living. It must hold as many particles as a test reads back, at most
    /// 500 here.
    /// </summary>
    private readonly ParticleSystem.Particle[] _scratch = new ParticleSystem.Particle[2000];

    public void Dispose() => _f.Dispose();

    /// <summary>A still system: particles start at rest at the transform, live 100 s and feel no gravity.</summary>
    private ParticleSystem Build(float rate = 0f, bool playOnAwake = false)
    {
        ParticleSystem ps = null!;
        _f.Host.Load("s", () =>
        {
            ps = new GameObject("leaves").AddComponent<ParticleSystem>();
            ps.main.playOnAwake = playOnAwake;
            ps.main.startSpeed = 0f;
            ps.main.startLifetime = 100f;
            ps.main.duration = 100f;
            // Without a shape the particles start at the transform itself, so where they are later
            // comes from velocity alone.
            ps.shape.enabled = false;
            ps.emission.rateOverTime = rate;
        });
        return ps;
    }

    /// <summary>
    /// GetParticles fills the buffer and returns how many it wrote. The slice copies that many into
    /// a new array, so a later call does not change an earlier result.
    /// </summary>
    private ParticleSystem.Particle[] Living(ParticleSystem ps) => _scratch[..ps.GetParticles(_scratch)];

    [Fact]
    public void Each_new_particle_draws_its_own_value_from_a_range()
    {
        var ps = Build();
        ps.velocityOverLifetime.enabled = true;
        ps.velocityOverLifetime.y = new ParticleSystem.MinMaxCurve(-20f, 5f);
        ps.Emit(500);

        // No step has run since Emit, so each particle has its value from the moment it is
        // created.
        var ys = Living(ps).Select(p => p.animatedVelocity.y).ToArray();
        Assert.Equal(500, ys.Length);
        Assert.All(ys, y => Assert.InRange(y, -20f, 5f));
        // Equal floats can turn up by chance, so 400 different values out of 500 are enough. One
        // value shared by the whole burst would give 1.
        Assert.True(ys.Distinct().Count() > 400, "values should differ from particle to particle");
        // The limits lie 2 units inside a range 25 wide. With 500 even draws, missing either end
        // is next to impossible.
        Assert.True(ys.Min() < -18f && ys.Max() > 3f, $"values should spread over the range, got {ys.Min()} .. {ys.Max()}");
    }

    [Fact]
    public void Living_particles_keep_their_velocity_when_the_setting_changes_and_new_ones_take_the_new_value()
    {
        var ps = Build();
        ps.velocityOverLifetime.enabled = true;
        ps.velocityOverLifetime.x = new ParticleSystem.MinMaxCurve(-2f);
        ps.Emit(10);
        ps.velocityOverLifetime.x = new ParticleSystem.MinMaxCurve(3f);
        ps.Emit(10);
        _f.Host.Step(60);

        // Sorted by x, the ten that drift left come first whatever order the system keeps them in.
        var xs = Living(ps).Select(p => p.position.x).OrderBy(x => x).ToArray();
        // One second of motion at 60 fps: the old ten drifted left 2 units, the new ten right 3.
        Assert.All(xs[..10], x => Assert.Equal(-2f, x, 3));
        Assert.All(xs[10..], x => Assert.Equal(3f, x, 3));
    }

    [Fact]
    public void Emission_follows_the_rate_while_playing_and_stops_at_the_end_of_a_cycle_that_does_not_loop()
    {
        var ps = Build(rate: 10f);
        ps.main.loop = false;
        ps.main.duration = 1.5f;
        _f.Host.Step(30);
        // playOnAwake is off and Play has not been called, so half a second at 10 a second gives
        // nothing.
        Assert.Equal(0, ps.particleCount); // not playing yet

        ps.Play();
        _f.Host.Step(60);
        Assert.Equal(10, ps.particleCount);
        _f.Host.Step(30);
        // The cycle of 1.5 s is over: 10 a second gives 15, and the 120 steps that follow must add
        // none.
        Assert.Equal(15, ps.particleCount);
        _f.Host.Step(120);
        Assert.Equal(15, ps.particleCount);
        Assert.False(ps.isEmitting);
        Assert.True(ps.isPlaying); // its particles still live
    }

    [Fact]
    public void Particles_die_after_their_lifetime_and_the_system_stops_when_the_last_one_goes()
    {
        var ps = Build(rate: 60f);
        // Overrides the 100 s from Build. At 60 a second and half a second of life about 30 are
        // alive, with one either way for births and deaths at the edge of a frame.
        ps.main.startLifetime = 0.5f;
        ps.Play();
        _f.Host.Step(120);
        Assert.InRange(ps.particleCount, 29, 31); // half a second's worth alive at any time

        ps.Stop();
        // Stop ends the emission but leaves the living particles to run out, and the system counts
        // as playing until then.
        Assert.True(ps.isPlaying);
        // Half a second is 30 frames, and one more step covers the youngest particle.
        _f.Host.Step(31);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
    }

    [Fact]
    public void Pause_and_time_scale_zero_freeze_the_particles()
    {
        var ps = Build(rate: 10f);
        ps.velocityOverLifetime.enabled = true;
        ps.velocityOverLifetime.y = -1f;
        ps.Play();
        _f.Host.Step(30);
        // Positions are copied out now, to be compared after each of the two ways of freezing.
        var before = Living(ps).Select(p => p.position).ToArray();

        ps.Pause();
        _f.Host.Step(30);
        Assert.Equal(before, Living(ps).Select(p => p.position));

        // Play lifts the pause and keeps the particles, so from here on only the time scale holds
        // them still.
        ps.Play();
        Time.timeScale = 0f;
        _f.Host.Step(30);
        Assert.Equal(before, Living(ps).Select(p => p.position));
    }

    [Fact]
    public void MaxParticles_caps_the_living_particles()
    {
        var ps = Build();
        ps.main.maxParticles = 50;
        ps.Emit(80);
        // Of the 80 asked for, the 30 beyond the cap are not created, and Emit does not throw.
        Assert.Equal(50, ps.particleCount);
    }

    [Fact]
    public void Particles_draw_from_their_own_stream_and_never_shift_the_terrain()
    {
        float TerrainAfter(bool withParticles)
        {
            // Each run has its own engine with the same seed, so the two results can differ only
            // through the particles.
            using var f = new EngineFixture(seed: 42);
            f.Host.Load("s", () =>
            {
                var ps = new GameObject("burst").AddComponent<ParticleSystem>();
                ps.main.startSpeed = new ParticleSystem.MinMaxCurve(1f, 4f);
                // For half a second at 200 a second, each new particle needs a random speed. With
                // rate 0 nothing is emitted.
                ps.emission.rateOverTime = withParticles ? 200f : 0f;
            });
            f.Host.Step(30);
            // The next terrain number shows how far that stream has moved. A draw taken from it by
            // the particles would change the value.
            return RandomStreams.Terrain.value;
        }

        // The fixture of this class is closed before others are built. xUnit calls Dispose again
        // after the test, so the fixture has to bear a second call.
        _f.Dispose();
        Assert.Equal(TerrainAfter(false), TerrainAfter(true));
    }

    [Theory]
    [InlineData(ParticleSystemShapeType.Box)]
    [InlineData(ParticleSystemShapeType.Circle)]
    [InlineData(ParticleSystemShapeType.Edge)]
    public void Particles_appear_inside_their_shape_around_the_transform(ParticleSystemShapeType type)
    {
        var ps = Build();
        ps.transform.position = new Vector3(10f, 0f, 5f);
        // In world space the positions include the transform's place, which the loop below takes
        // off again.
        ps.main.simulationSpace = ParticleSystemSimulationSpace.World;
        ps.main.startSpeed = 1f;
        ps.shape.enabled = true;
        ps.shape.shapeType = type;
        // The sizes for the three shapes are set together, and each shape is checked against its
        // own: the box against size, the circle against radius, the edge against length.
        ps.shape.size = new Vector3(4f, 2f, 0f);
        ps.shape.radius = 3f;
        ps.shape.length = 6f;
        ps.Emit(300);

        // Nothing has been stepped since Emit, so these are the starting points and starting
        // velocities.
        foreach (var p in Living(ps))
        {
            var local = p.position - new Vector3(10f, 0f, 5f);
            Assert.Equal(0f, local.z);
            switch (type)
            {
                case ParticleSystemShapeType.Box:
                    // Half the size to either side of the transform: 4 wide gives -2 to 2, and 2
                    // high gives -1 to 1.
                    Assert.InRange(local.x, -2f, 2f);
                    Assert.InRange(local.y, -1f, 1f);
                    Assert.Equal(Vector3.up, p.velocity);
                    break;
                case ParticleSystemShapeType.Circle:
                    // The small excess over the radius of 3 allows for rounding.
                    Assert.InRange(local.magnitude, 0f, 3.0001f);
                    // A product of zero or more means the velocity does not point back toward the
                    // centre. A particle starting right at the centre gives 0.
                    Assert.True(Vector3.Dot(local, p.velocity) >= 0f, "launched outward");
                    Assert.Equal(1f, p.velocity.magnitude, 4);
                    break;
                default:
                    // The edge runs along x, half of its length of 6 to either side, and has no
                    // height.
                    Assert.InRange(local.x, -3f, 3f);
                    Assert.Equal(0f, local.y);
                    break;
            }
        }
    }
}
