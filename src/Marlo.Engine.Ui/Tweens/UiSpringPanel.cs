/*
 * Begin reuses or adds the component, sets its goal and enables it. OnFrame then springs the
 * transform on real time each frame until it lands and disables itself. Without a UiPanel only the
 * transform moves.
 */
using System.Numerics;

namespace Marlo.Engine.Ui;

/// <summary>Carries a clipping panel to a local position, moving its clip offset the other way so the content slides.</summary>
public sealed class UiSpringPanel : Component
{
    public Vector3 Target { get; set; }

    public float Strength { get; set; } = 10f;

    public Action? OnFinished { get; set; }

    public static UiSpringPanel Begin(SceneObject obj, Vector3 position, float strength)
    {
        var spring = obj.GetOrAddComponent<UiSpringPanel>();
        spring.Target = position;
        spring.Strength = strength;
        spring.OnFinished = null;
        spring.Enabled = true;
        return spring;
    }

    protected override void OnFrame()
    {
        var panel = GetComponent<UiPanel>();
        var before = Transform.LocalPosition;
        var after = UiSpringMath.SpringLerp(before, Target, Strength, UiRealTime.DeltaTime);
        var done = (after - Target).LengthSquared() < 0.01f;
        if (done)
        {
            after = Target;
        }
        Transform.LocalPosition = after;
        if (panel != null)
        {
            // Measured after the snap to Target, so the clip offset also takes the last step: X
            // going from 10 to 14 takes 4 off ClipOffset.X.
            var moved = after - before;
            panel.ClipOffset -= new Vector2(moved.X, moved.Y);
        }
        if (done)
        {
            // Disabled before the callback, so a Begin called inside it stays enabled.
            Enabled = false;
            OnFinished?.Invoke();
        }
    }
}
