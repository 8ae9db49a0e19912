using Marlo.Engine.Ui;

namespace Marlo.Core;

/// <summary>
/// Runs a component's finish callbacks on a list of their own, so callbacks that register new ones
/// while running neither run now nor get lost; survivors that are not one-shot go back after them.
/// </summary>
internal static class RkFinishCallbacks
{
    public static void Run(ref List<UiEventCallback>? onFinished, ref List<UiEventCallback>? temp)
    {
        if (onFinished == null)
        {
            return;
        }
        temp = onFinished;
        onFinished = new List<UiEventCallback>();
        var running = temp;
        UiEventCallback.Execute(running);
        foreach (var entry in running)
        {
            if (entry != null && !entry.OneShot)
            {
                (onFinished ??= new List<UiEventCallback>()).Add(entry);
            }
        }
        running.Clear();
    }
}
