using System.Numerics;
using System.Runtime.CompilerServices;

namespace Marlo.Engine;

/// <summary>
/// Plays a skeleton's animations and draws it: each update (after the frame's updates) advances the
/// animation by game time, poses the bones and rebuilds one quad per visible region attachment in slot order,
/// one sub-mesh per run of attachments from the same atlas. The renderer's materials are those runs' atlas
/// materials (shared by every skeleton of the same data), or, with <see cref="controllerMaterialByOut"/>, this
/// skeleton's own copies of them in <see cref="repMaterials"/>. With <see cref="needControllerRenderQueue"/>
/// every material it draws with gets <see cref="renderQueue"/> at the end of each update.
/// Set up in code with <see cref="SetSkeleton"/>, or from a template through <see cref="SkeletonJson"/>
/// and <see cref="Atlases"/>.
/// </summary>
public sealed class SkeletonAnimator : Renderer
{
    private static readonly ConditionalWeakTable<TextAsset, SkeletonData> Parsed = new();
    [NotCopied]
    private readonly Mesh _mesh = new("skeleton");
    private Material?[] _sources = new Material?[1];
    private int _sourceCount;
    private SkeletonAtlasPages? _pages;
    private SkeletonAnimation? _animation;
    private string _animationName = string.Empty;

    private TextAsset? _skeletonJson;
    private SpriteAtlas[] _atlases = Array.Empty<SpriteAtlas>();

    /// <summary>The skeleton file (see <see cref="Marlo.Engine.SkeletonJson"/>), read when the object is made or, later, when set.</summary>
    public TextAsset? SkeletonJson
    {
        get => _skeletonJson;
        set
        {
            _skeletonJson = value;
            ReloadIfCreated();
        }
    }

    public SpriteAtlas[] Atlases
    {
        get => _atlases;
        set
        {
            _atlases = value ?? Array.Empty<SpriteAtlas>();
            ReloadIfCreated();
        }
    }

    /// <summary>The animation playing; setting a name plays it from its start.</summary>
    public string AnimationName
    {
        get => _animationName;
        set => Play(value, Loop);
    }

    public bool Loop { get; set; } = true;

    public float TimeScale { get; set; } = 1f;

    /// <summary>Seconds into the current animation.</summary>
    public float Time { get; set; }

    public SkeletonData? Data { get; private set; }

    /// <summary>This animator's pose (a copy of the object poses its own).</summary>
    [field: NotCopied]
    public Skeleton? Skeleton { get; private set; }

    public SkeletonAtlasPages? Pages => _pages;

    private bool _needControllerRenderQueue;
    private int _renderQueue;

    /// <summary>
    /// When set, every material the renderer uses gets <see cref="renderQueue"/> at the end of each update
    /// (and at once, when either is set, so a queue given after this frame's update still draws this frame).
    /// </summary>
    public bool needControllerRenderQueue
    {
        get => _needControllerRenderQueue;
        set
        {
            _needControllerRenderQueue = value;
            ApplyRenderQueue();
        }
    }

    public int renderQueue
    {
        get => _renderQueue;
        set
        {
            _renderQueue = value;
            ApplyRenderQueue();
        }
    }

    /// <summary>When set, the renderer draws with its own copies of its materials (<see cref="repMaterials"/>).</summary>
    public bool controllerMaterialByOut { get; set; }

    /// <summary>
    /// The copies: made again whenever their number differs from the renderer's material count (old ones
    /// destroyed, each new one named after its source with "(Clone)"); their "_MainTex" (and "_AlphaTex" when
    /// the source has it) follow the sources at every update.
    /// </summary>
    [field: NotCopied]
    public Material[] repMaterials { get; private set; } = Array.Empty<Material>();

    /// <summary>The atlas material behind renderer material <paramref name="index"/> this update, copies or not.</summary>
    public Material? GetSourceMaterial(int index) => index < _sourceCount ? _sources[index] : null;

