/*
 * Builds a repeatable UI scene for frame benchmarks, along with the small atlas its sprites draw
 * from. MakeAtlas comes first, since Build takes its result and gives it to the even-numbered
 * sprites. Build creates its objects in whichever world is current, so the caller makes the target
 * world current beforehand. Texts, positions and colours come from the panel and widget indices
 * alone, so two builds with the same count give matching scenes.
 */
using System.Numerics;
using Marlo.Engine;
using Marlo.Engine.Ui;
using Raylib_cs;

namespace Marlo.Bench;

/// <summary>
/// 1,000 widgets in 20 clipping panels (a 4 × 5 grid of 180 × 250 windows), 50 of them labels mixing
/// Chinese and Latin, the rest sprites: half solid, half from a small atlas.
/// </summary>
public static class BenchScene
{
    public const int Panels = 20;
    public const int WidgetsPerPanel = 50;

    /// <summary>Builds the scene in the current world (fewer widgets a panel when asked); the panels, in order.</summary>
    public static List<UiPanel> Build(SpriteAtlas atlas, int widgetsPerPanel = WidgetsPerPanel)
    {
        var panels = new List<UiPanel>();
        var root = new SceneObject("UI Root");
        var uiRoot = root.AddComponent<UiRoot>();
        uiRoot.FitWidth = true;
        root.AddComponent<UiPanel>();
        var camera = new SceneObject("Camera");
        camera.Transform.SetParent(root.Transform, false);
        camera.Transform.LocalPosition = new Vector3(0, 0, -100);
        camera.AddComponent<Camera>();
        camera.AddComponent<UiEventCamera>();
        var labelsLeft = 50;
        for (var p = 0; p < Panels; p++)
        {
            var obj = new SceneObject("Panel" + p);
            obj.Transform.SetParent(root.Transform, false);
            // Four panels a row, stepping 186 across and 260 down, which leaves gaps of 6 and 10
            // between the windows. Panel 7 is column 3 of row 1: x = -280 + 558 = 278, y = 520 -
            // 260 = 260.
            obj.Transform.LocalPosition = new Vector3(-280 + (p % 4) * 186, 520 - (p / 4) * 260, 0);
            var panel = obj.AddComponent<UiPanel>();
            panels.Add(panel);
            panel.Depth = p + 1;
            panel.Clipping = UiClipping.HardClip;
            panel.BaseClipRegion = new Vector4(0, 0, 180, 250);
            // Ten panels with 3 labels and ten with 2 make exactly the 50 in labelsLeft. With one
            // widget a panel, that widget is a label and no sprites are made.
            var labels = p < 10 ? 3 : 2;
            for (var w = 0; w < widgetsPerPanel; w++)
            {
                var item = new SceneObject("W" + w);
                item.Transform.SetParent(obj.Transform, false);
                // Items run past the window's bottom so clipping has work to do.
                item.Transform.LocalPosition = new Vector3(-60 + (w % 5) * 30, 110 - (w / 5) * 30, 0);
                if (w < labels && labelsLeft > 0)
                {
                    labelsLeft--;
                    var label = item.AddComponent<UiLabel>();
                    label.Text = "第" + p + "号 Panel " + w;
                    label.FontSize = 18;
                    label.Width = 170;
                    label.Height = 24;
                    label.Depth = 100;
                    continue;
                }
                var sprite = item.AddComponent<UiSprite>();
                sprite.Width = 26;
                sprite.Height = 26;
                sprite.Depth = w % 3;
                if (w % 2 == 0)
                {
                    sprite.Atlas = atlas;
                    // Only even w gets here, so w % 4 is 0 or 2 and the two regions alternate.
                    sprite.SpriteName = w % 4 == 0 ? "a" : "b";
                }
                else
                {
                    // The remainder keeps each channel below 1: w = 7 gives 259 % 255 = 4, so red
                    // is 4/255.
                    sprite.Color = new Marlo.Engine.Color((w * 37 % 255) / 255f, (p * 53 % 255) / 255f, 0.6f);
                }
            }
        }
        return panels;
    }

    /// <summary>A 64 × 32 two-colour atlas made in memory (picture encoding needs no window).</summary>
    public static SpriteAtlas MakeAtlas()
    {
        var image = Raylib.GenImageColor(64, 32, new Raylib_cs.Color(40, 120, 255, 255));
        Raylib.ImageDrawRectangle(ref image, 32, 0, 32, 32, new Raylib_cs.Color(255, 200, 40, 255));
        // The process id keeps benchmark processes that run side by side off each other's file.
        var path = Path.Combine(Path.GetTempPath(), "marlo-bench-atlas-" + Environment.ProcessId + ".png");
        Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        var texture = Texture.Decode(File.ReadAllBytes(path), "bench")!;
        File.Delete(path);
        // The rectangles must match the halves drawn above: "a" is the left colour, "b" the right.
        return new SpriteAtlas("bench", texture, new[]
        {
            new KeyValuePair<string, SpriteRect>("a", new SpriteRect(0, 0, 32, 32)),
            new KeyValuePair<string, SpriteRect>("b", new SpriteRect(32, 0, 32, 32)),
        });
    }
}
