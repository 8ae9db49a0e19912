/*
 * Lets a tester pick the start-up settings on a screen and passes them to UpdateParmsData. Init
 * keeps the callback and either shows the live screen again or starts LoadScreen, which opens
 * three bundles in turn and builds the screen from the last. OnCreate restores the stored choices
 * and wires the buttons; clicks change only the component's own flags. OnGoClick saves the flags,
 * takes the screen and its bundles down, writes the settings and finally runs the callback. The
 * callback and bundles sit in static slots because Init and LoadScreen run before a component
 * exists.
 */
using System.Collections;
using Marlo.Core;
using Marlo.Engine;
using Marlo.Engine.Ui;

namespace Marlo.Resource;

/// <summary>
/// The development builds' choice screen: network, SDK use, self-update and test mode, chosen before the
/// start-up goes on and remembered in the key-value store.
/// </summary>
public class ChoiceAppInfoView : Component
{
    public const string KeyWan = "appInfo_wan";
    public const string KeySdk = "appInfo_sdk";
    public const string KeyUpdate = "appInfo_update";
    public const string KeyTest = "appInfo_test";

    /// <summary>
    /// The order is fixed by LoadScreen, which stores entries 0, 1 and 2 as font, atlas and UI
    /// bundle and takes the screen template from the last one.
    /// </summary>
    private static readonly string[] s_bundles = { "font/fontsimhei", "uiatlasb/atlaslogin", UpdateManager.UpdateViewBundle };

    private static readonly HostSlot<ChoiceAppInfoView?> m_instanceSlot = new();
    private static ChoiceAppInfoView? m_instance { get => m_instanceSlot.Value; set => m_instanceSlot.Value = value; }
    private static readonly HostSlot<Component?> m_monoSlot = new();
    private static Component? m_mono { get => m_monoSlot.Value; set => m_monoSlot.Value = value; }
    private static readonly HostSlot<Action?> m_onChoiceSlot = new();
    private static Action? m_onChoice { get => m_onChoiceSlot.Value; set => m_onChoiceSlot.Value = value; }
    private static readonly HostSlot<int> m_intStepSlot = new();
    private static int m_intStep { get => m_intStepSlot.Value; set => m_intStepSlot.Value = value; }
    private static readonly HostSlot<Bundle?> m_fontLoaderSlot = new();
    private static Bundle? m_fontLoader { get => m_fontLoaderSlot.Value; set => m_fontLoaderSlot.Value = value; }
    private static readonly HostSlot<Bundle?> m_atlasLoaderSlot = new();
    private static Bundle? m_atlasLoader { get => m_atlasLoaderSlot.Value; set => m_atlasLoaderSlot.Value = value; }
    private static readonly HostSlot<Bundle?> m_uiLoaderSlot = new();
    private static Bundle? m_uiLoader { get => m_uiLoaderSlot.Value; set => m_uiLoaderSlot.Value = value; }

    private bool m_isWan;
    private bool m_isSdk;
    private bool m_isUpdate;
    private bool m_isTest;
    private SceneObject? m_objWanFlag;
    private SceneObject? m_objSdkFlag;
    private SceneObject? m_objUpdateFlag;
    private SceneObject? m_objTestFlag;
    private SceneObject? m_objTest;

    public static ChoiceAppInfoView? instance => m_instance;

    public bool isWan => m_isWan;

    public bool isSdk => m_isSdk;

    public bool isUpdate => m_isUpdate;

    public bool isTest => m_isTest;

    /// <summary>
    /// A new call replaces the callback of an earlier one that has not run yet. A screen that is
    /// still alive is only activated, so it keeps its current flags and does not read the store
    /// again.
    /// </summary>
    public static void Init(Action? call, Component mono)
    {
        m_mono = mono;
        m_onChoice = call;
        if (Component.IsAlive(m_instance))
        {
            m_instance!.SceneObject.SetActive(true);
            return;
        }
        m_intStep = 0;
        mono.StartTask(LoadScreen());
    }

    /// <summary>
    /// Runs as a task: each yield waits for one bundle before the next is opened, and m_intStep
    /// counts those finished, from 1 to 3.
    /// </summary>
    private static IEnumerator LoadScreen()
    {
        var opened = new Bundle?[s_bundles.Length];
        for (var i = 0; i < s_bundles.Length; i++)
        {
            var open = Bundle.LoadFromFileAsync(ResourcePath.GetStreamFilePath(s_bundles[i]));
            yield return open;
            opened[i] = open.Bundle;
            m_intStep = i + 1;
        }
        (m_fontLoader, m_atlasLoader, m_uiLoader) = (opened[0], opened[1], opened[2]);
        m_mono = null;
        // A missing bundle and a bundle without a template both end as null here, so one check
        // covers both.
        var template = m_uiLoader?.LoadAllAssets<SceneTemplateAsset>().FirstOrDefault();
        if (template == null)
        {
            Log.Error("obj is null ,path=" + UpdateManager.UpdateViewBundle);
            yield break;
        }
        var screen = UIModelManager.Instance.AddChild(LayerManager.Instance.UIRoot2D, template);
        screen?.AddComponent<ChoiceAppInfoView>();
    }

