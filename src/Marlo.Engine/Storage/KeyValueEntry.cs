namespace Marlo.Engine;

/// <summary>One stored value: exactly one of the payload fields is meaningful, chosen by <see cref="Kind"/>.</summary>
internal readonly record struct KeyValueEntry(KeyValueKind Kind, long Int, double Float, string? Text)
{
    public static KeyValueEntry FromInt(int value) => new(KeyValueKind.Int, value, 0, null);

    public static KeyValueEntry FromFloat(float value) => new(KeyValueKind.Float, 0, value, null);

    public static KeyValueEntry FromText(string value) => new(KeyValueKind.Text, 0, 0, value);
}
