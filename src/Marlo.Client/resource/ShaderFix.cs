using Marlo.Engine;
using Marlo.Engine.Ui;

namespace Marlo.Core;

/// <summary>
/// Re-binds, by name, the shaders of the materials under its object when the object is made: a copy from a
/// bundle refers to the shader objects of that bundle, and those may have been unloaded and reloaded since.
/// </summary>
public class ShaderFix : Component
{
    protected override void OnCreate()
    {
        foreach (var texture in SceneObject.GetComponentsInChildren<UiTexture>(true))
        {
            Rebind(texture.Material);
        }
    }

    private static void Rebind(Material? material)
    {
        if (material == null || string.IsNullOrEmpty(material.ShaderName))
        {
            return;
        }
        var shader = ShaderManager.Instance.GetShader(material.ShaderName);
        if (shader != null)
        {
            material.Shader = shader;
        }
    }
}
