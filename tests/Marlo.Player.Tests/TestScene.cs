using Raylib_cs;

namespace Marlo.Player.Tests;

/// <summary>
/// The window test's scene on the 750 × 1334 design screen (UI origin at the centre): a clipping panel
/// with a red block pushed half past its right edge, a label mixing Chinese and Latin, two sprites from a
/// two-colour atlas, a green bar filled to one half, and the atlas picture drawn plainly and through a
/// material whose shader paints it magenta.
/// </summary>
internal static class TestScene
{
    public static string Write(string folder)
    {
        var atlas = Raylib.GenImageColor(64, 32, new Raylib_cs.Color(0, 0, 255, 255));
        Raylib.ImageDrawRectangle(ref atlas, 32, 0, 32, 32, new Raylib_cs.Color(255, 255, 0, 255));
        Assert.True(Raylib.ExportImage(atlas, Path.Combine(folder, "atlas.png")));
        Raylib.UnloadImage(atlas);
        File.WriteAllText(Path.Combine(folder, "atlas.json"), """{"texture":"atlas.png","sprites":[{"name":"blue","x":0,"y":0,"width":32,"height":32},{"name":"yellow","x":32,"y":0,"width":32,"height":32}]}""");
        // Draws every covered pixel magenta, whatever the texture holds.
        File.WriteAllText(Path.Combine(folder, "magenta.frag"), """
            #version 330
            in vec2 fragTexCoord;
            in vec4 fragColor;
            uniform sampler2D texture0;
            out vec4 finalColor;
            void main() { finalColor = vec4(1.0, 0.0, 1.0, texture(texture0, fragTexCoord).a); }
            """);
        var path = Path.Combine(folder, "scene.json");
        File.WriteAllText(path, """
        {"name":"UI Root","components":[{"type":"UiRoot","fields":{"FitWidth":true,"FitHeight":true}},{"type":"UiPanel"}],
         "children":[
          {"name":"Camera","position":[0,0,-100],"components":[{"type":"Camera"},{"type":"UiEventCamera"}]},
          {"name":"Clip","position":[0,300,0],"components":[{"type":"UiPanel","fields":{"Depth":1,"Clipping":"HardClip","BaseClipRegion":[0,0,400,200]}}],
           "children":[{"name":"Red","position":[200,0,0],"components":[{"type":"UiSprite","fields":{"Width":200,"Height":100,"Color":[1,0,0]}}]}]},
          {"name":"Label","components":[{"type":"UiLabel","fields":{"Width":600,"Height":80,"FontSize":60,"Text":"你好世界 Hello","Alignment":"Center"}}]},
          {"name":"Blue","position":[-200,-150,0],"components":[{"type":"UiSprite","fields":{"Atlas":"atlas.json","SpriteName":"blue","Width":100,"Height":100}}]},
          {"name":"Yellow","position":[200,-150,0],"components":[{"type":"UiSprite","fields":{"Atlas":"atlas.json","SpriteName":"yellow","Width":100,"Height":100}}]},
          {"name":"Shaded","position":[0,-550,0],"components":[{"type":"UiTexture","fields":{"MainTexture":"atlas.png","Material":"magenta.frag","Width":100,"Height":50}}]},
          {"name":"Plain","position":[-250,-550,0],"components":[{"type":"UiTexture","fields":{"MainTexture":"atlas.png","Width":100,"Height":50}}]},
          {"name":"Bar","position":[0,-400,0],"components":[{"type":"UiSprite","fields":{"Width":400,"Height":40,"Color":[0,1,0],"Type":"Filled","FillAmount":0.5}}]}
         ]}
        """);
        return path;
    }
}
