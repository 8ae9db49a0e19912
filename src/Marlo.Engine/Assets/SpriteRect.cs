namespace Marlo.Engine;

/// <summary>
/// A sprite's place in its atlas texture in pixels, measured from the image's top-left corner, with the
/// border widths kept unstretched when the sprite is drawn sliced.
/// </summary>
public readonly record struct SpriteRect(
    int X,
    int Y,
    int Width,
    int Height,
    int BorderLeft = 0,
    int BorderTop = 0,
    int BorderRight = 0,
    int BorderBottom = 0);
