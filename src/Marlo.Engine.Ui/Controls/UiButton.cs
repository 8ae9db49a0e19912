using Marlo.Engine;

namespace Marlo.Engine.Ui;

/// <summary>Runs its click callbacks when clicked while enabled; <see cref="Current"/> is the button whose callbacks run.</summary>
public class UiButton : Component, IUiPointerTarget
{
    private bool _isEnabled = true;

    private static readonly HostSlot<UiButton?> s_current = new();
    public static UiButton? Current { get => s_current.Value; set => s_current.Value = value; }

    public List<UiEventCallback> OnClick { get; set; } = new();

    /// <summary>Whether the button reacts; a disabled button shows <see cref="DisabledColor"/> on its target.</summary>
    public bool IsEnabled
    {
        get => _isEnabled && Enabled;
        set
        {
            if (_isEnabled == value)
            {
                return;
            }
            _isEnabled = value;
            var target = TargetWidget;
            if (target != null)
            {
                target.Color = value ? _normalColor ?? target.Color : DisabledColor;
            }
        }
    }

    /// <summary>The widget tinted when disabled; the widget on this object when unset.</summary>
    public UiWidget? Target { get; set; }

    public Color DisabledColor { get; set; } = new(0.5f, 0.5f, 0.5f);

    private Color? _normalColor;

    private UiWidget? TargetWidget => Target ?? GetComponent<UiWidget>();

    /// <summary>Marks this button current, runs its callbacks, clears the mark; nothing when another runs or it is disabled.</summary>
    public void Click()
    {
        if (Current != null || !IsEnabled)
        {
            return;
        }
        Current = this;
        try
        {
            UiEventCallback.Execute(OnClick);
        }
        finally
        {
            Current = null;
        }
    }

    void IUiPointerTarget.OnUiClick() => Click();

    protected override void OnStart() => _normalColor = TargetWidget?.Color;
}
