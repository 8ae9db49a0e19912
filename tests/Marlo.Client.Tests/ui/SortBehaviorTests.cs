/*
 * Checks how SortBehavior and SpineSortBehavior place renderers and skeletons right after a widget
 * in drawing order. TwoPanels gives each test a known layout, and one host step then assigns the
 * draw calls and lets the sorters copy a queue number plus addNum onto their target. Expected
 * queues all come from sprite A at 3000 and sprite B at 3001. Materials are shared objects, so
 * writing a queue through one renderer is seen by every other user of the same material.
 */
using Marlo.Core;
using Marlo.Engine;
using Marlo.Engine.Ui;

namespace Marlo.Client.Tests.Ui;

/// <summary>Renderers and skeletons follow a widget's draw call in the UI's drawing order, frame by frame.</summary>
public sealed class SortBehaviorTests
{
    /// <summary>A root panel with sprite "A" (queue 3000) and, in a panel drawn after it, sprite "B" (queue 3001).</summary>
    private sealed class TwoPanels : IDisposable
    {
        public TwoPanels()
        {
            Ui = new UiWorld();
            A = Ui.Child("A").AddComponent<UiSprite>();
            var second = Ui.Child("Second");
            // The greater depth makes this panel draw after the root panel, so B gets the queue
            // following A's.
            second.AddComponent<UiPanel>().Depth = 1;
            B = Ui.Child("B", second).AddComponent<UiSprite>();
        }

        public UiWorld Ui { get; }

        public UiSprite A { get; }

        public UiSprite B { get; }

        /// <summary>An effect (its renderer with a material of its own) as a child of parent.</summary>
        public ParticleRenderer Effect(SceneObject parent, string name = "Effect") =>
            Ui.Child(name, parent).AddComponent<ParticleEmitter>().Renderer!;

        public void Dispose() => Ui.Dispose();
    }

    [Theory]
    [InlineData(1, 3001)]
    [InlineData(5, 3005)]
    public void ARendererUnderAWidgetDrawsItsQueuePlusAddNumFromTheFirstFrame(int addNum, int queue)
    {
        using var ui = new TwoPanels();
        var effect = ui.Effect(ui.A.SceneObject);
        var sort = SortBehavior.Get(effect.SceneObject, ui.A.SceneObject);
        sort.addNum = addNum;
        ui.Ui.Host.Step();
        Assert.Equal(3000, ui.A.DrawCall!.RenderQueue);
        Assert.Equal(queue, effect.SharedMaterial!.RenderQueue);
        // The sorter remembers the queue it last applied, which is what it compares against when
        // constant updating is off.
        Assert.Equal(queue, sort.m_lastRq);
        Assert.Same(ui.A.Panel, sort.panel);
    }

    /// <summary>
    /// Each row holds the path of the object passed to Get, the name of the widget expected to be
    /// set, and the resulting queue with the default addNum of 1.
    /// </summary>
    public static TheoryData<string, string?, int> Parents => new()
    {
        // The parent object's parent's widget is followed; at the top of the hierarchy none is set and the
        // first widget above the effect (B) is; a widget that draws nothing gives way to its panel's last call.
        { "A/Child", "A", 3001 },
        { "UI Root", null, 3002 },
        { "Second/Blank/Child", "Blank", 3002 },
    };

    [Theory]
    [MemberData(nameof(Parents))]
    public void GetTakesTheWidgetAboveTheParentObjectOrFollowsTheFirstWidgetAboveItself(string parentPath, string? widget, int queue)
    {
        using var ui = new TwoPanels();
        var blank = ui.Ui.Child("Blank", ui.B.Transform.Parent!.SceneObject).AddComponent<UiWidget>();
        ui.Ui.Child("Child", ui.A.SceneObject);
        ui.Ui.Child("Child", blank.SceneObject);
        var parentObj = parentPath == "UI Root" ? ui.Ui.Root : ui.Ui.Root.Transform.Find(parentPath)!.SceneObject;
        // Only the Blank case puts the effect under the blank widget. In the first case it sits
        // under B but must follow A, so 3001 instead of 3002 shows that the widget found through
        // the parent object wins over the effect's own place.
        var under = parentPath.StartsWith("Second/Blank") ? blank.SceneObject : ui.B.SceneObject;
        var effect = ui.Effect(under);

        var sort = SortBehavior.Get(effect.SceneObject, parentObj);
        Assert.Equal(widget, sort.widget?.Name);
        ui.Ui.Host.Step();
        Assert.Equal(queue, effect.SharedMaterial!.RenderQueue);
    }

