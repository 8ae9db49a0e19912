/*
 * Draws small scenes into the window shared by the test collection, takes a screenshot and
 * compares chosen pixels with expected colours. One test covers what a single sprite shows: its
 * atlas place, flips, tint and size. The other covers what hides what among widgets and sprites,
 * and the shape of a line strip. Both set up the whole scene before asking for the shot, then
 * probe it through AssertPixel, which takes positions in UI units with the origin at the screen's
 * centre and y upwards.
 */
using System.Numerics;
using Marlo.Core;
using Marlo.Engine;
using Marlo.Engine.Ui;
using RColor = Raylib_cs.Color;

namespace Marlo.Player.Tests;

/// <summary>World sprites and line strips as the window draws them: atlas places, flips, tints and their places in the frame's order.</summary>
[Collection(WindowCollection.Name)]
public sealed class WorldSpriteDrawingTests
{
    private readonly WindowFixture _fixture;

    public WorldSpriteDrawingTests(WindowFixture fixture) => _fixture = fixture;

    /// <summary>
    /// Blue must be low too, or the white quarter would count as yellow.
    /// </summary>
    private static bool IsYellow(RColor p) => p.R > 200 && p.G > 200 && p.B < 60;

    [XvfbFact]
    public void A_world_sprite_shows_only_its_atlas_rectangle_mirrored_by_its_flips_and_tinted_by_its_colour()
    {
        using var scene = new DrawnScene(_fixture);
        // The sprite's 16 × 16 place holds four quarters; the rest of the atlas is yellow, which must never show.
        var atlas = scene.Atlas(32, 32,
            [
                (0, 0, 32, 32, new RColor(255, 255, 0, 255)),
                (8, 8, 8, 8, new RColor(255, 0, 0, 255)),
                (16, 8, 8, 8, new RColor(0, 255, 0, 255)),
                (8, 16, 8, 8, new RColor(0, 0, 255, 255)),
                (16, 16, 8, 8, new RColor(255, 255, 255, 255)),
            ],
            ("quarters", new SpriteRect(8, 8, 16, 16)));
        WorldSprite Sprite(string name, float x, float y)
        {
            var s = scene.Add<WorldSprite>(name, position: new Vector3(x, y, 0));
            s.Atlas = atlas;
            s.SpriteName = "quarters";
            // 16 × 16 local units at scale 8: 128 UI units a side.
            s.Transform.LocalScale = new Vector3(8, 8, 1);
            return s;
        }
        Sprite("plain", -180, 350);
        Sprite("flipX", 180, 350).FlipX = true;
        Sprite("flipY", -180, 100).FlipY = true;
        var tinted = Sprite("tinted", 180, 100);
        tinted.Color = new Color(0, 1, 1, 0.5f);
        // A name the atlas lacks must leave the sprite empty rather than show the whole atlas,
        // whose yellow would be counted below.
        var missing = Sprite("missing", 0, -200);
        missing.SpriteName = "absent";

        var shot = scene.Shot();

        // Quarter centres sit 32 UI units from the sprite's centre: top-left, top-right, bottom-left, bottom-right.
        (int, int, int) red = (255, 0, 0), green = (0, 255, 0), blue = (0, 0, 255), white = (255, 255, 255);
        // Corners are given as seen on screen, after the flip. FlipX swaps left with right, so
        // red, green over blue, white becomes green, red over white, blue; FlipY swaps the two
        // rows instead.
        var cases = new (float X, float Y, (int, int, int) TopLeft, (int, int, int) TopRight, (int, int, int) BottomLeft, (int, int, int) BottomRight)[]
        {
            (-180, 350, red, green, blue, white),
            (180, 350, green, red, white, blue),
            (-180, 100, blue, white, red, green),
            // Red loses its only channel to the cyan tint; half alpha over the black background halves the rest.
            (180, 100, (0, 0, 0), (0, 128, 0), (0, 0, 128), (0, 128, 128)),
        };
        foreach (var (x, y, tl, tr, bl, br) in cases)
        {
            AssertPixel(shot, x - 32, y + 32, tl);
            AssertPixel(shot, x + 32, y + 32, tr);
            AssertPixel(shot, x - 32, y - 32, bl);
            AssertPixel(shot, x + 32, y - 32, br);
            // The quad ends at its sprite's edge: 64 UI units from its centre.
            AssertPixel(shot, x - 70, y, (0, 0, 0));
            AssertPixel(shot, x, y + 70, (0, 0, 0));
        }
        // Counts over the whole screen, so a thin seam of neighbouring atlas texels is caught even
        // where no probe lies.
        Assert.Equal(0, shot.Count(0, 0, 750, 1334, IsYellow));
        Assert.Equal(Vector2.Zero, missing.Size);
        Assert.Null(missing.GetDrawMesh());
        Assert.Equal(new Vector2(16, 16), tinted.Size);
    }

