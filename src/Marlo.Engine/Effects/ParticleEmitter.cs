using System.Numerics;

namespace Marlo.Engine;

/// <summary>
/// A minimal particle system: emits at a rate for a duration (or forever when looping) from a disc of
/// <see cref="ShapeRadius"/>, into a cone of <see cref="ConeAngle"/> degrees around local +y, and moves and
/// ages its particles by game time in its own local space. Size and colour go from their start to their end
/// values over each particle's life. Its <see cref="ParticleRenderer"/> (added with it) draws them.
/// The particle store is kept and reused, so a running effect allocates nothing.
/// </summary>
public sealed class ParticleEmitter : Component
{
    private static int s_nextSeed = 1;
    private float _elapsed;
    private float _emitDebt;
    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;
    private uint _random;

    public float Duration { get; set; } = 1f;
    public bool Looping { get; set; }
    public float EmissionRate { get; set; } = 10f;
    public float StartLifetime { get; set; } = 1f;
    public int MaxParticles { get; set; } = 100;
    public bool PlayOnCreate { get; set; } = true;

    /// <summary>Local units per second at emission.</summary>
    public float StartSpeed { get; set; } = 50f;

    /// <summary>Width of the emission cone around local +y, in degrees (0: straight up, 360: every way).</summary>
    public float ConeAngle { get; set; } = 30f;

    /// <summary>Particles start at a random point of a disc of this radius around the origin.</summary>
    public float ShapeRadius { get; set; }

    /// <summary>Local units per second squared.</summary>
    public Vector3 Gravity { get; set; }

    public float StartSize { get; set; } = 10f;
    public float EndSize { get; set; } = 10f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    /// <summary>Seeds the emitter's own random sequence; the same seed gives the same particles.</summary>
    public int Seed
    {
        get => (int)_random;
        set => _random = value == 0 ? 0x9E3779B9u : (uint)value;
    }

    /// <summary>True while emitting or while emitted particles are still alive.</summary>
    public bool IsPlaying { get; private set; }

    public bool IsEmitting { get; private set; }

    public int ParticleCount => _count;

    /// <summary>The live particles (a view of the kept store, valid until the next simulation step).</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    public ParticleRenderer? Renderer => GetComponent<ParticleRenderer>();

    /// <summary>Changes whenever the particles change (a step, an emission, a clear).</summary>
    public int Version { get; private set; }

    public ParticleEmitter()
    {
        Seed = Interlocked.Increment(ref s_nextSeed);
    }

    public void Play()
    {
        IsPlaying = true;
        IsEmitting = true;
        _elapsed = 0f;
    }

    /// <summary>Stops emitting; particles already out live on.</summary>
    public void Stop() => IsEmitting = false;

    /// <summary>Removes every particle at once.</summary>
    public void Clear()
    {
        _count = 0;
        _emitDebt = 0f;
        Version++;
        if (!IsEmitting)
        {
            IsPlaying = false;
        }
    }

    /// <summary>Size of a particle at its point of life.</summary>
    public float SizeAt(in Particle p) => StartSize + (EndSize - StartSize) * p.Progress;

    /// <summary>Colour of a particle at its point of life.</summary>
    public Color ColorAt(in Particle p)
    {
        var t = p.Progress;
        var a = StartColor;
        var b = EndColor;
        return new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    /// <summary>Advances the simulation; the loop does it each frame, tests may call it directly.</summary>
    public void Simulate(float seconds)
    {
        if (!IsPlaying || seconds <= 0f)
        {
            return;
        }
        Version++;
        var gravity = Gravity * seconds;
        for (var i = _count - 1; i >= 0; i--)
        {
            ref var p = ref _particles[i];
            p.Age += seconds;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                continue;
            }
            p.Velocity += gravity;
            p.Position += p.Velocity * seconds;
        }
        if (IsEmitting)
        {
            _elapsed += seconds;
            _emitDebt += EmissionRate * seconds;
            while (_emitDebt >= 1f && _count < MaxParticles)
            {
                Emit();
                _emitDebt -= 1f;
            }
            _emitDebt = Math.Min(_emitDebt, 1f);
            if (!Looping && _elapsed >= Duration)
            {
                IsEmitting = false;
            }
        }
        if (!IsEmitting && _count == 0)
        {
            IsPlaying = false;
        }
    }

    protected internal override void OnCreate() => SceneObject.GetOrAddComponent<ParticleRenderer>();

    protected internal override void OnStart()
    {
        if (PlayOnCreate)
        {
            Play();
        }
    }

    protected internal override void OnFrame() => Simulate(GameTime.DeltaTime);

    private void Emit()
    {
        if (_count == _particles.Length)
        {
            Array.Resize(ref _particles, Math.Max(Math.Max(8, MaxParticles), _particles.Length * 2));
        }
        var half = ConeAngle * 0.5f * MathF.PI / 180f;
        var angle = (Next() * 2f - 1f) * half;
        var direction = new Vector3(-MathF.Sin(angle), MathF.Cos(angle), 0f);
        var r = ShapeRadius * MathF.Sqrt(Next());
        var around = Next() * MathF.Tau;
        _particles[_count++] = new Particle
        {
            Position = new Vector3(r * MathF.Cos(around), r * MathF.Sin(around), 0f),
            Velocity = direction * StartSpeed,
            Age = 0f,
            Lifetime = StartLifetime,
        };
    }

    // xorshift32: cheap, allocation-free and repeatable from the seed.
    private float Next()
    {
        var x = _random;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _random = x;
        return (x >> 8) * (1f / 16777216f);
    }
}
