using System.Numerics;
using Korvane.Engine.Core;

namespace Korvane.Engine.Rendering;

/// <summary>
/// Short-lived round particles for flashes, sparks, smoke and clouds. While playing, a cycle of
/// <see cref="Duration"/> seconds emits its <see cref="Bursts"/> at their times and
/// <see cref="EmissionRate"/> particles a second; each particle leaves from within
/// <see cref="ShapeRadius"/> of the object in a direction within <see cref="SpreadDegrees"/> of
/// <see cref="Direction"/> (both in the object's local space), moves in a straight line in world
/// space and changes size and colour from birth to the end of its life.
/// </summary>
/// <remarks>
/// <para>Particles live in a pool of <see cref="Capacity"/>, made once: emission beyond it is
/// dropped, and nothing is allocated per frame. The system steps after the frame's updates on
/// scaled time, so it freezes with the game clock. The object's scale (the mean of its x and y
/// scale, sign ignored) scales the radius, speed and size of particles as they are emitted.</para>
/// <para>Play, stop and clear touch this system only, never those of child objects.</para>
/// </remarks>
public sealed class ParticleSystem : WorldDrawable
{
    public const int DefaultCapacity = 64;
    public const int MaximumCapacity = 10000;

    private readonly List<ParticleBurst> bursts = new();
    private Particle[] particles = new Particle[DefaultCapacity];
    private SeededRandom random = new(0);
    private bool seeded;
    private int count;
    private float duration = 1f;
    private float emissionRate;
    private float elapsed;
    private float emissionDebt;
    private int nextBurst;

    /// <summary>Plays each time the component is enabled, the first time included.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>How many particles can be alive at once. Changing it clears the particles.</summary>
    public int Capacity
    {
        get => particles.Length;
        set
        {
            if (value < 1 || value > MaximumCapacity)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, $"Particle capacity must lie between 1 and {MaximumCapacity}.");
            }

