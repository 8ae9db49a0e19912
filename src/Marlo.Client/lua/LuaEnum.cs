namespace Marlo.Core;

/// <summary>
/// Binds an enumeration: its names as integer constants of the class table, and <c>IntToEnum(n)</c>.
/// Enumerations cross as integers, so any integer converts where the enumeration is expected.
/// </summary>
public static class LuaEnum
{
    public static LuaClassBinding Of<TEnum>(string luaName) where TEnum : struct, Enum
    {
        var binding = new LuaClass<TEnum>(luaName)
            .StaticFunction("IntToEnum", (long n) => (TEnum)Enum.ToObject(typeof(TEnum), n));
        foreach (var value in Enum.GetValues<TEnum>())
        {
            binding.Constant(value.ToString(), Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture));
        }
        return binding;
    }

    /// <summary>
    /// An enumeration known only at run time with <c>IntToEnum</c> and none of its values: the platform
    /// kinds add the values the script surface list names.
    /// </summary>
    public static LuaClassBinding Shape(Type type, string luaName)
    {
        var binding = new LuaClassBinding(luaName, type);
        binding.StaticMethods["IntToEnum"] = HostFunctions.Func((long n) => Enum.ToObject(type, n));
        return binding;
    }
}
