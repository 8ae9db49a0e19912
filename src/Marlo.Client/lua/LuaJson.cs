/*
 * Converts between Lua values on the stack and UTF-8 JSON text. Encode walks the value recursively
 * through Write and WriteTable into a Utf8JsonWriter; Decode parses the text into a JsonDocument
 * and rebuilds it with Push. The walkers share the Lua stack, so each must leave it balanced:
 * Write adds nothing, and Push adds exactly one value. Failures leave as exceptions, with
 * LuaArgumentException for values JSON cannot hold.
 */
using System.Text.Encodings.Web;
using System.Text.Json;
using KeraLua;

namespace Marlo.Core;

/// <summary>
/// JSON for scripts. A table whose keys are exactly 1..n is an array, any other non-empty table an
/// object (number keys become texts), an empty table "{}"; JSON null is the light userdata <c>cjson.null</c>.
/// </summary>
internal static class LuaJson
{
    private const int MaxDepth = 1000;

    /// <summary>
    /// The writer's limit sits above MaxDepth so that Write's own check fires first and gives the
    /// script its message. Depths 0 to 1000 allow 1001 nested tables, which still fits within 1008.
    /// </summary>
    private static readonly JsonWriterOptions s_writer = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        SkipValidation = false,
        MaxDepth = MaxDepth + 8,
    };

    private static readonly JsonDocumentOptions s_reader = new() { MaxDepth = MaxDepth };

    public static int Encode(LuaStack s)
    {
        if (s.Count < 1)
        {
            throw new LuaArgumentException("bad argument #1 to 'encode' (value expected)");
        }
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        // The writer must be disposed before the buffer is read, because disposing flushes the
        // text it still holds.
        using (var writer = new Utf8JsonWriter(buffer, s_writer))
        {
            Write(s.State, 1, writer, 0);
        }
        s.State.PushBuffer(buffer.WrittenSpan.ToArray());
        return 1;
    }

    public static int Decode(LuaStack s)
    {
        var text = LuaValues.ReadBytes(s.State, 1) ?? throw new LuaArgumentException("bad argument #1 to 'decode' (string expected)");
        using var document = JsonDocument.Parse(text, s_reader);
        Push(s.State, document.RootElement, 0);
        return 1;
    }

    private static void Write(Lua state, int index, Utf8JsonWriter writer, int depth)
    {
        // The depth check also ends a table that contains itself, which would otherwise recurse
        // until the process stack ran out. CheckStack reserves the slots for the key, value and
        // key copy used at this level.
        if (depth > MaxDepth || !state.CheckStack(4))
        {
            throw new LuaArgumentException("cannot encode: nesting is too deep (or the table refers to itself)");
        }
        // A relative index such as -1 would point at another value once the walk pushes something,
        // so it is made absolute first.
        index = state.AbsIndex(index);
        switch (state.Type(index))
        {
            case LuaType.Nil:
            // Any light userdata becomes null, whatever its pointer.
            case LuaType.LightUserData:
                writer.WriteNullValue();
                break;
            case LuaType.Boolean:
                writer.WriteBooleanValue(state.ToBoolean(index));
                break;
            case LuaType.Number:
                // Integers are written as integers, so large 64-bit values do not lose digits by
                // passing through a double.
                if (LuaNative.IsInteger(state, index))
                {
                    writer.WriteNumberValue(state.ToInteger(index));
                }
                else
                {
                    var d = state.ToNumber(index);
                    if (double.IsNaN(d) || double.IsInfinity(d))
                    {
                        throw new LuaArgumentException("cannot encode a NaN or infinite number");
                    }
                    writer.WriteNumberValue(d);
                }
                break;
            case LuaType.String:
                writer.WriteStringValue(state.ToBuffer(index, false));
                break;
            case LuaType.Table:
                WriteTable(state, index, writer, depth);
                break;
            default:
                throw new LuaArgumentException("cannot encode a " + LuaValues.Describe(state, index) + " value");
        }
    }

    private static void WriteTable(Lua state, int index, Utf8JsonWriter writer, int depth)
    {
        var length = (long)state.RawLen(index);
        // {10, 20, 30} has length 3 and three counted keys, so it is an array. {10, 20, x = 1} has
        // length 2 but CountKeys gives -1, so it is an object. An empty table has length 0 and
        // falls through to the object branch.
        if (length > 0 && CountKeys(state, index) == length)
        {
            writer.WriteStartArray();
            for (long i = 1; i <= length; i++)
            {
                state.RawGetInteger(index, i);
                Write(state, -1, writer, depth + 1);
                state.Pop(1);
            }
            writer.WriteEndArray();
            return;
        }
        writer.WriteStartObject();
        state.PushNil();
        while (state.Next(index))
        {
            // Converting the key in place would break the walk: convert a copy.
            state.PushCopy(-2);
            var keyType = state.Type(-1);
            if (keyType is not (LuaType.String or LuaType.Number))
            {
                throw new LuaArgumentException("cannot encode a table key of type " + LuaValues.Describe(state, -1));
            }
            writer.WritePropertyName(LuaValues.ReadString(state, -1)!);
            // Drops the key copy so the value is on top for Write; the pop after Write drops the
            // value and leaves the original key, which Next needs to continue.
            state.Pop(1);
            Write(state, -1, writer, depth + 1);
            state.Pop(1);
        }
        writer.WriteEndObject();
    }

    /// <summary>
    /// Counts the keys, or gives -1 at the first one that is not an integer of at least 1. The
    /// value is popped before the key is tested; the early exit pops the key too, so the stack ends
    /// as it began.
    /// </summary>
    private static long CountKeys(Lua state, int index)
    {
        long count = 0;
        state.PushNil();
        while (state.Next(index))
        {
            state.Pop(1);
            if (!LuaNative.IsInteger(state, -1) || state.ToInteger(-1) < 1)
            {
                state.Pop(1);
                return -1;
            }
            count++;
        }
        return count;
    }

    private static void Push(Lua state, JsonElement element, int depth)
    {
        if (!state.CheckStack(4))
        {
            throw new LuaArgumentException("cannot decode: nesting is too deep");
        }
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                state.CreateTable(0, 4);
                foreach (var property in element.EnumerateObject())
                {
                    LuaValues.WriteString(state, property.Name);
                    Push(state, property.Value, depth + 1);
                    // RawSet takes the key and value off the stack, so a repeated property name
                    // keeps its last value.
                    state.RawSet(-3);
                }
                break;
            case JsonValueKind.Array:
                state.CreateTable(element.GetArrayLength(), 0);
                long i = 1;
                foreach (var item in element.EnumerateArray())
                {
                    Push(state, item, depth + 1);
                    state.RawSetInteger(-2, i++);
                }
                break;
            case JsonValueKind.String:
                LuaValues.WriteString(state, element.GetString()!);
                break;
            case JsonValueKind.Number:
                // 5 arrives as an integer; 1.5 and 9223372036854775808, one above the largest
                // long, arrive as floating-point numbers.
                if (element.TryGetInt64(out var n))
                {
                    state.PushInteger(n);
                }
                else
                {
                    state.PushNumber(element.GetDouble());
                }
                break;
            case JsonValueKind.True:
                state.PushBoolean(true);
                break;
            case JsonValueKind.False:
                state.PushBoolean(false);
                break;
            // A JSON null becomes a light userdata because a nil would drop the key from an object
            // or leave a hole in an array.
            default:
                state.PushLightUserData(IntPtr.Zero);
                break;
        }
    }
}
