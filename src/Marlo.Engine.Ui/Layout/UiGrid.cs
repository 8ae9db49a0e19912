using System.Numerics;

namespace Marlo.Engine.Ui;

/// <summary>
/// Places its children in cells of a fixed size, rows going down from the grid's position; at most
/// <see cref="MaxPerLine"/> cells per line (0: one line). Lays out on start and on <see cref="Reposition"/>.
/// </summary>
public sealed class UiGrid : Component
{
    [NotCopied]
    private readonly List<Transform> _children = new();

    public UiGridArrangement Arrangement { get; set; } = UiGridArrangement.Horizontal;

    public float CellWidth { get; set; } = 200f;

    public float CellHeight { get; set; } = 200f;

    public int MaxPerLine { get; set; }

    public bool HideInactive { get; set; } = true;

    /// <summary>Order children by name instead of by their place in the hierarchy.</summary>
    public bool SortByName { get; set; }

    /// <summary>Set to lay out again at the next frame.</summary>
    public bool RepositionNow { get; set; }

    public List<UiEventCallback> OnReposition { get; set; } = new();

    public IReadOnlyList<Transform> LaidOut => _children;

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
        if (SortByName)
        {
            _children.Sort(static (a, b) => string.CompareOrdinal(a.SceneObject.Name, b.SceneObject.Name));
        }
        int x = 0, y = 0;
        foreach (var child in _children)
        {
            var z = child.LocalPosition.Z;
            child.LocalPosition = Arrangement == UiGridArrangement.Horizontal
                ? new Vector3(CellWidth * x, -CellHeight * y, z)
                : new Vector3(CellWidth * y, -CellHeight * x, z);
            if (++x >= MaxPerLine && MaxPerLine > 0)
            {
                x = 0;
                ++y;
            }
        }
        UiEventCallback.Execute(OnReposition);
    }

    protected override void OnStart() => Reposition();

    protected override void OnFrame()
    {
        if (RepositionNow)
        {
            RepositionNow = false;
            Reposition();
        }
    }
}