    public int SourceMaterialCount => _sourceCount;

    /// <summary>Shows data on the given atlases; false (with an error line) when an atlas or region is missing.</summary>
    public bool SetSkeleton(SkeletonData data, IReadOnlyList<SpriteAtlas> atlases)
    {
        try
        {
            _pages = SkeletonAtlasPages.For(data, atlases);
        }
        catch (SkeletonFormatException e)
        {
            Log.Error($"SkeletonAnimator on {Name}: {e.Message}");
            return false;
        }
        Data = data;
        Skeleton = new Skeleton(data);
        _animation = null;
        if (_animationName.Length > 0)
        {
            Play(_animationName, Loop);
        }
        Rebuild();
        return true;
    }

    /// <summary>Plays an animation from its start; false (with a warning) when the skeleton has none of that name.</summary>
    public bool Play(string name, bool loop)
    {
        _animationName = name ?? string.Empty;
        Loop = loop;
        Time = 0f;
        if (Data == null)
        {
            return false;
        }
        Skeleton!.SetToSetupPose();
        _animation = _animationName.Length == 0 ? null : Data.FindAnimation(_animationName);
        if (_animation == null && _animationName.Length > 0)
        {
            Log.Warning($"SkeletonAnimator on {Name}: skeleton {Data.Name} has no animation \"{_animationName}\"");
            return false;
        }
        return true;
    }

    /// <summary>Moves the animation on and rebuilds what is drawn; the loop does it after each frame's updates.</summary>
    public void Advance(float seconds)
    {
        if (Skeleton == null)
        {
            return;
        }
        Time += seconds * TimeScale;
        Rebuild();
    }

    public override Mesh? GetDrawMesh() => Skeleton == null || _mesh.IndexCount == 0 ? null : _mesh;

    protected internal override void OnCreate()
    {
        if (Data == null)
        {
            LoadFromAssets();
        }
        else if (Skeleton == null)
        {
            // A copy of an animated object: same data and animation, a pose of its own.
            Skeleton = new Skeleton(Data);
            Rebuild();
        }
    }

    // Set one after the other, the file and its atlases are read once both are there.
    private void ReloadIfCreated()
    {
        if (IsCreated && !IsDestroyed && _skeletonJson != null && _atlases.Length > 0)
        {
            LoadFromAssets();
        }
    }

    private void LoadFromAssets()
    {
        if (SkeletonJson == null)
        {
            return;
        }
        SkeletonData data;
        try
        {
            data = Parsed.GetValue(SkeletonJson, static text => Marlo.Engine.SkeletonJson.Read(text.Text));
        }
        catch (SkeletonFormatException e)
        {
            Log.Error($"SkeletonAnimator on {Name}: {SkeletonJson.Name}: {e.Message}");
            return;
        }
        SetSkeleton(data, Atlases);
    }

    protected internal override void OnAfterFrame() => Advance(GameTime.DeltaTime);

    protected internal override void OnDestroyed()
    {
        base.OnDestroyed();
        DropCopies();
    }

    private void Rebuild()
    {
        var skeleton = Skeleton!;
        if (_animation != null)
        {
            _animation.Apply(skeleton, Time, Loop);
        }
        skeleton.UpdateWorldTransforms();
        BuildMesh(skeleton);
        AssignMaterials();
    }

