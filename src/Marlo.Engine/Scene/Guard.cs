namespace Marlo.Engine;

/// <summary>Runs a component hook so that an exception ends only that hook: it is logged with its stack trace.</summary>
internal static class Guard
{
    public static void Run(Component component, Action<Component> hook)
    {
        try
        {
            hook(component);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    public static void Run<TState>(Component component, TState state, Action<Component, TState> hook)
    {
        try
        {
            hook(component, state);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}
