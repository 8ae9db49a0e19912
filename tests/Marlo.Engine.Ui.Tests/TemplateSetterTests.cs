/*
 * Checks that the setters TemplateSetters supplies in code match reflection for the public
 * settable properties each listed widget kind declares. For each property, two fresh components
 * get the same value, one by each route, and are then compared. A new property fails the test
 * until it has a code setter and, unless it is a bool, until Sample covers its type.
 */
using System.Numerics;
using System.Reflection;
using Marlo.Engine.Ui;

namespace Marlo.Engine.Ui.Tests;

public class TemplateSetterTests
{
    public static TheoryData<Type> Kinds => new() { typeof(UiWidget), typeof(UiSprite), typeof(UiLabel), typeof(UiTexture), typeof(UiPanel) };

    // A value each property type does not start with, so a setter that does nothing is seen.
    private static object? Sample(Type type) => type switch
    {
        _ when type == typeof(int) => 37,
        _ when type == typeof(float) => 0.25f,
        _ when type == typeof(string) => "sample",
        _ when type == typeof(Color) => new Color(0.1f, 0.2f, 0.3f, 0.4f),
        _ when type == typeof(Vector2) => new Vector2(3, 4),
        _ when type == typeof(Vector4) => new Vector4(1, 2, 3, 4),
        _ when type == typeof(UiAnchorPoint) => new UiAnchorPoint(0.5f, 3),
        _ when type == typeof(Texture) => new Texture("t", [], ImageFormat.Png, 4, 4),
        _ when type == typeof(Material) => new Material("Unlit/Transparent Colored"),
        _ when type == typeof(SpriteAtlas) => new SpriteAtlas("a", new Texture("t", [], ImageFormat.Png, 4, 4), []),
        _ when type == typeof(FontAsset) => new FontAsset("f", []),
        _ when type.IsEnum => Enum.GetValues(type).Cast<object>().Last(),
        _ => null,
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void EveryPublicSetterOfAWidgetKindHasACodeSetterThatDoesWhatReflectionDoes(Type kind)
    {
        using var scene = new UiScene();
        // DeclaredOnly leaves out inherited properties, so a base class is covered only by its own
        // entry in Kinds. GetSetMethod() returns null for a non-public setter, which drops those.
        var declared = kind.GetProperties(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly)
            .Where(p => p.GetSetMethod() != null)
            .ToList();
        Assert.NotEmpty(declared);
        foreach (var property in declared)
        {
            var viaCode = (Component)new SceneObject("code").AddComponent(kind);
            var viaReflection = (Component)new SceneObject("reflection").AddComponent(kind);
            var set = TemplateSetters.Find(property);
            Assert.True(set != null, $"{kind.Name}.{property.Name} has no code setter");
            // A bool has no fixed value sure to differ from its default, so the current one is
            // inverted.
            var value = property.PropertyType == typeof(bool) ? !(bool)property.GetValue(viaCode)! : Sample(property.PropertyType);
            Assert.True(value != null, $"no sample for {property.PropertyType.Name}");
            Assert.NotEqual(value, property.GetValue(viaCode));
            set!(viaCode, value);
            property.SetValue(viaReflection, value);
            Assert.Equal(property.GetValue(viaReflection), property.GetValue(viaCode));
            // Agreement with reflection is not enough, since a property that clamps would alter
            // both alike; samples must therefore lie within each property's accepted range.
            Assert.Equal(value, property.GetValue(viaCode));
        }
    }
}
