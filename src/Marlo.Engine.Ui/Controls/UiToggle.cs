namespace Marlo.Engine.Ui;

/// <summary>An on/off control; toggles of one non-zero group act as radio buttons.</summary>
public sealed class UiToggle : Component, IUiPointerTarget
{
    private static readonly List<UiToggle> Live = new();
    private bool _value;

    public static UiToggle? Current { get; private set; }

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
        if (!value && Group != 0 && IsOnlyOneOn())
        {
            return;
        }
        _value = value;
        if (value && Group != 0)
        {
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
