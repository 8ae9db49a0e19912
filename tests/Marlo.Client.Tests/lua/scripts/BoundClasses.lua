-- Walks the host classes the scripts are promised and reports what a state lacks.
-- Returns a list of lines: "class <path>" for a class table that is absent, "member <path>.<name>"
-- for a member the class does not offer. "New" stands for "constructible".

local classes = {
  ["Marlo.Core.ActiveEventListener"] = "Get current onAwake onActiveSelf onDestroy",
  ["Marlo.Core.ActiveEventListener.VoidDelegate"] = "New",
  ["Marlo.Core.ActiveEventListener.BoolDelegate"] = "New",
  ["Marlo.Core.BasicByteOperation"] = "New write toBool toByte toSByte toShort toUShort toInt toUInt toLong toULong ByteToString",
  ["Marlo.Core.ByteReader"] = "New ReSet Close ReadByteArr ReadBoolean ReadByte ReadSByte ReadShort ReadUShort ReadInt ReadUInt ReadLong ReadULong ReadString intReadIndex isReadEnd",
  ["Marlo.Core.ByteWriter"] = "New WriteByte WriteByteArr Write ToArray WriteBoolean WriteSByte WriteShort WriteUShort WriteInt WriteUInt WriteLong WriteULong WriteString",
  ["Marlo.Core.GameModelItem"] = "HideItem ShowItem IsShow Release Destroy ds modelUrl itemPoolType freeInPool modelPool",
  ["Marlo.Core.GameModelPool"] = "New GetPoolType GetPath HaveSeed SeedModel GetModel FreeModel DestroyModel UnLoad DestroyAll fltAutoClearTime dicLiveAcross",
  ["Marlo.Core.GameModelPool.GetSeedFinish"] = "New",
  ["Marlo.Core.GameModelPool.GetModeFinish"] = "New",
  ["Marlo.Core.GameNetWork"] = "New Clear ConnectGame Disconnect Update SendMessage onSocketMessage emptyBytes bConnected gameSocket",
  ["Marlo.Core.HttpMgr"] = "New Get Post YieldPost",
  ["Marlo.Core.IconModelPool"] = "New UnloadAsset GetIconTexture2D GetIconTexture DestroyAll dicIconLiveAcross",
  ["Marlo.Core.KeyWordTools"] = "New Query Replace FilterEmoji GetKeyBoardHeight keyTreeB",
  ["Marlo.Core.LuaToCsInterface"] = "New BackToLogin OnBackToLogin StartSilentDown StopSilentDown LoadFile isBackToLogin",
  ["Marlo.Core.ObjComTools"] = "New PrintType PrintLog GetMD5 UpdatePingValue LongSub LongAdd LongDiv LongDivFloor LongMax LongEquip LongNoMax LongMul OnIntoGame AddButtonClick SetEventDelegate SetObjectParent SetObjectLayer GetChild AddComponent GetComponent TryGetComponent GetChildComponent RevertPosition GetType",
  ["Marlo.Core.ParticleClip"] = "Set UIPanelStatic",
  ["Marlo.Core.RecordInterface"] = "Reset SDKCall SDKLazyCall SDKCallWithReturn Instance",
  ["Marlo.Core.RecordManager"] = "ResIsExist StringToRecordFile MyRecordToString RecordFilePath RecordWwwPath Instance",
  ["Marlo.Core.ShaderManager"] = "New Init GetShader GetShaderName",
  ["Marlo.Core.SortBehavior"] = "Adjust Get widget addNum isAlwayUpdate panel",
  ["Marlo.Core.SoundManager"] = "New Update PlaySound StopSound PauseSound ResumeSound ClearSound IsActiving StopAllSound StopAllEffect StopAllMusic EnableSound ClearSoundAndMusic ClearEffect StopMusic Instance fltSoundVolume fltMusicVolume",
  ["Marlo.Core.SpineClip"] = "ResetShader ResetNormalShader Set UIPanelStatic",
  ["Marlo.Core.SpineSortBehavior"] = "Adjust Get widget addNum isAlwayUpdate panel controllerMaterialByOut",
  ["Marlo.Core.UIModelManager"] = "New DestroyAll UnLoad GetAssetObject GetUIObject DestroyUIObject AddChild GetRootPath",
  ["Marlo.Core.UIModelManager.LoadUIFinish"] = "New",
  ["Marlo.Core.RkTweenApha"] = "Begin from to value",
  ["Marlo.Core.RkTweener"] = "ReStart current loop duration delay loopGap style ignoreTimeScale onFinished amountPerDelta",
  ["Marlo.Core.RkTweener.Style"] = "Once Loop PingPong IntToEnum",
  ["Marlo.Core.RkTweenPhysics"] = "Begin Play Reset from header delay duration gravity ignoreTimeScale worldSpace onFinished value",
  ["Marlo.Core.RkTweenPosition"] = "Begin from to worldSpace cachedTransform value",
  ["Marlo.Core.RkTweenScale"] = "Begin from to cachedTransform value",
  ["Marlo.Core.TweenLabelShow"] = "Begin Play Reset label delay fltGap strContent ignoreTimeScale onFinished value",
  ["Marlo.Core.OnLuaSocketMessage"] = "New",
  ["Marlo.Core.TextureLoadedCall"] = "New",
  ["Marlo.Core.HttpCallback"] = "New",
  ["Marlo.Resource.ResourceManager"] = "EncryptBytes DecryptBytes ListLoader GetAbName CompareVersion FlagMissingLuaFile FlagMissingResFile GetResLocation SetLoadingConfig DownModules UnloadUnusedAssets Cache Load LoadLoader Unload intLoaderLimit isForceUnLoad isDebug Instance",
  ["Marlo.Resource.SilentDownManager"] = "StartSilentDown StopSilentDown DownFile renderInterval Instance intLimitDownCount intTotalNum intCurNum",
  ["Marlo.Resource.UpdateParmsData"] = "New SetNetworkType GetNetworkType SetVersionType GetVersionType dicVersionType isFirstEnterGame isUpdate isUseSDK isInWhiteList buildTime strAppVersion strResVersion strCodeVersion strChanneld strGameChanneld strGameId strSdkName strSdkId strStreamVes intPackageVes networkType versionType isPreServer version",
  ["Marlo.Resource.ResourceCallback"] = "New",
  ["Marlo.Resource.AssetBundleLoader.OnLoaderLoaded"] = "New",
  ["Marlo.SDK.SDKInterface"] = "Reset Init SDKCall SDKCallWithReturn Instance",
  ["LayerManager"] = "New UIEventCamera UIRoot2D uiPool ModelRoot SoundRoot",
  ["RkScrollPageEvent"] = "OnClick OnPress Get onClick onPress widget scrollPage parms intIndex",
  ["RkScrollPageEvent.BoolDelegate"] = "New",
  ["RkScrollPageEvent.VoidDelegate"] = "New",
  ["RkScrollPage"] = "OnDrag OnDragStart OnDragEnd AddEvent RemoveEvent RestrictWidgetDepth movement cellParent dragArear panel onPageChange duration isDraging viewWidth viewHeight pageCount intPageIndex depth",
  ["RkScrollPage.Movement"] = "Horizontal Vertical IntToEnum",
  ["PolygonalMesh"] = "UseExample InitData SetData CreatePolygon radius vertexs mainTex",
  ["SceneScrollScript"] = "ScrollPoistion SetPosition ResetSize Drag onMoved onMoving intW intH smoothDragStart pivot moveMent dragTrans dragObjSpeeds momentumAmount reduceStrength position",
  ["SceneScrollScript.OnMoved"] = "New",
  ["SynchroEffect"] = "SetSprite v spriteName",
  ["TweenBezier"] = "Begin from to midle worldSpace cachedTransform value",
  ["TweenLabelNum"] = "Begin Reset from to duration delay gap ignoreTimeScale max onFinished label strFormat",
  ["TweenScrollPosition"] = "Begin SetStartToCurrentValue SetEndToCurrentValue from to cachedWidget fillAmount value",
}

for _, name in ipairs({ "GameModelPool", "GameNetWork", "IconModelPool", "KeyWordTools", "LuaToCsInterface", "ShaderManager", "UIModelManager" }) do
  classes["Singleton_Marlo_Core_" .. name] = "Instance initEd ContainInstance"
end
classes["Singleton_LayerManager"] = "Instance initEd ContainInstance"

local function resolve(path)
  local node = _G
  for part in path:gmatch("[^%.]+") do
    if type(node) ~= "table" then
      return nil
    end
    node = rawget(node, part)
  end
  return node
end

local report = {}
local names = {}
for path in pairs(classes) do
  names[#names + 1] = path
end
table.sort(names)
for _, path in ipairs(names) do
  local cls = resolve(path)
  local offered = cls and hostclass.members(cls)
  if not offered then
    report[#report + 1] = "class " .. path
  else
    local set = {}
    for _, m in ipairs(offered) do
      set[m] = true
    end
    for member in classes[path]:gmatch("%S+") do
      if not set[member] then
        report[#report + 1] = "member " .. path .. "." .. member
      end
    end
  end
end
return report
