namespace Marlo.Engine;

/// <summary>An axis-aligned rectangle given by its corner and size.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;

    public bool Contains(float px, float py) => px >= X && px < XMax && py >= Y && py < YMax;
}
