namespace Marlo.Core;

/// <summary>The category keys of the "ClientError" module and the field names of a captured record.</summary>
public static class ClientErrorDef
{
    public const string listFaceError = "strFaceError";
    public const string listFaceWarning = "strFaceWarning";
    public const string listFaceLog = "strFaceLog";
    public const string listTestError = "strTestError";

    public const string strMessage = "strMessage";
    public const string strStack = "strStack";
    public const string strTime = "strTime";
}
