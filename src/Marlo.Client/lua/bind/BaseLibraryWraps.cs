using System.Numerics;

namespace Marlo.Core;

/// <summary>
/// The base library's collections and streams that host members hand out or take, with the members the
/// script surface list names. Indexers cross as <c>get_Item(i)</c> and <c>set_Item(i, v)</c> (listed as
/// methods); lists and arrays count from 0 as on the host side.
/// </summary>
internal static class BaseLibraryWraps
{
    public static readonly IReadOnlyList<LuaClassBinding> All = new LuaKinds()
        .Classes(
            typeof(Array), typeof(Stream), typeof(List<int>), typeof(List<float>), typeof(List<string>), typeof(List<object>),
            typeof(Dictionary<string, object>), typeof(Dictionary<string, string>), typeof(Dictionary<int, object>),
            typeof(MemoryStream), typeof(Vector2), typeof(Vector4))
        .All
        .Append(new LuaClassBinding("System.Type", typeof(Type)).With("Name", "FullName", "Namespace", "IsEnum", "BaseType"))
        .Append(new LuaClassBinding("System.String", typeof(string)).With("IsNullOrEmpty", "IsNullOrWhiteSpace", "Empty"))
        .ToList();
}
