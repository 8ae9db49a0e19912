using System.Numerics;
using Marlo.Core;
using Marlo.Engine;
using Marlo.Engine.Ui;
using Marlo.Resource;

/// <summary>
/// The fixed skeleton of the UI, built on first use: the root with its screen-fitting rule, the UI camera,
/// the hidden parking object for screens and the parent of pooled models.
/// </summary>
public class LayerManager : Singleton<LayerManager>
{
    public const string RootName = "UI Root";
    public const string PoolName = "UIPool";
    public const string ModelRootName = "ModelRoot";

    private static readonly HostSlot<SceneObject?> s_uiRootSlot = new();
    private static SceneObject? s_uiRoot { get => s_uiRootSlot.Value; set => s_uiRootSlot.Value = value; }
    private static readonly HostSlot<SceneObject?> s_modelRootSlot = new();
    private static SceneObject? s_modelRoot { get => s_modelRootSlot.Value; set => s_modelRootSlot.Value = value; }
    private static readonly HostSlot<UiEventCamera?> s_eventCameraSlot = new();
    private static UiEventCamera? s_eventCamera { get => s_eventCameraSlot.Value; set => s_eventCameraSlot.Value = value; }
    private SceneObject? m_uiPool;

    /// <summary>
    /// Loads the toolkit's types the UI root and the update screen are made of (their statics included), from any
    /// thread, so the frame that makes the root does not load them.
    /// </summary>
    public static void LoadKinds()
    {
        var kinds = new[]
        {
            typeof(UiRoot), typeof(UiPanel), typeof(Camera), typeof(UiEventCamera), typeof(LiveAndDontDestroy),
            typeof(UiLabel), typeof(UiSprite), typeof(UiTexture),
        };
        foreach (var kind in kinds)
        {
            System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(kind.TypeHandle);
        }
    }

    public SceneObject UIRoot2D
    {
        get
        {
            if (SceneObject.IsAlive(s_uiRoot))
            {
                return s_uiRoot!;
            }
            BundleAssetResolver.Install();
            var uiLayer = LayerNames.NameToLayer("UI");
            var root = new SceneObject(RootName) { Layer = uiLayer };
            var uiRoot = root.AddComponent<UiRoot>();
            uiRoot.ScalingStyle = UiScalingStyle.Constrained;
            uiRoot.ManualWidth = 750;
            uiRoot.ManualHeight = 1334;
            uiRoot.FitHeight = true;
            uiRoot.FitWidth = true;
            root.AddComponent<LiveAndDontDestroy>();
            root.AddComponent<UiPanel>().Depth = -1;

            var cameraObject = new SceneObject("Camera") { Layer = uiLayer };
            cameraObject.Transform.SetParent(root.Transform, false);
            cameraObject.Transform.LocalPosition = new Vector3(0f, 0f, -100f);
            var camera = cameraObject.AddComponent<Camera>();
            camera.Depth = 1;
            camera.ClearFlags = CameraClear.DepthOnly;
            camera.Orthographic = true;
            camera.OrthographicSize = 1f;
            camera.NearClipPlane = -15f;
            camera.FarClipPlane = 15f;
            camera.CullingMask = 1 << uiLayer;
            camera.EventMask = camera.CullingMask;
            var events = cameraObject.AddComponent<UiEventCamera>();
            events.EventReceiverMask = camera.CullingMask;
            events.DebugLog = false;
            s_eventCamera = events;
            s_uiRoot = root;
            return root;
        }
    }

    public UiEventCamera? UIEventCamera => Component.IsAlive(s_eventCamera) ? s_eventCamera : null;

    public SceneObject uiPool
    {
        get
        {
            if (SceneObject.IsAlive(m_uiPool))
            {
                return m_uiPool!;
            }
            var pool = NewChild(UIRoot2D, PoolName);
            pool.SetActive(false);
            m_uiPool = pool;
            return pool;
        }
    }

    /// <summary>Destroys the parking object with every screen under it, when it exists.</summary>
    public void DestroyPool()
    {
        SceneObject.Destroy(m_uiPool);
        m_uiPool = null;
    }

    public SceneObject ModelRoot
    {
        get
        {
            if (SceneObject.IsAlive(s_modelRoot))
            {
                return s_modelRoot!;
            }
            var models = NewChild(UIRoot2D, ModelRootName);
            models.AddComponent<LiveAndDontDestroy>();
            var panel = models.AddComponent<UiPanel>();
            panel.WidgetsAreStatic = true;
            panel.RenderQueueMode = UiRenderQueueMode.StartAt;
            panel.StartingRenderQueue = 2900;
            s_modelRoot = models;
            return models;
        }
    }

    /// <summary>The main camera's object; none when the scene has no main camera.</summary>
    public SceneObject? SoundRoot => Camera.Main?.SceneObject;

    private static SceneObject NewChild(SceneObject parent, string name)
    {
        var child = new SceneObject(name) { Layer = parent.Layer };
        child.Transform.SetParent(parent.Transform, false);
        return child;
    }
}
