using System.Numerics;

namespace Marlo.Engine.Ui;

/// <summary>
/// Text in one font and size, aligned inside the widget's rectangle and wrapped at its width as
/// <see cref="Overflow"/> says; Chinese and Latin alike.
/// </summary>
public sealed class UiLabel : UiWidget
{
    // Scratch for glyph advances, shared by every label: layout runs on the main thread only.
    private static float[] _advances = new float[64];
    [NotCopied]
    private readonly List<UiTextLine> _lines = new();
    private string _text = string.Empty;
    private int _fontSize = 20;
    private FontAsset? _font;
    private UiTextAlignment _alignment = UiTextAlignment.Left;
    private UiLabelOverflow _overflow;
    private int _maxLineCount;
    private int _lineSpacing;
    [NotCopied]
    private bool _layoutStale = true;
    [NotCopied]
    private int _layoutVersion = -1;
    [NotCopied]
    private int _layoutWidth = -1;
    [NotCopied]
    private int _layoutHeight = -1;
    [NotCopied]
    private float _printedFontSize;

    static UiLabel()
    {
        TemplateSetters.Register<UiLabel>(nameof(Text), (l, v) => l.Text = (string)v!);
        TemplateSetters.Register<UiLabel>(nameof(FontSize), (l, v) => l.FontSize = (int)v!);
        TemplateSetters.Register<UiLabel>(nameof(Font), (l, v) => l.Font = (FontAsset?)v);
        TemplateSetters.Register<UiLabel>(nameof(Alignment), (l, v) => l.Alignment = (UiTextAlignment)v!);
        TemplateSetters.Register<UiLabel>(nameof(LineSpacing), (l, v) => l.LineSpacing = (int)v!);
        TemplateSetters.Register<UiLabel>(nameof(Overflow), (l, v) => l.Overflow = (UiLabelOverflow)v!);
        TemplateSetters.Register<UiLabel>(nameof(MaxLineCount), (l, v) => l.MaxLineCount = (int)v!);
    }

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
                _layoutStale = true;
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
                _layoutStale = true;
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
                _layoutStale = true;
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
    public int LineSpacing
    {
        get => _lineSpacing;
        set => SetLayout(ref _lineSpacing, value);
    }

    public UiLabelOverflow Overflow
    {
        get => _overflow;
        set
        {
            if (_overflow != value)
            {
                _overflow = value;
                _layoutStale = true;
                MarkChanged();
            }
        }
    }

    /// <summary>At most this many lines are drawn; 0 leaves it to the height.</summary>
    public int MaxLineCount
    {
        get => _maxLineCount;
        set => SetLayout(ref _maxLineCount, Math.Max(0, value));
    }

    /// <summary>The lines as laid out for the current text, size and rectangle.</summary>
    public IReadOnlyList<UiTextLine> Lines
    {
        get
        {
            UpdateLayout();
            return _lines;
        }
    }

    /// <summary>The font size the lines are drawn at: below <see cref="FontSize"/> when shrunk to fit.</summary>
    public float PrintedFontSize
    {
        get
        {
            UpdateLayout();
            return _printedFontSize;
        }
    }

    /// <summary>Height of the laid-out lines, in UI units.</summary>
    public float PrintedHeight(int lineCount) => lineCount <= 0 ? 0 : lineCount * PrintedFontSize + (lineCount - 1) * _lineSpacing;

    public FontAsset? EffectiveFont => _font ?? UiFonts.Default;

    public override bool HasContent => _text.Length > 0;

    public override object? BatchKey => (object?)EffectiveFont ?? typeof(UiLabel);

    /// <summary>The size the text takes, in UI units.</summary>
    public Vector2 PrintedSize => UiTextMetrics.Measure(EffectiveFont, _text, _fontSize);

    /// <summary>
    /// Lays the text out again when the text, font, size, rectangle or measuring changed since the last
    /// time; resizes the widget in the resizing modes. Panels call it before they place their widgets.
    /// </summary>
    public void UpdateLayout()
    {
        if (!_layoutStale && _layoutVersion == UiTextMetrics.Version && _layoutWidth == Width && _layoutHeight == Height)
        {
            return;
        }
        _layoutStale = false;
        _layoutVersion = UiTextMetrics.Version;
        if (_advances.Length < _text.Length)
        {
            _advances = new float[Math.Max(_text.Length, _advances.Length * 2)];
        }
        var advances = _advances.AsSpan(0, _text.Length);
        UiTextMetrics.Advances(EffectiveFont, _text, _fontSize, advances);
        var wrapWidth = _overflow == UiLabelOverflow.ResizeFreely ? float.PositiveInfinity : Width;
        float size = _fontSize;
        UiTextLayout.Wrap(_text, advances, 1f, wrapWidth, _lines);
        if (_overflow == UiLabelOverflow.ShrinkContent)
        {
            // Advances grow with the size, so a smaller size only ever makes fewer, shorter lines.
            while (size > 1 && _lines.Count > LinesThatFit(size))
            {
                size--;
                UiTextLayout.Wrap(_text, advances, size / _fontSize, wrapWidth, _lines);
            }
        }
        _printedFontSize = size;
        if (_overflow == UiLabelOverflow.ClampContent || _overflow == UiLabelOverflow.ShrinkContent)
        {
            var fit = LinesThatFit(size);
            if (_lines.Count > fit)
            {
                _lines.RemoveRange(fit, _lines.Count - fit);
            }
        }
        else if (_maxLineCount > 0 && _lines.Count > _maxLineCount)
        {
            _lines.RemoveRange(_maxLineCount, _lines.Count - _maxLineCount);
        }
        var height = (int)MathF.Ceiling(_lines.Count * size + Math.Max(0, _lines.Count - 1) * _lineSpacing);
        if (_overflow == UiLabelOverflow.ResizeFreely)
        {
            var widest = 0f;
            foreach (var line in _lines)
            {
                widest = Math.Max(widest, line.Width);
            }
            Width = (int)MathF.Ceiling(widest);
            Height = height;
        }
        else if (_overflow == UiLabelOverflow.ResizeHeight)
        {
            Height = height;
        }
        _layoutWidth = Width;
        _layoutHeight = Height;
    }

    /// <summary>Sizes the widget to its text.</summary>
    public override void MakePixelPerfect()
    {
        base.MakePixelPerfect();
        var size = PrintedSize;
        Width = (int)MathF.Ceiling(size.X);
        Height = (int)MathF.Ceiling(size.Y);
    }

    // One line at least: a label too low for its font still shows its first line rather than nothing.
    private int LinesThatFit(float size)
    {
        var byHeight = Math.Max(1, (int)MathF.Floor((Height + _lineSpacing) / (size + _lineSpacing) + 1e-4f));
        return _maxLineCount > 0 ? Math.Min(byHeight, _maxLineCount) : byHeight;
    }

    private void SetLayout(ref int field, int value)
    {
        if (field != value)
        {
            field = value;
            _layoutStale = true;
            MarkChanged();
        }
    }
}
