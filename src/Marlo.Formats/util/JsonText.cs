using System.Text.Json;
using System.Text.Json.Nodes;

namespace Marlo.Core;

/// <summary>
/// Reads answers from servers whose shape is not guaranteed: each step says whether the value was there
/// and of the expected kind, so a wrong answer is a branch, not an exception to catch.
/// </summary>
public static class JsonText
{
    /// <summary>The parsed document, or null when the text is empty or not JSON.</summary>
    public static JsonNode? Parse(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return null;
        }
        try
        {
            return JsonNode.Parse(text);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>True with the text when the value is a JSON string.</summary>
    public static bool TryString(JsonNode? node, out string value)
    {
        if (node is JsonValue json && json.GetValueKind() == JsonValueKind.String && json.TryGetValue(out string? text))
        {
            value = text;
            return true;
        }
        value = string.Empty;
        return false;
    }

    /// <summary>As <see cref="TryString"/>, but a missing value or a JSON null is an empty text.</summary>
    public static bool TryOptionalString(JsonNode? node, out string value)
    {
        if (node == null)
        {
            value = string.Empty;
            return true;
        }
        return TryString(node, out value);
    }

    /// <summary>The element at <paramref name="index"/> as a text; false when it is missing or not a string.</summary>
    public static bool TryString(JsonArray array, int index, out string value)
    {
        if (index >= 0 && index < array.Count)
        {
            return TryString(array[index], out value);
        }
        value = string.Empty;
        return false;
    }
}
