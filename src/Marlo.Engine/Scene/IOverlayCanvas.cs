namespace Marlo.Engine;

/// <summary>Immediate-mode drawing for the overlay pass: text in a pixel rectangle.</summary>
public interface IOverlayCanvas
{
    void DrawText(RectF rect, string text, int fontSize, Color color);
}
