/*
 * Tests the meshes that WorldSprite and LineStrip build on demand. A test sets properties, calls
 * GetDrawMesh, which returns null when there is nothing to draw, and compares vertices, texture
 * coordinates and colours with values worked out by hand. Mesh.Version stands for rebuilding: it
 * must stay the same over idle frames and differ after a real change. The class sits in the
 * engine-static collection, so xunit does not run it alongside other classes of that collection.
 */
using System.Numerics;
using Marlo.Engine;

namespace Marlo.Engine.Tests.Rendering;

/// <summary>The geometry world sprites and line strips hand the backend, and when they build it again.</summary>
[Collection("engine-static")]
public class WorldSpriteTests
{
    /// <summary>
    /// The place starts at x 1, y 0 and is 2 wide and 1 high. It is off the left edge and not
    /// square, so swapped axes or a lost offset would show in the coordinates.
    /// </summary>
    private static SpriteAtlas Atlas() => new("parts", BuiltinTextures.White, new[]
    {
        new KeyValuePair<string, SpriteRect>("corner", new SpriteRect(1, 0, 2, 1)),
    });

    [Fact]
    public void ASpriteCoversItsAtlasPlaceAndIsBuiltAgainOnlyAfterAChange()
    {
        using var host = new HeadlessHost();
        var sprite = new SceneObject("s").AddComponent<WorldSprite>();
        // With neither atlas nor texture there is no mesh, and no exception either.
        Assert.Null(sprite.GetDrawMesh());
        sprite.Atlas = Atlas();
        sprite.SpriteName = "corner";

        // The 2 × 1 place becomes a quad of the same size centred on the origin, so vertex 1, its
        // top-left corner, lies at (-1, 0.5).
        var mesh = sprite.GetDrawMesh()!;
        // The white texture is 4 × 4: the place is u 0.25..0.75, v 0..0.25, the top edge at v 0.
        Assert.Equal(new Vector3(-1, 0.5f, 0), mesh.Vertices[1]);
        Assert.Equal(new Vector2(0.25f, 0f), mesh.Uv[1]);
        Assert.Equal(new Vector2(0.75f, 0.25f), mesh.Uv[3]);
        Assert.Same(BuiltinTextures.White, sprite.GetDrawTexture(0));
        Assert.Equal(3000, sprite.SharedMaterial!.RenderQueue);
        var version = mesh.Version;
        host.RunFrames(2);
        // Assigning the value already held must not count as a change, or code that sets the
        // colour each frame would rebuild the mesh each frame.
        sprite.Color = sprite.Color;
        Assert.Equal(version, sprite.GetDrawMesh()!.Version);

        // Flipping swaps the left and right texture coordinates and leaves the corners in place:
        // vertex 1 goes from u 0.25 to u 0.75.
        sprite.FlipX = true;
        sprite.Color = new Color(1, 1, 1, 0.25f);
        mesh = sprite.GetDrawMesh()!;
        Assert.NotEqual(version, mesh.Version);
        Assert.Equal(new Vector2(0.75f, 0f), mesh.Uv[1]);
        Assert.Equal(0.25f, mesh.Colors[2].A);
        // Two sprites do not share a material, so a change to one sprite's material cannot reach
        // the other.
        Assert.NotSame(sprite.SharedMaterial, new SceneObject("t").AddComponent<WorldSprite>().SharedMaterial);
    }

    [Fact]
    public void ASpriteMissingFromItsAtlasDrawsNothingAndSaysSoOnce()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        var sprite = new SceneObject("s").AddComponent<WorldSprite>();
        sprite.Atlas = Atlas();
        sprite.SpriteName = "gone";
        Assert.Null(sprite.GetDrawMesh());
        // The flip is a change, so the next GetDrawMesh has reason to look the sprite up again;
        // the warning must still appear a single time.
        sprite.FlipY = true;
        Assert.Null(sprite.GetDrawMesh());
        Assert.Single(log.Entries, e => e.Type == LogType.Warning && e.Message.Contains("sprite \"gone\" is not in atlas \"parts\"", StringComparison.Ordinal));

