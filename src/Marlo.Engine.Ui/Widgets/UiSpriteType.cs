namespace Marlo.Engine.Ui;

public enum UiSpriteType
{
    Simple,

    /// <summary>Only the fill amount of the sprite is drawn, from one side.</summary>
    Filled,
}
