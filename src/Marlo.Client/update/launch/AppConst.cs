using Marlo.Engine;

namespace Marlo.Resource;

/// <summary>The root of the script bundle folder.</summary>
public static class AppConst
{
    private const string LuaFolderName = "LuaFramework";

    /// <summary>
    /// Mobile: the data folder's "luaframework/". The desktop player stands in for the Windows player and
    /// reads the package folder; the editor forms of the desktop do not exist here.
    /// </summary>
    public static string DataPath
    {
        get
        {
            var folder = LuaFolderName.ToLowerInvariant();
            if (AppInfo.IsMobile)
            {
                return AppInfo.PersistentDataPath + "/" + folder + "/";
            }
            return AppInfo.PackagedDataPath + "/";
        }
    }
}
