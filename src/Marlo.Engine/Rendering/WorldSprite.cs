using System.Numerics;

namespace Marlo.Engine;

/// <summary>
/// A sprite placed in the scene outside the widget toolkit, named by its atlas entry: one quad the size of
/// the sprite's rectangle in the atlas (one local unit a pixel, centred on the object, so under a UI root it
/// is as large as the same sprite on a widget), covering that rectangle of the atlas's texture, tinted by
/// <see cref="Color"/> and mirrored by the flips. Without an atlas, <see cref="Texture"/> is drawn whole.
/// Whatever material draws it, the picture comes from the atlas: a material shared by sprites of different
/// atlases still shows each its own. Without materials of its own it gets a new one (the default shader,
/// queue 3000) on creation, so moving one sprite's queue moves no other's.
/// </summary>
public sealed class WorldSprite : Renderer
{
    [NotCopied]
    private readonly Mesh _mesh = new("sprite");
    [NotCopied]
    private bool _stale = true;
    [NotCopied]
    private bool _drawable;
    [NotCopied]
    private string? _reportedMissing;
    private SpriteAtlas? _atlas;
    private Texture? _texture;
    private string _spriteName = string.Empty;
    private Color _color = Color.White;
    private bool _flipX;
    private bool _flipY;

    /// <summary>The atlas <see cref="SpriteName"/> is looked up in.</summary>
    public SpriteAtlas? Atlas
    {
        get => _atlas;
        set => Set(ref _atlas, value);
    }

    /// <summary>A picture drawn whole when there is no atlas.</summary>
    public Texture? Texture
    {
        get => _texture;
        set => Set(ref _texture, value);
    }

    public string SpriteName
    {
        get => _spriteName;
        set => Set(ref _spriteName, value ?? string.Empty);
    }

    public Color Color
    {
        get => _color;
        set => Set(ref _color, value);
    }

    public bool FlipX
    {
        get => _flipX;
        set => Set(ref _flipX, value);
    }

    public bool FlipY
    {
        get => _flipY;
        set => Set(ref _flipY, value);
    }

    /// <summary>The drawn size in local units: the sprite's rectangle in pixels, zero when there is nothing to draw.</summary>
    public Vector2 Size => TryGetPlace(out var place, out _) ? new Vector2(place.Width, place.Height) : Vector2.Zero;

    public override Mesh? GetDrawMesh()
    {
        if (_stale)
        {
            _stale = false;
            _drawable = Build();
        }
        return _drawable ? _mesh : null;
    }

    public override Texture? GetDrawTexture(int index) => _atlas?.Texture ?? _texture;

    protected internal override void OnCreate()
    {
        if (MaterialCount == 0)
        {
            var material = new Material(BuiltinShaders.Find(BuiltinShaders.Default)!) { Name = "sprite", RenderQueue = 3000 };
            material.SetTexture(ShaderProperties.MainTex, BuiltinTextures.White);
            SharedMaterial = material;
        }
    }

    private void Set<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            _stale = true;
        }
    }

    /// <summary>The pixel rectangle drawn and the texture it lies in.</summary>
    private bool TryGetPlace(out SpriteRect place, out Texture? texture)
    {
        if (_atlas != null)
        {
            texture = _atlas.Texture;
            return _atlas.TryGetSprite(_spriteName, out place);
        }
        texture = _texture;
        place = _texture == null ? default : new SpriteRect(0, 0, _texture.Width, _texture.Height);
        return _texture != null;
    }

    private bool Build()
    {
        if (!TryGetPlace(out var r, out var texture) || texture == null || r.Width <= 0 || r.Height <= 0)
        {
            if (_atlas != null && _spriteName.Length > 0 && _reportedMissing != _spriteName)
            {
                // Once per name: the frame loop asks again only after something changed, but a script may retry.
                _reportedMissing = _spriteName;
                Log.Warning($"world sprite {SceneObject.Name}: sprite \"{_spriteName}\" is not in atlas \"{_atlas.Name}\"");
            }
            return false;
        }
        float w = Math.Max(1, texture.Width), h = Math.Max(1, texture.Height);
        float u0 = r.X / w, v0 = r.Y / h, u1 = (r.X + r.Width) / w, v1 = (r.Y + r.Height) / h;
        if (_flipX)
        {
            (u0, u1) = (u1, u0);
        }
        if (_flipY)
        {
            (v0, v1) = (v1, v0);
        }
        float x = r.Width * 0.5f, y = r.Height * 0.5f;
        _mesh.Resize(4, 6, true);
        var v = _mesh.EditVertices;
        var uv = _mesh.EditUv;
        var c = _mesh.EditColors;
        var t = _mesh.EditTriangles;
        // Texture rows run down from the top while local y runs up: the top edge takes v0.
        v[0] = new Vector3(-x, -y, 0f);
        v[1] = new Vector3(-x, y, 0f);
        v[2] = new Vector3(x, y, 0f);
        v[3] = new Vector3(x, -y, 0f);
        uv[0] = new Vector2(u0, v1);
        uv[1] = new Vector2(u0, v0);
        uv[2] = new Vector2(u1, v0);
        uv[3] = new Vector2(u1, v1);
        c[0] = c[1] = c[2] = c[3] = _color;
        t[0] = 0;
        t[1] = 1;
        t[2] = 2;
        t[3] = 0;
        t[4] = 2;
        t[5] = 3;
        _mesh.Changed();
        return true;
    }
}
