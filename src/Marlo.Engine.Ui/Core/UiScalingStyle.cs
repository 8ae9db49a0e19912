namespace Marlo.Engine.Ui;

public enum UiScalingStyle
{
    /// <summary>One UI unit is one screen pixel.</summary>
    Flexible,

    /// <summary>The manual size is fitted to the screen as the fit flags say.</summary>
    Constrained,

    /// <summary>Constrained on phones, flexible elsewhere.</summary>
    ConstrainedOnMobiles,
}
