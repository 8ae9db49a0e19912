namespace Marlo.Engine.Ui;

/// <summary>Where a sprite sits in its atlas picture, in pixels from the picture's top-left corner.</summary>
public readonly record struct UiSpriteRect(int X, int Y, int Width, int Height);
