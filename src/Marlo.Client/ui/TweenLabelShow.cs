using Marlo.Engine;
using Marlo.Engine.Ui;

namespace Marlo.Core;

/// <summary>Types <see cref="strContent"/> into a label one letter every <see cref="fltGap"/> seconds.</summary>
public sealed class TweenLabelShow : Component
{
    public UiLabel? label;
    public float delay;
    public float fltGap = 0.2f;
    public string? strContent;
    public bool ignoreTimeScale = true;
    public List<UiEventCallback>? onFinished = new();

    private bool m_bStarted;
    private float m_fltTimeStart;
    private float m_fltTime;
    private int m_index;
    private List<UiEventCallback>? mTemp;

    /// <summary>The label's text as typed so far.</summary>
    public string value
    {
        get => label?.Text ?? string.Empty;
        set
        {
            if (label != null)
            {
                label.Text = value;
            }
        }
    }

    /// <summary>Starts typing str; the label keeps its text until the first letter step.</summary>
    public static TweenLabelShow Begin(UiLabel label, float fltGap, string str)
    {
        var tween = label.SceneObject.GetOrAddComponent<TweenLabelShow>();
        tween.label = label;
        tween.fltGap = fltGap;
        tween.strContent = str;
        tween.Reset();
        tween.Enabled = true;
        return tween;
    }

    public void Play()
    {
        Reset();
        value = string.Empty;
        Enabled = true;
    }

    public void Reset()
    {
        m_bStarted = false;
        m_fltTimeStart = 0f;
        m_fltTime = 0f;
        m_index = 0;
    }

    protected override void OnDisabled() => m_bStarted = false;

    protected override void OnFrame()
    {
        if (!RkDelayedStart.Advance(ignoreTimeScale, delay, ref m_bStarted, ref m_fltTimeStart, out var dt))
        {
            return;
        }
        var content = strContent ?? string.Empty;
        if (m_index >= content.Length)
        {
            value = content;
            // Off before the callbacks, so one that types the next text is not switched off after it.
            Enabled = false;
            RkFinishCallbacks.Run(ref onFinished, ref mTemp);
        }
        else if (m_fltTime > fltGap)
        {
            m_fltTime -= fltGap;
            value = content[..m_index];
            m_index++;
        }
        else
        {
            m_fltTime += dt;
        }
    }
}