        // A texture alone is drawn whole; an atlas, once given, decides.
        sprite.Atlas = null;
        sprite.Texture = BuiltinTextures.White;
        // Without an atlas the size is that of the whole texture, 4 × 4. Vertex 1 now gets v 1,
        // where the atlas place gave its top edge v 0.
        Assert.Equal(new Vector2(4, 4), sprite.Size);
        Assert.Equal(new Vector2(0f, 1f), sprite.GetDrawMesh()!.Uv[1]);
    }

    /// <summary>
    /// In order: no points, a single point, three points in one spot, a zero width and a width that
    /// is not a number. The last needs its own case because NaN fails every ordered comparison,
    /// including a test for width &lt;= 0.
    /// </summary>
    public static TheoryData<Vector3[], float> NothingToDraw => new()
    {
        { Array.Empty<Vector3>(), 2f },
        { new[] { Vector3.Zero }, 2f },
        { new[] { Vector3.One, Vector3.One, Vector3.One }, 2f },
        { new[] { Vector3.Zero, Vector3.UnitX }, 0f },
        { new[] { Vector3.Zero, Vector3.UnitX }, float.NaN },
    };

    [Theory]
    [MemberData(nameof(NothingToDraw))]
    public void ALineWithoutLengthOrWidthDrawsNothing(Vector3[] points, float width)
    {
        using var host = new HeadlessHost();
        var line = new SceneObject("l").AddComponent<LineStrip>();
        line.Points.AddRange(points);
        line.Width = width;
        Assert.Null(line.GetDrawMesh());
    }

    [Fact]
    public void ALineIsMitredAtItsBendsCutShortAtSharpOnesAndBuiltAgainOnlyAfterItsPointsChange()
    {
        using var host = new HeadlessHost();
        var line = new SceneObject("l").AddComponent<LineStrip>();
        // Right, then up (a square bend), then nearly straight back down (a sharp one), with a repeated point.
        line.Points.AddRange([new(0, 0, 0), new(10, 0, 0), new(10, 0, 0), new(10, 10, 0), new(10.1f, 0, 0)]);
        // Half the width, 1, goes to either side of the line. All five points give a pair of
        // vertices, the repeated one too, making 10, and the four stretches between them take 6
        // indices each, making 24. At the tip an uncut mitre would reach about 200 units, since
        // the two stretches are only about 0.01 radians apart.
        line.Width = 2;
        var mesh = line.GetDrawMesh()!;
        Assert.Equal(10, mesh.VertexCount);
        Assert.Equal(24, mesh.IndexCount);
        // The line starts towards +x, so the even vertex of a pair lies on its left, at y 1, and
        // the odd one on its right, at y -1.
        Assert.Equal(new Vector3(0, 1, 0), mesh.Vertices[0]);
        Assert.Equal(new Vector3(0, -1, 0), mesh.Vertices[1]);
        // The square bend's outer corner lies at (11, -1), its inner one at (9, 1).
        AssertNear(new Vector3(9, 1, 0), mesh.Vertices[4]);
        AssertNear(new Vector3(11, -1, 0), mesh.Vertices[5]);
        // At the sharp bend the mitre would reach far past the tip; it stops at twice the width.
        Assert.InRange(Vector3.Distance(mesh.Vertices[6], new Vector3(10, 10, 0)), 3.99f, 4.01f);
        var version = mesh.Version;
        host.RunFrames(2);
        Assert.Equal(version, line.GetDrawMesh()!.Version);

        // This writes straight into the list without setting a property of the strip, so
        // GetDrawMesh has to notice the changed point by itself.
        line.Points[0] = new Vector3(0, 5, 0);
        Assert.NotEqual(version, line.GetDrawMesh()!.Version);
    }

    /// <summary>
    /// Mitre corners come out of float arithmetic, so they are compared by distance and not for
    /// exact equality.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
