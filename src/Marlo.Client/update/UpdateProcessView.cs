namespace Marlo.Resource;

/// <summary>
/// The update progress screen. The screen itself comes with the widget toolkit; until then opening it
/// reports "shown" at once, so the update runs behind the same calls.
/// </summary>
public static class UpdateProcessView
{
    /// <summary>The record the open screen shows.</summary>
    public static UpdateStateMVo? current { get; private set; }

    public static void Init(UpdateStateMVo stateVo, Action? onLoaded)
    {
        current = stateVo;
        onLoaded?.Invoke();
    }
}
