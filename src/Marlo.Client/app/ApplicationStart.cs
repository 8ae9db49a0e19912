using System.Collections;
using System.Text.Json.Nodes;
using Marlo.Engine;
using Marlo.Resource;

namespace Marlo.Core;

/// <summary>
/// The entry component: reads the launch parameters, asks the list server, runs the content update,
/// starts the modules, and afterwards pumps the services that need a regular tick.
/// </summary>
public class ApplicationStart : Component
{
    public const string GameStateName = "GameState";

    /// <summary>Development switch: the choice screen decides the launch parameters.</summary>
    private static readonly HostSlot<bool> isDebugAppSlot = new(inherited: true);
    public static bool isDebugApp { get => isDebugAppSlot.Value; set => isDebugAppSlot.Value = value; }


    /// <summary>Told after the modules have started (the headless player exits on it).</summary>
    private static readonly HostSlot<Action?> onUpdateFinishedSlot = new(inherited: true);
    public static Action? onUpdateFinished { get => onUpdateFinishedSlot.Value; set => onUpdateFinishedSlot.Value = value; }

    public bool isDebugLoad = true;

    /// <summary>
    /// Room made in the table of open files for the update's sockets and files at once. The player makes it as
    /// its process starts; the entry component makes it otherwise (nothing happens when it is there).
    /// </summary>
    public const int DescriptorsAhead = 1024;

    /// <summary>Pumps the game network at most once per rendered frame (replaceable for tests).</summary>
    internal FixedStepPump m_netPump = new();
    private FrameTask? m_startTask;

    protected override void OnCreate()
    {
        StartTrace.Mark("entry: created");
        SceneObject.GetOrAddComponent<LiveAndDontDestroy>();
        SceneObject.GetOrAddComponent<ActionMono>();
        StartTrace.Mark("entry: companions");
        RemoveStaleTemps();
        StartTrace.Mark("entry: stale temps");
        // What the update needs later and does not depend on the network starts up now, alongside the
        // list-server request: on a cold start these cost more than the requests themselves.
        AppInfo.PrepareStore();
        StartTrace.Mark("entry: store");
        _ = UpdateUtils.PrepareSerializers();
        StartTrace.Mark("entry: serializers");
        ContentSignature.WarnIfNoKey();
        StartTrace.Mark("entry: key");
        UpdateParmsData.InitAppInfo();
        StartTrace.Mark("entry: app info");
        WarmFirstRequests();
        WarmProcess();
        StartTrace.Mark("entry: warm started");
    }

    private static int s_processWarmed;

    /// <summary>
    /// Starts, once per process, the warm-ups that need nothing of the scene: the HTTP code (clients made on a
    /// worker), a run of the list server's cipher under a throwaway key (a bad post key is the request's to
    /// report, when it is made), the key-value store's database library (on a store in memory), and, on a thread
    /// of the start's own (the pool's workers carry the first requests, and growing the table waits in the
    /// kernel), the table of open files grown for the downloads' sockets and files, the component kinds listed
    /// for the update screen's template and the toolkit's types the UI root and that screen are made of loaded.
    /// The player starts them as its process starts, long before its first frame; the entry component does for
    /// any other host. Loaded in the first frames instead, the toolkit's types and the first request's HTTP
    /// types had waited on each other's type loads: 14-26 ms each, against 1.5-4 ms alone.
    /// </summary>
    public static void WarmProcess()
    {
        if (Interlocked.Exchange(ref s_processWarmed, 1) != 0)
        {
            return;
        }
        _ = Task.Run(HttpPolicy.WarmStack);
        _ = Task.Run(AesEnvelope.WarmUp);
        _ = Task.Run(KeyValueStore.WarmUp);
        new Thread(() =>
        {
            try
            {
                DescriptorTable.Reserve(DescriptorsAhead);
                StartTrace.Mark("entry: descriptor table grown");
                ComponentTypes.Prepare();
                StartTrace.Mark("entry: component kinds listed");
                LayerManager.LoadKinds();
                StartTrace.Mark("entry: toolkit kinds loaded");
            }
            catch (Exception e)
            {
                // All of these only run ahead of need (the table grows anyway as files open, kinds are listed at
                // the first template, types load when first used): a failure here costs time, nothing else.
                Log.Exception(e);
            }
        })
        { IsBackground = true, Name = "start chores" }.Start();
    }

