/*
 * Keeps an on/off state and, for a non-zero group, holds the radio rule across the enabled toggles
 * listed in Live. Set is the entry for clicks and for Value; it turns the other members off
 * through SetQuiet, then updates its own sprite and runs its own callbacks.
 */
using Marlo.Engine;

namespace Marlo.Engine.Ui;

/// <summary>An on/off control; toggles of one non-zero group act as radio buttons.</summary>
public sealed class UiToggle : Component, IUiPointerTarget
{
    private static readonly HostSlot<List<UiToggle>> LiveSlot = new(() => new());
    private static List<UiToggle> Live => LiveSlot.Value;
    private bool _value;

    private static readonly HostSlot<UiToggle?> s_current = new();
    public static UiToggle? Current { get => s_current.Value; private set => s_current.Value = value; }

    public int Group { get; set; }

    /// <summary>Shown while on (its alpha follows the value).</summary>
    public UiWidget? ActiveSprite { get; set; }

    public List<UiEventCallback> OnChange { get; set; } = new();

    public bool Value
    {
        get => _value;
        set => Set(value);
    }

    public void Set(bool value)
    {
        if (_value == value)
        {
            return;
        }
        // The last toggle that is on in a group cannot be switched off directly; turning on
        // another member does that.
        if (!value && Group != 0 && IsOnlyOneOn())
        {
            return;
        }
        _value = value;
        if (value && Group != 0)
        {
            // The copy is needed because SetQuiet runs callbacks, and one that enables or disables
            // a toggle changes Live. If A is on and B is set, A's OnChange runs before B's, with
            // B's value already true.
            foreach (var other in Live.ToArray())
            {
                if (other != this && other.Group == Group)
                {
                    other.SetQuiet(false);
                }
            }
        }
        if (ActiveSprite != null)
        {
            ActiveSprite.Alpha = value ? 1f : 0f;
        }
        var previous = Current;
        Current = this;
        UiEventCallback.Execute(OnChange);
        Current = previous;
    }

    void IUiPointerTarget.OnUiClick() => Set(!_value);

    protected override void OnEnabled() => Live.Add(this);

    protected override void OnDisabled() => Live.Remove(this);

    /// <summary>
    /// Skips the group rules, which would refuse or repeat the change, but still runs OnChange.
    /// </summary>
    private void SetQuiet(bool value)
    {
        if (_value == value)
        {
            return;
        }
        _value = value;
        if (ActiveSprite != null)
        {
            ActiveSprite.Alpha = value ? 1f : 0f;
        }
        var previous = Current;
        Current = this;
        UiEventCallback.Execute(OnChange);
        Current = previous;
    }

    /// <summary>
    /// Looks only at the other enabled members; whether this toggle is on is left to the caller.
    /// </summary>
    private bool IsOnlyOneOn()
    {
        foreach (var t in Live)
        {
            if (t != this && t.Group == Group && t._value)
            {
                return false;
            }
        }
        return true;
    }
}
