using System.Numerics;

namespace Marlo.Engine.Ui;

/// <summary>Text in one font and size, aligned inside the widget's rectangle; Chinese and Latin alike.</summary>
public sealed class UiLabel : UiWidget
{
    private string _text = string.Empty;
    private int _fontSize = 20;
    private FontAsset? _font;
    private UiTextAlignment _alignment = UiTextAlignment.Left;

    public string Text
    {
        get => _text;
        set
        {
            value ??= string.Empty;
            if (_text != value)
            {
                var hadContent = HasContent;
                _text = value;
                if (hadContent != HasContent)
                {
                    Panel?.SetDirty();
                }
                MarkChanged();
            }
        }
    }

    public int FontSize
    {
        get => _fontSize;
        set
        {
            if (_fontSize != value)
            {
                _fontSize = Math.Max(1, value);
                MarkChanged();
            }
        }
    }

    /// <summary>The font; null draws with <see cref="UiFonts.Default"/>.</summary>
    public FontAsset? Font
    {
        get => _font;
        set
        {
            if (_font != value)
            {
                _font = value;
                Panel?.SetDirty();
            }
        }
    }

    public UiTextAlignment Alignment
    {
        get => _alignment;
        set
        {
            _alignment = value;
            MarkChanged();
        }
    }

    /// <summary>Extra space between lines in UI units.</summary>
    public int LineSpacing { get; set; }

    public FontAsset? EffectiveFont => _font ?? UiFonts.Default;

    public override bool HasContent => _text.Length > 0;

    public override object? BatchKey => (object?)EffectiveFont ?? typeof(UiLabel);

    /// <summary>The size the text takes, in UI units.</summary>
    public Vector2 PrintedSize => UiTextMetrics.Measure(EffectiveFont, _text, _fontSize);

    /// <summary>Sizes the widget to its text.</summary>
    public override void MakePixelPerfect()
    {
        base.MakePixelPerfect();
        var size = PrintedSize;
        Width = (int)MathF.Ceiling(size.X);
        Height = (int)MathF.Ceiling(size.Y);
    }
}
