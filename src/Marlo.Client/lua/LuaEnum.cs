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

    /// <summary>The same for an enumeration known only at run time (the platform kinds' lists).</summary>
    public static LuaClassBinding Of(Type type, string luaName)
    {
        var binding = new LuaClassBinding(luaName, type);
        binding.StaticMethods["IntToEnum"] = HostFunctions.Func((long n) => Enum.ToObject(type, n));
        foreach (var value in Enum.GetValues(type))
        {
            binding.Constants[value.ToString()!] = Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture);
        }
        return binding;
    }
}
