namespace Marlo.Engine.Ui;

/// <summary>A whole picture stretched over the widget, optionally through a material with its own shader.</summary>
public sealed class UiTexture : UiWidget
{
    private Texture? _mainTexture;
    private Material? _material;

    static UiTexture()
    {
        TemplateSetters.Register<UiTexture>(nameof(MainTexture), (t, v) => t.MainTexture = (Texture?)v);
        TemplateSetters.Register<UiTexture>(nameof(Material), (t, v) => t.Material = (Material?)v);
        TemplateSetters.Register<UiTexture>(nameof(Shader), (t, v) => t.Shader = (string?)v);
    }

    public Texture? MainTexture
    {
        get => _mainTexture ?? _material?.MainTexture;
        set
        {
            if (_mainTexture != value)
            {
                _mainTexture = value;
                Panel?.SetDirty();
            }
        }
    }

    public Material? Material
    {
        get => _material;
        set
        {
            if (_material != value)
            {
                _material = value;
                Panel?.SetDirty();
            }
        }
    }

    /// <summary>Shader named for this widget; with a material the material's shader name wins.</summary>
    public string? Shader { get; set; }

    public override bool HasContent => MainTexture != null;

    public override object? BatchKey => (object?)_material ?? MainTexture;

    /// <summary>Sizes the widget to the picture's pixels.</summary>
    public override void MakePixelPerfect()
    {
        base.MakePixelPerfect();
        var tex = MainTexture;
        if (tex != null)
        {
            Width = tex.Width;
            Height = tex.Height;
        }
    }
}
