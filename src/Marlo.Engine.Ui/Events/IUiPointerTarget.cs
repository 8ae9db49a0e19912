using System.Numerics;

namespace Marlo.Engine.Ui;

/// <summary>
/// Components on a touched object receive the gesture through this: press and release, click (a release
/// over the pressed object without a drag), and a drag's start, movement (screen pixels) and end.
/// </summary>
public interface IUiPointerTarget
{
    void OnUiPress(bool pressed)
    {
    }

    void OnUiClick()
    {
    }

    void OnUiDragStart()
    {
    }

    void OnUiDrag(Vector2 delta)
    {
    }

    void OnUiDragEnd()
    {
    }
}
