/*
 * Moves values between Lua stack slots and host types in both directions. A typed read enters at
 * Read, which sends numbers, strings, bytes and enums to their own readers and leaves delegates,
 * arrays and host objects to ReadConverted. A typed write enters at Write, and a value known only
 * as an object at WriteObject. Host objects cross as userdata that runtime.Objects hands out on a
 * write and resolves on a read. Is lets a caller test a slot before reading it, and is stricter
 * than Read in places: the number 5 can be read as a string, but Is refuses it as one. The readers
 * report a slot that does not fit by throwing LuaArgumentException with the slot's index.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using KeraLua;

namespace Marlo.Core;

/// <summary>
/// Conversions between stack slots and host values. Value types take branches that the JIT folds per
/// type, so reading an int or a float costs no boxing; everything else goes through <see cref="ReadObject"/>.
/// Integers go as Lua integers, floats as floats, texts as UTF-8, byte arrays as strings byte for byte.
/// </summary>
internal static class LuaValues
{
    /// <summary>
    /// The branch is chosen by T alone, not by what the slot holds; the reader it leads to then
    /// checks the slot. The casts through object are there because C# has no direct conversion from
    /// int or float to an open T.
    /// </summary>
    public static T Read<T>(Lua state, LuaRuntime runtime, int index)
    {
        if (typeof(T) == typeof(int))
        {
            return (T)(object)(int)ReadInteger(state, index, int.MinValue, int.MaxValue, "32-bit integer");
        }
        if (typeof(T) == typeof(float))
        {
            return (T)(object)(float)ReadNumber(state, index);
        }
        if (typeof(T) == typeof(bool))
        {
            // Lua truthiness, so this branch never refuses a slot: nil, false and a missing
            // argument give false, and anything else gives true, including 0 and the empty string.
            return (T)(object)(LuaNative.lua_toboolean(state.Handle, index) != 0);
        }
        if (typeof(T) == typeof(long))
        {
            return (T)(object)ReadInteger(state, index);
        }
        if (typeof(T) == typeof(double))
        {
            return (T)(object)ReadNumber(state, index);
        }
        if (typeof(T) == typeof(string))
        {
            return (T)(object)ReadString(state, index)!;
        }
        if (typeof(T) == typeof(ulong))
        {
            // The 64 bits are reinterpreted, since Lua integers are signed: -1 reads as
            // 18446744073709551615. WriteObject does the reverse, so large values survive the
            // round trip.
            return (T)(object)unchecked((ulong)ReadInteger(state, index));
        }
        if (typeof(T) == typeof(uint))
        {
            return (T)(object)(uint)ReadInteger(state, index, uint.MinValue, uint.MaxValue, "unsigned 32-bit integer");
        }
        if (typeof(T) == typeof(short))
        {
            return (T)(object)(short)ReadInteger(state, index, short.MinValue, short.MaxValue, "16-bit integer");
        }
        if (typeof(T) == typeof(ushort))
        {
            return (T)(object)(ushort)ReadInteger(state, index, ushort.MinValue, ushort.MaxValue, "unsigned 16-bit integer");
        }
        if (typeof(T) == typeof(byte))
        {
            return (T)(object)(byte)ReadInteger(state, index, byte.MinValue, byte.MaxValue, "byte (0 to 255)");
        }
        if (typeof(T) == typeof(sbyte))
        {
            return (T)(object)(sbyte)ReadInteger(state, index, sbyte.MinValue, sbyte.MaxValue, "signed byte (-128 to 127)");
        }
        if (typeof(T) == typeof(byte[]))
        {
            return (T)(object)ReadBytes(state, index)!;
        }
        if (typeof(T).IsEnum)
        {
            return ToEnum<T>(ReadInteger(state, index));
        }
        return ReadConverted<T>(state, runtime, index);
    }

    /// <summary>
    /// Looks at the kind of value and not at its range: 300 passes for a byte here, while Read
    /// would throw on it. A missing argument is not nil, so it fails the string test although
    /// ReadString returns null for it.
    /// </summary>
    public static bool Is<T>(Lua state, LuaRuntime runtime, int index)
    {
        var type = state.Type(index);
        if (typeof(T) == typeof(string) || typeof(T) == typeof(byte[]))
        {
            return type is LuaType.String or LuaType.Nil;
        }
        if (typeof(T) == typeof(bool))
        {
            return type == LuaType.Boolean;
        }
        if (typeof(T) == typeof(int) || typeof(T) == typeof(long) || typeof(T).IsEnum || typeof(T) == typeof(uint)
            || typeof(T) == typeof(short) || typeof(T) == typeof(ushort) || typeof(T) == typeof(byte)
            || typeof(T) == typeof(sbyte) || typeof(T) == typeof(ulong))
        {
            // Stricter than ReadInteger, which also takes the float 3.0 and the string "3". This
            // keeps an integer overload from claiming an argument meant for a float or string one.
            return LuaNative.IsInteger(state, index);
        }
        if (typeof(T) == typeof(float) || typeof(T) == typeof(double))
        {
            // An integer passes too, because both Lua number subtypes share one type. A caller
            // choosing between an integer and a float overload therefore has to test the integer
            // one first.
            return type == LuaType.Number;
        }
        if (type == LuaType.Function && (typeof(Delegate).IsAssignableFrom(typeof(T)) || LuaDelegates.Converts<T>()))
        {
            return true;
        }
        if (type == LuaType.Nil)
        {
            // Nil fits a reference type, as ReadConverted turns it into null; a value type has no
            // null to receive it.
            return !typeof(T).IsValueType;
        }
        // A table reads as an array (see Read), so an overload taking one accepts it.
        if (type == LuaType.Table && typeof(T).IsArray && typeof(T) != typeof(byte[]))
        {
            return true;
        }
        // What remains is settled by the host value itself, for example whether a userdata's
        // object is a T.
        return ReadObject(state, runtime, index) is T;
    }

    // Small once its branches fold (to one native call for a number, to WriteObject for a reference), so
    // it is inlined into the host functions that push a result.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Write<T>(Lua state, LuaRuntime runtime, T value)
    {
        if (typeof(T) == typeof(int))
        {
            LuaNative.lua_pushinteger(state.Handle, (int)(object)value!);
        }
        else if (typeof(T) == typeof(float))
        {
            LuaNative.lua_pushnumber(state.Handle, (float)(object)value!);
        }
        else if (typeof(T) == typeof(bool))
        {
            LuaNative.lua_pushboolean(state.Handle, (bool)(object)value! ? 1 : 0);
        }
        else if (typeof(T) == typeof(long))
        {
            LuaNative.lua_pushinteger(state.Handle, (long)(object)value!);
        }
        else if (typeof(T) == typeof(double))
        {
            LuaNative.lua_pushnumber(state.Handle, (double)(object)value!);
        }
        else if (typeof(T).IsValueType && typeof(T).IsEnum)
        {
            // Goes by the enum's bits, which avoids the boxing that the Enum case of WriteObject
            // needs. Other value types without a branch here, such as uint or short, are boxed on
            // their way to WriteObject.
            state.PushInteger(EnumToInteger(value));
        }
        else
        {
            WriteObject(state, runtime, value);
        }
    }

    /// <summary>
    /// Chooses by the runtime type of the value. Callers rely on one slot being pushed per value:
    /// LuaTableRef.Set, for instance, finds its table at -3 after writing a key and a value.
    /// </summary>
    public static void WriteObject(Lua state, LuaRuntime runtime, object? value)
    {
        switch (value)
        {
            case null:
                state.PushNil();
                break;
            case string s:
                WriteString(state, s);
                break;
            case bool b:
                state.PushBoolean(b);
                break;
            case int i:
                state.PushInteger(i);
                break;
            case long l:
                state.PushInteger(l);
                break;
            case float f:
                state.PushNumber(f);
                break;
            case double d:
                state.PushNumber(d);
                break;
            case byte[] bytes:
                state.PushBuffer(bytes);
                break;
            case uint u:
                state.PushInteger(u);
                break;
            case ulong ul:
                // Values above long.MaxValue wrap to negative Lua integers; the ulong branch of
                // Read restores them.
                state.PushInteger(unchecked((long)ul));
                break;
            case short sh:
                state.PushInteger(sh);
                break;
            case ushort us:
                state.PushInteger(us);
                break;
            case byte by:
                state.PushInteger(by);
                break;
            case sbyte sb:
                state.PushInteger(sb);
                break;
            case Enum e:
                state.PushInteger(Convert.ToInt64(e, System.Globalization.CultureInfo.InvariantCulture));
                break;
            case LuaRef reference:
                // A held table or function goes back as the Lua value it refers to, not wrapped as
                // a host object.
                reference.PushInto(state);
                break;
            default:
                // Types without a case above, such as structs, class instances and char, become
                // userdata that ReadObject resolves through runtime.Objects.Get.
                runtime.Objects.Push(state, value);
                break;
        }
    }

    /// <summary>The slot as a host value of no particular type.</summary>
    public static object? ReadObject(Lua state, LuaRuntime runtime, int index)
    {
        switch (state.Type(index))
        {
            case LuaType.Boolean:
                return state.ToBoolean(index);
            case LuaType.Number:
                // The cast to object matters: without it the conditional's common type would be
                // double, and integers would come back as floats. As it stands 3 gives a boxed
                // long and 3.0 a boxed double, never an int or a float, so callers must unbox
                // accordingly.
                return LuaNative.IsInteger(state, index) ? (object)state.ToInteger(index) : state.ToNumber(index);
            case LuaType.String:
                // Decoded as UTF-8 text, so binary data does not survive this path; ReadBytes
                // keeps the bytes as they are.
                return ReadString(state, index);
            case LuaType.Table:
                // This reference, like the function one below, holds on to the script value until
                // it is released, which is up to the receiver.
                return new LuaTableRef(runtime, state, index);
            case LuaType.Function:
                return new LuaFunctionRef(runtime, state, index);
            case LuaType.UserData:
                return runtime.Objects.Get(state.ToUserData(index));
            default:
                // Covers nil and missing slots, and also threads and light userdata, so a null
                // result alone does not prove the slot was nil. ReadConverted checks the slot's
                // type for that reason.
                return null;
        }
    }

    public static long ReadInteger(Lua state, int index)
    {
        // Lua converts where nothing is lost: 3, 3.0 and "3" all give 3, while 2.5 fails. Failure
        // also returns 0, so only the flag tells it from a real zero.
        var value = LuaNative.lua_tointegerx(state.Handle, index, out int isInteger);
        if (isInteger == 0)
        {
            throw new LuaArgumentException(index, "integer", DescribeNumber(state, index));
        }
        return value;
    }

    public static double ReadNumber(Lua state, int index)
    {
        // Accepts numeric strings as well as both number subtypes; as with integers, the flag and
        // not the value signals failure.
        var value = LuaNative.lua_tonumberx(state.Handle, index, out int isNumber);
        if (isNumber == 0)
        {
            throw new LuaArgumentException(index, "number", Describe(state, index));
        }
        return value;
    }

    public static string? ReadString(Lua state, int index)
    {
        var type = state.Type(index);
        if (type is LuaType.Nil or LuaType.None)
        {
            return null;
        }
        if (type is not (LuaType.String or LuaType.Number))
        {
            throw new LuaArgumentException(index, "string", Describe(state, index));
        }
        // For a number, lua_tolstring replaces the slot itself with a string, so the slot's type
        // is different afterwards. The explicit length keeps embedded zero characters, and the
        // checked cast throws instead of truncating a length beyond int.
        var pointer = LuaNative.lua_tolstring(state.Handle, index, out var length);
        return Marshal.PtrToStringUTF8(pointer, checked((int)length));
    }

    public static byte[]? ReadBytes(Lua state, int index)
    {
        var type = state.Type(index);
        if (type is LuaType.Nil or LuaType.None)
        {
            return null;
        }
        // Numbers are refused here, unlike in ReadString, so the slot is never converted in place.
        if (type != LuaType.String)
        {
            throw new LuaArgumentException(index, "string", Describe(state, index));
        }
        return state.ToBuffer(index, false);
    }

    public static void WriteString(Lua state, string text)
    {
        // The upper bound is (length + 1) * 3, so texts of up to 169 characters (510 bytes) use
        // the stack buffer and 170 (513) go to the heap. The bound for an empty text is still 3,
        // so the buffer reference is valid even then.
        var max = Encoding.UTF8.GetMaxByteCount(text.Length);
        if (max <= 512)
        {
            Span<byte> buffer = stackalloc byte[max];
            var length = Encoding.UTF8.GetBytes(text, buffer);
            // Lua copies the bytes during the call, so the stack buffer may vanish on return. The
            // length passed is the encoded one, not the buffer's size.
            LuaNative.lua_pushlstring(state.Handle, ref MemoryMarshal.GetReference(buffer), (UIntPtr)length);
            return;
        }
        var bytes = Encoding.UTF8.GetBytes(text);
        LuaNative.lua_pushlstring(state.Handle, ref MemoryMarshal.GetArrayDataReference(bytes), (UIntPtr)bytes.Length);
    }

    public static string Describe(Lua state, int index) => state.TypeName(state.Type(index));

    /// <summary>
    /// The order counts: functions and tables are tried against delegates and arrays first, because
    /// ReadObject would turn them into LuaFunctionRef and LuaTableRef, which match neither.
    /// </summary>
    private static T ReadConverted<T>(Lua state, LuaRuntime runtime, int index)
    {
        var type = state.Type(index);
        if (type == LuaType.Function && (TypeTraits<T>.IsDelegate || LuaDelegates.Converts<T>()))
        {
            return LuaDelegates.Make<T>(new LuaFunctionRef(runtime, state, index));
        }
        if (type == LuaType.Table && typeof(T).IsArray && typeof(T) != typeof(byte[]))
        {
            return (T)(object)ReadArray(state, runtime, index, typeof(T).GetElementType()!);
        }
        var value = ReadObject(state, runtime, index);
        if (value is T typed)
        {
            return typed;
        }
        // A null never matches the type pattern above, so nil needs its own way out. For a value
        // type nil falls through to the error.
        if (value == null && !typeof(T).IsValueType && type is LuaType.Nil or LuaType.None)
        {
            return default!;
        }
        if (value is long n && typeof(T) == typeof(object))
        {
            return (T)(object)n;
        }
        throw new LuaArgumentException(index, TypeName(typeof(T)), DescribeValue(state, value, index));
    }

    /// <summary>A script sequence (1..n) as a host array; each element converts as an argument would.</summary>
    private static Array ReadArray(Lua state, LuaRuntime runtime, int index, Type element)
    {
        // The raw length ignores a __len metamethod. In a table with holes it may be any border,
        // so elements after a gap can be left out.
        var length = (int)state.RawLen(index);
        var array = Array.CreateInstance(element, length);
        for (var i = 0; i < length; i++)
        {
            state.RawGetInteger(index, i + 1);
            try
            {
                var item = ReadObject(state, runtime, -1);
                if (item != null && !element.IsInstanceOfType(item))
                {
                    // Script numbers arrive as long or double, so for an int[] the long 7 has to
                    // be changed to an int before SetValue takes it. Element types that are not
                    // primitive get no conversion: a number in a string[] is refused.
                    item = item is IConvertible && element.IsPrimitive
                        ? Convert.ChangeType(item, element, System.Globalization.CultureInfo.InvariantCulture)
                        : throw new LuaArgumentException(index, $"{TypeName(element)} at element {i + 1}", item.GetType().Name);
                }
                // A nil element is stored as null, which SetValue turns into the zero value when
                // the element type is a value type.
                array.SetValue(item, i);
            }
            finally
            {
                // Runs when a conversion throws as well, so the stack is back at its entry height
                // whatever happens.
                state.Pop(1);
            }
        }
        return array;
    }

    /// <summary>
    /// Names the host class for a userdata, since "userdata" alone would not tell the script author
    /// which object was passed.
    /// </summary>
    private static string DescribeValue(Lua state, object? value, int index) =>
        state.Type(index) == LuaType.UserData && value != null ? LuaKinds.NameOf(value.GetType()) : Describe(state, index);

    /// <summary>A float where an integer belongs is the usual slip (a division): say which it was.</summary>
    private static string DescribeNumber(Lua state, int index) =>
        state.Type(index) == LuaType.Number ? "float " + state.ToNumber(index).ToString("R", System.Globalization.CultureInfo.InvariantCulture) : Describe(state, index);

    /// <summary>
    /// Every range passed in fits in a long, uint's included, so the comparison cannot overflow;
    /// ulong does not fit and is read separately. For a byte, 2.5 fails in the inner call as not an
    /// integer, and 300 fails here with the range in the message.
    /// </summary>
    private static long ReadInteger(Lua state, int index, long min, long max, string what)
    {
        var value = ReadInteger(state, index);
        if (value < min || value > max)
        {
            throw new LuaArgumentException(index, what, value.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        return value;
    }

    /// <summary>What a script should pass for a host type, in the script's terms.</summary>
    public static string TypeName(Type type)
    {
        // A nullable type is described by the type it wraps.
        type = Nullable.GetUnderlyingType(type) ?? type;
        if (type == typeof(string) || type == typeof(byte[]))
        {
            return "string";
        }
        if (type == typeof(bool))
        {
            return "boolean";
        }
        if (type == typeof(float) || type == typeof(double))
        {
            return "number";
        }
        if (type.IsEnum)
        {
            return "integer (" + LuaKinds.NameOf(type) + ")";
        }
        // Must follow the bool and floating-point tests, because those types are primitive too and
        // would be called integers here.
        if (type.IsPrimitive)
        {
            return "integer";
        }
        if (typeof(Delegate).IsAssignableFrom(type))
        {
            return "function (" + LuaKinds.NameOf(type) + ")";
        }
        return LuaKinds.NameOf(type);
    }

    /// <summary>
    /// Writes the low bytes of the integer straight into the enum, as C# offers no cast from long
    /// to an open T. The size of T selects the width; whether the number is a declared member is
    /// not checked.
    /// </summary>
    private static T ToEnum<T>(long value)
    {
        switch (Unsafe.SizeOf<T>())
        {
            case 1:
                var b = unchecked((byte)value);
                return Unsafe.As<byte, T>(ref b);
            case 2:
                var s = unchecked((short)value);
                return Unsafe.As<short, T>(ref s);
            case 4:
                var i = unchecked((int)value);
                return Unsafe.As<int, T>(ref i);
            default:
                return Unsafe.As<long, T>(ref value);
        }
    }

    /// <summary>
    /// The counterpart of ToEnum, using the same widths, so a value pushed here and read back there
    /// has the same bits.
    /// </summary>
    private static long EnumToInteger<T>(T value)
    {
        switch (Unsafe.SizeOf<T>())
        {
            case 1:
                return Unsafe.As<T, byte>(ref value);
            case 2:
                return Unsafe.As<T, short>(ref value);
            case 4:
                return Unsafe.As<T, int>(ref value);
            default:
                return Unsafe.As<T, long>(ref value);
        }
    }

    private static class TypeTraits<T>
    {
        /// <summary>
        /// Worked out once for each T, so repeated reads of a type skip the reflection call.
        /// </summary>
        public static readonly bool IsDelegate = typeof(Delegate).IsAssignableFrom(typeof(T));
    }
}
