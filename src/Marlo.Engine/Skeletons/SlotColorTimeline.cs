/*
 * Blends one slot's colour over time: Apply finds the current key through the base class, then
 * writes either that key's colour or a mix with the next into the skeleton's SlotColors.
 */
namespace Marlo.Engine;

/// <summary>Colour keys of one slot, eased linearly per channel unless a key is stepped.</summary>
public sealed class SlotColorTimeline : SkeletonTimeline
{
    public SlotColorTimeline(int slot, float[] times, Color[] colors, bool[] stepped)
        : base(times)
    {
        if (colors.Length != times.Length || stepped.Length != times.Length)
        {
            throw new ArgumentException("a colour timeline needs one colour and one curve per key");
        }
        Slot = slot;
        Colors = colors;
        Stepped = stepped;
    }

    public int Slot { get; }

    public Color[] Colors { get; }

    public bool[] Stepped { get; }

    public override void Apply(Skeleton skeleton, float time)
    {
        var i = KeyAt(time);
        if (i < 0)
        {
            return;
        }
        var t = Fraction(i, time, Stepped);
        var a = Colors[i];
        if (t <= 0f)
        {
            skeleton.SlotColors[Slot] = a;
            return;
        }
        // Fraction gives 0 for the last key, so i + 1 is in range here. With red 0 at 1 s and 1 at
        // 3 s, time 1.5 gives t = 0.25 and red 0.25.
        var b = Colors[i + 1];
        skeleton.SlotColors[Slot] = new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }
}
