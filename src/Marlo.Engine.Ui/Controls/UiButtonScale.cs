/*
 * Starts a scale tween on each press or release, with both end scales derived from the one
 * remembered at the first event.
 */
using System.Numerics;

namespace Marlo.Engine.Ui;

/// <summary>Scales a target while pressed, easing back on release.</summary>
public sealed class UiButtonScale : Component, IUiPointerTarget
{
    private Vector3 _normal = Vector3.One;
    private bool _started;

    public Transform? TweenTarget { get; set; }

    public Vector3 Pressed { get; set; } = new(1.05f, 1.05f, 1.05f);

    public float Duration { get; set; } = 0.2f;

    void IUiPointerTarget.OnUiPress(bool pressed)
    {
        var target = TweenTarget ?? Transform;
        if (!_started)
        {
            _started = true;
            _normal = target.LocalScale;
        }
        // Pressed is a per-axis factor, not a final scale: a normal scale of 2 with 1.05 grows to
        // 2.1, then returns to 2.
        UiTweenScale.Begin(target.SceneObject, Duration, pressed ? Vector3.Multiply(_normal, Pressed) : _normal);
    }
}
