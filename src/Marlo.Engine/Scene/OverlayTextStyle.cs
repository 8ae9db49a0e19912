namespace Marlo.Engine;

/// <summary>How the overlay pass draws a text: its size in pixels and its colour.</summary>
public sealed class OverlayTextStyle
{
    public int FontSize { get; set; } = 14;

    public Color TextColor { get; set; } = Color.White;
}
