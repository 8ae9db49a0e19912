using Raylib_cs;

namespace Marlo.Engine.Desktop;

/// <summary>The sound device of the window backend; when none opens, sound is silent (the null device).</summary>
public sealed class DesktopAudio : IDisposable
{
    private DesktopAudio(bool ready) => IsReady = ready;

    public bool IsReady { get; }

    public static DesktopAudio Open()
    {
        Raylib.InitAudioDevice();
        var ready = Raylib.IsAudioDeviceReady();
        if (!ready)
        {
            Log.Warning("audio: no sound device; playing silently");
        }
        return new DesktopAudio(ready);
    }

    public void Dispose()
    {
        if (IsReady)
        {
            Raylib.CloseAudioDevice();
        }
    }
}
