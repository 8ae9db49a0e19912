using System.Numerics;
using Marlo.Engine;
using Marlo.Engine.Ui;
using RColor = Raylib_cs.Color;

namespace Marlo.Player.Tests;

/// <summary>Rotated, sliced and wrapped widgets as the window draws them, read back pixel by pixel.</summary>
[Collection(WindowCollection.Name)]
public sealed class WidgetDrawingTests
{
    private static readonly RColor Red = new(255, 0, 0, 255);
    private static readonly RColor Green = new(0, 255, 0, 255);
    private static readonly RColor Blue = new(0, 0, 255, 255);
    private static readonly RColor Yellow = new(255, 255, 0, 255);

    private readonly WindowFixture _fixture;

    public WidgetDrawingTests(WindowFixture fixture) => _fixture = fixture;

    [XvfbFact]
    public void Rotated_sprites_draw_turned_with_their_picture_turned_too()
    {
        using var scene = new DrawnScene(_fixture);
        // Left half yellow, right half blue.
        var atlas = scene.Atlas(32, 32, [(0, 0, 16, 32, Yellow), (16, 0, 16, 32, Blue)], ("halves", new SpriteRect(0, 0, 32, 32)));
        var turned = scene.Add<UiSprite>("turned", position: new Vector3(200, 400, 0));
        turned.Atlas = atlas;
        turned.SpriteName = "halves";
        turned.Width = turned.Height = 100;
        turned.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        var bar = scene.Add<UiSprite>("bar", position: new Vector3(-200, -300, 0));
        bar.Width = 200;
        bar.Height = 40;
        bar.Color = new Color(1, 0, 0);
        bar.Transform.LocalEulerAngles = new Vector3(0, 0, 45);

        var shot = scene.Shot();

        // A quarter turn counter-clockwise: the right half (blue) is on top, the left (yellow) below.
        AssertPixel(shot, 180, 430, Blue);
        AssertPixel(shot, 220, 430, Blue);
        AssertPixel(shot, 180, 370, Yellow);
        AssertPixel(shot, 220, 370, Yellow);
        // The bar runs along the diagonal; the corners of its bounding square stay empty.
        AssertPixel(shot, -200 + 56, -300 + 56, Red);
        AssertPixel(shot, -200 - 56, -300 - 56, Red);
        AssertBackground(shot, -200 + 70, -300 - 70);
        AssertBackground(shot, -200 - 70, -300 + 70);
    }

    [XvfbFact]
    public void Sliced_sprites_keep_their_borders_and_stretch_the_middle()
    {
        using var scene = new DrawnScene(_fixture);
        // A 30-pixel frame: red rim 10 pixels wide round a green middle.
        var atlas = scene.Atlas(32, 32, [(0, 0, 30, 30, Red), (10, 10, 10, 10, Green)], ("frame", new SpriteRect(0, 0, 30, 30, 10, 10, 10, 10)));
        var wide = scene.Add<UiSprite>("wide", position: new Vector3(-150, 400, 0));
        wide.Atlas = atlas;
        wide.SpriteName = "frame";
        wide.Type = UiSpriteType.Sliced;
        wide.Width = 300;
        wide.Height = 120;
        var hollow = scene.Add<UiSprite>("hollow", position: new Vector3(-150, 200, 0));
        hollow.Atlas = atlas;
        hollow.SpriteName = "frame";
        hollow.Type = UiSpriteType.Sliced;
        hollow.FillCenter = false;
        hollow.Width = 300;
        hollow.Height = 120;
        // Too small for two borders: they shrink to half the width each, no middle.
        var small = scene.Add<UiSprite>("small", position: new Vector3(200, 400, 0));
        small.Atlas = atlas;
        small.SpriteName = "frame";
        small.Type = UiSpriteType.Sliced;
        small.Width = 10;
        small.Height = 100;
        var plain = scene.Add<UiSprite>("plain", position: new Vector3(200, 200, 0));
        plain.Atlas = atlas;
        plain.SpriteName = "frame";
        plain.Width = 300;
        plain.Height = 120;

        var shot = scene.Shot();

        // UI x -300..0, y 340..460: the rim stays 10 units on every side.
        foreach (var (x, y) in new[] { (-295, 400), (-5, 400), (-150, 455), (-150, 345), (-295, 455), (-5, 345) })
        {
            AssertPixel(shot, x, y, Red);
        }
        foreach (var (x, y) in new[] { (-285, 400), (-15, 400), (-150, 445), (-150, 355), (-150, 400) })
        {
            AssertPixel(shot, x, y, Green);
        }
        AssertPixel(shot, -295, 200, Red);
        AssertBackground(shot, -150, 200);
        AssertBackground(shot, -250, 215);
        AssertPixel(shot, 197, 400, Red);
        AssertPixel(shot, 203, 400, Red);
        // Drawn plainly, the same sprite stretches its rim with it: a third of the width.
        AssertPixel(shot, 200 - 150 + 60, 200, Red);
        AssertPixel(shot, 200, 200, Green);
    }

