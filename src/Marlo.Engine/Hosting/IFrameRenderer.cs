namespace Marlo.Engine;

/// <summary>Draws a frame of the world; the window backend implements it. The overlay pass runs inside it.</summary>
public interface IFrameRenderer
{
    void Render(World world);
}
