using System.Numerics;
using Marlo.Engine.Ui;
using Raylib_cs;

namespace Marlo.Engine.Desktop;

/// <summary>The overlay pass on screen: text at pixel rectangles, origin top-left, in the default UI font.</summary>
internal sealed class RaylibOverlayCanvas : IOverlayCanvas
{
    private readonly FontCache _fonts;

    public RaylibOverlayCanvas(FontCache fonts) => _fonts = fonts;

    public void DrawText(RectF rect, string text, int fontSize, Color color)
    {
        var font = _fonts.Get(UiFonts.Default, text);
        Raylib.DrawTextEx(font, text, new Vector2(rect.X, rect.Y), fontSize, FontCache.Spacing(fontSize), ColorConvert.ToRaylib(color, color.A));
    }
}
