/*
 * Names the role table and its fields as compile-time constants; a changed value no longer matches
 * the keys the scripts use.
 */
namespace Marlo.Core;

/// <summary>Field names of the scripts' role table "faceRoledata".</summary>
public static class PlayerRkDataDef
{
    public const string faceRoledata = "faceRoledata";

    public const string intRoleId = "intRoleId";
    public const string strRoleName = "strRoleName";
    public const string strPlatform = "strPlatform";
    public const string intServerId = "intServerId";
    public const string strAccId = "strAccId";
}
