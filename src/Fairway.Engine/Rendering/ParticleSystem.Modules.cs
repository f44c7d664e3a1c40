namespace Fairway.Engine;

/// <summary>Whether particles move with the object (Local) or stay where they were emitted (World).</summary>
public enum ParticleSystemSimulationSpace
{
    Local,
    World,
}

/// <summary>The shape new particles are emitted from, around the system's transform.</summary>
public enum ParticleSystemShapeType
{
    /// <summary>Anywhere inside a box of <see cref="ParticleSystem.ShapeModule.size"/>, launched up (+y).</summary>
    Box,
    /// <summary>Anywhere inside a disc of <see cref="ParticleSystem.ShapeModule.radius"/> in the xy plane, launched outward.</summary>
    Circle,
    /// <summary>Anywhere along a line of <see cref="ParticleSystem.ShapeModule.length"/> on x, launched up (+y).</summary>
    Edge,
}

/// <summary>How a <see cref="ParticleSystem.MinMaxCurve"/> gives its value.</summary>
public enum ParticleSystemCurveMode
{
    Constant,
    /// <summary>Each new particle draws its own value between the two constants.</summary>
    TwoConstants,
}

/// <summary>How a <see cref="ParticleSystem.MinMaxGradient"/> gives its colour.</summary>
public enum ParticleSystemGradientMode
{
    Color,
    /// <summary>Each new particle draws its own colour between the two.</summary>
    TwoColors,
}

/// <summary>What <see cref="ParticleSystem.Stop"/> does with the particles alive.</summary>
public enum ParticleSystemStopBehavior
{
    StopEmittingAndClear,
    StopEmitting,
}

public sealed partial class ParticleSystem
{
    /// <summary>A number that is either a constant or, per new particle, a random pick between two constants.</summary>
    public struct MinMaxCurve : IEquatable<MinMaxCurve>
    {
        public ParticleSystemCurveMode mode;
        public float constantMin;
        public float constantMax;

        /// <summary>A constant.</summary>
        public MinMaxCurve(float constant)
        {
            mode = ParticleSystemCurveMode.Constant;
            constantMin = constantMax = constant;
        }

        /// <summary>A range: each new particle draws its value between min and max once.</summary>
        public MinMaxCurve(float min, float max)
        {
            mode = ParticleSystemCurveMode.TwoConstants;
            constantMin = min;
            constantMax = max;
        }

        /// <summary>The constant; for a range, its upper end.</summary>
        public float constant
        {
            readonly get => constantMax;
            set
            {
                mode = ParticleSystemCurveMode.Constant;
                constantMin = constantMax = value;
            }
        }

        /// <summary>The value at 0..1 through the range; the constant itself in constant mode.</summary>
        public readonly float Evaluate(float lerpFactor)
            => mode == ParticleSystemCurveMode.Constant ? constantMax : Mathf.LerpUnclamped(constantMin, constantMax, lerpFactor);

        /// <summary>One particle's value; a constant draws no random number.</summary>
        internal readonly float Draw(RandomStream random)
            => mode == ParticleSystemCurveMode.Constant ? constantMax : random.Range(constantMin, constantMax);

        public static implicit operator MinMaxCurve(float constant) => new(constant);

        public readonly bool Equals(MinMaxCurve o) => mode == o.mode && constantMin == o.constantMin && constantMax == o.constantMax;
        public override readonly bool Equals(object? obj) => obj is MinMaxCurve c && Equals(c);
        public override readonly int GetHashCode() => HashCode.Combine(mode, constantMin, constantMax);
        public static bool operator ==(MinMaxCurve a, MinMaxCurve b) => a.Equals(b);
        public static bool operator !=(MinMaxCurve a, MinMaxCurve b) => !a.Equals(b);
        public override readonly string ToString() => mode == ParticleSystemCurveMode.Constant ? $"{constantMax}" : $"{constantMin}..{constantMax}";
    }

    /// <summary>A colour that is either fixed or, per new particle, a random blend of two.</summary>
    public struct MinMaxGradient : IEquatable<MinMaxGradient>
    {
        public ParticleSystemGradientMode mode;
        public Color colorMin;
        public Color colorMax;

        public MinMaxGradient(Color color)
        {
            mode = ParticleSystemGradientMode.Color;
            colorMin = colorMax = color;
        }

        public MinMaxGradient(Color min, Color max)
        {
            mode = ParticleSystemGradientMode.TwoColors;
            colorMin = min;
            colorMax = max;
        }

        /// <summary>The fixed colour; for two colours, the second.</summary>
        public Color color
        {
            readonly get => colorMax;
            set
            {
                mode = ParticleSystemGradientMode.Color;
                colorMin = colorMax = value;
            }
        }

        internal readonly Color Draw(RandomStream random)
            => mode == ParticleSystemGradientMode.Color ? colorMax : Color.Lerp(colorMin, colorMax, random.value);

        public static implicit operator MinMaxGradient(Color color) => new(color);

