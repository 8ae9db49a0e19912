using System.Reflection;
using Marlo.Engine;

namespace Marlo.Engine.Tests.Core;

// One test sets the reader's asset resolver, which every host shares.
[Collection(EngineStaticCollection.Name)]
public class TemplateSettersTests
{
    public class Gauge : Component
    {
        public static int CodeSets;
        public int Level { get; set; }
        public string Title { get; set; } = "";
        public Texture? Picture { get; set; }
        public int Strict
        {
            get => 0;
            set => throw new InvalidOperationException("strict refuses " + value);
        }
        public int ReadOnly => 1;
        public int Hidden { get; internal set; }

        static Gauge()
        {
            TemplateSetters.Register<Gauge>(nameof(Level), (g, v) => { g.Level = (int)v!; CodeSets++; });
            TemplateSetters.Register<Gauge>(nameof(Title), (g, v) => { g.Title = (string)v!; CodeSets++; });
            TemplateSetters.Register<Gauge>(nameof(Picture), (g, v) => { g.Picture = (Texture?)v; CodeSets++; });
            TemplateSetters.Register<Gauge>(nameof(Strict), (g, v) => g.Strict = (int)v!);
        }
    }

    public sealed class BigGauge : Gauge
    {
        public int Extra { get; set; }
    }

    private static SceneObject Build(string kind, string fields) =>
        SceneTemplate.Parse("{\"name\":\"g\",\"components\":[{\"type\":\"" + kind + "\",\"fields\":{" + fields + "}}]}")!.Instantiate();

    [Fact]
    public void TemplatesSetRegisteredPropertiesThroughTheCodeSetterAndTheRestByReflection()
    {
        using var host = new HeadlessHost();
        var before = Gauge.CodeSets;
        // "level" in another case and an inherited property on a derived kind both reach the declared setter.
        var big = Build(nameof(BigGauge), """ "level": 7, "Title": "hp", "Extra": 3, "Hidden": 4 """).GetComponent<BigGauge>()!;
        Assert.Equal((7, "hp", 3, 4), (big.Level, big.Title, big.Extra, big.Hidden));
        Assert.Equal(2, Gauge.CodeSets - before);
    }

    [Fact]
    public void WhatReflectionRefusedOrReportedStaysSo()
    {
        using var host = new HeadlessHost();
        var previous = SceneTemplate.AssetResolver;
        // A resolver handing back something of another kind: reflection refuses it, as before.
        SceneTemplate.AssetResolver = (_, _) => "not a texture";
        try
        {
            Assert.Throws<ArgumentException>(() => Build(nameof(Gauge), """ "Picture": "pic" """));
        }
        finally
        {
            SceneTemplate.AssetResolver = previous;
        }
        var thrown = Assert.Throws<TargetInvocationException>(() => Build(nameof(Gauge), """ "Strict": 2 """));
        Assert.Equal("strict refuses 2", thrown.InnerException!.Message);
        // A value the reader cannot convert is still a warning and the property is left alone.
        var gauge = Build(nameof(Gauge), """ "Level": "high" """).GetComponent<Gauge>()!;
        Assert.Equal(0, gauge.Level);
        Assert.True(host.HasLog("Gauge.Level", LogType.Warning));
    }

    [Theory]
    [InlineData(nameof(Gauge.ReadOnly))]
    [InlineData(nameof(Gauge.Hidden))]
    [InlineData("Missing")]
    [InlineData("level")]
    public void OnlyAPublicSettablePropertyTheTypeDeclaresCanBeRegistered(string name)
    {
        Assert.Throws<ArgumentException>(() => TemplateSetters.Register<Gauge>(name, (_, _) => { }));
        // Declared by the base, not by the derived kind.
        Assert.Throws<ArgumentException>(() => TemplateSetters.Register<BigGauge>(nameof(Gauge.Level), (_, _) => { }));
    }
}
