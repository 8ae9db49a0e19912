namespace Marlo.Engine;

/// <summary>A stored scene-object tree as JSON text; the template system turns it into objects.</summary>
public sealed class SceneTemplateAsset : Asset
{
    public SceneTemplateAsset(string name, string json)
        : base(name)
    {
        Json = json;
    }

    public override AssetKind Kind => AssetKind.SceneTemplate;

    public string Json { get; }
}
