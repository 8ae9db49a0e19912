/*
 * Lays children out in two passes, because a cell's place depends on the sizes of the columns and
 * rows before it. Reposition first collects the children and measures each through ChildRect,
 * keeping the widest per column and the tallest per row, then walks the cells and moves each
 * child. It runs on start, on a direct call, or at the next frame once RepositionNow is set, and
 * ends by running the OnReposition callbacks.
 */
using System.Numerics;

namespace Marlo.Engine.Ui;

/// <summary>
/// Places its children in rows of <see cref="Columns"/> (0: one row) sized by their widgets: each column
/// as wide as its widest child, each row as tall as its tallest, with padding between.
/// </summary>
public sealed class UiTable : Component
{
    [NotCopied]
    private readonly List<Transform> _children = new();

    public int Columns { get; set; }

    public Vector2 Padding { get; set; }

    public bool HideInactive { get; set; } = true;

    public bool RepositionNow { get; set; }

    public List<UiEventCallback> OnReposition { get; set; } = new();

    public void Reposition()
    {
        _children.Clear();
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i);
            if (!HideInactive || child.SceneObject.ActiveSelf)
            {
                _children.Add(child);
            }
        }
        // At least one column, so the division below also works without children. The row count
        // rounds up: 7 children in 3 columns give (7 + 2) / 3 = 3 rows.
        var columns = Columns > 0 ? Columns : Math.Max(1, _children.Count);
        var rows = (_children.Count + columns - 1) / columns;
        var widths = new float[columns];
        var heights = new float[Math.Max(1, rows)];
        var rects = new Vector4[_children.Count];
        for (var i = 0; i < _children.Count; i++)
        {
            rects[i] = ChildRect(_children[i]);
            widths[i % columns] = Math.Max(widths[i % columns], rects[i].Z - rects[i].X);
            heights[i / columns] = Math.Max(heights[i / columns], rects[i].W - rects[i].Y);
        }
        var y = 0f;
        for (var row = 0; row < rows; row++)
        {
            var x = 0f;
            for (var col = 0; col < columns; col++)
            {
                var i = row * columns + col;
                if (i >= _children.Count)
                {
                    break;
                }
                var r = rects[i];
                var z = _children[i].LocalPosition.Z;
                // Put the child's rectangle top-left at the cell's top-left.
                _children[i].LocalPosition = new Vector3(x + Padding.X - r.X, y - Padding.Y - r.W, z);
                // Padding lies on both sides of a cell, so it counts twice. With widths 100 and 50
                // and padding 5, the columns' contents start at x = 5 and x = 115.
                x += widths[col] + Padding.X * 2;
            }
            y -= heights[row] + Padding.Y * 2;
        }
        UiEventCallback.Execute(OnReposition);
    }

    protected override void OnStart() => Reposition();

    protected override void OnFrame()
    {
        if (RepositionNow)
        {
            // Cleared before the layout, so a callback that sets it again gets another pass at the
            // next frame.
            RepositionNow = false;
            Reposition();
        }
    }

    /// <summary>The widgets of a child and its descendants, in the child's own space.</summary>
    private static Vector4 ChildRect(Transform child)
    {
        var widgets = child.SceneObject.GetComponentsInChildren<UiWidget>();
        if (widgets.Count == 0)
        {
            return Vector4.Zero;
        }
        // Widget corners come in world space; the inverse brings them into the child's own space,
        // where the rectangle does not depend on where the child now stands.
        Matrix4x4.Invert(child.LocalToWorld, out var toChild);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        Span<Vector3> corners = stackalloc Vector3[4];
        foreach (var w in widgets)
        {
            w.GetWorldCorners(corners);
            foreach (var c in corners)
            {
                var p = Vector3.Transform(c, toChild);
                min = Vector2.Min(min, new Vector2(p.X, p.Y));
                max = Vector2.Max(max, new Vector2(p.X, p.Y));
            }
        }
        return new Vector4(min.X, min.Y, max.X, max.Y);
    }
}
