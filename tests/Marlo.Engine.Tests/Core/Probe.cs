/*
 * Turns each overridden hook into a journal entry through Note, then hands the hook's name to
 * OnHook so that a test can act in the middle of it. Tests may swap the list to merge several
 * probes.
 */
using Marlo.Engine;

namespace Marlo.Engine.Tests.Core;

/// <summary>A component that writes every hook it receives into a shared journal.</summary>
internal class Probe : Component
{
    public List<string> Journal { get; set; } = new();

    public string Tag { get; set; } = "p";

    public Action<Probe, string>? OnHook { get; set; }

    protected internal override void OnCreate() => Note("create");
    protected internal override void OnEnabled() => Note("enable");
    protected internal override void OnStart() => Note("start");
    protected internal override void OnFixedStep() => Note("fixed");
    protected internal override void OnFrame() => Note("frame");
    protected internal override void OnAfterFrame() => Note("after");
    protected internal override void OnDisabled() => Note("disable");
    protected internal override void OnDestroyed() => Note("destroy");
    protected internal override void OnPause(bool paused) => Note(paused ? "pause" : "resume");
    protected internal override void OnQuit() => Note("quit");

    private void Note(string hook)
    {
        // Written before OnHook runs, so the entry remains even if the callback throws.
        Journal.Add($"{Tag}:{hook}@{GameTime.FrameCount}");
        OnHook?.Invoke(this, hook);
    }
}
