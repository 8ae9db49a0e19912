/*
 * Holds a fraction and draws it through the foreground widget. The Value setter clamps, ignores an
 * unchanged value, redraws through Show and then runs OnChange with Current set to this bar.
 * OnStart also calls Show, so the initial value of 1 is drawn without a change event. ValueAt
 * works the other way, from a screen point to a fraction.
 */
using System.Numerics;
using Marlo.Engine;

namespace Marlo.Engine.Ui;

/// <summary>
/// A value from 0 to 1 shown by a foreground widget: a filled sprite's fill amount, otherwise the
/// foreground's width (or height) as a share of the bar's own widget.
/// </summary>
public class UiProgressBar : Component
{
    private float _value = 1f;

    private static readonly HostSlot<UiProgressBar?> s_current = new();
    public static UiProgressBar? Current { get => s_current.Value; private set => s_current.Value = value; }

    public UiWidget? Foreground { get; set; }

    public UiFillDirection Direction { get; set; } = UiFillDirection.Horizontal;

    public List<UiEventCallback> OnChange { get; set; } = new();

    public float Value
    {
        get => _value;
        set
        {
            var v = Math.Clamp(value, 0f, 1f);
            if (_value == v)
            {
                return;
            }
            _value = v;
            Show();
            var previous = Current;
            Current = this;
            UiEventCallback.Execute(OnChange);
            Current = previous;
        }
    }

    public void Show()
    {
        if (Foreground is UiSprite { Type: UiSpriteType.Filled } filled)
        {
            filled.FillAmount = _value;
            return;
        }
        var back = GetComponent<UiWidget>();
        if (Foreground == null || back == null)
        {
            return;
        }
        if (Direction == UiFillDirection.Horizontal)
        {
            // Sizes are whole units: a bar 200 wide at 0.254 gives 50.8, so the foreground becomes
            // 51 wide.
            Foreground.Width = (int)MathF.Round(back.Width * _value);
        }
        else
        {
            Foreground.Height = (int)MathF.Round(back.Height * _value);
        }
    }

    /// <summary>The value a screen point along the bar stands for.</summary>
    public float ValueAt(Vector2 screen)
    {
        var back = GetComponent<UiWidget>() ?? Foreground;
        if (back == null)
        {
            return _value;
        }
        var world = UiScreen.ScreenToWorld(new Vector3(screen, 0));
        Matrix4x4.Invert(back.Transform.LocalToWorld, out var inverse);
        // In local space the bar's own placement and scale drop out. With a rectangle from X -100
        // to 100, local X 50 gives 150 / 200 = 0.75, while X 120 gives 1.1: the result is not
        // clamped here, but the Value setter does that.
        var p = Vector3.Transform(world, inverse);
        var r = back.LocalRect;
        return Direction == UiFillDirection.Horizontal
            ? (p.X - r.X) / Math.Max(1e-5f, r.Z - r.X)
            : (p.Y - r.Y) / Math.Max(1e-5f, r.W - r.Y);
    }

    protected override void OnStart() => Show();
}