    /// <summary>
    /// The list-server request is the first of the process: the HTTP code, the server's name and the cipher of
    /// its body are readied on workers while the first frames draw, so that request leaves at once. Nothing is
    /// sent; the stored list-server address is read later with the request, as before.
    /// </summary>
    private static void WarmFirstRequests()
    {
        var config = SceneObject.Find(AppDefConfig.HostObjectName)?.GetComponent<AppDefConfig>();
        _ = HttpPolicy.Warm(config?.strRequestHttpLan, config?.strRequestHttpWan);
    }

    /// <summary>
    /// A run killed while it wrote files leaves their temporaries behind, and no later run would ever
    /// look at them again: they are removed here, before this run writes anything of its own.
    /// </summary>
    private static void RemoveStaleTemps()
    {
        var removed = AtomicFile.RemoveStaleTemps(AppInfo.PersistentDataPath);
        if (removed > 0)
        {
            Log.Info("removed temporary files of an interrupted run: " + removed);
        }
    }

    protected override void OnStart()
    {
        if (AppInfo.IsMobile)
        {
            ScreenInfo.FullScreen = true;
        }
        ResourceManager.isDebug = isDebugLoad;
        ScreenInfo.SleepTimeout = ScreenInfo.NeverSleep;
        if (!isDebugApp)
        {
            m_startTask = StartTask(OnStartGameLogic());
        }
        else
        {
            ChoiceAppInfoView.Init(OnStartUpdate, this);
        }
    }

    /// <summary>The choice screen's confirm: starts the start-up once.</summary>
    public void OnStartUpdate()
    {
        if (m_startTask != null)
        {
            return;
        }
        m_startTask = StartTask(OnStartGameLogic());
    }

    public IEnumerator OnStartGameLogic()
    {
        // The list-server request goes out first (its routine runs at once up to the wait for an answer); the
        // update's tables come from installed files only and are read while the list server answers.
        var request = StartTask(new UpdateSteps(RequestHttpInfo()));
        StartTrace.Mark("start: list routine started");
        UpdateManager.Instance.StartTables();
        StartTrace.Mark("start: tables started");
        yield return request;
        var manager = UpdateManager.Instance;
        yield return manager.StartTask(manager.Load(OnUpdateFinish));
    }

    public void OnUpdateFinish()
    {
        InitComponent();
        ModulesLoader.Instance.InitModules();
        onUpdateFinished?.Invoke();
    }

    public void InitComponent()
    {
        if (SceneObject.Find(GameStateName) == null)
        {
            _ = new SceneObject(GameStateName);
        }
    }

    protected override void OnFrame()
    {
        SoundManager.Instance.Update(GameTime.Time, GameTime.SmoothDeltaTime);
        m_netPump.OnFrame();
        TimeUtils.realtimeSinceStartup = GameTime.RealtimeSinceStartup;
        TimeUtils.time = GameTime.Time;
    }

    protected override void OnFixedStep() => m_netPump.OnFixedStep(GameTime.FixedTime, GameTime.FixedDeltaTime);

    protected override void OnQuit()
    {
        EngineUtils.bQuitApp = true;
        Teardown();
    }

    protected override void OnDestroyed() => Teardown();

    private static void Teardown()
    {
        UnSerialConfig.Instance.StopUnSerialize(true);
        // The replacements still handed over finish; the thread that does them ends with the app.
        FileDurability.StopAll();
        ModulesLoader.Instance.DestroyModels();
        GameNetWork.Instance.Clear();
    }

