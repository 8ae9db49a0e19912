/*
 * Checks UIArgumentManager's conversions between screen pixels, UI units and world units against a
 * 750 by 1334 design. Its static members follow the current world, so a UiWorld of the wanted size
 * is created before they are read.
 */
using System.Numerics;
using Marlo.Core;

namespace Marlo.Client.Tests.Ui;

public sealed class UIArgumentManagerTests
{
    /// <summary>
    /// The factor is 1334 over the screen height: 1334 / 2668 = 0.5, which makes a 1080 wide screen
    /// 540 units wide.
    /// </summary>
    [Theory]
    [InlineData(750, 1334, 1f, 1f)]
    [InlineData(375, 667, 2f, 0.5f)]
    [InlineData(1080, 2668, 0.5f, 2f)]
    public void Scale_sizes_follow_the_screen_height(int w, int h, float toUi, float toScreen)
    {
        using var ui = new UiWorld(w, h);
        Assert.Equal(toUi, UIArgumentManager.ScreenToUIScaleSize, 5);
        Assert.Equal(toScreen, UIArgumentManager.UIToScreenScaleSize, 5);
        Assert.Equal(new Vector2(w * toUi, 1334), UIArgumentManager.GetUIScreenSize());
    }

    /// <summary>
    /// At 600 by 1334 the correction is 750 / 600 = 1.25; the wider 1334 by 750 stays at 1.
    /// </summary>
    [Theory]
    [InlineData(750, 1334, 1f)]
    [InlineData(1334, 750, 1f)]
    [InlineData(600, 1334, 1.25f)]
    public void Screen_scale_corrects_only_screens_narrower_than_the_design(int w, int h, float scale)
    {
        using var ui = new UiWorld(w, h);
        Assert.Equal(scale, UIArgumentManager.fltScreenScale, 4);
    }

    [Fact]
    public void World_sizes_come_through_the_ui_camera()
    {
        using var ui = new UiWorld();
        // The camera shows 2 world units of height; the design screen is 750 / 1334 of that wide.
        Assert.Equal(-750f / 1334f, UIArgumentManager.worldStartPosiont.X, 4);
        Assert.Equal(-1f, UIArgumentManager.worldStartPosiont.Y, 4);
        var size = UIArgumentManager.GetWorldSize(667, 1334);
        Assert.Equal(1f, size.X, 4);
        Assert.Equal(2f, size.Y, 4);
    }
}