            if (value != particles.Length)
            {
                particles = new Particle[value];
                count = 0;
            }
        }
    }

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration
    {
        get => duration;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Particle duration must be positive.");
            }

            duration = value;
        }
    }

    /// <summary>Starts a new cycle when one ends, until stopped.</summary>
    public bool Loop { get; set; }

    /// <summary>Particles a second emitted all through the cycle.</summary>
    public float EmissionRate
    {
        get => emissionRate;
        set
        {
            if (!(value >= 0f) || !float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Emission rate cannot be negative.");
            }

            emissionRate = value;
        }
    }

    public IReadOnlyList<ParticleBurst> Bursts => bursts;

    /// <summary>Seconds a particle lives, drawn per particle.</summary>
    public FloatRange Lifetime { get; set; } = new(0.5f, 1f);

    /// <summary>World units a second, drawn per particle.</summary>
    public FloatRange Speed { get; set; } = new(1f, 2f);

    /// <summary>Diameter in world units at birth, drawn per particle.</summary>
    public FloatRange StartSize { get; set; } = new(0.2f, 0.3f);

    /// <summary>Size at the end of life as a multiple of the particle's start size.</summary>
    public float EndSizeScale { get; set; } = 1f;

    public Color StartColor { get; set; } = Color.White;

    /// <summary>Colour at the end of life; particles blend to it linearly over their life.</summary>
    public Color EndColor { get; set; } = Color.White with { A = 0 };

    /// <summary>The middle of the emission cone, in the object's local space.</summary>
    public Vector3 Direction { get; set; } = Vector3.UnitY;

    /// <summary>Half-angle of the emission cone in degrees: 0 along <see cref="Direction"/>, 180 every way.</summary>
    public float SpreadDegrees { get; set; } = 180f;

    /// <summary>Particles start anywhere within this distance of the object (0: at its position).</summary>
    public float ShapeRadius { get; set; }

    public int ParticleCount => count;

    /// <summary>From <see cref="Play"/> until <see cref="Stop"/>, or until a cycle that does not loop has ended and its last particle died.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>Emitting particles: playing and within a cycle.</summary>
    public bool IsEmitting { get; private set; }

    /// <summary>Seeds the particles' own generator (the game's random sequence is never used), for repeatable pictures.</summary>
    public void Reseed(int seed)
    {
        random = new SeededRandom(seed);
        seeded = true;
    }

    public void AddBurst(float time, int particleCount)
    {
        if (!(time >= 0f) || !float.IsFinite(time))
        {
            throw new ArgumentOutOfRangeException(nameof(time), time, "A burst's time cannot be negative.");
        }

        ArgumentOutOfRangeException.ThrowIfNegative(particleCount);
        var index = bursts.Count;
        while (index > 0 && bursts[index - 1].Time > time)
        {
            index--;
        }

        bursts.Insert(index, new ParticleBurst(time, particleCount));
        if (index < nextBurst)
        {
            nextBurst++;
        }
    }

    public void ClearBursts()
    {
        bursts.Clear();
        nextBurst = 0;
    }

    /// <summary>Starts a cycle, emitting the bursts due at time 0 at once. Does nothing while already emitting.</summary>
    public void Play()
    {
        if (IsEmitting)
        {
            return;
        }

        IsPlaying = true;
        IsEmitting = true;
        elapsed = 0f;
        emissionDebt = 0f;
        nextBurst = 0;
        EmitDueBursts();
    }

    /// <summary>Stops emitting; the particles alive live out their lives.</summary>
    public void Stop()
    {
        IsPlaying = false;
        IsEmitting = false;
    }

    /// <summary>Removes every particle at once; emission goes on if playing.</summary>
    public void Clear() => count = 0;

    /// <summary>Emits particles now, beside the cycle's own.</summary>
    public void Emit(int particleCount)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(particleCount);
        var rotation = Transform.Rotation;
        var origin = Transform.Position;
        var scale = EmitterScale;
        var axis = Direction.LengthSquared() > 0f ? Vector3.Normalize(Direction) : Vector3.UnitY;
        var cosSpread = MathF.Cos(Math.Clamp(SpreadDegrees, 0f, 180f) * MathF.PI / 180f);
        for (var n = 0; n < particleCount && count < particles.Length; n++)
        {
            var direction = Vector3.Transform(RandomDirection(axis, cosSpread), rotation);
            var offset = ShapeRadius > 0f ? Vector3.Transform(RandomInsideSphere() * ShapeRadius, rotation) * scale : Vector3.Zero;
            particles[count++] = new Particle
            {
                Position = origin + offset,
                Velocity = direction * (Speed.Lerp(random.Value()) * scale),
                Lifetime = MathF.Max(Lifetime.Lerp(random.Value()), 1e-4f),
                Size = StartSize.Lerp(random.Value()) * scale,
            };
        }
    }

    public override void Draw(IRenderer renderer)
    {
        if (count == 0 || GameObject.Runtime is not { } runtime)
        {
            return;
        }

        var projector = runtime.WorldProjector;
        for (var i = 0; i < count; i++)
        {
            ref readonly var particle = ref particles[i];
            var t = Math.Clamp(particle.Age / particle.Lifetime, 0f, 1f);
            var color = Color.Lerp(StartColor, EndColor, t);
            var diameter = particle.Size * (1f + ((EndSizeScale - 1f) * t));
            var radius = diameter / 2f * projector.PixelsPerUnitAt(particle.Position);
            if (color.A > 0 && radius > 0f)
            {
                renderer.DrawCircle(projector.WorldToScreen(particle.Position), radius, color);
            }
        }
    }

    protected internal override void Awake()
    {
        if (!seeded)
        {
            // Distinct per object so two explosions do not look the same.
            random = new SeededRandom(unchecked((int)GameObject.InstanceId * 7919));
        }
    }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake)
        {
            Play();
        }
    }

    protected internal override void LateUpdate()
    {
        if (GameObject.Runtime is { } runtime)
        {
            Simulate(runtime.Time.DeltaTime);
        }
    }

    private float EmitterScale
    {
        get
        {
            var scale = Transform.LossyScale;
            return (MathF.Abs(scale.X) + MathF.Abs(scale.Y)) / 2f;
        }
    }

    private void Simulate(float deltaTime)
    {
        if (!(deltaTime > 0f))
        {
            return;
        }

        for (var i = count - 1; i >= 0; i--)
        {
            ref var particle = ref particles[i];
            particle.Age += deltaTime;
            if (particle.Age >= particle.Lifetime)
            {
                particles[i] = particles[--count];
                continue;
            }

            particle.Position += particle.Velocity * deltaTime;
        }

        if (IsEmitting)
        {
            Advance(deltaTime);
        }

        if (!IsEmitting && count == 0)
        {
            IsPlaying = false;
        }
    }

    private void Advance(float deltaTime)
    {
        emissionDebt += emissionRate * deltaTime;
        var continuous = (int)emissionDebt;
        emissionDebt -= continuous;
        Emit(continuous);

        elapsed += deltaTime;
        while (true)
        {
            EmitDueBursts();
            if (elapsed < duration)
            {
                return;
            }

            if (!Loop)
            {
                IsEmitting = false;
                return;
            }

            elapsed -= duration;
            nextBurst = 0;
        }
    }

    private void EmitDueBursts()
    {
        while (nextBurst < bursts.Count && bursts[nextBurst].Time <= elapsed)
        {
            Emit(bursts[nextBurst].Count);
            nextBurst++;
        }
    }

    // Uniform over the cap of the unit sphere within the cone around the axis.
    private Vector3 RandomDirection(Vector3 axis, float cosSpread)
    {
        var cosTheta = 1f - (random.Value() * (1f - cosSpread));
        var sinTheta = MathF.Sqrt(MathF.Max(0f, 1f - (cosTheta * cosTheta)));
        var phi = random.Value() * MathF.Tau;
        var helper = MathF.Abs(axis.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY;
        var u = Vector3.Normalize(Vector3.Cross(axis, helper));
        var v = Vector3.Cross(axis, u);
        return (axis * cosTheta) + (u * (sinTheta * MathF.Cos(phi))) + (v * (sinTheta * MathF.Sin(phi)));
    }

    private Vector3 RandomInsideSphere()
    {
        var direction = RandomDirection(Vector3.UnitY, -1f);
        return direction * MathF.Cbrt(random.Value());
    }

    private struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Lifetime;
        public float Size;
    }
}