    /// <summary>Asks the list server where the services are, while the update screen loads; ends after an answer.</summary>
    public static IEnumerator RequestHttpInfo()
    {
        // The screen is on its way during the request; nothing after the answer waits for it.
        StartTrace.Mark("list: task begins");
        _ = new WaitForUpdateView();
        StartTrace.Mark("list: screen load started");
        while (AppInfo.Reachability == NetworkReachability.NotReachable)
        {
            Log.Info("---network is disconnect---");
            yield return null;
        }
        // The list-server request leaves from the worker that read the package's version, which it names,
        // without waiting for a frame; its answer, and any retry, are the main thread's as before.
        StartTrace.Mark("list: reachable");
        var platform = EngineUtils.GetPlatformFlag(null);
        var (channel, gameId, gameChannel) = (UpdateParmsData.strChanneld, UpdateParmsData.strGameId, UpdateParmsData.strGameChanneld);
        StartTrace.Mark("list: params");
        // The stored endpoint is read on the worker too: the store may still be opening on a cold start.
        var configuredUrl = ResourcePath.strConfiguredRequestHttp;
        string? firstUrl = null;
        StartTrace.Mark("list: url");
        string MakeRequest(string version) => new JsonArray(platform, version, channel, gameId, gameChannel).ToJsonString();
        WebRequest? firstPost = null;
        var isFirstTried = 0;
        StartTrace.Mark("list: version read sent");
        var read = WebRequest.Get(ResourcePath.GetStreamWwwPath(UpdateFileDef.versionFileName)).Send();
        read.WhenDone(() =>
        {
            try
            {
                StartTrace.Mark("list: version read done");
                var text = read.Error == null ? read.Text ?? string.Empty : string.Empty;
                var bodyBytes = EngineUtils.EncryptPostStringToArray(MakeRequest(text)) ?? Array.Empty<byte>();
                StartTrace.Mark("list: body encrypted");
                // Only an earlier run's answer can have stored an endpoint: on a first start the store, still being
                // made, is not waited for.
                firstUrl = (AppInfo.StoreFileWasAbsent ? null : ResourcePath.StoredRequestHttp()) ?? configuredUrl;
                StartTrace.Mark("list: stored url read");
                firstPost = WebRequest.Post(firstUrl, bodyBytes).Send();
                StartTrace.Mark("list: post sent");
            }
            finally
            {
                Volatile.Write(ref isFirstTried, 1);
            }
        });
        var version = string.Empty;
        using (read)
        {
            yield return read;
            if (read.Error != null)
            {
                Log.Error("load stream version.txt fail:" + read.Error);
            }
            else
            {
                version = read.Text ?? string.Empty;
            }
        }
        var request = MakeRequest(version);
        byte[]? body = null;
        yield return new WaitUntil(() => Volatile.Read(ref isFirstTried) != 0);
        while (true)
        {
            var url = firstPost != null ? firstUrl! : ResourcePath.strRequestHttp;
            var post = firstPost ?? WebRequest.Post(url, body ??= EngineUtils.EncryptPostStringToArray(request) ?? Array.Empty<byte>()).Send();
            firstPost = null;
            yield return post;
            StartTrace.Mark("list: answer seen");
            var error = post.Error;
            string? answer = null;
            if (error == null)
            {
                try
                {
                    answer = EngineUtils.DecryptPostString(post.Text);
                    if (answer == null)
                    {
                        error = "empty answer";
                    }
                }
                catch (Exception e) when (e is FormatException or System.Security.Cryptography.CryptographicException)
                {
                    error = e.Message;
                }
            }
            if (error != null)
            {
                Log.Info("RequestHttpInfo fail:" + error);
                post.Dispose();
                yield return new RealDelay(1f);
                continue;
            }
            Log.Info(url + "==" + request + "===" + answer + "==========" + post.Text);
            ResourcePath.strRequestListInfo = answer!;
            post.Dispose();
            StartTrace.Mark("list: answer stored");
            break;
        }
    }
}
