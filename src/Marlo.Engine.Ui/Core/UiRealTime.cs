namespace Marlo.Engine.Ui;

/// <summary>Time that runs on when the game's time scale is 0 (paused screens still animate).</summary>
public static class UiRealTime
{
    public static float Time => GameTime.RealtimeSinceStartup;

    public static float DeltaTime => GameTime.UnscaledDeltaTime;
}
