/*
 * Recomputes the object's world position in each after-frame pass from two opposite corners of its
 * container. Apply gets the corners from ContainerCorners, turns Side into a fraction of the
 * rectangle and adds the pixel offset scaled to world units. Nothing is kept between passes, so a
 * changed container or side shows at the next one.
 */
using System.Numerics;

namespace Marlo.Engine.Ui;

/// <summary>
/// Keeps an object at a side or corner of a container (a widget, a panel's clip region, else the screen),
/// plus a pixel offset; applied every frame.
/// </summary>
public sealed class UiSideAnchor : Component
{
    public UiAnchorSide Side { get; set; } = UiAnchorSide.Center;

    public SceneObject? Container { get; set; }

    public Vector2 PixelOffset { get; set; }

    public void Apply()
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        if (!ContainerCorners(corners))
        {
            return;
        }
        // Fractions count from the bottom-left corner: 0 is left or bottom, 1 is right or top.
        // Center and any undefined value take the last arm.
        var f = Side switch
        {
            UiAnchorSide.BottomLeft => new Vector2(0, 0),
            UiAnchorSide.Left => new Vector2(0, 0.5f),
            UiAnchorSide.TopLeft => new Vector2(0, 1),
            UiAnchorSide.Top => new Vector2(0.5f, 1),
            UiAnchorSide.TopRight => new Vector2(1, 1),
            UiAnchorSide.Right => new Vector2(1, 0.5f),
            UiAnchorSide.BottomRight => new Vector2(1, 0),
            UiAnchorSide.Bottom => new Vector2(0.5f, 0),
            _ => new Vector2(0.5f, 0.5f),
        };
        var bl = corners[0];
        var tr = corners[2];
        // X and Y are interpolated separately and the object keeps its own Z. With a container
        // from X -2 to 6, Top gives -2 + 8 * 0.5 = 2 and Right gives 6.
        var world = new Vector3(bl.X + (tr.X - bl.X) * f.X, bl.Y + (tr.Y - bl.Y) * f.Y, Transform.Position.Z);
        world += new Vector3(PixelOffset * UiScreen.UnitsPerPixel(), 0);
        Transform.Position = world;
    }

    protected override void OnAfterFrame() => Apply();

    private bool ContainerCorners(Span<Vector3> corners)
    {
        if (Container != null)
        {
            if (Container.GetComponent<UiWidget>() is { } w)
            {
                w.GetWorldCorners(corners);
                return true;
            }
            if (Container.GetComponent<UiPanel>() is { } p)
            {
                p.GetWorldCorners(corners);
                return true;
            }
        }
        // Also reached when Container is set but has neither a widget nor a panel. Only entries 0
        // and 2 are filled, the two that Apply reads.
        corners[0] = UiScreen.ScreenToWorld(Vector3.Zero);
        corners[2] = UiScreen.ScreenToWorld(new Vector3(ScreenInfo.Width, ScreenInfo.Height, 0));
        return true;
    }
}
