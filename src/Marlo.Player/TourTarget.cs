using System.Numerics;
using Marlo.Core;
using Marlo.Engine;
using Marlo.Engine.Ui;

namespace Marlo.Player;

/// <summary>
/// Finds a tour step's object and tells whether a finger could use it now: active, not moving, no
/// transition playing on it or above it, on screen, and the topmost thing under its centre.
/// </summary>
public static class TourTarget
{
    /// <summary>
    /// The first active object (depth first, in scene order) at the path: names from the outside in, each
    /// one anywhere below the one before ("GalleryView/HeroCell5/Loading" finds the cell however deep the
    /// screen keeps it); null when there is none.
    /// </summary>
    public static SceneObject? Find(World world, string path)
    {
        var names = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (names.Length == 0)
        {
            return null;
        }
        foreach (var root in world.Roots)
        {
            if (Descend(root, names, 0) is { } found)
            {
                return found;
            }
        }
        return null;
    }

    private static SceneObject? Descend(SceneObject obj, string[] names, int next)
    {
        if (obj.IsDestroyed || !obj.ActiveInHierarchy)
        {
            return null;
        }
        var matched = obj.Name == names[next];
        if (matched && next == names.Length - 1)
        {
            return obj;
        }
        for (var i = 0; i < obj.Transform.ChildCount; i++)
        {
            var child = obj.Transform.GetChild(i).SceneObject;
            var found = (matched ? Descend(child, names, next + 1) : null) ?? Descend(child, names, next);
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>A transition playing on the object or one above it: a tween that ends or a spring; null when none.</summary>
    public static string? Transition(SceneObject obj)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            foreach (var c in t.SceneObject.Components)
            {
                if (!c.IsActiveAndEnabled)
                {
                    continue;
                }
                // A tween that loops for ever is decoration, not a way into or out of a screen.
                var running = c switch
                {
                    UiTween tween => tween.Style == UiTweenStyle.Once,
                    RkTweener tween => tween.loop != -1,
                    UiSpringPanel or UiSpringPosition => true,
                    _ => false,
                };
                if (running)
                {
                    return $"{c.GetType().Name} playing on {t.SceneObject.Name}";
                }
            }
        }
        return null;
    }

    /// <summary>Where the object shows on screen (pixels, origin bottom-left): its widget's centre, else its position.</summary>
    public static Vector2 ScreenCentre(SceneObject obj, Camera? camera)
    {
        var world = obj.Transform.Position;
        if (obj.GetComponent<UiWidget>() is { } widget)
        {
            var corners = widget.WorldCorners;
            world = (corners[0] + corners[2]) * 0.5f;
        }
        var screen = UiScreen.WorldToScreen(world, camera);
        return new Vector2(screen.X, screen.Y);
    }

    /// <summary>
    /// Null when a press at the object's centre lands on it or on one of its children (or, given
    /// <paramref name="landsOn"/>, on that one); else what stands in the way. <paramref name="point"/> is that centre.
    /// </summary>
    public static string? Blocker(World world, SceneObject obj, out Vector2 point, SceneObject? landsOn = null)
    {
        point = default;
        var camera = UiEventCamera.Current;
        if (camera == null)
        {
            return "no event camera takes touches";
        }
        point = ScreenCentre(obj, camera.Camera);
        if (point.X < 0 || point.Y < 0 || point.X >= world.Screen.Width || point.Y >= world.Screen.Height)
        {
            return $"its centre ({point.X:F0},{point.Y:F0}) is off the {world.Screen.Width}x{world.Screen.Height} screen";
        }
        var hit = camera.HitTest(point);
        if (hit == null)
        {
            return "nothing that takes touches is under its centre";
        }
        return IsWithin(hit, landsOn ?? obj) ? null : $"{hit.Transform.GetPath()} is on top of it";
    }

    /// <summary>The object itself or one below it.</summary>
    public static bool IsWithin(SceneObject obj, SceneObject ancestor)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            if (t.SceneObject == ancestor)
            {
                return true;
            }
        }
        return false;
    }
}
