using Marlo.Engine;
using Marlo.Engine.Ui;
using Marlo.Resource;

namespace Marlo.Player.Tests;

/// <summary>
/// Makes the embedded network as fast as the frames can see: each frame ends only once the services have
/// answered every request they have received except those the download hold keeps. It also stands in for the
/// window's screen capture (which a headless run lacks) and notes what each picture would show.
/// </summary>
internal sealed class InstantNetwork : Component
{
    public DevServices.DevServices Services { get; set; } = null!;

    public DownloadHold Hold { get; set; } = null!;

    /// <summary>What the screen showed at each picture the tour asked for.</summary>
    public List<Picture> Pictures { get; } = new();

    /// <summary>Whether the hold was released when the first file of the update had come; null until one comes.</summary>
    public bool? ReleasedAtFirstFile { get; private set; }

    /// <summary>Some frame waited past the safety limit for an answer that did not come.</summary>
    public bool Stalled { get; private set; }

    public sealed record Picture(string Path, bool Released, int Held, string Label, float Fill, int Downloaded);

    protected override void OnAfterFrame()
    {
        if (!SpinWait.SpinUntil(() => Services.Answering <= Hold.Waiting, TimeSpan.FromSeconds(30)))
        {
            Stalled = true;
        }
        var downloaded = SceneObject.Find(UpdateManager.ObjectName) != null ? UpdateManager.Instance.updateStateMVo.m_currentUpdateCount : 0;
        if (downloaded > 0 && ReleasedAtFirstFile == null)
        {
            ReleasedAtFirstFile = Hold.IsReleased;
        }
        while (World.Screen.TryTakeCapture(out var request))
        {
            var label = TourTarget.Find(World, "UIUpdateView/BarLabel")?.GetComponent<UiLabel>()?.Text ?? "absent";
            var fill = TourTarget.Find(World, "UIUpdateView/Bar")?.GetComponent<UiSprite>()?.FillAmount ?? -1f;
            Pictures.Add(new Picture(request.Path, Hold.IsReleased, Hold.Held, label, fill, downloaded));
            request.Done?.Invoke(true);
        }
    }
}