    private void BuildMesh(Skeleton skeleton)
    {
        var data = skeleton.Data;
        var visible = 0;
        for (var i = 0; i < data.Slots.Count; i++)
        {
            if (skeleton.GetAttachment(i) != null)
            {
                visible++;
            }
        }
        _mesh.Resize(visible * 4, visible * 6, true);
        var v = _mesh.EditVertices;
        var uv = _mesh.EditUv;
        var c = _mesh.EditColors;
        var t = _mesh.EditTriangles;
        var q = 0;
        var runStart = 0;
        var runPage = -1;
        _sourceCount = 0;
        for (var i = 0; i < data.Slots.Count; i++)
        {
            var a = skeleton.GetAttachment(i);
            if (a == null)
            {
                continue;
            }
            if (a.Atlas != runPage)
            {
                if (runPage >= 0)
                {
                    _mesh.AddSubMesh(runStart, q * 6 - runStart);
                }
                runPage = a.Atlas;
                runStart = q * 6;
                AddSource(_pages!.Materials[a.Atlas]);
            }
            var bone = skeleton.BoneWorld(data.Slots[i].Bone);
            var place = Matrix3x2.CreateRotation(a.Rotation * (MathF.PI / 180f)) * Matrix3x2.CreateTranslation(a.X, a.Y) * bone;
            float hw = a.Width * 0.5f, hh = a.Height * 0.5f;
            var k = q * 4;
            v[k] = Corner(-hw, -hh, place);
            v[k + 1] = Corner(-hw, hh, place);
            v[k + 2] = Corner(hw, hh, place);
            v[k + 3] = Corner(hw, -hh, place);
            var r = _pages!.UvOf(a);
            uv[k] = new Vector2(r.X, r.W);
            uv[k + 1] = new Vector2(r.X, r.Y);
            uv[k + 2] = new Vector2(r.Z, r.Y);
            uv[k + 3] = new Vector2(r.Z, r.W);
            var sc = skeleton.SlotColors[i];
            var tint = skeleton.Color;
            c[k] = c[k + 1] = c[k + 2] = c[k + 3] = new Color(sc.R * tint.R, sc.G * tint.G, sc.B * tint.B, sc.A * tint.A);
            Mesh.WriteQuadTriangles(t, q, k);
            q++;
        }
        if (runPage >= 0)
        {
            _mesh.AddSubMesh(runStart, q * 6 - runStart);
        }
        _mesh.Changed();
    }

    private static Vector3 Corner(float x, float y, in Matrix3x2 place)
    {
        var p = Vector2.Transform(new Vector2(x, y), place);
        return new Vector3(p.X, p.Y, 0f);
    }

    private void AddSource(Material material)
    {
        if (_sourceCount == _sources.Length)
        {
            Array.Resize(ref _sources, _sources.Length * 2);
        }
        _sources[_sourceCount++] = material;
    }

    private void AssignMaterials()
    {
        SetMaterialCount(_sourceCount);
        if (controllerMaterialByOut)
        {
            if (repMaterials.Length != _sourceCount)
            {
                DropCopies();
                var copies = new Material[_sourceCount];
                for (var i = 0; i < copies.Length; i++)
                {
                    var source = _sources[i]!;
                    copies[i] = new Material(source) { Name = string.Format("{0}(Clone)", source.Name) };
                }
                repMaterials = copies;
            }
            for (var i = 0; i < _sourceCount; i++)
            {
                var source = _sources[i]!;
                var copy = repMaterials[i];
                copy.SetTexture(ShaderProperties.MainTex, source.GetTexture(ShaderProperties.MainTex));
                if (source.HasProperty(ShaderProperties.AlphaTex))
                {
                    copy.SetTexture(ShaderProperties.AlphaTex, source.GetTexture(ShaderProperties.AlphaTex));
                }
                SetSharedMaterial(i, copy);
            }
        }
        else
        {
            for (var i = 0; i < _sourceCount; i++)
            {
                SetSharedMaterial(i, _sources[i]);
            }
        }
        ApplyRenderQueue();
    }

    private void ApplyRenderQueue()
    {
        if (!_needControllerRenderQueue)
        {
            return;
        }
        for (var i = 0; i < MaterialCount; i++)
        {
            var m = GetSharedMaterial(i);
            if (m != null)
            {
                m.RenderQueue = _renderQueue;
            }
        }
    }

    private void DropCopies()
    {
        foreach (var m in repMaterials)
        {
            m.Destroy();
        }
        repMaterials = Array.Empty<Material>();
    }
}
