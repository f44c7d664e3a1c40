using N = System.Numerics;

namespace Fairway.Engine;

/// <summary>
/// Emits, moves and draws small particles. The engine simulates them itself once per frame,
/// after LateUpdate, so a headless run behaves exactly like a windowed one; random draws come
/// from the engine's "particles" stream and never shift the terrain or wind streams.
/// <para>
/// The modules are objects: <c>ps.velocityOverLifetime.y = new ParticleSystem.MinMaxCurve(-20f, 5f)</c>
/// changes the setting for every particle emitted from then on, while living particles keep
/// the values they drew at birth.
/// </para>
/// </summary>
public sealed partial class ParticleSystem : Renderer
{
    /// <summary>Gravity in world units per second squared, scaled by <see cref="MainModule.gravityModifier"/>.</summary>
    public const float Gravity = 9.81f;

    private Particle[] _particles = [];
    // The particles as a drawing between two steps shows them, blended back along their motion.
    private Particle[] _drawn = [];
    // Seconds the last step moved the particles by, and which step that was.
    private float _movedBy;
    private int _movedIn;
    private int _count;
    private bool _playing;
    private bool _paused;
    private bool _emissionOver;
    private double _systemTime;
    private double _emitCarry;
    private Bounds _simBounds;

    public ParticleSystem()
    {
        main = new MainModule(this);
        emission = new EmissionModule();
        shape = new ShapeModule();
        velocityOverLifetime = new VelocityOverLifetimeModule();
    }

    public MainModule main { get; }
    public EmissionModule emission { get; }
    public ShapeModule shape { get; }
    public VelocityOverLifetimeModule velocityOverLifetime { get; }

    /// <summary>Playing and not paused: emitting, or still showing particles after emission has ended.</summary>
    public bool isPlaying => _playing && !_paused;
    public bool isPaused => _paused;
    public bool isStopped => !_playing && !_paused;
    /// <summary>Emitting new particles over time.</summary>
    public bool isEmitting => _playing && !_paused && !_emissionOver;

    public int particleCount => _count;

    /// <summary>Seconds into the current emission cycle.</summary>
    public float time => main.loop ? (float)(_systemTime % main.duration) : (float)Math.Min(_systemTime, main.duration);

    /// <summary>Starts (or, when paused, resumes) emitting; a running system goes on undisturbed.</summary>
    public void Play(bool withChildren = true) => Apply(Op.Play, withChildren, default);

    /// <summary>Stops emitting; by default the living particles finish their lives.</summary>
    public void Stop(bool withChildren = true, ParticleSystemStopBehavior stopBehavior = ParticleSystemStopBehavior.StopEmitting)
        => Apply(Op.Stop, withChildren, stopBehavior);

    /// <summary>Freezes the system and its particles until <see cref="Play"/>.</summary>
    public void Pause(bool withChildren = true) => Apply(Op.Pause, withChildren, default);

    /// <summary>Removes every living particle.</summary>
    public void Clear(bool withChildren = true) => Apply(Op.Clear, withChildren, default);

    /// <summary>Emits particles at once, playing or not.</summary>
    public void Emit(int count)
    {
        if (count < 0)
            throw new ArgumentOutOfRangeException(nameof(count), count, "cannot emit a negative number of particles");
        EmitNow(count);
    }

    /// <summary>Copies the living particles into the array; returns how many were copied.</summary>
    public int GetParticles(Particle[] into)
    {
        ArgumentNullException.ThrowIfNull(into);
        int n = Math.Min(into.Length, _count);
        Array.Copy(_particles, into, n);
        return n;
    }

    /// <summary>Replaces the living particles with the first <paramref name="size"/> of the array.</summary>
    public void SetParticles(Particle[] particles, int size)
    {
        ArgumentNullException.ThrowIfNull(particles);
        size = Math.Clamp(size, 0, Math.Min(particles.Length, main.maxParticles));
        Reserve(size);
        Array.Copy(particles, _particles, size);
        _count = size;
        UpdateBounds();
    }

    private enum Op { Play, Stop, Pause, Clear }

