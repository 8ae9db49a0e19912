/*
 * Writes a small but complete content source to disk: two text bundles, the second depending on
 * the first, one Lua script, a picture and a word list. Manifest returns a fresh JSON tree on each
 * call, so a test can alter its copy before handing it to Write, which saves it as content.json
 * beside the files it names.
 */
using System.Text.Json.Nodes;

namespace Marlo.Tests.Support;

/// <summary>A small content source written into a folder; tests change its manifest to make faults.</summary>
public static class TinySource
{
    public static JsonObject Manifest() => new()
    {
        ["loadingPicture"] = "pic.jpg",
        ["words"] = "words.txt",
        ["bundles"] = new JsonArray(
            new JsonObject { ["name"] = "data/a", ["assets"] = new JsonArray(new JsonObject { ["name"] = "a", ["kind"] = "text", ["source"] = "a.txt", ["path"] = "Data/a" }) },
            new JsonObject { ["name"] = "data/b", ["flags"] = new JsonArray("zip"), ["dependencies"] = new JsonArray("data/a"), ["assets"] = new JsonArray(new JsonObject { ["name"] = "b", ["kind"] = "text", ["source"] = "b.txt" }) }),
        ["scripts"] = new JsonArray(new JsonObject { ["source"] = "lua/Main.lua", ["flags"] = new JsonArray("zip") }),
    };

    public static string Write(string folder, JsonObject manifest)
    {
        Directory.CreateDirectory(Path.Combine(folder, "lua"));
        // Copied from the repository's content, so the picture is a real JPEG; overwriting lets a
        // test write the same folder twice.
        File.Copy(Path.Combine(Repo.Content, "images/icon_loading.jpg"), Path.Combine(folder, "pic.jpg"), true);
        File.WriteAllText(Path.Combine(folder, "a.txt"), "alpha");
        File.WriteAllText(Path.Combine(folder, "b.txt"), "beta beta beta beta");
        File.WriteAllText(Path.Combine(folder, "words.txt"), "ab\n");
        File.WriteAllText(Path.Combine(folder, "lua/Main.lua"), "print('main')\n");
        File.WriteAllText(Path.Combine(folder, "content.json"), manifest.ToJsonString());
        return folder;
    }
}
