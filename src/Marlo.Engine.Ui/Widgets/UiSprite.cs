namespace Marlo.Engine.Ui;

/// <summary>
/// A sprite from an atlas, named; filled sprites draw only part of it. Without an atlas the sprite draws
/// a solid rectangle in its colour (bars and backgrounds need nothing more).
/// </summary>
public sealed class UiSprite : UiWidget
{
    private static readonly object SolidKey = new();
    private SpriteAtlas? _atlas;
    private string _spriteName = string.Empty;
    private UiSpriteType _type;
    private float _fillAmount = 1f;

    static UiSprite()
    {
        TemplateSetters.Register<UiSprite>(nameof(Atlas), (s, v) => s.Atlas = (SpriteAtlas?)v);
        TemplateSetters.Register<UiSprite>(nameof(SpriteName), (s, v) => s.SpriteName = (string)v!);
        TemplateSetters.Register<UiSprite>(nameof(Type), (s, v) => s.Type = (UiSpriteType)v!);
        TemplateSetters.Register<UiSprite>(nameof(FillCenter), (s, v) => s.FillCenter = (bool)v!);
        TemplateSetters.Register<UiSprite>(nameof(FillDirection), (s, v) => s.FillDirection = (UiFillDirection)v!);
        TemplateSetters.Register<UiSprite>(nameof(InvertFill), (s, v) => s.InvertFill = (bool)v!);
        TemplateSetters.Register<UiSprite>(nameof(FillAmount), (s, v) => s.FillAmount = (float)v!);
    }

    public SpriteAtlas? Atlas
    {
        get => _atlas;
        set
        {
            if (_atlas != value)
            {
                _atlas = value;
                Panel?.SetDirty();
            }
        }
    }

    public string SpriteName
    {
        get => _spriteName;
        set
        {
            value ??= string.Empty;
            if (_spriteName != value)
            {
                _spriteName = value;
                MarkChanged();
            }
        }
    }

    public UiSpriteType Type
    {
        get => _type;
        set
        {
            _type = value;
            MarkChanged();
        }
    }

    /// <summary>Sliced sprites draw their middle part; off, only the frame.</summary>
    public bool FillCenter { get; set; } = true;

    public UiFillDirection FillDirection { get; set; } = UiFillDirection.Horizontal;

    /// <summary>Fill from the right (or top) instead of the left (or bottom).</summary>
    public bool InvertFill { get; set; }

    public float FillAmount
    {
        get => _fillAmount;
        set
        {
            var v = Math.Clamp(value, 0f, 1f);
            if (_fillAmount != v)
            {
                _fillAmount = v;
                MarkChanged();
            }
        }
    }

    /// <summary>The sprite's place in the atlas, when the atlas has it.</summary>
    public bool TryGetSpriteRect(out SpriteRect rect)
    {
        rect = default;
        return _atlas != null && _atlas.TryGetSprite(_spriteName, out rect);
    }

    public override bool HasContent => true;

    public override object? BatchKey => (object?)_atlas ?? SolidKey;

    /// <summary>The part of the widget drawn: (x0, y0, x1, y1) as fractions of the rectangle.</summary>
    public (float X0, float Y0, float X1, float Y1) DrawnFraction
    {
        get
        {
            if (_type != UiSpriteType.Filled)
            {
                return (0, 0, 1, 1);
            }
            var f = _fillAmount;
            return FillDirection == UiFillDirection.Horizontal
                ? InvertFill ? (1 - f, 0, 1, 1) : (0, 0, f, 1)
                : InvertFill ? (0, 1 - f, 1, 1) : (0, 0, 1, f);
        }
    }

    public override void MakePixelPerfect()
    {
        base.MakePixelPerfect();
        if (TryGetSpriteRect(out var r))
        {
            Width = r.Width;
            Height = r.Height;
        }
    }
}