    [Fact]
    public void ASharedMaterialIsReOrderedForEveryUserAndPutBackAfterEveryFrame()
    {
        using var ui = new TwoPanels();
        var shared = new Material(BuiltinShaders.Find(BuiltinShaders.Default)!) { Name = "glow" };
        var root = ui.Ui.Child("Glow", ui.A.SceneObject);
        var first = ui.Ui.Child("One", root).AddComponent<MeshRenderer>();
        var hidden = ui.Ui.Child("Two", root);
        // Inactive while the sorter is attached, yet the count of 2 below requires it to be
        // collected with the active one.
        hidden.SetActive(false);
        var second = hidden.AddComponent<MeshRenderer>();
        first.SharedMaterial = second.SharedMaterial = shared;
        // Outside "Glow" and so not collected, but it uses the same material and therefore shows
        // 3001 as well.
        var elsewhere = ui.Ui.Child("Elsewhere").AddComponent<MeshRenderer>();
        elsewhere.SharedMaterial = shared;

        var sort = root.AddComponent<SortBehavior>();
        Assert.Equal(2, sort.m_renderer!.Length);
        ui.Ui.Host.Step();
        Assert.Equal(3001, elsewhere.SharedMaterial!.RenderQueue);

        // Stands in for other code changing the queue between frames. With constant updating on,
        // the next step must write 3001 back.
        shared.RenderQueue = 2000;
        ui.Ui.Host.Step();
        Assert.Equal(3001, shared.RenderQueue);

        sort.Enabled = false;
        // Read without another step, so disabling itself has to clear the remembered queue.
        Assert.Equal(0, sort.m_lastRq);
    }

    [Fact]
    public void WithoutAlwaysUpdatingAnUnchangedQueueIsNotWrittenAgain()
    {
        using var ui = new TwoPanels();
        var effect = ui.Effect(ui.A.SceneObject);
        var sort = SortBehavior.Get(effect.SceneObject, ui.A.SceneObject);
        // This step records 3001 as the last applied queue before constant updating is turned off.
        // The target stays 3001 afterwards, so the foreign value 2000 is left in place.
        ui.Ui.Host.Step();
        sort.isAlwayUpdate = false;
        effect.SharedMaterial!.RenderQueue = 2000;
        ui.Ui.Host.Step();
        Assert.Equal(2000, effect.SharedMaterial.RenderQueue);

        // A different target queue is applied.
        sort.addNum = 3;
        ui.Ui.Host.Step();
        Assert.Equal(3003, effect.SharedMaterial.RenderQueue);
    }

    [Fact]
    public void ASkeletonIsGivenItsQueueAndDrawsAtItTheSameFrame()
    {
        using var ui = new TwoPanels();
        var skeleton = SkeletonFixture.Animator(ui.Ui.Child("Imp", ui.B.SceneObject));
        // The anchor is a child of B, and Get looks at the anchor's parent, so B becomes the
        // widget. The queue is then 3001 + 2 = 3003.
        var sort = SpineSortBehavior.Get(skeleton.SceneObject, ui.Ui.Child("Anchor", ui.B.SceneObject), false);
        Assert.Same(ui.B, sort.widget);
        sort.addNum = 2;
        ui.Ui.Host.Step();
        Assert.True(skeleton.needControllerRenderQueue);
        Assert.Equal(3003, skeleton.renderQueue);
        Assert.Equal(3003, skeleton.SharedMaterial!.RenderQueue);
    }

    [Fact]
    public void ASkeletonFollowingAWidgetThatDrawsNothingIsLeftAlone()
    {
        using var ui = new TwoPanels();
        var blank = ui.Ui.Child("Blank", ui.B.Transform.Parent!.SceneObject).AddComponent<UiWidget>();
        var skeleton = SkeletonFixture.Animator(ui.Ui.Child("Imp", blank.SceneObject));
        var sort = SpineSortBehavior.Get(skeleton.SceneObject, null, true);
        // The blank widget is named explicitly and has no draw call. Unlike SortBehavior, which
        // would fall back to the panel, the skeleton sorter then leaves the queue and its flag
        // unset.
        sort.widget = blank;
        ui.Ui.Host.Step();
        Assert.False(skeleton.needControllerRenderQueue);
        Assert.Equal(0, skeleton.renderQueue);
        Assert.True(skeleton.controllerMaterialByOut);

        // Without a widget it follows the panel's last draw call.
        sort.widget = null;
        ui.Ui.Host.Step();
        Assert.Equal(3002, skeleton.renderQueue);
    }

    [Fact]
    public void ASpineSortWithoutASkeletonSaysSo()
    {
        using var ui = new UiWorld();
        // The message is expected from attaching alone, as no frame is run before the log is
        // searched.
        ui.Child("Plain").AddComponent<SpineSortBehavior>();
        Assert.True(ui.Host.HasLog("SpineSortBehavior: no skeleton renderer on Plain", LogType.Error));
    }
}
