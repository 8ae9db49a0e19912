namespace Marlo.Player;

/// <summary>What the player's exit code says; scripts and CI tell the outcomes apart by it.</summary>
public static class PlayerExit
{
    /// <summary>The run ended as asked: the update finished (or there was nothing to update).</summary>
    public const int Ok = 0;

    /// <summary>Bad command-line input or a setup that cannot run (unreadable settings, profile or content).</summary>
    public const int Usage = 1;

    /// <summary>The update stopped to wait for the player: a newer app package, or no free space.</summary>
    public const int WaitsForPlayer = 2;

    /// <summary>A window was asked for and there is no display.</summary>
    public const int NoDisplay = 3;

    /// <summary>The update failed and the installed content was kept (damaged or unsigned list, missing file, bad MD5).</summary>
    public const int UpdateFailed = 4;

    /// <summary>The servers did not answer: no progress for the whole update time-out.</summary>
    public const int Unreachable = 5;

    /// <summary>The data folder cannot be created or written.</summary>
    public const int DataFolderUnusable = 6;

    /// <summary>With --tour: a step did not come true within its frame budget, or a script failed.</summary>
    public const int TourFailed = 7;

    /// <summary>Stopped by Ctrl-C (SIGINT); a stop by SIGTERM exits with 143.</summary>
    public const int Interrupted = 130;

    public const int Terminated = 143;

    /// <summary>The table shown by --help.</summary>
    public const string Table =
        "exit codes with --exit-after-update: 0 updated or already current, 2 waits for the player (new app package or no free space), "
        + "4 update failed (old content kept), 5 servers unreachable (no progress for --update-timeout seconds); always: 1 bad input or setup, "
        + "3 no display, 6 data folder unusable, 7 the --tour failed (one line says at which step), 130/143 stopped by SIGINT/SIGTERM";
}
