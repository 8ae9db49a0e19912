/*
 * Keeps one static table of names indexed by layer number; Define overwrites its slots, and
 * lookups and masks read it afresh on each call.
 */
namespace Marlo.Engine;

/// <summary>Named layers: 32 slots, "Default" is 0 and "UI" is 5.</summary>
public static class LayerNames
{
    private static readonly string?[] Names = new string?[32];

    static LayerNames()
    {
        Names[0] = "Default";
        Names[5] = "UI";
    }

    /// <summary>The layer of that name, or -1.</summary>
    public static int NameToLayer(string name) => Array.IndexOf(Names, name);

    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? Names[layer] ?? string.Empty : string.Empty;

    public static void Define(int layer, string name) => Names[layer] = name;

    /// <summary>
    /// Sets one bit per known name and skips unknown ones: "Default" and "UI" give 1 | 32 = 33.
    /// </summary>
    public static int Mask(params string[] names)
    {
        var mask = 0;
        foreach (var n in names)
        {
            var layer = NameToLayer(n);
            if (layer >= 0)
            {
                mask |= 1 << layer;
            }
        }
        return mask;
    }
}
