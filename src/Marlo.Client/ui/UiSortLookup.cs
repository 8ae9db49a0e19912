using Marlo.Engine;
using Marlo.Engine.Ui;

namespace Marlo.Core;

/// <summary>The toolkit lookups the ordering and clipping components share.</summary>
internal static class UiSortLookup
{
    /// <summary>The cached panel, else the widget's, else the first panel on the object or above it.</summary>
    public static UiPanel? PanelOf(UiPanel? cached, UiWidget? widget, Transform from)
    {
        if (cached != null && !cached.IsDestroyed)
        {
            return cached;
        }
        if (widget != null && !widget.IsDestroyed && widget.Panel != null)
        {
            return widget.Panel;
        }
        return RkUICommonTools.GetParentCom<UiPanel>(from);
    }

    /// <summary>Whether a component reference still points at a live component.</summary>
    public static bool Alive(Component? c) => c != null && !c.IsDestroyed;
}
