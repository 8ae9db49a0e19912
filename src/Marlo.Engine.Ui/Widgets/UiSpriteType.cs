namespace Marlo.Engine.Ui;

public enum UiSpriteType
{
    Simple,

    /// <summary>Only the fill amount of the sprite is drawn, from one side.</summary>
    Filled,

    /// <summary>
    /// Nine parts: the corners keep the atlas sprite's border sizes, the edges stretch along one axis and the
    /// centre along both, so frames and buttons scale without stretching their rims.
    /// </summary>
    Sliced,
}