    private void Apply(Op op, bool withChildren, ParticleSystemStopBehavior stopBehavior)
    {
        switch (op)
        {
            case Op.Play:
                if (!_playing || _emissionOver)
                {
                    _playing = true;
                    _emissionOver = false;
                    _systemTime = 0;
                    _emitCarry = 0;
                }
                _paused = false;
                break;
            case Op.Stop:
                _paused = false;
                _emissionOver = true;
                _systemTime = 0;
                if (stopBehavior == ParticleSystemStopBehavior.StopEmittingAndClear)
                    _count = 0;
                _playing = _count > 0;
                break;
            case Op.Pause:
                _paused = true;
                break;
            case Op.Clear:
                _count = 0;
                break;
        }
        if (withChildren)
            ApplyToChildren(transform, op, stopBehavior);
    }

    private static void ApplyToChildren(Transform parent, Op op, ParticleSystemStopBehavior stopBehavior)
    {
        for (int i = 0; i < parent.childCount; i++)
        {
            var child = parent.GetChild(i);
            child.GetComponent<ParticleSystem>()?.Apply(op, false, stopBehavior);
            ApplyToChildren(child, op, stopBehavior);
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        gameObject._runtime.Rendering.AddParticleSystem(this);
        if (main.playOnAwake)
            Play(withChildren: false);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        gameObject._runtime.Rendering.RemoveParticleSystem(this);
    }

    internal void Reserve(int capacity)
    {
        if (_particles.Length >= capacity)
            return;
        // Doubling: a system that fills up one particle at a time settles after a few grows.
        var grown = new Particle[Math.Max(capacity, Math.Min(main.maxParticles, Math.Max(16, _particles.Length * 2)))];
        Array.Copy(_particles, grown, _count);
        _particles = grown;
    }

    /// <summary>One frame of simulation: age and move the particles, then emit what the rate asks for.</summary>
    internal void Step(float scaledDelta, float unscaledDelta)
    {
        if (_paused)
            return;
        float dt = main.useUnscaledTime ? unscaledDelta : scaledDelta;
        if (dt <= 0f)
            return;
        _movedBy = dt;
        _movedIn = gameObject._runtime.Clock.FrameCount;

        Vector3 g = new(0f, -Gravity * main.gravityModifier, 0f);
        if (main.simulationSpace == ParticleSystemSimulationSpace.Local && g.y != 0f)
            g = Quaternion.Inverse(transform.rotation) * g;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.remainingLifetime -= dt;
            if (p.remainingLifetime <= 0f)
            {
                // Swap the last one in; order among particles carries no meaning.
                _particles[i] = _particles[--_count];
                i--;
                continue;
            }
            p.velocity += g * dt;
            p.position += (p.velocity + p.animatedVelocity) * dt;
        }

        if (_playing && !_emissionOver)
        {
            double span = dt;
            if (!main.loop)
                span = Math.Min(span, main.duration - _systemTime);
            _systemTime += dt;
            if (emission.enabled && span > 0)
            {
                _emitCarry += emission.rateOverTime * span;
                // The slack keeps 10 per second at 60 fps from losing a particle to rounding.
                int n = (int)Math.Floor(_emitCarry + 1e-6);
                if (n > 0)
                {
                    _emitCarry -= n;
                    EmitNow(n);
                }
            }
            if (!main.loop && _systemTime >= main.duration)
                _emissionOver = true;
        }
        if (_playing && _emissionOver && _count == 0)
            _playing = false;
        UpdateBounds();
    }

    private void EmitNow(int n)
    {
        int max = main.maxParticles;
        if (n <= 0 || _count >= max)
            return;
        Reserve(Math.Min(max, _count + n));
        var random = gameObject._runtime.Rendering.ParticleRandom;
        bool world = main.simulationSpace == ParticleSystemSimulationSpace.World;
        for (int k = 0; k < n && _count < max; k++)
        {
            ShapePoint(random, out Vector3 local, out Vector3 direction);
            ref var p = ref _particles[_count++];
            float lifetime = main.startLifetime.Draw(random);
            float speed = main.startSpeed.Draw(random);
            p.startLifetime = lifetime;
            p.remainingLifetime = lifetime;
            p.startSize = main.startSize.Draw(random);
            p.startColor = main.startColor.Draw(random);
            var vol = velocityOverLifetime;
            p.animatedVelocity = vol.enabled ? new Vector3(vol.x.Draw(random), vol.y.Draw(random), vol.z.Draw(random)) : Vector3.zero;
            p.randomSeed = random.NextUInt();
            if (world)
            {
                p.position = transform.TransformPoint(local);
                p.velocity = transform.rotation * direction * speed;
            }
            else
            {
                p.position = local;
                p.velocity = direction * speed;
            }
            if (p.remainingLifetime <= 0f)
                _count--;
        }
        UpdateBounds();
    }

