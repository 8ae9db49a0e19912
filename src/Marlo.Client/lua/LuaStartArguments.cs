namespace Marlo.Core;

/// <summary>
/// What the host hands "MainStart": the list server's decrypted answer and the package number. Start-up
/// sets them until the launch parameters and paths own them.
/// </summary>
public static class LuaStartArguments
{
    public static string strRequestListInfo = "[]";

    public static int intPackageVes;
}
