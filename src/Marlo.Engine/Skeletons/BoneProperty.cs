namespace Marlo.Engine;

/// <summary>What a bone timeline moves: an angle added to the setup rotation, an offset added to the setup position, or factors on the setup scale.</summary>
public enum BoneProperty
{
    Rotate,
    Translate,
    Scale,
}
