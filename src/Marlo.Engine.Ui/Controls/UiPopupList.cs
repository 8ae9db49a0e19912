/*
 * Stores a chosen text and an open flag. A click only flips the flag, while Select passes the text
 * to the Value setter, which updates the label and runs OnChange, and then closes the list. The
 * text is not checked against Items.
 */
using Marlo.Engine;

namespace Marlo.Engine.Ui;

/// <summary>A choice from a list of texts: a click opens the list, <see cref="Select"/> picks and closes.</summary>
public sealed class UiPopupList : Component, IUiPointerTarget
{
    private string? _value;

    private static readonly HostSlot<UiPopupList?> s_current = new();
    public static UiPopupList? Current { get => s_current.Value; private set => s_current.Value = value; }

    public List<string> Items { get; set; } = new();

    public List<UiEventCallback> OnChange { get; set; } = new();

    /// <summary>Shows the chosen text, when set.</summary>
    public UiLabel? Label { get; set; }

    public bool IsOpen { get; private set; }

    public string? Value
    {
        get => _value;
        set
        {
            if (_value == value)
            {
                return;
            }
            _value = value;
            if (Label != null)
            {
                Label.Text = value ?? string.Empty;
            }
            var previous = Current;
            // Callbacks take no arguments, so they find their sender here. Restoring the previous
            // list keeps Current right when one list's callback changes another.
            Current = this;
            UiEventCallback.Execute(OnChange);
            Current = previous;
        }
    }

    public void AddItem(string text) => Items.Add(text);

    public void Clear() => Items.Clear();

    public void Select(string text)
    {
        // Picking the current text again runs no callbacks, but the list still closes.
        Value = text;
        IsOpen = false;
    }

    public void Close() => IsOpen = false;

    void IUiPointerTarget.OnUiClick() => IsOpen = !IsOpen;
}
