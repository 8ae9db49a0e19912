namespace Marlo.DevServices;

/// <summary>Message ids the sample game server understands; the same id answers each request.</summary>
public static class GameMessageIds
{
    /// <summary>Client: account (string). Server: result 0 (int), account (string), session id (int).</summary>
    public const ushort Login = 1;

    /// <summary>
    /// Client: text (string), after login, 1 to <see cref="GameServer.MaxChatLength"/> characters. Server, to every
    /// logged-in session: sender (string), text (string).
    /// </summary>
    public const ushort Chat = 2;

    /// <summary>Client: sequence (int). Server: the same sequence (int), server time in ms since 1970 (long).</summary>
    public const ushort Ping = 3;

    /// <summary>Client: nothing. Server: <see cref="GameServer.BigMessage"/>, zlib-compressed (flag 1).</summary>
    public const ushort Big = 4;

    /// <summary>Client: nothing. Server: "bye" (string), then it closes the connection.</summary>
    public const ushort Close = 5;

    /// <summary>
    /// Client: nothing, after login. Server: hero count (int), then per hero its id (int), key (string), name
    /// (string), role (string) and stars (int), in gallery order.
    /// </summary>
    public const ushort Heroes = 6;

    /// <summary>
    /// Client: length in ms (int), clip (byte array, 1 to <see cref="GameServer.MaxVoiceBytes"/> bytes), after
    /// login. Server, to every logged-in session: sender (string), voice id (int), length in ms (int), clip (byte array).
    /// </summary>
    public const ushort Voice = 7;

    /// <summary>Server only: the reason a request was refused (string).</summary>
    public const ushort Error = 9;
}
