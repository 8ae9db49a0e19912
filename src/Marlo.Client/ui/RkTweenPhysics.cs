using System.Numerics;
using Marlo.Engine;
using Marlo.Engine.Ui;

namespace Marlo.Core;

/// <summary>
/// Throws the object: it moves with a velocity that gravity bends downwards, for <see cref="duration"/>
/// seconds after <see cref="delay"/>, then runs its finish callbacks and switches itself off.
/// </summary>
public sealed class RkTweenPhysics : Component
{
    private static readonly Vector3 Down = new(0f, -1f, 0f);

    public Vector3 from;
    /// <summary>Start velocity, in units per second.</summary>
    public Vector3 header;
    public float delay;
    public float duration = 1f;
    public float gravity = 1600f;
    public bool ignoreTimeScale = true;
    public bool worldSpace;
    public List<UiEventCallback>? onFinished = new();

    private bool m_bStarted;
    private float m_fltTimeStart;
    private float m_fltTimePlay;
    private Vector3 m_header;
    private List<UiEventCallback>? mTemp;

    public Vector3 value
    {
        get => worldSpace ? Transform.Position : Transform.LocalPosition;
        set
        {
            if (worldSpace)
            {
                Transform.Position = value;
            }
            else
            {
                Transform.LocalPosition = value;
            }
        }
    }

    /// <summary>Sets up a flight from the object's current place; <see cref="Play"/> starts one from <see cref="from"/>.</summary>
    public static RkTweenPhysics Begin(SceneObject obj, float duration, Vector3 from, Vector3 header, float gravity)
    {
        var tween = obj.GetOrAddComponent<RkTweenPhysics>();
        tween.duration = duration;
        tween.from = from;
        tween.header = header;
        tween.gravity = gravity;
        tween.Reset();
        tween.Enabled = true;
        return tween;
    }

    public void Play()
    {
        Reset();
        value = from;
        Enabled = true;
    }

    public void Reset()
    {
        m_header = header;
        m_fltTimeStart = 0f;
        m_fltTimePlay = 0f;
        m_bStarted = false;
    }

    protected override void OnDisabled() => m_bStarted = false;

    protected override void OnFrame()
    {
        if (!RkDelayedStart.Advance(ignoreTimeScale, delay, ref m_bStarted, ref m_fltTimeStart, out var dt))
        {
            return;
        }
        if (m_fltTimePlay < duration)
        {
            m_fltTimePlay += dt;
            Step(dt);
            return;
        }
        Step(dt);
        // Off before the callbacks, so one that plays the flight again is not switched off after it.
        Enabled = false;
        RkFinishCallbacks.Run(ref onFinished, ref mTemp);
    }

    private void Step(float dt)
    {
        value += m_header * dt;
        m_header += Down * gravity * dt;
    }
}
