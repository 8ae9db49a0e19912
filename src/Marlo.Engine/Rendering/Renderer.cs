using System.Numerics;

namespace Marlo.Engine;

/// <summary>
/// Draws geometry of its object with materials. Materials are shared by default: a material given to many
/// renderers is one object, and a change to it (its render queue, say) shows on all of them. Reading
/// <see cref="Material"/> or <see cref="Materials"/> gives this renderer its own copies first (made once,
/// destroyed with the renderer); <see cref="SharedMaterial"/> and <see cref="SharedMaterials"/> never copy.
/// <para>
/// How a backend reads it: for each renderer in its world's <see cref="World.Renderers"/> whose object's layer
/// its camera shows, take <see cref="GetDrawMesh"/> (null: nothing to draw) placed by <see cref="DrawMatrix"/>,
/// and draw sub-mesh i with <see cref="GetSharedMaterial"/>(i) (the last material when there are fewer). The
/// picture is <see cref="GetDrawTexture"/>(i) when that is not null, else the material's "_MainTex". The
/// material's RenderQueue orders it among the toolkit's draw calls, lower first. At an equal queue renderers
/// go before the toolkit's draw call, so an effect one above its widget stays below whatever the toolkit draws
/// next; among themselves by <see cref="SortingOrder"/>, then by their order in the list. The material's
/// "_MainTex", "_AlphaTex", "_Color" and "_Area" values go to the shader. None of this allocates.
/// </para>
/// </summary>
public abstract class Renderer : Component
{
    private Material?[] _materials = Array.Empty<Material?>();

    // Which slots hold copies this renderer made. A copy of the object shares them as plain materials.
    [NotCopied]
    private bool[] _own = Array.Empty<bool>();

    /// <summary>The current world's <see cref="World.Renderers"/> (none without a world); a backend drawing a given world reads that world's list.</summary>
    public static IReadOnlyList<Renderer> All => World.Current?.Renderers ?? Array.Empty<Renderer>();

    /// <summary>Orders renderers whose materials have the same render queue (lower first).</summary>
    public int SortingOrder { get; set; }

    public int MaterialCount => _materials.Length;

    /// <summary>The first material as it is, shared with whoever else uses it.</summary>
    public Material? SharedMaterial
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set => SetSlot0(value);
    }

    /// <summary>A copy of the material list; setting it takes the given materials as they are.</summary>
    public Material?[] SharedMaterials
    {
        get => (Material?[])_materials.Clone();
        set
        {
            var next = (Material?[])(value ?? Array.Empty<Material?>()).Clone();
            var own = new bool[next.Length];
            for (var i = 0; i < _materials.Length; i++)
            {
                if (!IsOwn(i))
                {
                    continue;
                }
                // An own copy handed back stays this renderer's; one left out is done with.
                var at = Array.IndexOf(next, _materials[i]);
                if (at >= 0)
                {
                    own[at] = true;
                }
                else
                {
                    _materials[i]?.Destroy();
                }
            }
            _materials = next;
            _own = own;
            MaterialsChanged();
        }
    }

    /// <summary>This renderer's own copy of the first material, made on first read; setting it is as for the shared one.</summary>
    public Material? Material
    {
        get => _materials.Length > 0 ? OwnCopy(0) : null;
        set => SetSlot0(value);
    }

    /// <summary>This renderer's own copies of all its materials, made on first read.</summary>
    public Material?[] Materials
    {
        get
        {
            var copies = new Material?[_materials.Length];
            for (var i = 0; i < copies.Length; i++)
            {
                copies[i] = OwnCopy(i);
            }
            return copies;
        }
        set => SharedMaterials = value;
    }

    /// <summary>The material drawing sub-mesh <paramref name="index"/>, without copying: the backend's read.</summary>
    public Material? GetSharedMaterial(int index) =>
        _materials.Length == 0 ? null : _materials[Math.Clamp(index, 0, _materials.Length - 1)];

    /// <summary>Replaces one slot without copying, growing the list when needed.</summary>
    public void SetSharedMaterial(int index, Material? material)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        if (index >= _materials.Length)
        {
            Array.Resize(ref _materials, index + 1);
        }
        Replace(index, material);
    }

    /// <summary>Shortens or lengthens the material list (new slots empty); keeps the list when the count is unchanged.</summary>
    public void SetMaterialCount(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        if (count == _materials.Length)
        {
            return;
        }
        for (var i = count; i < _materials.Length; i++)
        {
            ReleaseOwnCopy(i);
        }
        Array.Resize(ref _materials, count);
        if (_own.Length > count)
        {
            Array.Resize(ref _own, count);
        }
        MaterialsChanged();
    }

    /// <summary>The geometry to draw this frame in local space, or null. Building it must not allocate once warm.</summary>
    public abstract Mesh? GetDrawMesh();

    /// <summary>
    /// The picture whose texture coordinates sub-mesh <paramref name="index"/> carries, drawn in place of the
    /// material's "_MainTex"; null (the default) draws the material's.
    /// </summary>
    public virtual Texture? GetDrawTexture(int index) => null;

    /// <summary>Where the mesh's local space lies in the world.</summary>
    public virtual Matrix4x4 DrawMatrix => Transform.LocalToWorld;

    /// <summary>Called after the material list changed.</summary>
    protected virtual void MaterialsChanged()
    {
    }

    // Per world, so worlds running side by side (tests, benchmarks) never see each other's renderers.
    protected internal override void OnEnabled() => World.RendererList.Add(this);

    protected internal override void OnDisabled() => World.RendererList.Remove(this);

    protected internal override void OnDestroyed() => ReleaseOwnCopies();

    private Material? OwnCopy(int index)
    {
        var source = _materials[index];
        if (source == null || IsOwn(index))
        {
            return source;
        }
        var copy = new Material(source) { Name = source.Name + " (Instance)" };
        _materials[index] = copy;
        if (_own.Length < _materials.Length)
        {
            Array.Resize(ref _own, _materials.Length);
        }
        _own[index] = true;
        MaterialsChanged();
        return copy;
    }

    private void SetSlot0(Material? material)
    {
        if (_materials.Length == 0)
        {
            if (material == null)
            {
                return;
            }
            _materials = new Material?[1];
        }
        Replace(0, material);
    }

    private void Replace(int index, Material? material)
    {
        if (ReferenceEquals(_materials[index], material))
        {
            return;
        }
        ReleaseOwnCopy(index);
        _materials[index] = material;
        MaterialsChanged();
    }

    private bool IsOwn(int index) => index < _own.Length && _own[index];

    private void ReleaseOwnCopy(int index)
    {
        if (IsOwn(index))
        {
            _own[index] = false;
            _materials[index]?.Destroy();
        }
    }

    private void ReleaseOwnCopies()
    {
        for (var i = 0; i < _materials.Length && i < _own.Length; i++)
        {
            ReleaseOwnCopy(i);
        }
    }
}
