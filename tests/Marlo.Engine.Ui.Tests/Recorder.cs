/*
 * Turns pointer callbacks into a list of event names, so a test can compare a whole press, drag or
 * click sequence in one assertion.
 */
using System.Numerics;
using Marlo.Engine.Ui;

namespace Marlo.Engine.Ui.Tests;

/// <summary>Writes down the pointer events an object receives.</summary>
public sealed class Recorder : Component, IUiPointerTarget
{
    public List<string> Events { get; } = new();

    public Vector2 Dragged { get; private set; }

    void IUiPointerTarget.OnUiPress(bool pressed) => Events.Add(pressed ? "press" : "release");

    void IUiPointerTarget.OnUiClick() => Events.Add("click");

    void IUiPointerTarget.OnUiDragStart() => Events.Add("dragstart");

    void IUiPointerTarget.OnUiDrag(Vector2 delta)
    {
        Dragged += delta;
        // Consecutive drags share one entry, so the log does not depend on the number of moves;
        // Dragged still sums them.
        if (Events.Count == 0 || Events[^1] != "drag")
        {
            Events.Add("drag");
        }
    }

    void IUiPointerTarget.OnUiDragEnd() => Events.Add("dragend");
}
