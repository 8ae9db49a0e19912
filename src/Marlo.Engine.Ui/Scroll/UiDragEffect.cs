namespace Marlo.Engine.Ui;

public enum UiDragEffect
{
    None,

    /// <summary>Glides on after release.</summary>
    Momentum,

    /// <summary>Glides on, may be pulled past the bounds and springs back into them.</summary>
    MomentumAndSpring,
}
