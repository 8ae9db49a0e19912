using Marlo.Client.Tests.Resource;
using Marlo.Core;
using Marlo.Engine;
using Marlo.Engine.Ui;
using Marlo.Resource;

namespace Marlo.Client.Tests.Update;

/// <summary>Inits of the update screen made while it is still loading.</summary>
public sealed class UpdateScreenLoadTests : IDisposable
{
    private readonly HeadlessHost _host;

    public UpdateScreenLoadTests()
    {
        var package = ResourceFixture.SamplePackage;
        _host = new HeadlessHost(new HeadlessHostOptions { Platform = DevicePlatform.Desktop, PackagedDataFolder = package });
        ClientSettings.Current = ClientSettings.Load(Path.Combine(package, ClientSettings.FileName))!;
        new SceneObject(AppDefConfig.HostObjectName).AddComponent<AppDefConfig>();
    }

    public void Dispose()
    {
        _host.Dispose();
    }

    [Fact]
    public void InitsDuringTheLoadShareOneScreenThatShowsTheLastRecordAndAnswerInOrder()
    {
        var first = new UpdateStateMVo();
        var last = new UpdateStateMVo { m_updateState = UpdateState.CheckUpdate };
        var calls = new List<string>();
        UpdateProcessView.Init(first, () => calls.Add("first"));
        UpdateProcessView.Init(new UpdateStateMVo(), null);
        UpdateProcessView.Init(last, () => calls.Add("last"));
        Assert.Empty(calls);

        Assert.True(_host.RunUntil(() => calls.Count == 2, realTimeout: TimeSpan.FromSeconds(20)));
        Assert.Equal(new[] { "first", "last" }, calls);
        Assert.Single(_host.World.FindComponents<UpdateProcessView>(includeInactive: true));
        Assert.Same(last, UpdateProcessView.instance!.updateStateMvo);
        Assert.True(UpdateProcessView.instance.SceneObject.ActiveInHierarchy);

        // Once it is up, an Init answers at once with the screen it has.
        UpdateProcessView.Init(first, () => calls.Add("after"));
        Assert.Equal("after", calls[^1]);
        Assert.Same(first, UpdateProcessView.instance.updateStateMvo);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AskingForTheScreenLeavesTheUiRootToALaterFrame(bool withNextFrameActions)
    {
        if (withNextFrameActions)
        {
            new SceneObject("entry").AddComponent<ActionMono>();
        }
        var shown = false;
        // Asked as the entry component asks: at the start of a frame, before that frame's queued actions run.
        new SceneObject("asker").AddComponent<AsksAtStart>().Ask = () => UpdateProcessView.Init(new UpdateStateMVo(), () => shown = true);
        _host.Step();
        // The frame that asks has its requests to send: the root, camera and panel are not made in it.
        Assert.Null(SceneObject.Find(LayerManager.RootName));
        if (withNextFrameActions)
        {
            // The next frame makes it, whether or not the screen has arrived by then.
            _host.Step();
            Assert.NotNull(SceneObject.Find(LayerManager.RootName));
        }

        Assert.True(_host.RunUntil(() => shown, realTimeout: TimeSpan.FromSeconds(20)));
        var screen = UpdateProcessView.instance!.SceneObject;
        Assert.Same(LayerManager.Instance.UIRoot2D.Transform, screen.Transform.Parent);
        Assert.Equal(LayerManager.Instance.UIRoot2D.Layer, screen.Layer);
        Assert.Single(_host.World.FindComponents<UiRoot>(includeInactive: true));
    }

    private sealed class AsksAtStart : Component
    {
        public Action? Ask;

        protected override void OnStart() => Ask?.Invoke();
    }
}
