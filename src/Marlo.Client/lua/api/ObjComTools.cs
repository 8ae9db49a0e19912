using Marlo.Engine;
using Marlo.Engine.Ui;

namespace Marlo.Core;

/// <summary>
/// Operations the scripts need that have no class of their own: 64-bit arithmetic (script numbers lose
/// precision past 2^53 on some paths, and the server's ids are longs), UI list wiring, reparenting,
/// component lookups by kind name, and entering the game.
/// </summary>
public class ObjComTools
{
    /// <summary><paramref name="param"/> is a host array or a script array (counted from 0 either way).</summary>
    public static void PrintType(object? obj, object? param)
    {
        Log.Error("===" + obj);
        switch (param)
        {
            case object?[] array:
                for (var i = 0; i < array.Length; i++)
                {
                    Log.Info(i + ":" + array[i]);
                }
                break;
            case LuaTableRef table:
                for (var i = 0; i < table.Length; i++)
                {
                    Log.Info(i + ":" + table[i + 1]);
                }
                table.Dispose();
                break;
        }
    }

    /// <summary>Kept for scripts that call it; release builds print nothing.</summary>
    public static void PrintLog(string? msg)
    {
    }

    public static string GetMD5(string str1) => Marlo.Resource.UpdateUtils.GetMD5(str1);

    public static void UpdatePingValue(float fltDelayTime) => StaticInfoShow.AddPingValue(fltDelayTime);

    public static long LongSub(long a, long b) => unchecked(a - b);

    public static long LongAdd(long a, long b) => unchecked(a + b);

    public static float LongDiv(long a, long b) => (float)((double)a / b);

    public static float LongDivFloor(long a, long b) => (float)Math.Floor((double)a / b);

    public static bool LongMax(long a, long b) => a > b;

    public static bool LongNoMax(long a, long b) => a <= b;

    public static bool LongEquip(long a, long b) => a == b;

    /// <summary>Truncates toward zero; out-of-range products saturate rather than wrap.</summary>
    public static long LongMul(double flt, long lg) => (long)Math.Truncate(lg * flt);

    /// <summary>Closes the update screen; a missing "Lua" module is the caller's error.</summary>
    public static void OnIntoGame()
    {
        var proxy = AppFacde.Instance.RetrieveProxy<LuaProxy>(AppFacde.Lua)
            ?? throw new InvalidOperationException("OnIntoGame: no \"Lua\" module is registered");
        proxy.OnIntoGame();
    }

    public static void AddButtonClick(SceneObject? obj, Action func, bool oneShot) =>
        AddButtonClick(obj == null ? null : RkUICommonTools.GetChild<UiButton>(obj, null), func, oneShot);

    public static void AddButtonClick(UiButton? button, Action func, bool oneShot)
    {
        if (button != null)
        {
            UiEventCallback.Add(button.OnClick, func, oneShot);
        }
    }

    /// <summary>A null function empties the list, which is how scripts unhook a control.</summary>
    public static void SetEventDelegate(List<UiEventCallback> list, Action? func, bool isOneShot)
    {
        if (func == null)
        {
            list.Clear();
            return;
        }
        UiEventCallback.Add(list, func, isOneShot);
    }

    public static void SetObjectParent(SceneObject obj, SceneObject? parent, bool bReset) =>
        RkUICommonTools.SetObjectParent(obj, parent, bReset);

    public static void SetObjectLayer(SceneObject go, int layer) => RkUICommonTools.SetObjectLayer(go, layer);

    /// <summary>Unlike the UI tools' lookup, a miss is silent: scripts probe for optional children.</summary>
    public static SceneObject? GetChild(Transform tr, string path) => tr.Find(path)?.SceneObject;

    public static SceneObject? GetChild(SceneObject obj, string path) => GetChild(obj.Transform, path);

    // A kind the table does not hold, like a null object, gives null: scripts probe with these.
    public static Component? AddComponent(SceneObject? obj, string? name) => AddComponent(obj, KindOf(name));

    public static Component? AddComponent(SceneObject? obj, Type? type) => type == null ? null : obj?.AddComponent(type);

    public static Component? GetComponent(SceneObject? obj, string? name) => GetComponent(obj, KindOf(name));

    public static Component? GetComponent(SceneObject? obj, Type? type) => type == null ? null : obj?.GetComponent(type);

    public static Component TryGetComponent(SceneObject obj, string name) => RkUICommonTools.TryGetComponent(obj, name);

    public static Component TryGetComponent(SceneObject obj, Type type) => RkUICommonTools.TryGetComponent(obj, type);

    public static Component? GetChildComponent(SceneObject obj, string path, string? name)
    {
        var kind = KindOf(name);
        return kind == null ? null : GetComponent(RkUICommonTools.GetChild(obj, path), kind);
    }

    public static Component? GetChildComponent(SceneObject obj, string path, Type? type) =>
        GetComponent(RkUICommonTools.GetChild(obj, path), type);

    public static void RevertPosition(UiScrollView scroll) => RkScrollPanelTools.RevertPosition(scroll);

    public static Type? GetType(string name) => RkUICommonTools.dicComponentType.GetValueOrDefault(name);

    /// <summary>The kind registered under <paramref name="name"/>; null (logged) for a name the table does not hold.</summary>
    private static Type? KindOf(string? name)
    {
        if (name == null)
        {
            Log.Warning("ObjComTools: no component kind given; the lookup gives null");
            return null;
        }
        if (!RkUICommonTools.dicComponentType.TryGetValue(name, out var type))
        {
            Log.Warning($"ObjComTools: component kind '{name}' is not in the component-type table; the lookup gives null");
        }
        return type;
    }
}
