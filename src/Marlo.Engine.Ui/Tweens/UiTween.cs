using Marlo.Engine;

namespace Marlo.Engine.Ui;

/// <summary>
/// Animates a value from its start to its end over <see cref="Duration"/> seconds after <see cref="Delay"/>,
/// once, in a loop or back and forth, on real time (default) or game time. A tween that ends runs its
/// finish callbacks and disables itself.
/// </summary>
public abstract class UiTween : Component
{
    private float _factor;
    private float _amountPerDelta = 1000f;
    private float _durationForAmount;
    private bool _started;
    private float _startTime;

    /// <summary>The tween whose finish callbacks are running.</summary>
    private static readonly HostSlot<UiTween?> s_current = new();
    public static UiTween? Current { get => s_current.Value; private set => s_current.Value = value; }

    public float Duration { get; set; } = 1f;

    public float Delay { get; set; }

    public UiTweenStyle Style { get; set; } = UiTweenStyle.Once;

    public UiTweenEase Ease { get; set; } = UiTweenEase.Linear;

    public bool IgnoreTimeScale { get; set; } = true;

    public List<UiEventCallback> OnFinished { get; set; } = new();

    /// <summary>Progress from 0 to 1 (before easing).</summary>
    public float Factor => _factor;

    /// <summary>Progress per second, negative while running backwards.</summary>
    public float AmountPerDelta
    {
        get
        {
            if (Duration == 0f)
            {
                return 1000f;
            }
            if (_durationForAmount != Duration)
            {
                _durationForAmount = Duration;
                _amountPerDelta = Math.Abs(1f / Duration) * (_amountPerDelta < 0 ? -1f : 1f);
            }
            return _amountPerDelta;
        }
    }

    public bool IsForward => AmountPerDelta >= 0;

    /// <summary>Gets or adds the tween on an object and starts it from the beginning.</summary>
    public static T Begin<T>(SceneObject obj, float duration) where T : UiTween, new()
    {
        var tween = obj.GetOrAddComponent<T>();
        tween.Duration = duration;
        tween.Style = UiTweenStyle.Once;
        tween._durationForAmount = duration;
        tween._amountPerDelta = duration > 0 ? Math.Abs(1f / duration) : 1000f;
        tween._factor = 0;
        tween._started = false;
        tween.Enabled = true;
        return tween;
    }

    /// <summary>Plays forwards or backwards from where it is.</summary>
    public void Play(bool forward = true)
    {
        var a = Math.Abs(AmountPerDelta);
        _amountPerDelta = forward ? a : -a;
        Enabled = true;
    }

    public void ResetToBeginning()
    {
        _started = false;
        _factor = AmountPerDelta < 0 ? 1f : 0f;
        Sample(_factor, false);
    }

    /// <summary>Applies the value at a factor (eased) to the target.</summary>
    public void Sample(float factor, bool finished)
    {
        var f = Math.Clamp(factor, 0f, 1f);
        f = Ease switch
        {
            UiTweenEase.EaseIn => f * f,
            UiTweenEase.EaseOut => 1f - (1f - f) * (1f - f),
            UiTweenEase.EaseInOut => f < 0.5f ? 2f * f * f : 1f - 2f * (1f - f) * (1f - f),
            _ => f,
        };
        OnUpdate(f, finished);
    }

    protected abstract void OnUpdate(float factor, bool finished);

    protected override void OnFrame()
    {
        var dt = IgnoreTimeScale ? UiRealTime.DeltaTime : GameTime.DeltaTime;
        var time = IgnoreTimeScale ? UiRealTime.Time : GameTime.Time;
        if (!_started)
        {
            _started = true;
            // The first frame of a tween starts it; time counts from the next one.
            _startTime = time + Delay;
            return;
        }
        if (time < _startTime)
        {
            return;
        }
        _factor += Duration == 0f ? 1f : dt * AmountPerDelta;
        if (Style == UiTweenStyle.Loop)
        {
            if (_factor > 1f)
            {
                _factor -= MathF.Floor(_factor);
            }
        }
        else if (Style == UiTweenStyle.PingPong)
        {
            if (_factor > 1f)
            {
                _factor = 1f - (_factor - MathF.Floor(_factor));
                _amountPerDelta = -_amountPerDelta;
            }
            else if (_factor < 0f)
            {
                _factor = -_factor;
                _factor -= MathF.Floor(_factor);
                _amountPerDelta = -_amountPerDelta;
            }
        }
        if (Style == UiTweenStyle.Once && (Duration == 0f || _factor > 1f || _factor < 0f))
        {
            _factor = Math.Clamp(_factor, 0f, 1f);
            Sample(_factor, true);
            Enabled = false;
            Finish();
        }
        else
        {
            Sample(_factor, false);
        }
    }

    private void Finish()
    {
        var previous = Current;
        Current = this;
        UiEventCallback.Execute(OnFinished);
        Current = previous;
    }
}
