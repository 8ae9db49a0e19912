using System.Numerics;
using System.Reflection;
using Marlo.Engine;
using Marlo.Engine.Ui;

namespace Marlo.Core;

/// <summary>Carries the scene scroller on the same object to a target position with an exponential spring.</summary>
public class SceneScrollSpring : Component
{
    /// <summary>The spring whose arrival is being announced.</summary>
    private static readonly HostSlot<SceneScrollSpring?> currentSlot = new();
    public static SceneScrollSpring? current { get => currentSlot.Value; set => currentSlot.Value = value; }

    public Vector3 target;
    public float strength = 10f;
    public bool ignoreTimeScale;
    public Action? onFinished;

    /// <summary>Gets <see cref="callWhenFinished"/>, by name, with the spring as its argument.</summary>
    public SceneObject? eventReceiver;
    public string? callWhenFinished;

    private float mThreshold;
    private SceneScrollScript? mSv;

    /// <summary>Starts (or retargets) the spring on go.</summary>
    public static SceneScrollSpring Begin(SceneObject go, Vector3 pos, float strength)
    {
        var spring = go.GetOrAddComponent<SceneScrollSpring>();
        spring.target = pos;
        spring.mSv = go.GetComponent<SceneScrollScript>();
        spring.strength = strength;
        spring.onFinished = null;
        // A retarget in flight keeps its arrival distance; a fresh glide measures its own.
        if (!spring.Enabled)
        {
            spring.mThreshold = 0f;
        }
        spring.Enabled = true;
        return spring;
    }

    protected override void OnFrame()
    {
        if (mSv == null || mSv.IsDestroyed)
        {
            Enabled = false;
            return;
        }
        var dt = ignoreTimeScale ? UiRealTime.DeltaTime : GameTime.DeltaTime;
        if (mThreshold == 0f)
        {
            mThreshold = (target - mSv.position).LengthSquared() * 0.00001f;
        }
        mSv.position = UiSpringMath.SpringLerp(mSv.position, target, strength, dt);
        if ((target - mSv.position).LengthSquared() > mThreshold)
        {
            return;
        }
        mSv.position = target;
        // Disabled before the news, so that a listener may start the next glide on this same spring.
        Enabled = false;
        current = this;
        try
        {
            onFinished?.Invoke();
            if (eventReceiver != null && !string.IsNullOrEmpty(callWhenFinished))
            {
                SendFinished(eventReceiver, callWhenFinished);
            }
        }
        finally
        {
            current = null;
        }
    }

    /// <summary>Calls the named method on the receiver's components that have one; none having it is fine.</summary>
    private void SendFinished(SceneObject receiver, string method)
    {
        if (receiver.IsDestroyed)
        {
            return;
        }
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        foreach (var component in receiver.Components.ToArray())
        {
            foreach (var info in component.GetType().GetMethods(flags))
            {
                if (info.Name != method)
                {
                    continue;
                }
                var parameters = info.GetParameters();
                if (parameters.Length == 0)
                {
                    info.Invoke(component, null);
                    break;
                }
                if (parameters.Length == 1 && parameters[0].ParameterType.IsInstanceOfType(this))
                {
                    info.Invoke(component, new object[] { this });
                    break;
                }
            }
        }
    }
}