    [XvfbFact]
    public void World_sprites_take_their_queue_among_the_widgets_and_their_sorting_order_among_themselves_and_a_line_strip_is_drawn_mitred()
    {
        using var scene = new DrawnScene(_fixture);
        var dot = scene.Atlas(8, 8, [(0, 0, 8, 8, new RColor(255, 255, 255, 255))], ("dot", new SpriteRect(0, 0, 8, 8)));
        var back = scene.Add<UiSprite>("Back");
        back.Width = 400;
        back.Height = 300;
        back.Color = new Color(0, 0, 1);
        var coverPanel = scene.Add<UiPanel>("CoverPanel");
        coverPanel.Depth = 1;
        // Spans y 90 to 150, so it crosses the upper part of the sprites below and leaves their y
        // 60 to 90 open to the probes at y 75.
        var cover = scene.Add<UiSprite>("Cover", coverPanel.Transform, new Vector3(0, 120, 0));
        cover.Width = 400;
        cover.Height = 60;
        cover.Color = new Color(0, 1, 0);
        WorldSprite Sprite(string name, Transform parent, float x, float y, Color color, int order)
        {
            var s = scene.Add<WorldSprite>(name, parent, new Vector3(x, y, 0));
            s.Atlas = dot;
            s.SpriteName = "dot";
            s.Color = color;
            s.SortingOrder = order;
            s.Transform.LocalScale = new Vector3(10, 10, 1);
            return s;
        }
        // Both 80 × 80 from y 60 to 140, overlapping from x -40 to 0: the later one in the list has the lower order.
        var group = new SceneObject("Group") { Layer = scene.RootObject.Layer };
        group.Transform.SetParent(back.Transform, false);
        Sprite("Front", group.Transform, -40, 100, new Color(1, 0, 0), 2);
        Sprite("Behind", group.Transform, 0, 100, new Color(1, 1, 1), 1);
        // Ties the group's sprites to Back's place in the draw order. The last assertion shows the
        // result as one queue above Back's draw call, which puts them over Back yet under
        // CoverPanel.
        SortBehavior.Get(group, null).widget = back;
        // Left at the default queue, which the back widget's draw call also has: drawn first, so hidden.
        Sprite("Hidden", scene.RootObject.Transform, 120, -80, new Color(1, 1, 0), 0);

        var line = scene.Add<LineStrip>("Line", position: new Vector3(0, -300, 0));
        // Points are relative to the object at y -300, so the strip runs from (-150, -300) to
        // (150, -300) and then up to (150, -200).
        line.Points.AddRange([new Vector3(-150, 0, 0), new Vector3(150, 0, 0), new Vector3(150, 100, 0)]);
        line.Width = 20;
        line.Color = new Color(1, 0, 1);

        var shot = scene.Shot();

        // With width 20 the line's edges lie 10 from its centre. The point (156, -306) is past the
        // end of both segments' own rectangles, and 6 + 6 exceeds 10, so a bevelled corner would
        // miss it too: only a mitre reaching (160, -310) covers it. The black probes at y -315 and
        // x -156 lie 5 and 6 units outside the strip, and the second also rules out an end cap of
        // half the width.
        var cases = new (float X, float Y, (int R, int G, int B) Colour, string Why)[]
        {
            (-60, 75, (255, 0, 0), "the red sprite above the back widget"),
            (-20, 75, (255, 0, 0), "the higher sorting order on top"),
            (20, 75, (255, 255, 255), "the lower sorting order where alone"),
            (20, 120, (0, 255, 0), "the next panel above both sprites"),
            (60, 50, (0, 0, 255), "the back widget beside the sprites"),
            (120, -80, (0, 0, 255), "a sprite at the back widget's queue below it"),
            (0, -300, (255, 0, 255), "the line's first segment"),
            (150, -250, (255, 0, 255), "the line's second segment"),
            (156, -306, (255, 0, 255), "the mitre filling the bend's outer corner"),
            (0, -315, (0, 0, 0), "beside the line"),
            (-156, -300, (0, 0, 0), "past the line's end"),
        };
        foreach (var (x, y, colour, why) in cases)
        {
            AssertPixel(shot, x, y, colour, why);
        }
        Assert.Equal(back.DrawCall!.RenderQueue + 1, group.GetComponentInChildren<WorldSprite>()!.SharedMaterial!.RenderQueue);
    }

    private static void AssertPixel(Screenshot shot, float x, float y, (int R, int G, int B) c, string why = "")
    {
        var (px, py) = DrawnScene.Pixel(x, y);
        var p = shot.At(px, py);
        // A difference under 40 per channel absorbs rounding, such as 127 for 128, while still
        // telling half brightness from full or none. Alpha is not compared.
        Assert.True(Math.Abs(p.R - c.R) < 40 && Math.Abs(p.G - c.G) < 40 && Math.Abs(p.B - c.B) < 40,
            $"at UI ({x}, {y}) {why}: {p.R},{p.G},{p.B}, expected {c.R},{c.G},{c.B}");
    }
}
