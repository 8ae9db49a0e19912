/*
 * Checks the mesh and materials of the polygon used for radar charts. InitData sets radius, colour
 * and whether the material is the polygon's own, and must come before SetData, which turns one
 * weight per corner into a fan around a centre vertex. The tests compare vertices, triangles and
 * material colours on a headless UI world.
 */
using System.Numerics;
using Marlo.Engine;

namespace Marlo.Client.Tests.Ui;

public sealed class PolygonalMeshTests
{
    [Fact]
    public void TwoWeightsBuildNothingAndFourEqualOnesADiamondWithTheFirstCornerAtTheTop()
    {
        using var ui = new UiWorld();
        var polygon = ui.Child("Radar").AddComponent<PolygonalMesh>();
        polygon.InitData(50f, Color.Red, false);
        polygon.SetData(new[] { 1f, 1f });
        var filter = polygon.meshFilter!;
        // Two corners enclose no area, so the filter is left without a mesh.
        Assert.Null(filter.Mesh);

        polygon.SetData(new[] { 1f, 1f, 1f, 1f });
        var mesh = filter.Mesh!;
        // With weights of 1 the corners lie at the full radius of 50, clockwise from the top; the
        // centre is stored last, at index 4.
        Vector3[] corners = [new(0, 50, 0), new(50, 0, 0), new(0, -50, 0), new(-50, 0, 0), Vector3.Zero];
        for (var i = 0; i < corners.Length; i++)
        {
            Assert.True(Vector3.Distance(corners[i], mesh.Vertices[i]) < 1e-4f, $"vertex {i} is {mesh.Vertices[i]}");
        }
        // Each triangle is the centre, a corner and the next corner; the last one wraps from
        // corner 3 to corner 0.
        Assert.Equal(new[] { 4, 0, 1, 4, 1, 2, 4, 2, 3, 4, 3, 0 }, mesh.Triangles.ToArray());
        Assert.Equal(new Vector2[] { new(1, 0), new(0, 1), new(1, 0), new(0, 1), new(0, 0) }, mesh.Uv.ToArray());
        Assert.Same(mesh, polygon.meshRenderer!.GetDrawMesh());
    }

    [Fact]
    public void APolygonCanBeBuiltBeforeItsObjectIsActive()
    {
        using var ui = new UiWorld();
        var obj = ui.Child("Hidden");
        // Deactivated before the component is added, so building must not depend on activation.
        obj.SetActive(false);
        var polygon = obj.AddComponent<PolygonalMesh>();
        polygon.InitData(10f, Color.White, true);
        polygon.SetData(new[] { 1f, 0.5f, 1f });
        // Three corners plus the centre.
        Assert.Equal(4, obj.GetComponent<MeshFilter>()!.Mesh!.VertexCount);
    }

    [Fact]
    public void PolygonsShareTheCommonMaterialUnlessTheyAskForTheirOwn()
    {
        using var ui = new UiWorld();
        var a = ui.Child("A").AddComponent<PolygonalMesh>();
        var b = ui.Child("B").AddComponent<PolygonalMesh>();
        var own = ui.Child("Own").AddComponent<PolygonalMesh>();
        a.InitData(10f, Color.Red, false);
        b.InitData(10f, Color.Green, false);
        own.InitData(10f, Color.White, true);

        Assert.Same(PolygonalMesh.CommonMaterial, a.meshRenderer!.SharedMaterial);
        // a asked for red, but b set the shared material to green afterwards, so the last colour
        // applies to both.
        Assert.Equal(Color.Green, a.meshRenderer.SharedMaterial!.GetColor(ShaderProperties.Color));
        Assert.NotSame(PolygonalMesh.CommonMaterial, own.meshRenderer!.SharedMaterial);
        Assert.Equal(PolygonalMesh.ShaderName, own.meshRenderer.SharedMaterial!.ShaderName);
        Assert.Same(BuiltinTextures.White, own.meshRenderer.SharedMaterial.GetTexture(ShaderProperties.MainTex));
    }

    [Fact]
    public void TheExampleIsASixCornerChartOfRadius200()
    {
        using var ui = new UiWorld();
        var polygon = ui.Child("Radar").AddComponent<PolygonalMesh>();
        polygon.UseExample();
        var mesh = polygon.meshFilter!.Mesh!;
        Assert.Equal(7, mesh.VertexCount);
        Assert.Equal(200f, polygon.radius);
        Assert.Equal(0f, mesh.Vertices[0].X, 4);
        // The first weight is 0.6: 200 × 0.6 = 120, straight up from the centre.
        Assert.Equal(120f, mesh.Vertices[0].Y, 4);
        Assert.Equal(new Color(0.8f, 0.3f, 0.1f, 0.5f), polygon.meshRenderer!.SharedMaterial!.GetColor(ShaderProperties.Color));

        SceneObject.Destroy(polygon.SceneObject);
        Assert.Null(polygon.vertexs);
        Assert.Null(polygon.mat);
    }
}
