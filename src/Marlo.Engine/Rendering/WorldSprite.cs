namespace Marlo.Engine;

/// <summary>A sprite placed in the scene outside the widget toolkit, named by its atlas entry.</summary>
public sealed class WorldSprite : Component
{
    public string SpriteName { get; set; } = string.Empty;

    public Color Color { get; set; } = Color.White;

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    public int SortingOrder { get; set; }
}
