using System.Numerics;
using Marlo.Engine;
using Marlo.Engine.Ui;

namespace Marlo.Core;

/// <summary>
/// Moves an anchored widget: its anchors are shifted along with it, or the next anchor update would
/// pull it back. Anchors hold whole units, so they follow the rounded positions, which keeps them from
/// drifting over many small moves.
/// </summary>
internal static class RkRectMove
{
    /// <summary>Where a position tween puts an object: in the world, or locally, moving an anchored widget with its anchors.</summary>
    public static void Place(Transform transform, UiWidget? rect, bool worldSpace, Vector3 value)
    {
        if (worldSpace)
        {
            transform.Position = value;
        }
        else if (rect != null && rect.IsAnchored)
        {
            MoveTo(rect, value);
        }
        else
        {
            transform.LocalPosition = value;
        }
    }

    public static void MoveTo(UiWidget rect, Vector3 localPosition)
    {
        var old = rect.Transform.LocalPosition;
        var dx = (int)MathF.Round(localPosition.X) - (int)MathF.Round(old.X);
        var dy = (int)MathF.Round(localPosition.Y) - (int)MathF.Round(old.Y);
        rect.Transform.LocalPosition = localPosition;
        if (dx != 0)
        {
            rect.LeftAnchor = Shift(rect.LeftAnchor, dx);
            rect.RightAnchor = Shift(rect.RightAnchor, dx);
        }
        if (dy != 0)
        {
            rect.BottomAnchor = Shift(rect.BottomAnchor, dy);
            rect.TopAnchor = Shift(rect.TopAnchor, dy);
        }
    }

    private static UiAnchorPoint Shift(UiAnchorPoint anchor, int by) =>
        anchor.IsSet ? anchor with { Absolute = anchor.Absolute + by } : anchor;
}
