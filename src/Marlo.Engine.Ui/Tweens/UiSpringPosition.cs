/*
 * Begin sets the goal on a reused or added component and enables it. OnFrame moves the transform
 * in world or local space until it is close, then snaps, disables itself and calls OnFinished.
 * Begin leaves WorldSpace and IgnoreTimeScale as they were.
 */
using System.Numerics;

namespace Marlo.Engine.Ui;

/// <summary>Carries an object to a position with an exponential spring.</summary>
public sealed class UiSpringPosition : Component
{
    public Vector3 Target { get; set; }

    public float Strength { get; set; } = 10f;

    public bool WorldSpace { get; set; }

    public bool IgnoreTimeScale { get; set; } = true;

    public Action? OnFinished { get; set; }

    public static UiSpringPosition Begin(SceneObject obj, Vector3 position, float strength)
    {
        var spring = obj.GetOrAddComponent<UiSpringPosition>();
        spring.Target = position;
        spring.Strength = strength;
        // Drops the callback of an earlier run, so set OnFinished after Begin returns.
        spring.OnFinished = null;
        spring.Enabled = true;
        return spring;
    }

    protected override void OnFrame()
    {
        var dt = IgnoreTimeScale ? UiRealTime.DeltaTime : GameTime.DeltaTime;
        var current = WorldSpace ? Transform.Position : Transform.LocalPosition;
        var next = UiSpringMath.SpringLerp(current, Target, Strength, dt);
        // Squared distance, so under 0.01 means closer than 0.1 units: 0.09 away gives 0.0081 and
        // lands.
        var done = (next - Target).LengthSquared() < 0.01f;
        if (done)
        {
            next = Target;
        }
        if (WorldSpace)
        {
            Transform.Position = next;
        }
        else
        {
            Transform.LocalPosition = next;
        }
        if (done)
        {
            Enabled = false;
            OnFinished?.Invoke();
        }
    }
}
