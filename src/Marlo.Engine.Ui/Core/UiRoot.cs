using System.Numerics;
using Marlo.Engine;

namespace Marlo.Engine.Ui;

/// <summary>
/// The top of a UI tree. It scales itself so that its children are laid out in UI units: with the
/// constrained style the manual size (750 × 1334) is fitted to the screen, by height, by width, or by
/// whichever fits when both flags are on. Two world units span the screen height.
/// </summary>
public sealed class UiRoot : Component
{
    private static readonly HostSlot<List<UiRoot>> LiveSlot = new(() => new());
    private static List<UiRoot> Live => LiveSlot.Value;

    public UiScalingStyle ScalingStyle { get; set; } = UiScalingStyle.Constrained;

    public int ManualWidth { get; set; } = 750;

    public int ManualHeight { get; set; } = 1334;

    public bool FitWidth { get; set; }

    public bool FitHeight { get; set; } = true;

    public static IReadOnlyList<UiRoot> All => Live;

    public bool IsConstrained => ScalingStyle == UiScalingStyle.Constrained
        || (ScalingStyle == UiScalingStyle.ConstrainedOnMobiles && AppInfo.IsMobile);

    /// <summary>The screen's height in UI units.</summary>
    public int ActiveHeight => ActiveHeightFor(ScreenInfo.Width, ScreenInfo.Height);

    /// <summary>UI units per screen pixel.</summary>
    public float PixelSizeAdjustment => ActiveHeight / (float)Math.Max(1, ScreenInfo.Height);

    public int ActiveHeightFor(int screenWidth, int screenHeight)
    {
        screenHeight = Math.Max(1, screenHeight);
        if (!IsConstrained)
        {
            return screenHeight;
        }
        var screenAspect = screenWidth / (float)screenHeight;
        var designAspect = ManualWidth / (float)ManualHeight;
        var byWidth = (int)MathF.Round(ManualWidth / screenAspect);
        if (FitWidth && FitHeight)
        {
            return screenAspect < designAspect ? byWidth : ManualHeight;
        }
        return FitWidth ? byWidth : ManualHeight;
    }

    /// <summary>The nearest root above (or on) an object.</summary>
    public static UiRoot? Of(SceneObject obj) => obj.GetComponentInParent<UiRoot>();

    /// <summary>Applies the scale now; it is applied every frame as well.</summary>
    public void UpdateScale()
    {
        var s = 2f / Math.Max(1, ActiveHeight);
        if (Transform.LocalScale.X != s)
        {
            Transform.LocalScale = new Vector3(s, s, s);
        }
    }

    protected override void OnEnabled()
    {
        Live.Add(this);
        UpdateScale();
    }

    protected override void OnDisabled() => Live.Remove(this);

    protected override void OnFrame() => UpdateScale();
}