    [XvfbFact]
    public void Labels_wrap_inside_their_width_latin_at_spaces_and_chinese_between_characters()
    {
        using var scene = new DrawnScene(_fixture);
        var latin = scene.Add<UiLabel>("latin", position: new Vector3(-150, -50, 0));
        latin.Width = 300;
        latin.Height = 400;
        latin.FontSize = 40;
        latin.LineSpacing = 20;
        latin.Overflow = UiLabelOverflow.ClampContent;
        latin.Text = "alpha beta gamma delta epsilon zeta";
        var chinese = scene.Add<UiLabel>("chinese", position: new Vector3(225, -50, 0));
        chinese.Width = 220;
        chinese.Height = 400;
        chinese.FontSize = 40;
        chinese.LineSpacing = 20;
        chinese.Overflow = UiLabelOverflow.ClampContent;
        chinese.Text = "你好世界你好世界你好";

        var shot = scene.Shot();

        // Latin x -300..0 (pixels 75..375), Chinese x 115..335 (490..710), both y -250..150 (517..917).
        var latinLines = TextLines(shot, 75, 376, 517, 917);
        var chineseLines = TextLines(shot, 490, 711, 517, 917);
        // Broken at a space, never inside a word.
        Assert.Equal(["alpha beta gamma", "delta epsilon zeta"], latin.Lines.Select(l => latin.Text.Substring(l.Start, l.Length)));
        Assert.Equal(2, latinLines);
        Assert.Equal(2, chineseLines);
        // Nothing beyond either right edge: wrapped, not spilled.
        Assert.Equal(0, shot.CountBright(377, 517, 488, 917));
        Assert.Equal(0, shot.CountBright(712, 517, 750, 917));
        // The first Chinese line is full: it reaches to within a character of the right edge.
        Assert.True(shot.CountBright(680, 517, 711, 917) > 50, "the first Chinese line stops short");
    }

    /// <summary>Bands of rows holding text pixels between x0 and x1: one per drawn line.</summary>
    private static int TextLines(Screenshot shot, int x0, int x1, int y0, int y1)
    {
        var lines = 0;
        var inLine = false;
        for (var y = y0; y < y1; y++)
        {
            var bright = shot.CountBright(x0, y, x1, y + 1) > 0;
            if (bright && !inLine)
            {
                lines++;
            }
            inLine = bright;
        }
        return lines;
    }

    private static void AssertPixel(Screenshot shot, float x, float y, RColor expected)
    {
        var (px, py) = DrawnScene.Pixel(x, y);
        var p = shot.At(px, py);
        Assert.True(Math.Abs(p.R - expected.R) < 40 && Math.Abs(p.G - expected.G) < 40 && Math.Abs(p.B - expected.B) < 40,
            $"at UI ({x}, {y}): {p.R},{p.G},{p.B}, expected {expected.R},{expected.G},{expected.B}");
    }

    private static void AssertBackground(Screenshot shot, float x, float y)
    {
        var (px, py) = DrawnScene.Pixel(x, y);
        var p = shot.At(px, py);
        Assert.True(p.R < 60 && p.G < 60 && p.B < 60, $"at UI ({x}, {y}): {p.R},{p.G},{p.B}, expected background");
    }
}
