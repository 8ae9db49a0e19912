using System.Numerics;
using Marlo.Engine;
using Marlo.Engine.Ui;

namespace Marlo.Core;

/// <summary>The UI's design resolution and the conversions between screen pixels and UI units.</summary>
public static class UIArgumentManager
{
    public const int STANDARD_WIDTH = 750;
    public const int STANDARD_HEIGHT = 1334;

    /// <summary>750 / 1334 in single precision.</summary>
    private const float StandardAspect = 0.5622189f;

    public static float ScreenToUIScaleSize => STANDARD_HEIGHT / (float)ScreenInfo.Height;

    public static float UIToScreenScaleSize => ScreenInfo.Height / (float)STANDARD_HEIGHT;

    /// <summary>
    /// On a screen narrower than the design, the design aspect over the display's aspect; else 1. The test
    /// uses the window's size, the ratio the display's current resolution.
    /// </summary>
    public static float fltScreenScale =>
        ScreenInfo.Width / (float)ScreenInfo.Height < StandardAspect
            ? StandardAspect / (ScreenInfo.DisplayWidth / (float)ScreenInfo.DisplayHeight)
            : 1f;

    /// <summary>The world point of the screen origin through the toolkit's current camera.</summary>
    public static Vector2 worldStartPosiont
    {
        get
        {
            var p = UiScreen.ScreenToWorld(Vector3.Zero);
            return new Vector2(p.X, p.Y);
        }
    }

    /// <summary>The world extent of a size in UI units.</summary>
    public static Vector2 GetWorldSize(Vector2 size)
    {
        var screen = size * UIToScreenScaleSize;
        var p = UiScreen.ScreenToWorld(new Vector3(screen, 0f));
        return new Vector2(p.X, p.Y) - worldStartPosiont;
    }

    public static Vector2 GetWorldSize(float w, float h) => GetWorldSize(new Vector2(w, h));

    /// <summary>The screen in UI units.</summary>
    public static Vector2 GetUIScreenSize() => new Vector2(ScreenInfo.Width, ScreenInfo.Height) / UIToScreenScaleSize;
}
