/*
 * Keeps an editable string and mirrors it into a label. A click makes this field the one held in
 * the static selection slot, and OnFrame ignores input unless the field is there. Typing,
 * Backspace and paste go through the Value setter, which applies the limit, refreshes the label
 * and then runs OnChange. Enter runs OnSubmit and ends the selection.
 */
using Marlo.Engine;

namespace Marlo.Engine.Ui;

/// <summary>
/// A text field: a click selects it; while selected it takes typed text, Backspace and Enter (submit) and
/// shows the text in its label. The system clipboard pastes with Ctrl+V.
/// </summary>
public sealed class UiInput : Component, IUiPointerTarget
{
    private string _value = string.Empty;

    private static readonly HostSlot<UiInput?> s_selected = new();
    public static UiInput? Selected { get => s_selected.Value; private set => s_selected.Value = value; }

    public UiLabel? Label { get; set; }

    /// <summary>0 means no limit.</summary>
    public int CharacterLimit { get; set; }

    public string DefaultText { get; set; } = string.Empty;

    public List<UiEventCallback> OnChange { get; set; } = new();

    public List<UiEventCallback> OnSubmit { get; set; } = new();

    public bool IsSelected
    {
        get => Selected == this;
        set
        {
            if (value)
            {
                Selected = this;
            }
            else if (Selected == this)
            {
                Selected = null;
            }
            UpdateLabel();
        }
    }

    public string Value
    {
        get => _value;
        set
        {
            value ??= string.Empty;
            // The cut comes before the comparison below: with a limit of 5, typing x after hello
            // gives hellox, which is cut back to hello, so nothing changes and OnChange does not
            // run.
            if (CharacterLimit > 0 && value.Length > CharacterLimit)
            {
                value = value[..CharacterLimit];
            }
            if (_value == value)
            {
                return;
            }
            _value = value;
            UpdateLabel();
            UiEventCallback.Execute(OnChange);
        }
    }

    void IUiPointerTarget.OnUiClick() => IsSelected = true;

    protected override void OnStart()
    {
        // A label assigned beforehand is kept; the search only fills a missing one.
        Label ??= SceneObject.GetComponentInChildren<UiLabel>();
        UpdateLabel();
    }

    protected override void OnFrame()
    {
        if (!IsSelected)
        {
            return;
        }
        var input = InputInfo.State;
        if (input.TextInput.Length > 0)
        {
            Value = _value + input.TextInput;
        }
        if (input.KeyDown(Key.Backspace) && _value.Length > 0)
        {
            Value = _value[..^1];
        }
        if (input.KeyDown(Key.V) && input.KeyHeld(Key.Control))
        {
            Value = _value + AppInfo.Clipboard;
        }
        if (input.KeyDown(Key.Enter))
        {
            // Callbacks run while the field is still selected, and Value already holds this
            // frame's typing and paste because those steps come first.
            UiEventCallback.Execute(OnSubmit);
            IsSelected = false;
        }
    }

    protected override void OnDisabled()
    {
        if (Selected == this)
        {
            Selected = null;
        }
    }

    private void UpdateLabel()
    {
        if (Label != null)
        {
            // The default text reaches only the label, so Value stays empty while it is shown.
            Label.Text = _value.Length == 0 && !IsSelected ? DefaultText : _value;
        }
    }
}
