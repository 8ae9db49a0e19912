/*
 * Gives bundle tests one fixed set of assets and the matching checks. Builder puts the assets into
 * a BundleBuilder, and AssertContents loads them from a finished Bundle and compares them with the
 * same constants and literals. The two methods must change together: an asset added, renamed or
 * moved in one breaks the other.
 */
using System.Numerics;

namespace Marlo.Engine.Tests;

/// <summary>A bundle with one asset of every kind, and the checks that each came back intact.</summary>
public static class SampleBundle
{
    public const string TemplateJson = """{"name":"Panel","children":[{"name":"Label"}]}""";
    public const string ShaderSource = "void main() { gl_FragColor = vec4(1.0); }";

    public static BundleBuilder Builder(string name)
    {
        var material = new Material(new Shader("ui/default", ShaderSource)) { RenderQueue = 3000 };
        material.MainTexture = new Texture("atlas", [], ImageFormat.Png, 1, 1);
        material.SetColor("tint", new Color(1f, 0.5f, 0.25f, 0.75f));
        material.SetVector("uv", new Vector4(0f, 0.5f, 1f, 2f));
        material.SetFloat("alpha", 0.5f);

        return new BundleBuilder(name)
            .AddText("readme", "héllo bundle")
            .AddTexture("atlas", TestMedia.Png(64, 32))
            .AddSpriteAtlas("icons", "atlas",
            [
                new("ok", new SpriteRect(0, 0, 32, 32)),
                new("cancel", new SpriteRect(32, 0, 32, 32, 4, 4, 4, 4)),
            ])
            .AddFont("font", [0x00, 0x01, 0x00, 0x00, .. new byte[60]])
            .AddAudioClip("click", TestMedia.Wav(1, 22050, 11025))
            .AddSceneTemplate("panel", TemplateJson)
            .AddShader("ui/default", ShaderSource)
            .AddMaterial("mat", material);
    }

    public static void AssertContents(Bundle bundle)
    {
        // Names must come back in the order of the Add calls in Builder.
        Assert.Equal(["readme", "atlas", "icons", "font", "click", "panel", "ui/default", "mat"], bundle.AssetNames);
        // The é takes more than one byte in UTF-8, so a wrong text encoding would show here.
        Assert.Equal("héllo bundle", bundle.LoadAsset<TextAsset>("readme")!.Text);

        var texture = bundle.LoadAsset<Texture>("atlas")!;
        Assert.Equal((64, 32), (texture.Width, texture.Height));

        var atlas = bundle.LoadAsset<SpriteAtlas>("icons")!;
        // Loading the atlas must hand out the texture object already loaded above, not a second
        // decoded one.
        Assert.Same(texture, atlas.Texture);
        Assert.Equal(["ok", "cancel"], atlas.SpriteNames);
        Assert.True(atlas.TryGetSprite("cancel", out var cancel));
        Assert.Equal(new SpriteRect(32, 0, 32, 32, 4, 4, 4, 4), cancel);

        // Four leading bytes and 60 zeros make 64.
        Assert.Equal(64, bundle.LoadAsset<FontAsset>("font")!.Bytes.Length);
        // 11025 samples at 22050 Hz last 0.5 s.
        Assert.Equal(0.5f, bundle.LoadAsset<AudioClip>("click")!.Length, 3);
        Assert.Equal(TemplateJson, bundle.LoadAsset<SceneTemplateAsset>("panel")!.Json);

        var shader = bundle.LoadAsset<Shader>("ui/default")!;
        Assert.Equal(ShaderSource, shader.Source);

        var material = bundle.LoadAsset<Material>("mat")!;
        // The material was built with its own Shader object; after loading it must point to the
        // bundle's shader of that name.
        Assert.Same(shader, material.Shader);
        Assert.Equal(3000, material.RenderQueue);
        Assert.Same(texture, material.MainTexture);
        Assert.Equal(new Color(1f, 0.5f, 0.25f, 0.75f), material.GetColor("tint"));
        Assert.Equal(new Vector4(0f, 0.5f, 1f, 2f), material.GetVector("uv"));
        Assert.Equal(0.5f, material.GetFloat("alpha"));
    }
}
