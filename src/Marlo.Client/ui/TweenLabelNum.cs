using Marlo.Core;
using System.Globalization;
using Marlo.Engine;
using Marlo.Engine.Ui;

/// <summary>
/// Counts a label's number from <see cref="from"/> to <see cref="to"/>, refreshing the text every
/// <see cref="gap"/> seconds rather than every frame, as a plain number, through <see cref="strFormat"/>,
/// or as a percentage of <see cref="max"/>.
/// </summary>
public sealed class TweenLabelNum : Component
{
    public long from;
    public long to;
    public float duration = 1f;
    public float delay;
    public float gap = 0.066f;
    public bool ignoreTimeScale = true;
    public long max;
    public List<UiEventCallback>? onFinished = new();
    public UiLabel? label;

    private string? m_strFormat;
    private float m_factor;
    private bool m_bStarted;
    private float m_fltTimeStart;
    private float m_fltTimeGap;
    private float m_amountPerDelta = 1000f;
    private int m_style;
    private List<UiEventCallback>? mTemp;

    /// <summary>Format with the number as argument 0; chooses percentage when <see cref="max"/> is already set.</summary>
    public string? strFormat
    {
        get => m_strFormat;
        set
        {
            m_strFormat = value;
            m_style = string.IsNullOrEmpty(value) ? 0 : max != 0 ? 2 : 1;
        }
    }

    public static TweenLabelNum Begin(UiLabel label, float duration, long from, long to, float gap)
    {
        var tween = label.SceneObject.GetOrAddComponent<TweenLabelNum>();
        tween.label = label;
        tween.duration = duration;
        tween.from = from;
        tween.to = to;
        tween.gap = gap;
        tween.Reset();
        tween.Enabled = true;
        return tween;
    }

    public void Reset()
    {
        m_factor = 0f;
        m_fltTimeStart = 0f;
        m_bStarted = false;
        // A full gap already waited: the first running frame shows the start number.
        m_fltTimeGap = gap;
        m_amountPerDelta = duration == 0f ? 1000f : Math.Abs(1f / duration);
    }

    protected override void OnCreate() => Reset();

    protected override void OnDisabled() => m_bStarted = false;

    protected override void OnFrame()
    {
        if (!RkDelayedStart.Advance(ignoreTimeScale, delay, ref m_bStarted, ref m_fltTimeStart, out var dt))
        {
            return;
        }
        m_factor += duration == 0f ? 1f : dt * m_amountPerDelta;
        if (m_fltTimeGap < gap)
        {
            m_fltTimeGap += dt;
            return;
        }
        m_fltTimeGap -= gap;
        if (duration != 0f && m_factor >= 0f && m_factor <= 1f)
        {
            Refresh(m_factor);
            return;
        }
        m_factor = Math.Clamp(m_factor, 0f, 1f);
        Refresh(m_factor);
        // Off before the callbacks, so one that starts a new count is not switched off after it.
        Enabled = false;
        RkFinishCallbacks.Run(ref onFinished, ref mTemp);
    }

    private void Refresh(float f)
    {
        if (label == null)
        {
            return;
        }
        // Counted in double precision and pinned at the ends: in single precision large counts (gold,
        // experience) would end on a number near, but not equal to, the one asked for.
        var n = f >= 1f ? to : f <= 0f ? from : (long)((1.0 - f) * from + (double)to * f);
        try
        {
            label.Text = m_style switch
            {
                1 => string.Format(CultureInfo.InvariantCulture, m_strFormat!, n),
                2 => string.Format(CultureInfo.InvariantCulture, m_strFormat!, (double)n / max * 100.0),
                _ => n.ToString(CultureInfo.InvariantCulture),
            };
        }
        catch (FormatException e)
        {
            Log.Error("TweenLabelNum: bad format \"" + m_strFormat + "\": " + e.Message);
        }
    }
}
