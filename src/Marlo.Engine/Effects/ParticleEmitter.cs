namespace Marlo.Engine;

/// <summary>
/// A minimal particle system: emits at a rate for a duration (or forever when looping) and ages its
/// particles by game time. Drawing belongs to the window backend; this keeps the state the game asks about.
/// </summary>
public sealed class ParticleEmitter : Component
{
    private float _elapsed;
    private float _emitDebt;
    private readonly List<float> _ages = new();

    public float Duration { get; set; } = 1f;
    public bool Looping { get; set; }
    public float EmissionRate { get; set; } = 10f;
    public float StartLifetime { get; set; } = 1f;
    public int MaxParticles { get; set; } = 100;
    public bool PlayOnCreate { get; set; } = true;

    /// <summary>True while emitting or while emitted particles are still alive.</summary>
    public bool IsPlaying { get; private set; }

    public bool IsEmitting { get; private set; }

    public int ParticleCount => _ages.Count;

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
        _ages.Clear();
        _emitDebt = 0f;
        if (!IsEmitting)
        {
            IsPlaying = false;
        }
    }

    /// <summary>Advances the simulation; the loop does it each frame, tests may call it directly.</summary>
    public void Simulate(float seconds)
    {
        if (!IsPlaying || seconds <= 0f)
        {
            return;
        }
        for (var i = _ages.Count - 1; i >= 0; i--)
        {
            _ages[i] += seconds;
            if (_ages[i] >= StartLifetime)
            {
                _ages.RemoveAt(i);
            }
        }
        if (IsEmitting)
        {
            _elapsed += seconds;
            _emitDebt += EmissionRate * seconds;
            while (_emitDebt >= 1f && _ages.Count < MaxParticles)
            {
                _ages.Add(0f);
                _emitDebt -= 1f;
            }
            _emitDebt = Math.Min(_emitDebt, 1f);
            if (!Looping && _elapsed >= Duration)
            {
                IsEmitting = false;
            }
        }
        if (!IsEmitting && _ages.Count == 0)
        {
            IsPlaying = false;
        }
    }

    protected internal override void OnStart()
    {
        if (PlayOnCreate)
        {
            Play();
        }
    }

    protected internal override void OnFrame() => Simulate(GameTime.DeltaTime);
}
