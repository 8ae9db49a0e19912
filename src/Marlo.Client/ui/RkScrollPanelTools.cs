using System.Numerics;
using Marlo.Engine;
using Marlo.Engine.Ui;

namespace Marlo.Core;

/// <summary>Small operations on a toolkit scroll view and its clipping panel.</summary>
public static class RkScrollPanelTools
{
    public static UiPanel? GetPanel(UiScrollView scroll) => scroll.Panel ?? scroll.GetComponent<UiPanel>();

    /// <summary>Scales the base clip region's size by w and h over the panel's current size.</summary>
    public static void SetWindowSize(UiScrollView scroll, float w, float h)
    {
        var panel = GetPanel(scroll);
        if (panel == null)
        {
            return;
        }
        var r = panel.BaseClipRegion;
        panel.BaseClipRegion = new Vector4(r.X, r.Y, r.Z * w / panel.Width, r.W * h / panel.Height);
    }

    public static Vector2 GetPanelPosition(UiScrollView scroll) => GetPanel(scroll)?.ClipOffset ?? Vector2.Zero;

    public static void SetPanelDepth(UiScrollView scroll, int value)
    {
        var panel = GetPanel(scroll);
        if (panel != null)
        {
            panel.Depth = value;
        }
    }

    /// <summary>A panel with static widgets is rebuilt; others update every frame anyway.</summary>
    public static void SetPanelDirty(UiScrollView scroll)
    {
        var panel = GetPanel(scroll);
        if (panel is { WidgetsAreStatic: true })
        {
            panel.SetDirty();
        }
    }

    public static void SetWidgetsStatic(UiScrollView scroll, bool value)
    {
        var panel = GetPanel(scroll);
        if (panel != null)
        {
            panel.WidgetsAreStatic = value;
        }
    }

    public static int GetPanelWidth(UiScrollView scroll) => (int)(GetPanel(scroll)?.Width ?? 0f);

    public static int GetPanelHeight(UiScrollView scroll) => (int)(GetPanel(scroll)?.Height ?? 0f);

    /// <summary>
    /// For an active view: recompute the content bounds and show the content from its pivot, first without
    /// and then with the scroll bars following.
    /// </summary>
    public static void RevertPosition(UiScrollView scroll)
    {
        if (!scroll.IsActiveAndEnabled)
        {
            return;
        }
        scroll.InvalidateBounds();
        var pivot = UiPivots.Offset(scroll.ContentPivot);
        scroll.SetDragAmount(pivot.X, pivot.Y, false);
        scroll.SetDragAmount(pivot.X, pivot.Y, true);
    }

    public static UiScrollView? GetUIScrollView(SceneObject obj) => obj.Transform.Find("Panel")?.SceneObject.GetComponent<UiScrollView>();
}
