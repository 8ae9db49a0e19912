/*
 * Checks that ShaderFix gives a renderer its own material, with the shader looked up by name, and
 * leaves the shared material untouched.
 */
using Marlo.Core;
using Marlo.Engine;

namespace Marlo.Client.Tests.Ui;

public sealed class ShaderFixTests
{
    [Fact]
    public void RenderersGetTheirOwnMaterialsWithTheShaderFoundByNameAndTheSharedOneStaysAsItWas()
    {
        using var ui = new UiWorld();
        var stale = new Material("Custom/UI/rk_clip") { Name = "fx" };
        var screen = ui.Child("Screen");
        // Kept inactive until the renderer has its material, so activation is what lets ShaderFix
        // find it.
        screen.SetActive(false);
        var renderer = ui.Child("Mesh", screen).AddComponent<MeshRenderer>();
        renderer.SharedMaterial = stale;
        screen.AddComponent<ShaderFix>();
        screen.SetActive(true);

        Assert.NotSame(stale, renderer.SharedMaterial);
        Assert.Same(BuiltinShaders.Find("Custom/UI/rk_clip"), renderer.SharedMaterial!.Shader);
        Assert.Null(stale.Shader);
    }
}
