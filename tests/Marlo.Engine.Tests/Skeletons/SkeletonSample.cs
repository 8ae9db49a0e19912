/*
 * Supplies the skeleton tests with one small JSON skeleton and an atlas that fits it. The two
 * belong together: the JSON names an atlas and its regions, and Atlas builds one with those names.
 * Tests hold numbers worked out from both, so changing a key, a size or a place here changes what
 * they must expect.
 */
using Marlo.Engine;

namespace Marlo.Engine.Tests.Skeletons;

/// <summary>A two-bone skeleton with an eye that blinks and a body that turns, on a 64 × 64 atlas.</summary>
internal static class SkeletonSample
{
    /// <summary>
    /// The body's rotation has a step key at 0.75 so that held and blended stretches are both
    /// present, and the eye's null attachment key empties the slot. Some tests edit this text by
    /// exact match, so its spacing matters too.
    /// </summary>
    public const string Json = """
        {"formatVersion":1,"skeleton":"blinker","atlases":["parts"],
         "bones":[{"name":"root"},{"name":"body","parent":"root","y":10},{"name":"head","parent":"body","x":20}],
         "slots":[
           {"name":"body","bone":"body","attachment":"body","attachments":{"body":{"region":"body","width":16,"height":32}}},
           {"name":"eye","bone":"head","attachment":"open","color":[1,1,1,1],"attachments":{
              "open":{"region":"eye_open","width":8,"height":8},"closed":{"region":"eye_closed","width":8,"height":2}}}],
         "animations":[{"name":"turn","duration":1,"timelines":[
           {"bone":"body","property":"rotate","keys":[{"time":0,"value":0},{"time":0.5,"value":10},{"time":0.75,"value":-10,"step":true},{"time":1,"value":0}]},
           {"bone":"body","property":"translate","keys":[{"time":0,"value":[0,0]},{"time":1,"value":[4,-8]}]},
           {"bone":"head","property":"scale","keys":[{"time":0,"value":[1,1]},{"time":1,"value":[3,0.5]}]},
           {"slot":"eye","property":"attachment","keys":[{"time":0.5,"name":"closed"},{"time":0.75,"name":null}]},
           {"slot":"eye","property":"color","keys":[{"time":0,"value":[1,1,1,1]},{"time":1,"value":[0,0.5,1,0]}]}]}]}
        """;

    /// <summary>
    /// The image bytes are empty and the size is passed in, which suffices for working out texture
    /// coordinates. The default name is the one the JSON lists; another name gives a second atlas
    /// with the same places.
    /// </summary>
    public static SpriteAtlas Atlas(string name = "parts")
    {
        var texture = new Texture(name, Array.Empty<byte>(), ImageFormat.Png, 64, 64);
        return new SpriteAtlas(name, texture, new Dictionary<string, SpriteRect>
        {
            ["body"] = new(0, 0, 16, 32),
            ["eye_open"] = new(32, 0, 8, 8),
            ["eye_closed"] = new(32, 16, 8, 2),
        });
    }
}