    private void ShapePoint(RandomStream random, out Vector3 point, out Vector3 direction)
    {
        var s = shape;
        direction = Vector3.up;
        point = Vector3.zero;
        if (!s.enabled)
            return;
        switch (s.shapeType)
        {
            case ParticleSystemShapeType.Box:
                var size = s.size;
                point = new Vector3(random.Range(-0.5f, 0.5f) * size.x, random.Range(-0.5f, 0.5f) * size.y, random.Range(-0.5f, 0.5f) * size.z);
                break;
            case ParticleSystemShapeType.Circle:
                Vector2 d = random.insideUnitCircle;
                point = new Vector3(d.x * s.radius, d.y * s.radius, 0f);
                direction = d.sqrMagnitude > 1e-10f ? (Vector3)d.normalized : Vector3.up;
                break;
            case ParticleSystemShapeType.Edge:
                point = new Vector3(random.Range(-0.5f, 0.5f) * s.length, 0f, 0f);
                break;
        }
        point += s.position;
    }

    // Particles simulated in world space move with the world; local ones ride on the transform.
    internal override void AfterOriginShift(Vector3 offset)
    {
        if (main.simulationSpace != ParticleSystemSimulationSpace.World)
            return;
        for (int i = 0; i < _count; i++)
            _particles[i].position -= offset;
        UpdateBounds();
    }

    // The bounds are only read when something draws or culls: work them out then, not every step.
    private void UpdateBounds() => _boundsDirty = true;

    private void RecomputeBounds()
    {
        _boundsDirty = false;
        if (_count == 0)
            return;
        float half = 0f;
        Vector3 lo = _particles[0].position, hi = lo;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            lo = new Vector3(MathF.Min(lo.x, p.position.x), MathF.Min(lo.y, p.position.y), MathF.Min(lo.z, p.position.z));
            hi = new Vector3(MathF.Max(hi.x, p.position.x), MathF.Max(hi.y, p.position.y), MathF.Max(hi.z, p.position.z));
            half = MathF.Max(half, MathF.Abs(p.startSize) * 0.5f);
        }
        var pad = new Vector3(half, half, 0f);
        _simBounds.SetMinMax(lo - pad, hi + pad);
    }

    private N.Matrix4x4 SimulationToWorld
        => main.simulationSpace == ParticleSystemSimulationSpace.World ? N.Matrix4x4.Identity : transform.drawMatrix;

    private bool _boundsDirty;

    internal override bool TryGetWorldBounds(out Bounds worldBounds)
    {
        if (_boundsDirty)
            RecomputeBounds();
        if (_count == 0)
        {
            worldBounds = default;
            return false;
        }
        worldBounds = main.simulationSpace == ParticleSystemSimulationSpace.World ? _simBounds : TransformBounds(_simBounds, transform.drawMatrix);
        return true;
    }

    internal override void Draw(IGraphicsDevice device)
    {
        if (_count > 0)
            device.DrawParticles(new ParticleDraw(this, sharedMaterial, DrawnParticles(), _count, SimulationToWorld));
    }

    /// <summary>
    /// The particles as drawn: as they are, or during a drawing between steps each one set back
    /// along its velocity by the part of the last step's motion the drawing has not reached yet.
    /// One just born is set back too, a hair behind where it was emitted; none is copied when
    /// nothing is blended.
    /// </summary>
    private Particle[] DrawnParticles()
    {
        var ip = gameObject._runtime.Interpolation;
        if (!ip.Blends(_movedIn, transform))
            return _particles;
        if (_drawn.Length < _count)
            _drawn = new Particle[_particles.Length];
        float back = (1f - ip.Blend) * _movedBy;
        for (int i = 0; i < _count; i++)
        {
            ref readonly var p = ref _particles[i];
            _drawn[i] = p;
            _drawn[i].position = p.position - p.totalVelocity * back;
        }
        return _drawn;
    }
}
