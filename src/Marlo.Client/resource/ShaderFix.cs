using Marlo.Engine;
using Marlo.Engine.Ui;

namespace Marlo.Core;

/// <summary>
/// Re-binds, by name, the shaders of the materials under its object when the object is made: a copy from a
/// bundle refers to the shader objects of that bundle, and those may have been unloaded and reloaded since.
/// A renderer's materials become its own copies first (as reading them does); a skeleton's shared atlas
/// materials are re-bound in place, since the skeleton hands them out again at every update.
/// </summary>
public class ShaderFix : Component
{
    protected override void OnCreate()
    {
        foreach (var texture in SceneObject.GetComponentsInChildren<UiTexture>(true))
        {
            Rebind(texture.Material);
        }
        foreach (var renderer in SceneObject.GetComponentsInChildren<Renderer>(true))
        {
            if (renderer is SkeletonAnimator)
            {
                for (var i = 0; i < renderer.MaterialCount; i++)
                {
                    Rebind(renderer.GetSharedMaterial(i));
                }
                continue;
            }
            foreach (var material in renderer.Materials)
            {
                Rebind(material);
            }
        }
    }

    private static void Rebind(Material? material)
    {
        if (material == null || string.IsNullOrEmpty(material.ShaderName))
        {
            return;
        }
        var shader = ShaderManager.Instance.GetShader(material.ShaderName);
        if (shader == null && BuiltinShaders.TryFind(material.ShaderName, out var builtin))
        {
            shader = builtin;
        }
        if (shader != null)
        {
            material.Shader = shader;
        }
    }
}