        public readonly bool Equals(MinMaxGradient o) => mode == o.mode && colorMin == o.colorMin && colorMax == o.colorMax;
        public override readonly bool Equals(object? obj) => obj is MinMaxGradient g && Equals(g);
        public override readonly int GetHashCode() => HashCode.Combine(mode, colorMin, colorMax);
        public static bool operator ==(MinMaxGradient a, MinMaxGradient b) => a.Equals(b);
        public static bool operator !=(MinMaxGradient a, MinMaxGradient b) => !a.Equals(b);
    }

    /// <summary>One particle, in the system's simulation space.</summary>
    public struct Particle
    {
        public Vector3 position;
        /// <summary>The launch velocity plus the gravity gathered since.</summary>
        public Vector3 velocity;
        /// <summary>The velocity-over-lifetime this particle drew when it was born; it keeps it all its life.</summary>
        public Vector3 animatedVelocity;
        public float startLifetime;
        /// <summary>Seconds left; the particle dies at 0.</summary>
        public float remainingLifetime;
        /// <summary>Width and height in world units.</summary>
        public float startSize;
        public Color32 startColor;
        /// <summary>A per-particle random number a backend may use to vary looks.</summary>
        public uint randomSeed;

        public readonly Vector3 totalVelocity => velocity + animatedVelocity;
    }

    /// <summary>The system's main settings.</summary>
    public sealed class MainModule
    {
        private readonly ParticleSystem _system;
        private float _duration = 5f;
        private int _maxParticles = 1000;

        internal MainModule(ParticleSystem system) => _system = system;

        /// <summary>Seconds of one emission cycle; a system that does not loop stops emitting after it.</summary>
        public float duration
        {
            get => _duration;
            set
            {
                if (!(value > 0f))
                    throw new ArgumentOutOfRangeException(nameof(value), value, $"particle system duration must be positive seconds, got {value}");
                _duration = value;
            }
        }

        public bool loop { get; set; } = true;
        /// <summary>Seconds each new particle lives.</summary>
        public MinMaxCurve startLifetime { get; set; } = 5f;
        /// <summary>World units per second along the shape's launch direction.</summary>
        public MinMaxCurve startSpeed { get; set; } = 5f;
        /// <summary>World units.</summary>
        public MinMaxCurve startSize { get; set; } = 1f;
        public MinMaxGradient startColor { get; set; } = Color.white;
        /// <summary>Multiplies gravity (9.81 world units per second squared, down).</summary>
        public float gravityModifier { get; set; }

        /// <summary>Particles alive at most; emission beyond it is dropped.</summary>
        public int maxParticles
        {
            get => _maxParticles;
            set
            {
                if (value < 0)
                    throw new ArgumentOutOfRangeException(nameof(value), value, $"maxParticles must be 0 or more, got {value}");
                _maxParticles = value;
                _system._count = Math.Min(_system._count, value);
                _system.Reserve(value);
            }
        }

        public ParticleSystemSimulationSpace simulationSpace { get; set; } = ParticleSystemSimulationSpace.Local;
        /// <summary>Start playing whenever the component is switched on.</summary>
        public bool playOnAwake { get; set; } = true;
        /// <summary>Simulate in unscaled time, so the particles keep moving while the game is paused.</summary>
        public bool useUnscaledTime { get; set; }
    }

    /// <summary>How many particles are emitted over time.</summary>
    public sealed class EmissionModule
    {
        internal EmissionModule()
        {
        }

        public bool enabled { get; set; } = true;
        /// <summary>Particles per second of system time.</summary>
        public float rateOverTime { get; set; } = 10f;
    }

    /// <summary>Where new particles appear and which way they are launched.</summary>
    public sealed class ShapeModule
    {
        internal ShapeModule()
        {
        }

        /// <summary>False emits every particle at the transform, launched up (+y).</summary>
        public bool enabled { get; set; } = true;
        public ParticleSystemShapeType shapeType { get; set; } = ParticleSystemShapeType.Box;
        /// <summary>Box size in world units (z 0 keeps particles on the object's plane).</summary>
        public Vector3 size { get; set; } = new(1f, 1f, 0f);
        /// <summary>Circle radius in world units.</summary>
        public float radius { get; set; } = 1f;
        /// <summary>Edge length in world units, centred on the transform.</summary>
        public float length { get; set; } = 1f;
        /// <summary>Offset of the shape from the transform, in its local space.</summary>
        public Vector3 position { get; set; }
    }

    /// <summary>
    /// A velocity each particle adds to its own motion. Each component is a constant or a range;
    /// a new particle draws its values once at birth, so a change here reaches new particles only.
    /// </summary>
    public sealed class VelocityOverLifetimeModule
    {
        internal VelocityOverLifetimeModule()
        {
        }

        public bool enabled { get; set; }
        /// <summary>World units per second in the simulation space.</summary>
        public MinMaxCurve x { get; set; }
        public MinMaxCurve y { get; set; }
        public MinMaxCurve z { get; set; }
    }
}