    protected override void OnCreate()
    {
        m_instance = this;
        var store = AppInfo.Store;
        // Only a stored 1 means on. With nothing stored yet, self-update starts on and the other
        // three start off.
        m_isWan = store.GetInt(KeyWan, 0) == 1;
        m_isSdk = store.GetInt(KeySdk, 0) == 1;
        m_isUpdate = store.GetInt(KeyUpdate, 1) == 1;
        m_isTest = store.GetInt(KeyTest, 0) == 1;
        m_objWanFlag = RkUICommonTools.GetChild(SceneObject, "wan/flag");
        m_objSdkFlag = RkUICommonTools.GetChild(SceneObject, "sdk/flag");
        m_objUpdateFlag = RkUICommonTools.GetChild(SceneObject, "update/flag");
        m_objTestFlag = RkUICommonTools.GetChild(SceneObject, "test/flag");
        m_objTest = RkUICommonTools.GetChild(SceneObject, "test");
        OnClick("wan", OnWanClick);
        OnClick("sdk", OnSdkClick);
        OnClick("update", OnUpdateClick);
        OnClick("test", OnTestClick);
        OnClick("btn", OnGoClick);
        ShowView();
    }

    /// <summary>
    /// Makes the handler the button's only one, adding a UiButton where the child has none. A child
    /// absent from the template is skipped, leaving that choice at its stored value.
    /// </summary>
    private void OnClick(string child, Action handler)
    {
        var obj = RkUICommonTools.GetChild(SceneObject, child);
        if (obj == null)
        {
            return;
        }
        var button = obj.GetComponent<UiButton>() ?? obj.AddComponent<UiButton>();
        button.OnClick.Clear();
        button.OnClick.Add(new UiEventCallback(handler));
    }

    private void ShowView()
    {
        m_objWanFlag?.SetActive(m_isWan);
        m_objSdkFlag?.SetActive(m_isSdk);
        m_objUpdateFlag?.SetActive(m_isUpdate);
        m_objTestFlag?.SetActive(m_isTest);
        // The test row shows only with WAN on, because test mode has an effect only there. Hiding
        // the row does not clear m_isTest.
        m_objTest?.SetActive(m_isWan);
    }

    /// <summary>
    /// Flips the flag in memory and redraws; the store and UpdateParmsData stay unchanged until
    /// OnGoClick.
    /// </summary>
    public void OnWanClick()
    {
        m_isWan = !m_isWan;
        ShowView();
    }

    public void OnSdkClick()
    {
        m_isSdk = !m_isSdk;
        ShowView();
    }

    public void OnUpdateClick()
    {
        m_isUpdate = !m_isUpdate;
        ShowView();
    }

    public void OnTestClick()
    {
        m_isTest = !m_isTest;
        ShowView();
    }

    /// <summary>
    /// Commits the choices. The callback has to come last, since the start-up it continues relies
    /// on the settings written just before it.
    /// </summary>
    public void OnGoClick()
    {
        var store = AppInfo.Store;
        store.SetInt(KeyWan, m_isWan ? 1 : 0);
        store.SetInt(KeySdk, m_isSdk ? 1 : 0);
        store.SetInt(KeyUpdate, m_isUpdate ? 1 : 0);
        store.SetInt(KeyTest, m_isTest ? 1 : 0);
        store.Save();

        // The screen goes before the bundles it was built from. Clearing the slots afterwards
        // drops the references to unloaded bundles, and a later Init loads them afresh.
        SceneObject.Destroy(SceneObject);
        m_fontLoader?.Unload(true);
        m_atlasLoader?.Unload(true);
        m_uiLoader?.Unload(true);
        (m_fontLoader, m_atlasLoader, m_uiLoader) = (null, null, null);
        m_instance = null;
        m_mono = null;

        // The flags are ordinary fields of this object, so they can still be read after its scene
        // object was destroyed.
        UpdateParmsData.isUpdate = m_isUpdate;
        UpdateParmsData.isUseSDK = m_isSdk;
        UpdateParmsData.SetNetworkType(m_isWan ? "wan" : "lan");
        // Test with WAN gives ReleaseFTP. Test without WAN, possible because the hidden flag is
        // kept, gives ReleaseCDN like the remaining combinations.
        UpdateParmsData.SetVersionType(m_isTest && m_isWan ? "release_ftp" : "release_cdn");

        // The slot is emptied before the call, so a callback that calls Init again can store a new
        // one without it being wiped here.
        var call = m_onChoice;
        m_onChoice = null;
        call?.Invoke();
    }

    protected override void OnDestroyed()
    {
        // Clears the slot only if it still points to this screen, so a late destruction cannot
        // drop a newer one.
        if (m_instance == this)
        {
            m_instance = null;
        }
    }
}
