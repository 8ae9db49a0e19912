using System.Numerics;
using Marlo.Engine.Ui;
using Raylib_cs;
using RShader = Raylib_cs.Shader;

namespace Marlo.Engine.Desktop;

/// <summary>
/// Draws the toolkit's panels in depth order, each draw call inside its panel's scissor rectangle, each
/// widget at the screen rectangle the panel update computed.
/// </summary>
internal sealed class UiDrawer : IDisposable
{
    private readonly TextureCache _textures = new();
    private readonly ShaderCache _shaders = new();

    public FontCache Fonts { get; } = new();

    public int WidgetsDrawn { get; private set; }

    public void Draw(World world, int screenHeight)
    {
        WidgetsDrawn = 0;
        UiPanels.UpdateAll();
        var panels = UiPanels.Ordered;
        // Index loops: enumerating the read-only lists would allocate every frame.
        for (var p = 0; p < panels.Count; p++)
        {
            if (panels[p].World != world)
            {
                continue;
            }
            var calls = panels[p].DrawCalls;
            for (var c = 0; c < calls.Count; c++)
            {
                var call = calls[c];
                var clipped = call.IsClipped;
                if (clipped)
                {
                    var r = call.ClipRect;
                    if (r.Width <= 0 || r.Height <= 0)
                    {
                        continue;
                    }
                    Raylib.BeginScissorMode((int)MathF.Round(r.X), (int)MathF.Round(screenHeight - r.YMax), (int)MathF.Round(r.Width), (int)MathF.Round(r.Height));
                }
                foreach (var w in call.Widgets)
                {
                    if (w.IsVisible && w.IsActiveAndEnabled)
                    {
                        DrawWidget(w, screenHeight);
                    }
                }
                if (clipped)
                {
                    Raylib.EndScissorMode();
                }
            }
        }
    }

    public void Dispose()
    {
        _textures.Dispose();
        _shaders.Dispose();
        Fonts.Dispose();
    }

    private void DrawWidget(UiWidget widget, int screenHeight)
    {
        var alpha = widget.FinalAlpha;
        if (alpha <= 0f)
        {
            return;
        }
        WidgetsDrawn++;
        var r = widget.ScreenRect;
        var top = screenHeight - r.YMax;
        var tint = ColorConvert.ToRaylib(widget.Color, alpha);
        switch (widget)
        {
            case UiSprite sprite:
                DrawSprite(sprite, r, top, tint);
                break;
            case UiTexture texture:
                DrawTexture(texture, r, top, tint);
                break;
            case UiLabel label:
                DrawLabel(label, r, top, tint);
                break;
        }
    }

    private void DrawSprite(UiSprite sprite, RectF r, float top, Raylib_cs.Color tint)
    {
        var (fx0, fy0, fx1, fy1) = sprite.DrawnFraction;
        var dest = new Rectangle(r.X + fx0 * r.Width, top + (1 - fy1) * r.Height, (fx1 - fx0) * r.Width, (fy1 - fy0) * r.Height);
        if (sprite.Atlas != null && sprite.TryGetSpriteRect(out var s) && _textures.TryGet(sprite.Atlas.Texture, out var tex))
        {
            var src = new Rectangle(s.X + fx0 * s.Width, s.Y + (1 - fy1) * s.Height, (fx1 - fx0) * s.Width, (fy1 - fy0) * s.Height);
            Raylib.DrawTexturePro(tex, src, dest, Vector2.Zero, 0f, tint);
            return;
        }
        if (sprite.Atlas == null)
        {
            Raylib.DrawRectangleRec(dest, tint);
        }
    }

    private void DrawTexture(UiTexture widget, RectF r, float top, Raylib_cs.Color tint)
    {
        var image = widget.MainTexture;
        if (image == null || !_textures.TryGet(image, out var tex))
        {
            return;
        }
        var shaded = _shaders.TryGet(widget.Material, out var shader);
        if (shaded)
        {
            Raylib.BeginShaderMode(shader);
        }
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), new Rectangle(r.X, top, r.Width, r.Height), Vector2.Zero, 0f, tint);
        if (shaded)
        {
            Raylib.EndShaderMode();
        }
    }

    private void DrawLabel(UiLabel label, RectF r, float top, Raylib_cs.Color tint)
    {
        var font = Fonts.Get(label.EffectiveFont, label.Text);
        // UI units to pixels, as the widget's own rectangle was scaled.
        var scale = label.Height > 0 ? r.Height / label.Height : r.Width / Math.Max(1, label.Width);
        var size = label.FontSize * scale;
        var spacing = FontCache.Spacing(size);
        var measured = Raylib.MeasureTextEx(font, label.Text, size, spacing);
        var x = label.Alignment switch
        {
            UiTextAlignment.Center => r.X + (r.Width - measured.X) * 0.5f,
            UiTextAlignment.Right => r.XMax - measured.X,
            _ => r.X,
        };
        var y = top + (r.Height - measured.Y) * 0.5f;
        Raylib.DrawTextEx(font, label.Text, new Vector2(MathF.Round(x), MathF.Round(y)), size, spacing, tint);
    }
}
