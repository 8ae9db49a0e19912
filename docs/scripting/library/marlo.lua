---@meta
-- Definitions of the host classes for the Lua language server, generated from the bindings: do not edit.
-- Regenerate with: MARLO_WRITE_SURFACE=1 dotnet test tests/Marlo.Client.Tests -c Release --filter FullyQualifiedName~ScriptSurfaceTests
-- The reference these mirror: docs/scripting/README.md

---The component kind names ObjComTools.AddComponent, GetComponent and their kin accept.
---@alias Marlo.ComponentKind
---| "Camera"
---| "HitBox2D"
---| "KeyframeAnimator"
---| "LineStrip"
---| "PolygonalMesh"
---| "RkScrollPage"
---| "RkScrollPageEvent"
---| "RkSortBehavior"
---| "RkTweenApha"
---| "RkTweenPhysics"
---| "RkTweenPosition"
---| "RkTweenScale"
---| "RkTweener"
---| "SceneScrollScript"
---| "SkeletonAnimator"
---| "SynchroEffect"
---| "TweenBezier"
---| "TweenLabelNum"
---| "TweenLabelShow"
---| "UiButton"
---| "UiButtonColor"
---| "UiButtonScale"
---| "UiEventCamera"
---| "UiEventListener"
---| "UiGrid"
---| "UiInput"
---| "UiLabel"
---| "UiPanel"
---| "UiPopupList"
---| "UiRoot"
---| "UiScrollView"
---| "UiSlider"
---| "UiSprite"
---| "UiTable"
---| "UiTexture"
---| "UiToggle"
---| "UiTween"
---| "UiTweenAlpha"
---| "UiTweenColor"
---| "UiTweenFill"
---| "UiTweenHeight"
---| "UiTweenPosition"
---| "UiTweenRotation"
---| "UiTweenScale"
---| "UiTweenWidth"
---| "UiWidget"
---| "WorldSprite"

Marlo = {}
Marlo.Core = {}
Marlo.Engine = {}
Marlo.Engine.Ui = {}
Marlo.Resource = {}
Marlo.Resource.AssetBundleLoader = {}
Marlo.SDK = {}
System = {}
System.Collections = {}
System.Collections.Generic = {}
System.IO = {}
System.Numerics = {}

---class (host type LayerManager)
---@class LayerManager : Singleton_LayerManager
---@field ModelRoot Marlo.Engine.SceneObject read-only
---@field SoundRoot Marlo.Engine.SceneObject read-only
---@field UIEventCamera Marlo.Engine.Ui.UiEventCamera read-only
---@field UIRoot2D Marlo.Engine.SceneObject read-only
---@field uiPool Marlo.Engine.SceneObject read-only
---@overload fun(): LayerManager
LayerManager = {}

---@return LayerManager
function LayerManager.New() end

---class (host type Marlo.Core.ActiveEventListener)
---@class Marlo.Core.ActiveEventListener : Marlo.Engine.Component
---@field current Marlo.Core.ActiveEventListener static, read/write
---@field onActiveSelf fun(value: boolean)|Marlo.Core.ActiveEventListener.BoolDelegate read/write
---@field onAwake fun()|Marlo.Core.ActiveEventListener.VoidDelegate read/write
---@field onDestroy fun()|Marlo.Core.ActiveEventListener.VoidDelegate read/write
Marlo.Core.ActiveEventListener = {}

---@param go Marlo.Engine.SceneObject
---@return Marlo.Core.ActiveEventListener
function Marlo.Core.ActiveEventListener.Get(go) end

---callback (host type Marlo.Core.ActiveEventListener.BoolDelegate)
---@class Marlo.Core.ActiveEventListener.BoolDelegate
---@overload fun(fn: fun(value: boolean)): Marlo.Core.ActiveEventListener.BoolDelegate
Marlo.Core.ActiveEventListener.BoolDelegate = {}

---@param fn fun(value: boolean)
---@return Marlo.Core.ActiveEventListener.BoolDelegate
function Marlo.Core.ActiveEventListener.BoolDelegate.New(fn) end

---callback (host type Marlo.Core.ActiveEventListener.VoidDelegate)
---@class Marlo.Core.ActiveEventListener.VoidDelegate
---@overload fun(fn: fun()): Marlo.Core.ActiveEventListener.VoidDelegate
Marlo.Core.ActiveEventListener.VoidDelegate = {}

---@param fn fun()
---@return Marlo.Core.ActiveEventListener.VoidDelegate
function Marlo.Core.ActiveEventListener.VoidDelegate.New(fn) end

---class (host type Marlo.Core.AppFacde)
---@class Marlo.Core.AppFacde : Singleton_Marlo_Core_AppFacde
---@field ClientError string "ClientError"
---@field KeyWord string "KeyWord"
---@field Lua string "Lua"
---@field Record string "Record"
---@field SDK string "SDK"
Marlo.Core.AppFacde = {}

---@param proxy Marlo.Core.BasicProxy
function Marlo.Core.AppFacde:RegisterProxy(proxy) end

---@param name string
function Marlo.Core.AppFacde:RemoveProxy(name) end

---@param name string
---@return Marlo.Core.BasicProxy
function Marlo.Core.AppFacde:RetrieveProxy(name) end

---class (host type Marlo.Core.BasicByteOperation)
---@class Marlo.Core.BasicByteOperation
---@overload fun(): Marlo.Core.BasicByteOperation
Marlo.Core.BasicByteOperation = {}

---@return Marlo.Core.BasicByteOperation
function Marlo.Core.BasicByteOperation.New() end

---@param InBytes string
---@return string
function Marlo.Core.BasicByteOperation.ByteToString(InBytes) end

---@param buffer string
---@param index integer
---@return boolean
function Marlo.Core.BasicByteOperation.toBool(buffer, index) end

---@param buffer string
---@param index integer
---@return integer
function Marlo.Core.BasicByteOperation.toByte(buffer, index) end

---@param buffer string
---@param index integer
---@return integer
function Marlo.Core.BasicByteOperation.toInt(buffer, index) end

---@param buffer string
---@param index integer
---@return integer
function Marlo.Core.BasicByteOperation.toLong(buffer, index) end

---@param buffer string
---@param index integer
---@return integer
function Marlo.Core.BasicByteOperation.toSByte(buffer, index) end

---@param buffer string
---@param index integer
---@return integer
function Marlo.Core.BasicByteOperation.toShort(buffer, index) end

---@param buffer string
---@param index integer
---@return integer
function Marlo.Core.BasicByteOperation.toUInt(buffer, index) end

---@param buffer string
---@param index integer
---@return integer
function Marlo.Core.BasicByteOperation.toULong(buffer, index) end

---@param buffer string
---@param index integer
---@return integer
function Marlo.Core.BasicByteOperation.toUShort(buffer, index) end

---@overload fun(buffer: string, value: integer, width?: integer): string
---@param buffer string
---@param value boolean
---@return string
function Marlo.Core.BasicByteOperation.write(buffer, value) end

---class (host type Marlo.Core.BasicProxy)
---@class Marlo.Core.BasicProxy
---@field proxyName string read-only
Marlo.Core.BasicProxy = {}

function Marlo.Core.BasicProxy:Register() end

function Marlo.Core.BasicProxy:UnRegister() end

---class (host type Marlo.Core.ByteReader)
---@class Marlo.Core.ByteReader
---@field intReadIndex integer read/write, integer(uint)
---@field isReadEnd boolean read-only
---@overload fun(data: string): Marlo.Core.ByteReader
Marlo.Core.ByteReader = {}

---@param data string
---@return Marlo.Core.ByteReader
function Marlo.Core.ByteReader.New(data) end

function Marlo.Core.ByteReader:Close() end

---@param data string
function Marlo.Core.ByteReader:ReSet(data) end

---@return boolean
function Marlo.Core.ByteReader:ReadBoolean() end

---@return integer
function Marlo.Core.ByteReader:ReadByte() end

---@return string
function Marlo.Core.ByteReader:ReadByteArr() end

---@return integer
function Marlo.Core.ByteReader:ReadInt() end

---@return integer
function Marlo.Core.ByteReader:ReadLong() end

---@return integer
function Marlo.Core.ByteReader:ReadSByte() end

---@return integer
function Marlo.Core.ByteReader:ReadShort() end

---@return string
function Marlo.Core.ByteReader:ReadString() end

---@return integer
function Marlo.Core.ByteReader:ReadUInt() end

---@return integer
function Marlo.Core.ByteReader:ReadULong() end

---@return integer
function Marlo.Core.ByteReader:ReadUShort() end

---class (host type Marlo.Core.ByteWriter)
---@class Marlo.Core.ByteWriter
---@overload fun(): Marlo.Core.ByteWriter
Marlo.Core.ByteWriter = {}

---@return Marlo.Core.ByteWriter
function Marlo.Core.ByteWriter.New() end

---@return string
function Marlo.Core.ByteWriter:ToArray() end

---@param buffer string
---@param offset integer
---@param count integer
function Marlo.Core.ByteWriter:Write(buffer, offset, count) end

---@param value boolean
function Marlo.Core.ByteWriter:WriteBoolean(value) end

---@param value integer
function Marlo.Core.ByteWriter:WriteByte(value) end

---@param value string?
function Marlo.Core.ByteWriter:WriteByteArr(value) end

---@param value integer
function Marlo.Core.ByteWriter:WriteInt(value) end

---@param value integer
function Marlo.Core.ByteWriter:WriteLong(value) end

---@param value integer
function Marlo.Core.ByteWriter:WriteSByte(value) end

---@param value integer
function Marlo.Core.ByteWriter:WriteShort(value) end

---@param value string?
function Marlo.Core.ByteWriter:WriteString(value) end

---@param value integer
function Marlo.Core.ByteWriter:WriteUInt(value) end

---@param value integer
function Marlo.Core.ByteWriter:WriteULong(value) end

---@param value integer
function Marlo.Core.ByteWriter:WriteUShort(value) end

---class (host type Marlo.Core.GameModelItem)
---@class Marlo.Core.GameModelItem : Marlo.Engine.Component
---@field ds Marlo.Engine.SceneObject read-only
---@field freeInPool boolean read/write
---@field itemPoolType integer read/write
---@field modelPool Marlo.Core.GameModelPool read/write
---@field modelUrl string read/write
Marlo.Core.GameModelItem = {}

function Marlo.Core.GameModelItem:Destroy() end

---@param component Marlo.Engine.Component?
function Marlo.Core.GameModelItem.Destroy(component) end

function Marlo.Core.GameModelItem:HideItem() end

---@return boolean
function Marlo.Core.GameModelItem:IsShow() end

function Marlo.Core.GameModelItem:Release() end

function Marlo.Core.GameModelItem:ShowItem() end

---class (host type Marlo.Core.GameModelPool)
---@class Marlo.Core.GameModelPool : Singleton_Marlo_Core_GameModelPool
---@field dicLiveAcross System.Object read/write, System.Object(System.Collections.Generic.Dictionary<int,System.Collections.Generic.List<string>>)
---@field fltAutoClearTime number static, read/write, number(float)
---@overload fun(): Marlo.Core.GameModelPool
Marlo.Core.GameModelPool = {}

---@return Marlo.Core.GameModelPool
function Marlo.Core.GameModelPool.New() end

---@param intIconId integer
function Marlo.Core.GameModelPool:DestroyAll(intIconId) end

---@param model Marlo.Core.GameModelItem?
function Marlo.Core.GameModelPool:DestroyModel(model) end

---@param model Marlo.Core.GameModelItem?
function Marlo.Core.GameModelPool:FreeModel(model) end

---@param modelUrl string?
---@param itemPoolType integer
---@param callBack fun(modeItem: Marlo.Core.GameModelItem)|Marlo.Core.GameModelPool.GetModeFinish|nil
---@param intMaxPool integer
---@return boolean
function Marlo.Core.GameModelPool:GetModel(modelUrl, itemPoolType, callBack, intMaxPool) end

---@param modelUrl string
---@param itemPoolType integer
---@return string
function Marlo.Core.GameModelPool.GetPath(modelUrl, itemPoolType) end

---@param itemPoolType integer
---@return Marlo.Core.PoolTypeVo
function Marlo.Core.GameModelPool.GetPoolType(itemPoolType) end

---@param modelUrl string
---@param itemPoolType integer
---@return boolean
function Marlo.Core.GameModelPool:HaveSeed(modelUrl, itemPoolType) end

---@param modelUrl string
---@param itemPoolType integer
---@param callBack fun(bSucess: boolean)|Marlo.Core.GameModelPool.GetSeedFinish|nil
function Marlo.Core.GameModelPool:SeedModel(modelUrl, itemPoolType, callBack) end

---@param modelUrl string
---@param itemPoolType integer
function Marlo.Core.GameModelPool:UnLoad(modelUrl, itemPoolType) end

---callback (host type Marlo.Core.GameModelPool.GetModeFinish)
---@class Marlo.Core.GameModelPool.GetModeFinish
---@overload fun(fn: fun(modeItem: Marlo.Core.GameModelItem)): Marlo.Core.GameModelPool.GetModeFinish
Marlo.Core.GameModelPool.GetModeFinish = {}

---@param fn fun(modeItem: Marlo.Core.GameModelItem)
---@return Marlo.Core.GameModelPool.GetModeFinish
function Marlo.Core.GameModelPool.GetModeFinish.New(fn) end

---callback (host type Marlo.Core.GameModelPool.GetSeedFinish)
---@class Marlo.Core.GameModelPool.GetSeedFinish
---@overload fun(fn: fun(bSucess: boolean)): Marlo.Core.GameModelPool.GetSeedFinish
Marlo.Core.GameModelPool.GetSeedFinish = {}

---@param fn fun(bSucess: boolean)
---@return Marlo.Core.GameModelPool.GetSeedFinish
function Marlo.Core.GameModelPool.GetSeedFinish.New(fn) end

---class (host type Marlo.Core.GameNetWork)
---@class Marlo.Core.GameNetWork : Singleton_Marlo_Core_GameNetWork
---@field bConnected boolean read-only
---@field emptyBytes string static, read/write, string(bytes)
---@field gameSocket System.Object read-only, System.Object(Marlo.Core.TcpSocketClient)
---@field onSocketMessage fun(cmd: integer, buffer: Marlo.Core.ByteReader)|Marlo.Core.OnLuaSocketMessage read/write
---@overload fun(): Marlo.Core.GameNetWork
Marlo.Core.GameNetWork = {}

---@return Marlo.Core.GameNetWork
function Marlo.Core.GameNetWork.New() end

function Marlo.Core.GameNetWork:Clear() end

---@param ip string
---@param port integer
function Marlo.Core.GameNetWork:ConnectGame(ip, port) end

function Marlo.Core.GameNetWork:Disconnect() end

---@overload fun(self: Marlo.Core.GameNetWork, cmd: integer, bytes: string)
---@param cmd integer
function Marlo.Core.GameNetWork:SendMessage(cmd) end

---@param curTime number
---@param tick number
function Marlo.Core.GameNetWork:Update(curTime, tick) end

---callback (host type Marlo.Core.HttpCallback)
---@class Marlo.Core.HttpCallback
---@overload fun(fn: fun(isSus: boolean, str: string)): Marlo.Core.HttpCallback
Marlo.Core.HttpCallback = {}

---@param fn fun(isSus: boolean, str: string)
---@return Marlo.Core.HttpCallback
function Marlo.Core.HttpCallback.New(fn) end

---class (host type Marlo.Core.HttpMgr)
---@class Marlo.Core.HttpMgr
---@overload fun(): Marlo.Core.HttpMgr
Marlo.Core.HttpMgr = {}

---@return Marlo.Core.HttpMgr
function Marlo.Core.HttpMgr.New() end

---@overload fun(url: string, callBack: fun(isSus: boolean, str: string)|Marlo.Core.HttpCallback|nil, isAll: boolean)
---@param url string
---@param callBack fun(isSus: boolean, str: string)|Marlo.Core.HttpCallback|nil
function Marlo.Core.HttpMgr.Get(url, callBack) end

---@overload fun(url: string, strJson: string, callBack: fun(isSus: boolean, str: string)|Marlo.Core.HttpCallback|nil, isAll: boolean)
---@param url string
---@param strJson string
---@param callBack fun(isSus: boolean, str: string)|Marlo.Core.HttpCallback|nil
function Marlo.Core.HttpMgr.Post(url, strJson, callBack) end

---@param url string
---@param strJson string
---@param callBack fun(isSus: boolean, str: string)|Marlo.Core.HttpCallback|nil
---@return any
function Marlo.Core.HttpMgr.YieldPost(url, strJson, callBack) end

---class (host type Marlo.Core.IconModelPool)
---@class Marlo.Core.IconModelPool : Singleton_Marlo_Core_IconModelPool
---@field dicIconLiveAcross System.Object read/write, System.Object(System.Collections.Generic.Dictionary<int,System.Collections.Generic.List<string>>)
---@overload fun(): Marlo.Core.IconModelPool
Marlo.Core.IconModelPool = {}

---@return Marlo.Core.IconModelPool
function Marlo.Core.IconModelPool.New() end

---@param intIconId integer
function Marlo.Core.IconModelPool:DestroyAll(intIconId) end

---@param path string?
---@param uitexture Marlo.Engine.Ui.UiTexture?
---@param call fun(obj: Marlo.Engine.Texture)|Marlo.Core.TextureLoadedCall|nil
---@param makePerfect boolean
function Marlo.Core.IconModelPool:GetIconTexture(path, uitexture, call, makePerfect) end

---@param path string?
---@param uitexture Marlo.Engine.Ui.UiTexture?
---@param call fun(obj: Marlo.Engine.Texture)|Marlo.Core.TextureLoadedCall|nil
---@param makePerfect boolean
function Marlo.Core.IconModelPool:GetIconTexture2D(path, uitexture, call, makePerfect) end

---@param path string
function Marlo.Core.IconModelPool:UnloadAsset(path) end

---class (host type Marlo.Core.KeyWordTools)
---@class Marlo.Core.KeyWordTools : Singleton_Marlo_Core_KeyWordTools
---@field isTreeLoaded boolean read-only
---@field keyTreeB System.Object read/write, System.Object(Marlo.Core.KeyWordTreeB)
---@overload fun(): Marlo.Core.KeyWordTools
Marlo.Core.KeyWordTools = {}

---@return Marlo.Core.KeyWordTools
function Marlo.Core.KeyWordTools.New() end

---@param word string?
---@return string
function Marlo.Core.KeyWordTools:FilterEmoji(word) end

---@return number
function Marlo.Core.KeyWordTools:GetKeyBoardHeight() end

---@param callback fun()|System.Action|nil
function Marlo.Core.KeyWordTools:OnTreeLoaded(callback) end

---@param word string?
---@return boolean
function Marlo.Core.KeyWordTools:Query(word) end

---@param word string?
---@return string
function Marlo.Core.KeyWordTools:Replace(word) end

---class (host type Marlo.Core.LuaToCsInterface)
---@class Marlo.Core.LuaToCsInterface : Singleton_Marlo_Core_LuaToCsInterface
---@field isBackToLogin boolean read/write
---@overload fun(): Marlo.Core.LuaToCsInterface
Marlo.Core.LuaToCsInterface = {}

---@return Marlo.Core.LuaToCsInterface
function Marlo.Core.LuaToCsInterface.New() end

function Marlo.Core.LuaToCsInterface:BackToLogin() end

---@param files string[]|System.Array
function Marlo.Core.LuaToCsInterface:LoadFile(files) end

function Marlo.Core.LuaToCsInterface:OnBackToLogin() end

---@param isAlwayGetDownList boolean
function Marlo.Core.LuaToCsInterface:StartSilentDown(isAlwayGetDownList) end

function Marlo.Core.LuaToCsInterface:StopSilentDown() end

---class (host type Marlo.Core.ObjComTools)
---@class Marlo.Core.ObjComTools
---@overload fun(): Marlo.Core.ObjComTools
Marlo.Core.ObjComTools = {}

---@return Marlo.Core.ObjComTools
function Marlo.Core.ObjComTools.New() end

---@overload fun(obj: Marlo.Engine.SceneObject?, func: fun()|System.Action, oneShot: boolean)
---@param button Marlo.Engine.Ui.UiButton?
---@param func fun()|System.Action
---@param oneShot boolean
function Marlo.Core.ObjComTools.AddButtonClick(button, func, oneShot) end

---@overload fun(obj: Marlo.Engine.SceneObject?, type: System.Type?): Marlo.Engine.Component?
---@param obj Marlo.Engine.SceneObject?
---@param name Marlo.ComponentKind|nil
---@return Marlo.Engine.Component?
function Marlo.Core.ObjComTools.AddComponent(obj, name) end

---@overload fun(tr: Marlo.Engine.Transform, path: string): Marlo.Engine.SceneObject?
---@param obj Marlo.Engine.SceneObject
---@param path string
---@return Marlo.Engine.SceneObject?
function Marlo.Core.ObjComTools.GetChild(obj, path) end

---@overload fun(obj: Marlo.Engine.SceneObject, path: string, type: System.Type?): Marlo.Engine.Component?
---@param obj Marlo.Engine.SceneObject
---@param path string
---@param name Marlo.ComponentKind|nil
---@return Marlo.Engine.Component?
function Marlo.Core.ObjComTools.GetChildComponent(obj, path, name) end

---@overload fun(obj: Marlo.Engine.SceneObject?, type: System.Type?): Marlo.Engine.Component?
---@param obj Marlo.Engine.SceneObject?
---@param name Marlo.ComponentKind|nil
---@return Marlo.Engine.Component?
function Marlo.Core.ObjComTools.GetComponent(obj, name) end

---@param str1 string
---@return string
function Marlo.Core.ObjComTools.GetMD5(str1) end

---@param name Marlo.ComponentKind
---@return System.Type?
function Marlo.Core.ObjComTools.GetType(name) end

---@param a integer
---@param b integer
---@return integer
function Marlo.Core.ObjComTools.LongAdd(a, b) end

---@param a integer
---@param b integer
---@return number
function Marlo.Core.ObjComTools.LongDiv(a, b) end

---@param a integer
---@param b integer
---@return number
function Marlo.Core.ObjComTools.LongDivFloor(a, b) end

---@param a integer
---@param b integer
---@return boolean
function Marlo.Core.ObjComTools.LongEquip(a, b) end

---@param a integer
---@param b integer
---@return boolean
function Marlo.Core.ObjComTools.LongMax(a, b) end

---@param flt number
---@param lg integer
---@return integer
function Marlo.Core.ObjComTools.LongMul(flt, lg) end

---@param a integer
---@param b integer
---@return boolean
function Marlo.Core.ObjComTools.LongNoMax(a, b) end

---@param a integer
---@param b integer
---@return integer
function Marlo.Core.ObjComTools.LongSub(a, b) end

function Marlo.Core.ObjComTools.OnIntoGame() end

---@param msg string?
function Marlo.Core.ObjComTools.PrintLog(msg) end

---@param obj any
---@param param any
function Marlo.Core.ObjComTools.PrintType(obj, param) end

---@param scroll Marlo.Engine.Ui.UiScrollView
function Marlo.Core.ObjComTools.RevertPosition(scroll) end

---@param list System.Collections.Generic.List_UiEventCallback
---@param func fun()|System.Action|nil
---@param isOneShot boolean
function Marlo.Core.ObjComTools.SetEventDelegate(list, func, isOneShot) end

---@param go Marlo.Engine.SceneObject
---@param layer integer
function Marlo.Core.ObjComTools.SetObjectLayer(go, layer) end

---@param obj Marlo.Engine.SceneObject
---@param parent Marlo.Engine.SceneObject?
---@param bReset boolean
function Marlo.Core.ObjComTools.SetObjectParent(obj, parent, bReset) end

---@overload fun(obj: Marlo.Engine.SceneObject, type: System.Type): Marlo.Engine.Component
---@param obj Marlo.Engine.SceneObject
---@param name Marlo.ComponentKind
---@return Marlo.Engine.Component
function Marlo.Core.ObjComTools.TryGetComponent(obj, name) end

---@param fltDelayTime number
function Marlo.Core.ObjComTools.UpdatePingValue(fltDelayTime) end

---callback (host type Marlo.Core.OnLuaSocketMessage)
---@class Marlo.Core.OnLuaSocketMessage
---@overload fun(fn: fun(cmd: integer, buffer: Marlo.Core.ByteReader)): Marlo.Core.OnLuaSocketMessage
Marlo.Core.OnLuaSocketMessage = {}

---@param fn fun(cmd: integer, buffer: Marlo.Core.ByteReader)
---@return Marlo.Core.OnLuaSocketMessage
function Marlo.Core.OnLuaSocketMessage.New(fn) end

---class (host type Marlo.Core.ParticleClip)
---@class Marlo.Core.ParticleClip : Marlo.Engine.Component
---@field UIPanelStatic boolean read/write
Marlo.Core.ParticleClip = {}

---@param obj Marlo.Engine.SceneObject
---@param strShader string
---@param strShader2 string
---@return Marlo.Core.ParticleClip
function Marlo.Core.ParticleClip.Set(obj, strShader, strShader2) end

---class (host type Marlo.Core.PoolTypeVo)
---@class Marlo.Core.PoolTypeVo
---@field bCharacter boolean read/write
---@field bContain boolean read/write
---@field bContainAnim boolean read/write
---@field bEffectReset boolean read/write
---@field intCount integer read/write
---@field strPath string read/write
---@overload fun(): Marlo.Core.PoolTypeVo
Marlo.Core.PoolTypeVo = {}

---@return Marlo.Core.PoolTypeVo
function Marlo.Core.PoolTypeVo.New() end

---class (host type Marlo.Core.RecordInterface)
---@class Marlo.Core.RecordInterface
---@field Instance Marlo.Core.RecordInterface static, read-only
Marlo.Core.RecordInterface = {}

function Marlo.Core.RecordInterface.Reset() end

---@param method string
---@param param string?
function Marlo.Core.RecordInterface:SDKCall(method, param) end

---@param method string
---@param param string?
---@return string
function Marlo.Core.RecordInterface:SDKCallWithReturn(method, param) end

---@param method string
---@param param string?
---@return string
function Marlo.Core.RecordInterface:SDKLazyCall(method, param) end

---class (host type Marlo.Core.RecordManager)
---@class Marlo.Core.RecordManager : Marlo.Engine.Component
---@field Instance Marlo.Core.RecordManager static, read-only
---@field RecordFilePath string static, read-only
---@field RecordWwwPath string static, read-only
Marlo.Core.RecordManager = {}

---@param fileName string
function Marlo.Core.RecordManager:MyRecordToString(fileName) end

---@param fileName string
---@return boolean
function Marlo.Core.RecordManager:ResIsExist(fileName) end

---@param bytes string
---@param fileName string
function Marlo.Core.RecordManager:StringToRecordFile(bytes, fileName) end

---class (host type Marlo.Core.RkTweenApha); component kind "RkTweenApha"
---@class Marlo.Core.RkTweenApha : Marlo.Core.RkTweener
---@field from number read/write, number(float)
---@field to number read/write, number(float)
---@field value number read/write, number(float)
Marlo.Core.RkTweenApha = {}

---@param obj Marlo.Engine.SceneObject
---@param from number
---@param to number
---@param duration number
---@param delay number
---@param loop integer
---@param loopGap number
---@return Marlo.Core.RkTweenApha
function Marlo.Core.RkTweenApha.Begin(obj, from, to, duration, delay, loop, loopGap) end

---class (host type Marlo.Core.RkTweenPhysics); component kind "RkTweenPhysics"
---@class Marlo.Core.RkTweenPhysics : Marlo.Engine.Component
---@field delay number read/write, number(float)
---@field duration number read/write, number(float)
---@field from System.Numerics.Vector3 read/write
---@field gravity number read/write, number(float)
---@field header System.Numerics.Vector3 read/write
---@field ignoreTimeScale boolean read/write
---@field onFinished System.Collections.Generic.List_UiEventCallback read/write
---@field value System.Numerics.Vector3 read/write
---@field worldSpace boolean read/write
Marlo.Core.RkTweenPhysics = {}

---@param obj Marlo.Engine.SceneObject
---@param duration number
---@param from System.Numerics.Vector3
---@param header System.Numerics.Vector3
---@param gravity number
---@return Marlo.Core.RkTweenPhysics
function Marlo.Core.RkTweenPhysics.Begin(obj, duration, from, header, gravity) end

function Marlo.Core.RkTweenPhysics:Play() end

function Marlo.Core.RkTweenPhysics:Reset() end

---class (host type Marlo.Core.RkTweenPosition); component kind "RkTweenPosition"
---@class Marlo.Core.RkTweenPosition : Marlo.Core.RkTweener
---@field cachedTransform Marlo.Engine.Transform read-only
---@field from System.Numerics.Vector3 read/write
---@field to System.Numerics.Vector3 read/write
---@field value System.Numerics.Vector3 read/write
---@field worldSpace boolean read/write
Marlo.Core.RkTweenPosition = {}

---@param obj Marlo.Engine.SceneObject
---@param from System.Numerics.Vector3
---@param to System.Numerics.Vector3
---@param duration number
---@param delay number
---@param loop integer
---@param loopGap number
---@return Marlo.Core.RkTweenPosition
function Marlo.Core.RkTweenPosition.Begin(obj, from, to, duration, delay, loop, loopGap) end

---class (host type Marlo.Core.RkTweenScale); component kind "RkTweenScale"
---@class Marlo.Core.RkTweenScale : Marlo.Core.RkTweener
---@field cachedTransform Marlo.Engine.Transform read-only
---@field from System.Numerics.Vector3 read/write
---@field to System.Numerics.Vector3 read/write
---@field value System.Numerics.Vector3 read/write
Marlo.Core.RkTweenScale = {}

---@param obj Marlo.Engine.SceneObject
---@param from System.Numerics.Vector3
---@param to System.Numerics.Vector3
---@param duration number
---@param delay number
---@param loop integer
---@param loopGap number
---@return Marlo.Core.RkTweenScale
function Marlo.Core.RkTweenScale.Begin(obj, from, to, duration, delay, loop, loopGap) end

---class (host type Marlo.Core.RkTweener); component kind "RkTweener"
---@class Marlo.Core.RkTweener : Marlo.Engine.Component
---@field amountPerDelta number read-only, number(float)
---@field current Marlo.Core.RkTweener static, read/write
---@field delay number read/write, number(float)
---@field duration number read/write, number(float)
---@field ignoreTimeScale boolean read/write
---@field loop integer read/write
---@field loopGap number read/write, number(float)
---@field onFinished System.Collections.Generic.List_UiEventCallback read/write
---@field style integer read/write, integer(Marlo.Core.RkTweener.Style)
Marlo.Core.RkTweener = {}

function Marlo.Core.RkTweener:ReStart() end

---enum (host type Marlo.Core.RkTweener.Style)
---@class Marlo.Core.RkTweener.Style
---@field Loop integer 1
---@field Once integer 0
---@field PingPong integer 2
Marlo.Core.RkTweener.Style = {}

---@param n integer
---@return integer
function Marlo.Core.RkTweener.Style.IntToEnum(n) end

---static class (host type Marlo.Core.Screenshot)
---@class Marlo.Core.Screenshot
Marlo.Core.Screenshot = {}

---@param path string
---@param done fun(obj: boolean)|System.Action_bool|nil
---@return boolean
function Marlo.Core.Screenshot.Save(path, done) end

---class (host type Marlo.Core.ShaderManager)
---@class Marlo.Core.ShaderManager : Singleton_Marlo_Core_ShaderManager
---@overload fun(): Marlo.Core.ShaderManager
Marlo.Core.ShaderManager = {}

---@return Marlo.Core.ShaderManager
function Marlo.Core.ShaderManager.New() end

---@param name string
---@return Marlo.Engine.Shader?
function Marlo.Core.ShaderManager:GetShader(name) end

---@param name string
---@return string
function Marlo.Core.ShaderManager:GetShaderName(name) end

---@param call fun()|System.Action|nil
---@param isEnd boolean
function Marlo.Core.ShaderManager:Init(call, isEnd) end

---class (host type Marlo.Core.SortBehavior); component kind "RkSortBehavior"
---@class Marlo.Core.SortBehavior : Marlo.Engine.Component
---@field addNum integer read/write
---@field isAlwayUpdate boolean read/write
---@field panel Marlo.Engine.Ui.UiPanel read-only
---@field widget Marlo.Engine.Ui.UiWidget read/write
Marlo.Core.SortBehavior = {}

function Marlo.Core.SortBehavior:Adjust() end

---@param go Marlo.Engine.SceneObject
---@param parentObj Marlo.Engine.SceneObject?
---@return Marlo.Core.SortBehavior
function Marlo.Core.SortBehavior.Get(go, parentObj) end

---class (host type Marlo.Core.SoundManager)
---@class Marlo.Core.SoundManager
---@field Instance Marlo.Core.SoundManager static, read-only
---@field fltMusicVolume number read/write, number(float)
---@field fltSoundVolume number read/write, number(float)
---@overload fun(): Marlo.Core.SoundManager
Marlo.Core.SoundManager = {}

---@return Marlo.Core.SoundManager
function Marlo.Core.SoundManager.New() end

---@param strSoundName string?
function Marlo.Core.SoundManager:ClearEffect(strSoundName) end

---@param strSoundName string?
function Marlo.Core.SoundManager:ClearSound(strSoundName) end

---@param intId integer
function Marlo.Core.SoundManager:ClearSoundAndMusic(intId) end

---@param enable boolean
function Marlo.Core.SoundManager:EnableSound(enable) end

---@param strSoundName string?
---@return boolean
function Marlo.Core.SoundManager:IsActiving(strSoundName) end

---@param strSoundName string?
function Marlo.Core.SoundManager:PauseSound(strSoundName) end

---@param strSoundName string?
---@param isLoop boolean
---@param intLimit integer
---@param isDontDestroy boolean
function Marlo.Core.SoundManager:PlaySound(strSoundName, isLoop, intLimit, isDontDestroy) end

---@param strSoundName string?
function Marlo.Core.SoundManager:ResumeSound(strSoundName) end

function Marlo.Core.SoundManager:StopAllEffect() end

function Marlo.Core.SoundManager:StopAllMusic() end

function Marlo.Core.SoundManager:StopAllSound() end

---@param strSoundName string?
function Marlo.Core.SoundManager:StopMusic(strSoundName) end

---@param strSoundName string?
function Marlo.Core.SoundManager:StopSound(strSoundName) end

---@param curTime number
---@param tick number
function Marlo.Core.SoundManager:Update(curTime, tick) end

---class (host type Marlo.Core.SpineClip)
---@class Marlo.Core.SpineClip : Marlo.Engine.Component
---@field UIPanelStatic boolean read/write
Marlo.Core.SpineClip = {}

---@param obj Marlo.Engine.SceneObject?
---@param spineFile? string?
---@param spineName? string?
function Marlo.Core.SpineClip.ResetNormalShader(obj, spineFile, spineName) end

---@param spineFile string
---@param spineName string
---@param clipFile string
---@param clipName string
function Marlo.Core.SpineClip.ResetShader(spineFile, spineName, clipFile, clipName) end

---@param obj Marlo.Engine.SceneObject
---@param strShader string
---@param strShader2 string
---@return Marlo.Core.SpineClip
function Marlo.Core.SpineClip.Set(obj, strShader, strShader2) end

---class (host type Marlo.Core.SpineSortBehavior)
---@class Marlo.Core.SpineSortBehavior : Marlo.Engine.Component
---@field addNum integer read/write
---@field controllerMaterialByOut boolean read/write
---@field isAlwayUpdate boolean read/write
---@field panel Marlo.Engine.Ui.UiPanel read-only
---@field widget Marlo.Engine.Ui.UiWidget read/write
Marlo.Core.SpineSortBehavior = {}

function Marlo.Core.SpineSortBehavior:Adjust() end

---@param go Marlo.Engine.SceneObject
---@param parentObj Marlo.Engine.SceneObject?
---@param controllerMaterialByOut boolean
---@return Marlo.Core.SpineSortBehavior
function Marlo.Core.SpineSortBehavior.Get(go, parentObj, controllerMaterialByOut) end

---callback (host type Marlo.Core.TextureLoadedCall)
---@class Marlo.Core.TextureLoadedCall
---@overload fun(fn: fun(obj: Marlo.Engine.Texture)): Marlo.Core.TextureLoadedCall
Marlo.Core.TextureLoadedCall = {}

---@param fn fun(obj: Marlo.Engine.Texture)
---@return Marlo.Core.TextureLoadedCall
function Marlo.Core.TextureLoadedCall.New(fn) end

---class (host type Marlo.Core.TweenLabelShow); component kind "TweenLabelShow"
---@class Marlo.Core.TweenLabelShow : Marlo.Engine.Component
---@field delay number read/write, number(float)
---@field fltGap number read/write, number(float)
---@field ignoreTimeScale boolean read/write
---@field label Marlo.Engine.Ui.UiLabel read/write
---@field onFinished System.Collections.Generic.List_UiEventCallback read/write
---@field strContent string read/write
---@field value string read/write
Marlo.Core.TweenLabelShow = {}

---@param label Marlo.Engine.Ui.UiLabel
---@param fltGap number
---@param str string
---@return Marlo.Core.TweenLabelShow
function Marlo.Core.TweenLabelShow.Begin(label, fltGap, str) end

function Marlo.Core.TweenLabelShow:Play() end

function Marlo.Core.TweenLabelShow:Reset() end

---class (host type Marlo.Core.UIModelManager)
---@class Marlo.Core.UIModelManager : Singleton_Marlo_Core_UIModelManager
---@overload fun(): Marlo.Core.UIModelManager
Marlo.Core.UIModelManager = {}

---@return Marlo.Core.UIModelManager
function Marlo.Core.UIModelManager.New() end

---@overload fun(self: Marlo.Core.UIModelManager, parent: Marlo.Engine.SceneObject, template: Marlo.Engine.SceneTemplateAsset): Marlo.Engine.SceneObject?
---@param parent Marlo.Engine.SceneObject
---@return Marlo.Engine.SceneObject
function Marlo.Core.UIModelManager:AddChild(parent) end

---@param intId integer
function Marlo.Core.UIModelManager:DestroyAll(intId) end

---@overload fun(self: Marlo.Core.UIModelManager, modelUrl: string, obj: Marlo.Engine.SceneObject?)
---@param obj Marlo.Engine.SceneObject?
function Marlo.Core.UIModelManager:DestroyUIObject(obj) end

---@param modelUrl string?
---@param callback fun(obj: any, parms: any)|Marlo.Core.UIModelManager.LoadUIFinish|nil
---@param isChangeSceneDestroy boolean
---@param parms any
function Marlo.Core.UIModelManager:GetAssetObject(modelUrl, callback, isChangeSceneDestroy, parms) end

---@param modelUrl string
---@return string
function Marlo.Core.UIModelManager:GetRootPath(modelUrl) end

---@param modelUrl string?
---@param call fun(obj: any, parms: any)|Marlo.Core.UIModelManager.LoadUIFinish|nil
---@param parent Marlo.Engine.SceneObject?
---@param isChangeSceneDestroy boolean
---@param parms any
function Marlo.Core.UIModelManager:GetUIObject(modelUrl, call, parent, isChangeSceneDestroy, parms) end

---@param modelUrl string?
---@param isAll boolean
function Marlo.Core.UIModelManager:UnLoad(modelUrl, isAll) end

---callback (host type Marlo.Core.UIModelManager.LoadUIFinish)
---@class Marlo.Core.UIModelManager.LoadUIFinish
---@overload fun(fn: fun(obj: any, parms: any)): Marlo.Core.UIModelManager.LoadUIFinish
Marlo.Core.UIModelManager.LoadUIFinish = {}

---@param fn fun(obj: any, parms: any)
---@return Marlo.Core.UIModelManager.LoadUIFinish
function Marlo.Core.UIModelManager.LoadUIFinish.New(fn) end

---callback (host type Marlo.Core.UpdateFinishCallback)
---@class Marlo.Core.UpdateFinishCallback
---@overload fun(fn: fun()): Marlo.Core.UpdateFinishCallback
Marlo.Core.UpdateFinishCallback = {}

---@param fn fun()
---@return Marlo.Core.UpdateFinishCallback
function Marlo.Core.UpdateFinishCallback.New(fn) end

---static class (host type Marlo.Engine.AppInfo)
---@class Marlo.Engine.AppInfo
---@field Clipboard string static, read/write
---@field IsMobile boolean static, read-only
---@field PackagedDataPath string static, read-only
---@field PersistentDataPath string static, read-only
---@field Platform integer static, read-only, integer(Marlo.Engine.DevicePlatform)
---@field Store Marlo.Engine.KeyValueStore static, read-only
---@field Version string static, read-only
Marlo.Engine.AppInfo = {}

---@param url string
function Marlo.Engine.AppInfo.OpenUrl(url) end

function Marlo.Engine.AppInfo.Quit() end

---class (host type Marlo.Engine.Asset)
---@class Marlo.Engine.Asset
---@field IsDestroyed boolean read-only
---@field Kind integer read-only, integer(Marlo.Engine.AssetKind)
---@field Name string read/write
Marlo.Engine.Asset = {}

function Marlo.Engine.Asset:Destroy() end

---@return string
function Marlo.Engine.Asset:ToString() end

---enum (host type Marlo.Engine.AssetKind)
---@class Marlo.Engine.AssetKind
---@field AudioClip integer 4
---@field Font integer 3
---@field Material integer 7
---@field SceneTemplate integer 5
---@field Shader integer 6
---@field SpriteAtlas integer 2
---@field Text integer 0
---@field Texture integer 1
Marlo.Engine.AssetKind = {}

---@param n integer
---@return any
function Marlo.Engine.AssetKind.IntToEnum(n) end

---class (host type Marlo.Engine.AudioClip)
---@class Marlo.Engine.AudioClip : Marlo.Engine.Asset
---@field Channels integer read-only
---@field EncodedBytes string read-only, string(bytes)
---@field Format integer read-only, integer(Marlo.Engine.AudioFormat)
---@field Frequency integer read-only
---@field Kind integer read-only, integer(Marlo.Engine.AssetKind)
---@field Length number read-only, number(float)
---@field Samples integer read-only
Marlo.Engine.AudioClip = {}

---@param bytes string
---@param name? string
---@return Marlo.Engine.AudioClip?
function Marlo.Engine.AudioClip.Decode(bytes, name) end

---enum (host type Marlo.Engine.AudioFormat)
---@class Marlo.Engine.AudioFormat
---@field OggOpus integer 2
---@field OggVorbis integer 1
---@field Wav integer 0
Marlo.Engine.AudioFormat = {}

---@param n integer
---@return any
function Marlo.Engine.AudioFormat.IntToEnum(n) end

---class (host type Marlo.Engine.AudioSource)
---@class Marlo.Engine.AudioSource : Marlo.Engine.Component
---@field Clip Marlo.Engine.AudioClip read/write
---@field IsPaused boolean read-only
---@field IsPlaying boolean read-only
---@field Loop boolean read/write
---@field Pitch number read/write, number(float)
---@field Time number read-only, number(float)
---@field Volume number read/write, number(float)
Marlo.Engine.AudioSource = {}

function Marlo.Engine.AudioSource:Pause() end

function Marlo.Engine.AudioSource:Play() end

function Marlo.Engine.AudioSource:Stop() end

function Marlo.Engine.AudioSource:UnPause() end

---static class (host type Marlo.Engine.BuiltinShaders)
---@class Marlo.Engine.BuiltinShaders
Marlo.Engine.BuiltinShaders = {}

---@param name string
---@return Marlo.Engine.Shader?
function Marlo.Engine.BuiltinShaders.Find(name) end

---static class (host type Marlo.Engine.BuiltinTextures)
---@class Marlo.Engine.BuiltinTextures
---@field White Marlo.Engine.Texture static, read-only
Marlo.Engine.BuiltinTextures = {}

---class (host type Marlo.Engine.Bundle)
---@class Marlo.Engine.Bundle
---@field AssetNames any read-only, any(System.Collections.Generic.IReadOnlyList<string>)
---@field IsUnloaded boolean read-only
---@field LoadedBundles any static, read-only, any(System.Collections.Generic.IReadOnlyList<Marlo.Engine.Bundle>)
---@field MainAsset Marlo.Engine.Asset read-only
---@field Name string read-only
---@field SourcePath string read-only
Marlo.Engine.Bundle = {}

---@param name string
---@return boolean
function Marlo.Engine.Bundle:Contains(name) end

---@return System.Array
function Marlo.Engine.Bundle:LoadAllAssets() end

---@overload fun(self: Marlo.Engine.Bundle, name: string, kind: integer): Marlo.Engine.Asset?
---@param name string
---@return Marlo.Engine.Asset?
function Marlo.Engine.Bundle:LoadAsset(name) end

---@param bytes string
---@return Marlo.Engine.Bundle?
function Marlo.Engine.Bundle.LoadFromBytes(bytes) end

---@param bytes string
---@return Marlo.Engine.BundleOpenOperation
function Marlo.Engine.Bundle.LoadFromBytesAsync(bytes) end

---@param pathOrFileUrl string
---@return Marlo.Engine.Bundle?
function Marlo.Engine.Bundle.LoadFromFile(pathOrFileUrl) end

---@param pathOrFileUrl string
---@param readAssets? boolean
---@return Marlo.Engine.BundleOpenOperation
function Marlo.Engine.Bundle.LoadFromFileAsync(pathOrFileUrl, readAssets) end

---@return string
function Marlo.Engine.Bundle:ToString() end

---@param unloadLoadedObjects boolean
function Marlo.Engine.Bundle:Unload(unloadLoadedObjects) end

---@param unloadLoadedObjects boolean
function Marlo.Engine.Bundle.UnloadAll(unloadLoadedObjects) end

---@return integer
function Marlo.Engine.Bundle.UnloadUnusedAssets() end

---class (host type Marlo.Engine.BundleOpenOperation)
---@class Marlo.Engine.BundleOpenOperation : Marlo.Engine.Operation
---@field Bundle Marlo.Engine.Bundle read-only
Marlo.Engine.BundleOpenOperation = {}

---class (host type Marlo.Engine.Camera); component kind "Camera"
---@class Marlo.Engine.Camera : Marlo.Engine.Component
---@field All any static, read-only, any(System.Collections.Generic.IReadOnlyList<Marlo.Engine.Camera>)
---@field BackgroundColor Marlo.Engine.Color read/write
---@field ClearFlags integer read/write, integer(Marlo.Engine.CameraClear)
---@field CullingMask integer read/write
---@field Depth number read/write, number(float)
---@field EventMask integer read/write
---@field FarClipPlane number read/write, number(float)
---@field Main Marlo.Engine.Camera static, read-only
---@field NearClipPlane number read/write, number(float)
---@field Orthographic boolean read/write
---@field OrthographicSize number read/write, number(float)
---@field UnitsPerPixel number read-only, number(float)
Marlo.Engine.Camera = {}

---@param screen System.Numerics.Vector3
---@return System.Numerics.Vector3
function Marlo.Engine.Camera:ScreenToWorldPoint(screen) end

---@param layer integer
---@return boolean
function Marlo.Engine.Camera:SeesLayer(layer) end

---@param world System.Numerics.Vector3
---@return System.Numerics.Vector3
function Marlo.Engine.Camera:WorldToScreenPoint(world) end

---enum (host type Marlo.Engine.CameraClear)
---@class Marlo.Engine.CameraClear
---@field Color integer 0
---@field DepthOnly integer 1
---@field Nothing integer 2
Marlo.Engine.CameraClear = {}

---@param n integer
---@return any
function Marlo.Engine.CameraClear.IntToEnum(n) end

---class (host type Marlo.Engine.Color)
---@class Marlo.Engine.Color
---@field A number read-only, number(float)
---@field B number read-only, number(float)
---@field Black Marlo.Engine.Color static, read-only
---@field Clear Marlo.Engine.Color static, read-only
---@field G number read-only, number(float)
---@field Green Marlo.Engine.Color static, read-only
---@field R number read-only, number(float)
---@field Red Marlo.Engine.Color static, read-only
---@field White Marlo.Engine.Color static, read-only
---@field Yellow Marlo.Engine.Color static, read-only
---@overload fun(): Marlo.Engine.Color
---@overload fun(R: number, G: number, B: number, A?: number): Marlo.Engine.Color
Marlo.Engine.Color = {}

---@overload fun(R: number, G: number, B: number, A?: number): Marlo.Engine.Color
---@return Marlo.Engine.Color
function Marlo.Engine.Color.New() end

---@overload fun(self: Marlo.Engine.Color, other: Marlo.Engine.Color): boolean
---@param obj any
---@return boolean
function Marlo.Engine.Color:Equals(obj) end

---@return integer
function Marlo.Engine.Color:GetHashCode() end

---@return string
function Marlo.Engine.Color:ToString() end

---@param a number
---@return Marlo.Engine.Color
function Marlo.Engine.Color:WithAlpha(a) end

---class (host type Marlo.Engine.Component)
---@class Marlo.Engine.Component
---@field Enabled boolean read/write
---@field IsActiveAndEnabled boolean read-only
---@field IsDestroyed boolean read-only
---@field Name string read-only
---@field SceneObject Marlo.Engine.SceneObject read-only
---@field Transform Marlo.Engine.Transform read-only
Marlo.Engine.Component = {}

---@param component Marlo.Engine.Component?
function Marlo.Engine.Component.Destroy(component) end

---@param component Marlo.Engine.Component?
---@return boolean
function Marlo.Engine.Component.IsAlive(component) end

function Marlo.Engine.Component:StopAllTasks() end

---class (host type Marlo.Engine.Delay)
---@class Marlo.Engine.Delay
---@field Seconds number read-only, number(float)
---@overload fun(seconds: number): Marlo.Engine.Delay
Marlo.Engine.Delay = {}

---@param seconds number
---@return Marlo.Engine.Delay
function Marlo.Engine.Delay.New(seconds) end

---enum (host type Marlo.Engine.DevicePlatform)
---@class Marlo.Engine.DevicePlatform
---@field Android integer 1
---@field Desktop integer 0
---@field IPhone integer 2
Marlo.Engine.DevicePlatform = {}

---@param n integer
---@return integer
function Marlo.Engine.DevicePlatform.IntToEnum(n) end

---class (host type Marlo.Engine.EndOfFrame)
---@class Marlo.Engine.EndOfFrame
---@field Instance Marlo.Engine.EndOfFrame static, read-only
Marlo.Engine.EndOfFrame = {}

---class (host type Marlo.Engine.FontAsset)
---@class Marlo.Engine.FontAsset : Marlo.Engine.Asset
---@field Bytes string read-only, string(bytes)
---@field Kind integer read-only, integer(Marlo.Engine.AssetKind)
Marlo.Engine.FontAsset = {}

---@param bytes string
---@param name? string
---@return Marlo.Engine.FontAsset?
function Marlo.Engine.FontAsset.Decode(bytes, name) end

---class (host type Marlo.Engine.FrameTask)
---@class Marlo.Engine.FrameTask
---@field IsFaulted boolean read-only
---@field IsFinished boolean read-only
Marlo.Engine.FrameTask = {}

function Marlo.Engine.FrameTask:Stop() end

---static class (host type Marlo.Engine.GameTime)
---@class Marlo.Engine.GameTime
---@field DeltaTime number static, read-only, number(float)
---@field FixedDeltaTime number static, read/write, number(float)
---@field FixedTime number static, read-only, number(float)
---@field FrameCount integer static, read-only
---@field RealtimeSinceStartup number static, read-only, number(float)
---@field SmoothDeltaTime number static, read-only, number(float)
---@field Time number static, read-only, number(float)
---@field TimeScale number static, read/write, number(float)
---@field UnscaledDeltaTime number static, read-only, number(float)
---@field UnscaledTime number static, read-only, number(float)
Marlo.Engine.GameTime = {}

---class (host type Marlo.Engine.HitBox2D); component kind "HitBox2D"
---@class Marlo.Engine.HitBox2D : Marlo.Engine.Component
---@field All any static, read-only, any(System.Collections.Generic.IReadOnlyList<Marlo.Engine.HitBox2D>)
---@field Offset System.Numerics.Vector2 read/write
---@field Size System.Numerics.Vector2 read/write
Marlo.Engine.HitBox2D = {}

---@param world System.Numerics.Vector3
---@return boolean
function Marlo.Engine.HitBox2D:ContainsWorldPoint(world) end

---enum (host type Marlo.Engine.ImageFormat)
---@class Marlo.Engine.ImageFormat
---@field Jpeg integer 1
---@field Png integer 0
Marlo.Engine.ImageFormat = {}

---@param n integer
---@return any
function Marlo.Engine.ImageFormat.IntToEnum(n) end

---static class (host type Marlo.Engine.InputInfo)
---@class Marlo.Engine.InputInfo
---@field InputString string static, read-only
---@field MousePosition System.Numerics.Vector2 static, read-only
---@field State System.Object static, read-only, System.Object(Marlo.Engine.InputState)
---@field TouchCount integer static, read-only
---@field Touches any static, read-only, any(System.Collections.Generic.IReadOnlyList<Marlo.Engine.TouchPoint>)
Marlo.Engine.InputInfo = {}

---@param key integer
---@return boolean
function Marlo.Engine.InputInfo.GetKeyDown(key) end

---@param button integer
---@return boolean
function Marlo.Engine.InputInfo.GetMouseButton(button) end

---@param button integer
---@return boolean
function Marlo.Engine.InputInfo.GetMouseButtonDown(button) end

---@param button integer
---@return boolean
function Marlo.Engine.InputInfo.GetMouseButtonUp(button) end

---@param index integer
---@return System.Object
function Marlo.Engine.InputInfo.GetTouch(index) end

---enum (host type Marlo.Engine.Key)
---@class Marlo.Engine.Key
---@field B integer 20
---@field Backspace integer 1
---@field C integer 19
---@field Control integer 17
---@field Delete integer 2
---@field Down integer 10
---@field End integer 12
---@field Enter integer 3
---@field Escape integer 4
---@field F1 integer 13
---@field F12 integer 16
---@field F2 integer 14
---@field F5 integer 15
---@field Home integer 11
---@field Left integer 7
---@field None integer 0
---@field Right integer 8
---@field Space integer 6
---@field Tab integer 5
---@field Up integer 9
---@field V integer 18
Marlo.Engine.Key = {}

---@param n integer
---@return any
function Marlo.Engine.Key.IntToEnum(n) end

---class (host type Marlo.Engine.KeyValueStore)
---@class Marlo.Engine.KeyValueStore
---@field DefaultFileName string "keyvalues.db"
---@field FilePath string read-only
---@field IsPersistent boolean read-only
Marlo.Engine.KeyValueStore = {}

function Marlo.Engine.KeyValueStore:DeleteAll() end

---@param key string
function Marlo.Engine.KeyValueStore:DeleteKey(key) end

---@param key string
---@param defaultValue? number
---@return number
function Marlo.Engine.KeyValueStore:GetFloat(key, defaultValue) end

---@param key string
---@param defaultValue? integer
---@return integer
function Marlo.Engine.KeyValueStore:GetInt(key, defaultValue) end

---@param key string
---@param defaultValue? string
---@return string
function Marlo.Engine.KeyValueStore:GetString(key, defaultValue) end

---@param key string
---@return boolean
function Marlo.Engine.KeyValueStore:HasKey(key) end

function Marlo.Engine.KeyValueStore:Save() end

---@param key string
---@param value number
function Marlo.Engine.KeyValueStore:SetFloat(key, value) end

---@param key string
---@param value integer
function Marlo.Engine.KeyValueStore:SetInt(key, value) end

---@param key string
---@param value string
function Marlo.Engine.KeyValueStore:SetString(key, value) end

---class (host type Marlo.Engine.KeyframeAnimator); component kind "KeyframeAnimator"
---@class Marlo.Engine.KeyframeAnimator : Marlo.Engine.Component
---@field ClipTime number read-only, number(float)
---@field CurrentClip string read-only
---@field IsPlaying boolean read-only
---@field Looping boolean read/write
Marlo.Engine.KeyframeAnimator = {}

---@param name string
---@param length number
function Marlo.Engine.KeyframeAnimator:AddClip(name, length) end

---@param name string
---@return boolean
function Marlo.Engine.KeyframeAnimator:Play(name) end

function Marlo.Engine.KeyframeAnimator:Stop() end

---static class (host type Marlo.Engine.LayerNames)
---@class Marlo.Engine.LayerNames
Marlo.Engine.LayerNames = {}

---@param layer integer
---@param name string
function Marlo.Engine.LayerNames.Define(layer, name) end

---@param layer integer
---@return string
function Marlo.Engine.LayerNames.LayerToName(layer) end

---@param names string[]|System.Array
---@return integer
function Marlo.Engine.LayerNames.Mask(names) end

---@param name string
---@return integer
function Marlo.Engine.LayerNames.NameToLayer(name) end

---class (host type Marlo.Engine.LineStrip); component kind "LineStrip"
---@class Marlo.Engine.LineStrip : Marlo.Engine.Renderer
---@field Color Marlo.Engine.Color read/write
---@field Points System.Object read-only, System.Object(System.Collections.Generic.List<System.Numerics.Vector3>)
---@field Width number read/write, number(float)
Marlo.Engine.LineStrip = {}

---static class (host type Marlo.Engine.Log)
---@class Marlo.Engine.Log
Marlo.Engine.Log = {}

---@param message string
function Marlo.Engine.Log.Error(message) end

---@param message string
function Marlo.Engine.Log.Info(message) end

---@param message string
function Marlo.Engine.Log.Warning(message) end

---enum (host type Marlo.Engine.LogType)
---@class Marlo.Engine.LogType
---@field Assert integer 1
---@field Error integer 0
---@field Exception integer 4
---@field Log integer 3
---@field Warning integer 2
Marlo.Engine.LogType = {}

---@param n integer
---@return integer
function Marlo.Engine.LogType.IntToEnum(n) end

---class (host type Marlo.Engine.Material)
---@class Marlo.Engine.Material : Marlo.Engine.Asset
---@field Colors any read-only, any(System.Collections.Generic.IReadOnlyDictionary<string,Marlo.Engine.Color>)
---@field DefaultRenderQueue integer 2000
---@field Floats any read-only, any(System.Collections.Generic.IReadOnlyDictionary<string,float>)
---@field Kind integer read-only, integer(Marlo.Engine.AssetKind)
---@field MainTexture Marlo.Engine.Texture read/write
---@field MainTextureProperty string "mainTexture"
---@field RenderQueue integer read/write
---@field Shader Marlo.Engine.Shader read/write
---@field ShaderName string read-only
---@field Textures any read-only, any(System.Collections.Generic.IReadOnlyDictionary<string,Marlo.Engine.Texture>)
---@field Vectors any read-only, any(System.Collections.Generic.IReadOnlyDictionary<string,System.Numerics.Vector4>)
Marlo.Engine.Material = {}

---@param name string
---@return Marlo.Engine.Color
function Marlo.Engine.Material:GetColor(name) end

---@param name string
---@return number
function Marlo.Engine.Material:GetFloat(name) end

---@param name string
---@return Marlo.Engine.Texture?
function Marlo.Engine.Material:GetTexture(name) end

---@param name string
---@return System.Numerics.Vector4
function Marlo.Engine.Material:GetVector(name) end

---@param name string
---@return boolean
function Marlo.Engine.Material:HasProperty(name) end

---@param name string
---@param color Marlo.Engine.Color
function Marlo.Engine.Material:SetColor(name, color) end

---@param name string
---@param value number
function Marlo.Engine.Material:SetFloat(name, value) end

---@param name string
---@param texture Marlo.Engine.Texture?
function Marlo.Engine.Material:SetTexture(name, texture) end

---@param name string
---@param vector System.Numerics.Vector4
function Marlo.Engine.Material:SetVector(name, vector) end

---class (host type Marlo.Engine.Mesh)
---@class Marlo.Engine.Mesh
---@field IndexCount integer read-only
---@field VertexCount integer read-only
---@overload fun(name?: string): Marlo.Engine.Mesh
Marlo.Engine.Mesh = {}

---@param name? string
---@return Marlo.Engine.Mesh
function Marlo.Engine.Mesh.New(name) end

---class (host type Marlo.Engine.MeshFilter)
---@class Marlo.Engine.MeshFilter : Marlo.Engine.Component
---@field Mesh Marlo.Engine.Mesh read/write
Marlo.Engine.MeshFilter = {}

---class (host type Marlo.Engine.MeshRenderer)
---@class Marlo.Engine.MeshRenderer : Marlo.Engine.Renderer
Marlo.Engine.MeshRenderer = {}

---enum (host type Marlo.Engine.NetworkReachability)
---@class Marlo.Engine.NetworkReachability
---@field NotReachable integer 0
---@field ViaCarrierDataNetwork integer 1
---@field ViaLocalAreaNetwork integer 2
Marlo.Engine.NetworkReachability = {}

---@param n integer
---@return any
function Marlo.Engine.NetworkReachability.IntToEnum(n) end

---class (host type Marlo.Engine.Operation)
---@class Marlo.Engine.Operation
---@field IsDone boolean read-only
---@field Progress number read-only, number(float)
Marlo.Engine.Operation = {}

---@param timeout System.Object
---@return boolean
function Marlo.Engine.Operation:WaitForCompletion(timeout) end

---class (host type Marlo.Engine.ParticleEmitter)
---@class Marlo.Engine.ParticleEmitter : Marlo.Engine.Component
---@field ConeAngle number read/write, number(float)
---@field Duration number read/write, number(float)
---@field EmissionRate number read/write, number(float)
---@field EndColor Marlo.Engine.Color read/write
---@field EndSize number read/write, number(float)
---@field IsEmitting boolean read-only
---@field IsPlaying boolean read-only
---@field Looping boolean read/write
---@field MaxParticles integer read/write
---@field ParticleCount integer read-only
---@field PlayOnCreate boolean read/write
---@field Renderer Marlo.Engine.ParticleRenderer read-only
---@field StartColor Marlo.Engine.Color read/write
---@field StartLifetime number read/write, number(float)
---@field StartSize number read/write, number(float)
---@field StartSpeed number read/write, number(float)
Marlo.Engine.ParticleEmitter = {}

function Marlo.Engine.ParticleEmitter:Clear() end

function Marlo.Engine.ParticleEmitter:Play() end

---@param seconds number
function Marlo.Engine.ParticleEmitter:Simulate(seconds) end

function Marlo.Engine.ParticleEmitter:Stop() end

---class (host type Marlo.Engine.ParticleRenderer)
---@class Marlo.Engine.ParticleRenderer : Marlo.Engine.Renderer
---@field Emitter Marlo.Engine.ParticleEmitter read-only
Marlo.Engine.ParticleRenderer = {}

---class (host type Marlo.Engine.RealDelay)
---@class Marlo.Engine.RealDelay
---@field Seconds number read-only, number(float)
---@overload fun(seconds: number): Marlo.Engine.RealDelay
Marlo.Engine.RealDelay = {}

---@param seconds number
---@return Marlo.Engine.RealDelay
function Marlo.Engine.RealDelay.New(seconds) end

---class (host type Marlo.Engine.RectF)
---@class Marlo.Engine.RectF
---@field Height number read-only, number(float)
---@field Width number read-only, number(float)
---@field X number read-only, number(float)
---@field XMax number read-only, number(float)
---@field Y number read-only, number(float)
---@field YMax number read-only, number(float)
---@overload fun(): Marlo.Engine.RectF
---@overload fun(X: number, Y: number, Width: number, Height: number): Marlo.Engine.RectF
Marlo.Engine.RectF = {}

---@overload fun(X: number, Y: number, Width: number, Height: number): Marlo.Engine.RectF
---@return Marlo.Engine.RectF
function Marlo.Engine.RectF.New() end

---@param px number
---@param py number
---@return boolean
function Marlo.Engine.RectF:Contains(px, py) end

---@overload fun(self: Marlo.Engine.RectF, other: Marlo.Engine.RectF): boolean
---@param obj any
---@return boolean
function Marlo.Engine.RectF:Equals(obj) end

---@return integer
function Marlo.Engine.RectF:GetHashCode() end

---@return string
function Marlo.Engine.RectF:ToString() end

---class (host type Marlo.Engine.Renderer)
---@class Marlo.Engine.Renderer : Marlo.Engine.Component
---@field Material Marlo.Engine.Material read/write
---@field MaterialCount integer read-only
---@field Materials Marlo.Engine.Material[]|System.Array read/write
---@field SharedMaterial Marlo.Engine.Material read/write
---@field SharedMaterials Marlo.Engine.Material[]|System.Array read/write
---@field SortingOrder integer read/write
Marlo.Engine.Renderer = {}

---@param index integer
---@return Marlo.Engine.Material?
function Marlo.Engine.Renderer:GetSharedMaterial(index) end

---@param index integer
---@param material Marlo.Engine.Material?
function Marlo.Engine.Renderer:SetSharedMaterial(index, material) end

---class (host type Marlo.Engine.SceneObject)
---@class Marlo.Engine.SceneObject
---@field ActiveInHierarchy boolean read-only
---@field ActiveSelf boolean read-only
---@field Components any read-only, any(System.Collections.Generic.IReadOnlyList<Marlo.Engine.Component>)
---@field IsDestroyed boolean read-only
---@field IsKept boolean read-only
---@field Layer integer read/write
---@field Name string read/write
---@field Tag string read/write
---@field Transform Marlo.Engine.Transform read-only
---@field World Marlo.Engine.World read-only
---@overload fun(name?: string): Marlo.Engine.SceneObject
Marlo.Engine.SceneObject = {}

---@param name? string
---@return Marlo.Engine.SceneObject
function Marlo.Engine.SceneObject.New(name) end

---@param type System.Type
---@return Marlo.Engine.Component
function Marlo.Engine.SceneObject:AddComponent(type) end

---@param obj Marlo.Engine.SceneObject?
function Marlo.Engine.SceneObject.Destroy(obj) end

---@param nameOrPath string
---@return Marlo.Engine.SceneObject
function Marlo.Engine.SceneObject.Find(nameOrPath) end

---@param type System.Type
---@return Marlo.Engine.Component?
function Marlo.Engine.SceneObject:GetComponent(type) end

---@overload fun(original: Marlo.Engine.SceneObject, parent?: Marlo.Engine.Transform?): Marlo.Engine.SceneObject
---@param original Marlo.Engine.SceneObject
---@return Marlo.Engine.SceneObject
function Marlo.Engine.SceneObject.Instantiate(original) end

---@param obj Marlo.Engine.SceneObject?
---@return boolean
function Marlo.Engine.SceneObject.IsAlive(obj) end

function Marlo.Engine.SceneObject:KeepAcrossScenes() end

---@param active boolean
function Marlo.Engine.SceneObject:SetActive(active) end

---class (host type Marlo.Engine.SceneTemplateAsset)
---@class Marlo.Engine.SceneTemplateAsset : Marlo.Engine.Asset
---@field Json string read-only
---@field Kind integer read-only, integer(Marlo.Engine.AssetKind)
Marlo.Engine.SceneTemplateAsset = {}

---static class (host type Marlo.Engine.ScreenInfo)
---@class Marlo.Engine.ScreenInfo
---@field Dpi number static, read-only, number(float)
---@field FullScreen boolean static, read/write
---@field Height integer static, read-only
---@field SleepTimeout integer static, read/write
---@field Width integer static, read-only
Marlo.Engine.ScreenInfo = {}

---class (host type Marlo.Engine.Shader)
---@class Marlo.Engine.Shader : Marlo.Engine.Asset
---@field Kind integer read-only, integer(Marlo.Engine.AssetKind)
---@field Source string read-only
Marlo.Engine.Shader = {}

---class (host type Marlo.Engine.SkeletonAnimation)
---@class Marlo.Engine.SkeletonAnimation
---@field Duration number read-only, number(float)
---@field Name string read-only
Marlo.Engine.SkeletonAnimation = {}

---class (host type Marlo.Engine.SkeletonAnimator); component kind "SkeletonAnimator"
---@class Marlo.Engine.SkeletonAnimator : Marlo.Engine.Renderer
---@field AnimationName string read/write
---@field Atlases Marlo.Engine.SpriteAtlas[]|System.Array read/write
---@field Data Marlo.Engine.SkeletonData read-only
---@field Loop boolean read/write
---@field SkeletonJson Marlo.Engine.TextAsset read/write
---@field Time number read/write, number(float)
---@field TimeScale number read/write, number(float)
---@field controllerMaterialByOut boolean read/write
---@field needControllerRenderQueue boolean read/write
---@field renderQueue integer read/write
---@field repMaterials System.Array read-only
Marlo.Engine.SkeletonAnimator = {}

---@param name string
---@param loop boolean
---@return boolean
function Marlo.Engine.SkeletonAnimator:Play(name, loop) end

---class (host type Marlo.Engine.SkeletonData)
---@class Marlo.Engine.SkeletonData
---@field Name string read-only
Marlo.Engine.SkeletonData = {}

---@param name string
---@return Marlo.Engine.SkeletonAnimation?
function Marlo.Engine.SkeletonData:FindAnimation(name) end

---class (host type Marlo.Engine.SpriteAtlas)
---@class Marlo.Engine.SpriteAtlas : Marlo.Engine.Asset
---@field Kind integer read-only, integer(Marlo.Engine.AssetKind)
---@field SpriteNames any read-only, any(System.Collections.Generic.IReadOnlyList<string>)
---@field Sprites any read-only, any(System.Collections.Generic.IReadOnlyDictionary<string,Marlo.Engine.SpriteRect>)
---@field Texture Marlo.Engine.Texture read-only
Marlo.Engine.SpriteAtlas = {}

---class (host type Marlo.Engine.TextAsset)
---@class Marlo.Engine.TextAsset : Marlo.Engine.Asset
---@field Bytes string read-only, string(bytes)
---@field Kind integer read-only, integer(Marlo.Engine.AssetKind)
---@field Text string read-only
Marlo.Engine.TextAsset = {}

---class (host type Marlo.Engine.Texture)
---@class Marlo.Engine.Texture : Marlo.Engine.Asset
---@field EncodedBytes string read-only, string(bytes)
---@field Format integer read-only, integer(Marlo.Engine.ImageFormat)
---@field Height integer read-only
---@field Kind integer read-only, integer(Marlo.Engine.AssetKind)
---@field Width integer read-only
Marlo.Engine.Texture = {}

---@param bytes string
---@param name? string
---@return Marlo.Engine.Texture?
function Marlo.Engine.Texture.Decode(bytes, name) end

---enum (host type Marlo.Engine.TouchPhase)
---@class Marlo.Engine.TouchPhase
---@field Began integer 0
---@field Canceled integer 4
---@field Ended integer 3
---@field Moved integer 1
---@field Stationary integer 2
Marlo.Engine.TouchPhase = {}

---@param n integer
---@return any
function Marlo.Engine.TouchPhase.IntToEnum(n) end

---class (host type Marlo.Engine.Transform)
---@class Marlo.Engine.Transform
---@field ChildCount integer read-only
---@field LocalEulerAngles System.Numerics.Vector3 read/write
---@field LocalPosition System.Numerics.Vector3 read/write
---@field LocalScale System.Numerics.Vector3 read/write
---@field Parent Marlo.Engine.Transform read-only
---@field Position System.Numerics.Vector3 read/write
---@field SceneObject Marlo.Engine.SceneObject read-only
Marlo.Engine.Transform = {}

---@param path string
---@return Marlo.Engine.Transform
function Marlo.Engine.Transform:Find(path) end

---@param index integer
---@return Marlo.Engine.Transform
function Marlo.Engine.Transform:GetChild(index) end

---@return string
function Marlo.Engine.Transform:GetPath() end

---@return integer
function Marlo.Engine.Transform:GetSiblingIndex() end

function Marlo.Engine.Transform:SetAsFirstSibling() end

function Marlo.Engine.Transform:SetAsLastSibling() end

---@param x number
---@param y number
---@param z number
function Marlo.Engine.Transform:SetLocalPosition(x, y, z) end

---@overload fun(self: Marlo.Engine.Transform, parent: Marlo.Engine.Transform?, keepWorld?: boolean)
---@param parent Marlo.Engine.Transform?
function Marlo.Engine.Transform:SetParent(parent) end

---@param index integer
function Marlo.Engine.Transform:SetSiblingIndex(index) end

---enum (host type Marlo.Engine.Ui.UiAnchorSide)
---@class Marlo.Engine.Ui.UiAnchorSide
---@field Bottom integer 7
---@field BottomLeft integer 0
---@field BottomRight integer 6
---@field Center integer 8
---@field Left integer 1
---@field Right integer 5
---@field Top integer 3
---@field TopLeft integer 2
---@field TopRight integer 4
Marlo.Engine.Ui.UiAnchorSide = {}

---@param n integer
---@return any
function Marlo.Engine.Ui.UiAnchorSide.IntToEnum(n) end

---class (host type Marlo.Engine.Ui.UiButton); component kind "UiButton"
---@class Marlo.Engine.Ui.UiButton : Marlo.Engine.Component
---@field Current Marlo.Engine.Ui.UiButton static, read/write
---@field DisabledColor Marlo.Engine.Color read/write
---@field IsEnabled boolean read/write
---@field OnClick System.Collections.Generic.List_UiEventCallback read/write
---@field Target Marlo.Engine.Ui.UiWidget read/write
Marlo.Engine.Ui.UiButton = {}

function Marlo.Engine.Ui.UiButton:Click() end

---class (host type Marlo.Engine.Ui.UiButtonColor); component kind "UiButtonColor"
---@class Marlo.Engine.Ui.UiButtonColor : Marlo.Engine.Component
---@field Duration number read/write, number(float)
---@field Pressed Marlo.Engine.Color read/write
---@field TweenTarget Marlo.Engine.Ui.UiWidget read/write
Marlo.Engine.Ui.UiButtonColor = {}

---class (host type Marlo.Engine.Ui.UiButtonScale); component kind "UiButtonScale"
---@class Marlo.Engine.Ui.UiButtonScale : Marlo.Engine.Component
---@field Duration number read/write, number(float)
---@field Pressed System.Numerics.Vector3 read/write
---@field TweenTarget Marlo.Engine.Transform read/write
Marlo.Engine.Ui.UiButtonScale = {}

---enum (host type Marlo.Engine.Ui.UiClipping)
---@class Marlo.Engine.Ui.UiClipping
---@field HardClip integer 1
---@field None integer 0
---@field SoftClip integer 2
Marlo.Engine.Ui.UiClipping = {}

---@param n integer
---@return any
function Marlo.Engine.Ui.UiClipping.IntToEnum(n) end

---enum (host type Marlo.Engine.Ui.UiDragEffect)
---@class Marlo.Engine.Ui.UiDragEffect
---@field Momentum integer 1
---@field MomentumAndSpring integer 2
---@field None integer 0
Marlo.Engine.Ui.UiDragEffect = {}

---@param n integer
---@return any
function Marlo.Engine.Ui.UiDragEffect.IntToEnum(n) end

---class (host type Marlo.Engine.Ui.UiDragScrollView)
---@class Marlo.Engine.Ui.UiDragScrollView : Marlo.Engine.Component
---@field ScrollView Marlo.Engine.Ui.UiScrollView read/write
Marlo.Engine.Ui.UiDragScrollView = {}

---class (host type Marlo.Engine.Ui.UiDrawCall)
---@class Marlo.Engine.Ui.UiDrawCall
---@field BatchKey any read-only
---@field ClipRect Marlo.Engine.RectF read-only
---@field IsClipped boolean read-only
---@field Panel Marlo.Engine.Ui.UiPanel read-only
---@field RenderQueue integer read-only
---@field Widgets System.Object read-only, System.Object(System.Collections.Generic.List<Marlo.Engine.Ui.UiWidget>)
Marlo.Engine.Ui.UiDrawCall = {}

---class (host type Marlo.Engine.Ui.UiEventCallback)
---@class Marlo.Engine.Ui.UiEventCallback
---@field Callback fun()|System.Action read/write
---@field IsValid boolean read-only
---@field OneShot boolean read/write
---@overload fun(callback: fun()|System.Action|nil, oneShot?: boolean): Marlo.Engine.Ui.UiEventCallback
Marlo.Engine.Ui.UiEventCallback = {}

---@param callback fun()|System.Action|nil
---@param oneShot? boolean
---@return Marlo.Engine.Ui.UiEventCallback
function Marlo.Engine.Ui.UiEventCallback.New(callback, oneShot) end

---@param list System.Collections.Generic.List_UiEventCallback
---@param callback fun()|System.Action
---@param oneShot? boolean
---@return Marlo.Engine.Ui.UiEventCallback
function Marlo.Engine.Ui.UiEventCallback.Add(list, callback, oneShot) end

function Marlo.Engine.Ui.UiEventCallback:Execute() end

---@param list System.Collections.Generic.List_UiEventCallback?
function Marlo.Engine.Ui.UiEventCallback.Execute(list) end

---@param ... any
---@return any
function Marlo.Engine.Ui.UiEventCallback.Remove(...) end

---@param list System.Collections.Generic.List_UiEventCallback
---@param callback fun()|System.Action
---@param oneShot? boolean
---@return Marlo.Engine.Ui.UiEventCallback
function Marlo.Engine.Ui.UiEventCallback.Set(list, callback, oneShot) end

---class (host type Marlo.Engine.Ui.UiEventCamera); component kind "UiEventCamera"
---@class Marlo.Engine.Ui.UiEventCamera : Marlo.Engine.Component
---@field Camera Marlo.Engine.Camera read-only
---@field Current Marlo.Engine.Ui.UiEventCamera static, read-only
---@field CurrentTouch Marlo.Engine.Ui.UiTouch static, read-only
---@field CurrentTouchId integer static, read-only
---@field DebugLog boolean read/write
---@field DragThreshold number read/write, number(float)
---@field DraggingTouch Marlo.Engine.Ui.UiTouch static, read-only
---@field EventReceiverMask integer read/write
---@field IsDragging boolean static, read-only
---@field LastHit Marlo.Engine.SceneObject static, read-only
---@field UseMouse boolean read/write
---@field UseTouch boolean read/write
Marlo.Engine.Ui.UiEventCamera = {}

---@param screen System.Numerics.Vector2
---@return Marlo.Engine.SceneObject?
function Marlo.Engine.Ui.UiEventCamera:HitTest(screen) end

---@param obj Marlo.Engine.SceneObject?
---@param send fun(obj: any)
function Marlo.Engine.Ui.UiEventCamera:Send(obj, send) end

---class (host type Marlo.Engine.Ui.UiEventListener); component kind "UiEventListener"
---@class Marlo.Engine.Ui.UiEventListener : Marlo.Engine.Component
---@field OnClick fun(obj: Marlo.Engine.SceneObject) read/write
---@field OnDrag fun(arg1: Marlo.Engine.SceneObject, arg2: System.Numerics.Vector2) read/write
---@field OnDragEnd fun(obj: Marlo.Engine.SceneObject) read/write
---@field OnDragStart fun(obj: Marlo.Engine.SceneObject) read/write
---@field OnPress fun(arg1: Marlo.Engine.SceneObject, arg2: boolean) read/write
Marlo.Engine.Ui.UiEventListener = {}

---@param obj Marlo.Engine.SceneObject
---@return Marlo.Engine.Ui.UiEventListener
function Marlo.Engine.Ui.UiEventListener.Get(obj) end

---enum (host type Marlo.Engine.Ui.UiFillDirection)
---@class Marlo.Engine.Ui.UiFillDirection
---@field Horizontal integer 0
---@field Vertical integer 1
Marlo.Engine.Ui.UiFillDirection = {}

---@param n integer
---@return any
function Marlo.Engine.Ui.UiFillDirection.IntToEnum(n) end

---class (host type Marlo.Engine.Ui.UiGrid); component kind "UiGrid"
---@class Marlo.Engine.Ui.UiGrid : Marlo.Engine.Component
---@field Arrangement integer read/write, integer(Marlo.Engine.Ui.UiGridArrangement)
---@field CellHeight number read/write, number(float)
---@field CellWidth number read/write, number(float)
---@field HideInactive boolean read/write
---@field LaidOut any read-only, any(System.Collections.Generic.IReadOnlyList<Marlo.Engine.Transform>)
---@field MaxPerLine integer read/write
---@field OnReposition System.Collections.Generic.List_UiEventCallback read/write
---@field RepositionNow boolean read/write
---@field SortByName boolean read/write
Marlo.Engine.Ui.UiGrid = {}

function Marlo.Engine.Ui.UiGrid:Reposition() end

---enum (host type Marlo.Engine.Ui.UiGridArrangement)
---@class Marlo.Engine.Ui.UiGridArrangement
---@field Horizontal integer 0
---@field Vertical integer 1
Marlo.Engine.Ui.UiGridArrangement = {}

---@param n integer
---@return any
function Marlo.Engine.Ui.UiGridArrangement.IntToEnum(n) end

---class (host type Marlo.Engine.Ui.UiInput); component kind "UiInput"
---@class Marlo.Engine.Ui.UiInput : Marlo.Engine.Component
---@field CharacterLimit integer read/write
---@field DefaultText string read/write
---@field IsSelected boolean read/write
---@field Label Marlo.Engine.Ui.UiLabel read/write
---@field OnChange System.Collections.Generic.List_UiEventCallback read/write
---@field OnSubmit System.Collections.Generic.List_UiEventCallback read/write
---@field Selected Marlo.Engine.Ui.UiInput static, read-only
---@field Value string read/write
Marlo.Engine.Ui.UiInput = {}

---class (host type Marlo.Engine.Ui.UiLabel); component kind "UiLabel"
---@class Marlo.Engine.Ui.UiLabel : Marlo.Engine.Ui.UiWidget
---@field Alignment integer read/write, integer(Marlo.Engine.Ui.UiTextAlignment)
---@field BatchKey any read-only
---@field EffectiveFont Marlo.Engine.FontAsset read-only
---@field Font Marlo.Engine.FontAsset read/write
---@field FontSize integer read/write
---@field HasContent boolean read-only
---@field LineSpacing integer read/write
---@field MaxLineCount integer read/write
---@field Overflow integer read/write, integer(Marlo.Engine.Ui.UiLabelOverflow)
---@field PrintedFontSize number read-only, number(float)
---@field PrintedSize System.Numerics.Vector2 read-only
---@field Text string read/write
Marlo.Engine.Ui.UiLabel = {}

function Marlo.Engine.Ui.UiLabel:MakePixelPerfect() end

---enum (host type Marlo.Engine.Ui.UiLabelOverflow)
---@class Marlo.Engine.Ui.UiLabelOverflow
---@field ClampContent integer 1
---@field ResizeFreely integer 3
---@field ResizeHeight integer 2
---@field ShrinkContent integer 0
Marlo.Engine.Ui.UiLabelOverflow = {}

---@param n integer
---@return any
function Marlo.Engine.Ui.UiLabelOverflow.IntToEnum(n) end

---class (host type Marlo.Engine.Ui.UiPanel); component kind "UiPanel"
---@class Marlo.Engine.Ui.UiPanel : Marlo.Engine.Component
---@field Alpha number read/write, number(float)
---@field BaseClipRegion System.Numerics.Vector4 read/write
---@field ClipOffset System.Numerics.Vector2 read/write
---@field ClipSoftness System.Numerics.Vector2 read/write
---@field Clipping integer read/write, integer(Marlo.Engine.Ui.UiClipping)
---@field Depth integer read/write
---@field DrawCalls any read-only, any(System.Collections.Generic.IReadOnlyList<Marlo.Engine.Ui.UiDrawCall>)
---@field FinalAlpha number read-only, number(float)
---@field FinalClipRegion System.Numerics.Vector4 read-only
---@field HasClipping boolean read-only
---@field HasScreenClip boolean read-only
---@field Height number read-only, number(float)
---@field IsDirty boolean read-only
---@field LastDrawCall Marlo.Engine.Ui.UiDrawCall read-only
---@field ParentPanel Marlo.Engine.Ui.UiPanel read-only
---@field RenderQueueMode integer read/write, integer(Marlo.Engine.Ui.UiRenderQueueMode)
---@field ScreenClipRect Marlo.Engine.RectF read-only
---@field StartingRenderQueue integer read/write
---@field Widgets any read-only, any(System.Collections.Generic.IReadOnlyList<Marlo.Engine.Ui.UiWidget>)
---@field WidgetsAreStatic boolean read/write
---@field Width number read-only, number(float)
---@field WorldCorners System.Array read-only
Marlo.Engine.Ui.UiPanel = {}

---@param world System.Numerics.Vector3
---@return boolean
function Marlo.Engine.Ui.UiPanel:ContainsWorldPoint(world) end

function Marlo.Engine.Ui.UiPanel:MarkGeometryChanged() end

function Marlo.Engine.Ui.UiPanel:Refresh() end

function Marlo.Engine.Ui.UiPanel:SetDirty() end

---static class (host type Marlo.Engine.Ui.UiPanels)
---@class Marlo.Engine.Ui.UiPanels
---@field Ordered any static, read-only, any(System.Collections.Generic.IReadOnlyList<Marlo.Engine.Ui.UiPanel>)
Marlo.Engine.Ui.UiPanels = {}

---@param force? boolean
function Marlo.Engine.Ui.UiPanels.UpdateAll(force) end

---enum (host type Marlo.Engine.Ui.UiPivot)
---@class Marlo.Engine.Ui.UiPivot
---@field Bottom integer 7
---@field BottomLeft integer 6
---@field BottomRight integer 8
---@field Center integer 4
---@field Left integer 3
---@field Right integer 5
---@field Top integer 1
---@field TopLeft integer 0
---@field TopRight integer 2
Marlo.Engine.Ui.UiPivot = {}

---@param n integer
---@return any
function Marlo.Engine.Ui.UiPivot.IntToEnum(n) end

---static class (host type Marlo.Engine.Ui.UiPivots)
---@class Marlo.Engine.Ui.UiPivots
Marlo.Engine.Ui.UiPivots = {}

---@param pivot integer
---@return System.Numerics.Vector2
function Marlo.Engine.Ui.UiPivots.Offset(pivot) end

---class (host type Marlo.Engine.Ui.UiPopupList); component kind "UiPopupList"
---@class Marlo.Engine.Ui.UiPopupList : Marlo.Engine.Component
---@field Current Marlo.Engine.Ui.UiPopupList static, read-only
---@field IsOpen boolean read-only
---@field Items System.Collections.Generic.List_string read/write
---@field Label Marlo.Engine.Ui.UiLabel read/write
---@field OnChange System.Collections.Generic.List_UiEventCallback read/write
---@field Value string read/write
Marlo.Engine.Ui.UiPopupList = {}

---@param text string
function Marlo.Engine.Ui.UiPopupList:AddItem(text) end

function Marlo.Engine.Ui.UiPopupList:Clear() end

function Marlo.Engine.Ui.UiPopupList:Close() end

---@param text string
function Marlo.Engine.Ui.UiPopupList:Select(text) end

---class (host type Marlo.Engine.Ui.UiProgressBar)
---@class Marlo.Engine.Ui.UiProgressBar : Marlo.Engine.Component
---@field Current Marlo.Engine.Ui.UiProgressBar static, read-only
---@field Direction integer read/write, integer(Marlo.Engine.Ui.UiFillDirection)
---@field Foreground Marlo.Engine.Ui.UiWidget read/write
---@field OnChange System.Collections.Generic.List_UiEventCallback read/write
---@field Value number read/write, number(float)
Marlo.Engine.Ui.UiProgressBar = {}

function Marlo.Engine.Ui.UiProgressBar:Show() end

---@param screen System.Numerics.Vector2
---@return number
function Marlo.Engine.Ui.UiProgressBar:ValueAt(screen) end

---static class (host type Marlo.Engine.Ui.UiRealTime)
---@class Marlo.Engine.Ui.UiRealTime
---@field DeltaTime number static, read-only, number(float)
---@field Time number static, read-only, number(float)
Marlo.Engine.Ui.UiRealTime = {}

---enum (host type Marlo.Engine.Ui.UiRenderQueueMode)
---@class Marlo.Engine.Ui.UiRenderQueueMode
---@field Automatic integer 0
---@field Explicit integer 2
---@field StartAt integer 1
Marlo.Engine.Ui.UiRenderQueueMode = {}

---@param n integer
---@return any
function Marlo.Engine.Ui.UiRenderQueueMode.IntToEnum(n) end

---class (host type Marlo.Engine.Ui.UiRoot); component kind "UiRoot"
---@class Marlo.Engine.Ui.UiRoot : Marlo.Engine.Component
---@field ActiveHeight integer read-only
---@field All any static, read-only, any(System.Collections.Generic.IReadOnlyList<Marlo.Engine.Ui.UiRoot>)
---@field FitHeight boolean read/write
---@field FitWidth boolean read/write
---@field IsConstrained boolean read-only
---@field ManualHeight integer read/write
---@field ManualWidth integer read/write
---@field PixelSizeAdjustment number read-only, number(float)
---@field ScalingStyle integer read/write, integer(Marlo.Engine.Ui.UiScalingStyle)
Marlo.Engine.Ui.UiRoot = {}

---@param screenWidth integer
---@param screenHeight integer
---@return integer
function Marlo.Engine.Ui.UiRoot:ActiveHeightFor(screenWidth, screenHeight) end

---@param obj Marlo.Engine.SceneObject
---@return Marlo.Engine.Ui.UiRoot?
function Marlo.Engine.Ui.UiRoot.Of(obj) end

function Marlo.Engine.Ui.UiRoot:UpdateScale() end

---enum (host type Marlo.Engine.Ui.UiScalingStyle)
---@class Marlo.Engine.Ui.UiScalingStyle
---@field Constrained integer 1
---@field ConstrainedOnMobiles integer 2
---@field Flexible integer 0
Marlo.Engine.Ui.UiScalingStyle = {}

---@param n integer
---@return any
function Marlo.Engine.Ui.UiScalingStyle.IntToEnum(n) end

---static class (host type Marlo.Engine.Ui.UiScreen)
---@class Marlo.Engine.Ui.UiScreen
---@field ActiveCamera Marlo.Engine.Camera static, read-only
Marlo.Engine.Ui.UiScreen = {}

---@param a Marlo.Engine.RectF
---@param b Marlo.Engine.RectF
---@return Marlo.Engine.RectF
function Marlo.Engine.Ui.UiScreen.Intersect(a, b) end

---@param a Marlo.Engine.RectF
---@param b Marlo.Engine.RectF
---@return boolean
function Marlo.Engine.Ui.UiScreen.Overlaps(a, b) end

---@param screen System.Numerics.Vector3
---@param camera? Marlo.Engine.Camera?
---@return System.Numerics.Vector3
function Marlo.Engine.Ui.UiScreen.ScreenToWorld(screen, camera) end

---@param camera? Marlo.Engine.Camera?
---@return number
function Marlo.Engine.Ui.UiScreen.UnitsPerPixel(camera) end

---@param world System.Numerics.Vector3
---@param camera? Marlo.Engine.Camera?
---@return System.Numerics.Vector3
function Marlo.Engine.Ui.UiScreen.WorldToScreen(world, camera) end

---enum (host type Marlo.Engine.Ui.UiScrollMovement)
---@class Marlo.Engine.Ui.UiScrollMovement
---@field Horizontal integer 0
---@field Unrestricted integer 2
---@field Vertical integer 1
Marlo.Engine.Ui.UiScrollMovement = {}

---@param n integer
---@return any
function Marlo.Engine.Ui.UiScrollMovement.IntToEnum(n) end

---class (host type Marlo.Engine.Ui.UiScrollView); component kind "UiScrollView"
---@class Marlo.Engine.Ui.UiScrollView : Marlo.Engine.Component
---@field Bounds System.Numerics.Vector4 read-only
---@field CanMoveHorizontally boolean read-only
---@field CanMoveVertically boolean read-only
---@field ContentPivot integer read/write, integer(Marlo.Engine.Ui.UiPivot)
---@field CurrentMomentum System.Numerics.Vector3 read-only
---@field DragAmount System.Numerics.Vector2 read-only
---@field DragEffect integer read/write, integer(Marlo.Engine.Ui.UiDragEffect)
---@field HorizontalScrollBar Marlo.Engine.Ui.UiProgressBar read/write
---@field IsDragging boolean read-only
---@field MomentumAmount number read/write, number(float)
---@field Movement integer read/write, integer(Marlo.Engine.Ui.UiScrollMovement)
---@field OnDragFinished System.Collections.Generic.List_UiEventCallback read/write
---@field Panel Marlo.Engine.Ui.UiPanel read/write
---@field RestrictWithinPanel boolean read/write
---@field VerticalScrollBar Marlo.Engine.Ui.UiProgressBar read/write
Marlo.Engine.Ui.UiScrollView = {}

---@return System.Numerics.Vector3
function Marlo.Engine.Ui.UiScrollView:ConstrainOffset() end

---@param screenDelta System.Numerics.Vector2
function Marlo.Engine.Ui.UiScrollView:Drag(screenDelta) end

function Marlo.Engine.Ui.UiScrollView:InvalidateBounds() end

---@param offset System.Numerics.Vector3
function Marlo.Engine.Ui.UiScrollView:MoveRelative(offset) end

---@param pressed boolean
function Marlo.Engine.Ui.UiScrollView:Press(pressed) end

function Marlo.Engine.Ui.UiScrollView:ResetPosition() end

---@param instant boolean
---@return boolean
function Marlo.Engine.Ui.UiScrollView:RestrictWithinBounds(instant) end

---@param x number
---@param y number
---@param updateScrollbars boolean
function Marlo.Engine.Ui.UiScrollView:SetDragAmount(x, y, updateScrollbars) end

---@param recalculateBounds boolean
function Marlo.Engine.Ui.UiScrollView:UpdateScrollbars(recalculateBounds) end

---class (host type Marlo.Engine.Ui.UiSideAnchor)
---@class Marlo.Engine.Ui.UiSideAnchor : Marlo.Engine.Component
---@field Container Marlo.Engine.SceneObject read/write
---@field PixelOffset System.Numerics.Vector2 read/write
---@field Side integer read/write, integer(Marlo.Engine.Ui.UiAnchorSide)
Marlo.Engine.Ui.UiSideAnchor = {}

function Marlo.Engine.Ui.UiSideAnchor:Apply() end

---class (host type Marlo.Engine.Ui.UiSlider); component kind "UiSlider"
---@class Marlo.Engine.Ui.UiSlider : Marlo.Engine.Ui.UiProgressBar
Marlo.Engine.Ui.UiSlider = {}

---class (host type Marlo.Engine.Ui.UiSpringPanel)
---@class Marlo.Engine.Ui.UiSpringPanel : Marlo.Engine.Component
---@field OnFinished fun()|System.Action read/write
---@field Strength number read/write, number(float)
---@field Target System.Numerics.Vector3 read/write
Marlo.Engine.Ui.UiSpringPanel = {}

---@param obj Marlo.Engine.SceneObject
---@param position System.Numerics.Vector3
---@param strength number
---@return Marlo.Engine.Ui.UiSpringPanel
function Marlo.Engine.Ui.UiSpringPanel.Begin(obj, position, strength) end

---class (host type Marlo.Engine.Ui.UiSpringPosition)
---@class Marlo.Engine.Ui.UiSpringPosition : Marlo.Engine.Component
---@field IgnoreTimeScale boolean read/write
---@field OnFinished fun()|System.Action read/write
---@field Strength number read/write, number(float)
---@field Target System.Numerics.Vector3 read/write
---@field WorldSpace boolean read/write
Marlo.Engine.Ui.UiSpringPosition = {}

---@param obj Marlo.Engine.SceneObject
---@param position System.Numerics.Vector3
---@param strength number
---@return Marlo.Engine.Ui.UiSpringPosition
function Marlo.Engine.Ui.UiSpringPosition.Begin(obj, position, strength) end

---class (host type Marlo.Engine.Ui.UiSprite); component kind "UiSprite"
---@class Marlo.Engine.Ui.UiSprite : Marlo.Engine.Ui.UiWidget
---@field Atlas Marlo.Engine.SpriteAtlas read/write
---@field BatchKey any read-only
---@field DrawnFraction System.Object read-only, System.Object(System.ValueTuple<float,float,float,float>)
---@field FillAmount number read/write, number(float)
---@field FillCenter boolean read/write
---@field FillDirection integer read/write, integer(Marlo.Engine.Ui.UiFillDirection)
---@field HasContent boolean read-only
---@field InvertFill boolean read/write
---@field SpriteName string read/write
---@field Type integer read/write, integer(Marlo.Engine.Ui.UiSpriteType)
Marlo.Engine.Ui.UiSprite = {}

function Marlo.Engine.Ui.UiSprite:MakePixelPerfect() end

---enum (host type Marlo.Engine.Ui.UiSpriteType)
---@class Marlo.Engine.Ui.UiSpriteType
---@field Filled integer 1
---@field Simple integer 0
---@field Sliced integer 2
Marlo.Engine.Ui.UiSpriteType = {}

---@param n integer
---@return any
function Marlo.Engine.Ui.UiSpriteType.IntToEnum(n) end

---class (host type Marlo.Engine.Ui.UiTable); component kind "UiTable"
---@class Marlo.Engine.Ui.UiTable : Marlo.Engine.Component
---@field Columns integer read/write
---@field HideInactive boolean read/write
---@field OnReposition System.Collections.Generic.List_UiEventCallback read/write
---@field Padding System.Numerics.Vector2 read/write
---@field RepositionNow boolean read/write
Marlo.Engine.Ui.UiTable = {}

function Marlo.Engine.Ui.UiTable:Reposition() end

---enum (host type Marlo.Engine.Ui.UiTextAlignment)
---@class Marlo.Engine.Ui.UiTextAlignment
---@field Center integer 1
---@field Left integer 0
---@field Right integer 2
Marlo.Engine.Ui.UiTextAlignment = {}

---@param n integer
---@return any
function Marlo.Engine.Ui.UiTextAlignment.IntToEnum(n) end

---static class (host type Marlo.Engine.Ui.UiTextMetrics)
---@class Marlo.Engine.Ui.UiTextMetrics
---@field Measurer fun(arg1: Marlo.Engine.FontAsset, arg2: string, arg3: integer): System.Numerics.Vector2 static, read/write
Marlo.Engine.Ui.UiTextMetrics = {}

---@param codepoint integer
---@return boolean
function Marlo.Engine.Ui.UiTextMetrics.IsWide(codepoint) end

---@param font Marlo.Engine.FontAsset?
---@param text string
---@param fontSize integer
---@return System.Numerics.Vector2
function Marlo.Engine.Ui.UiTextMetrics.Measure(font, text, fontSize) end

---class (host type Marlo.Engine.Ui.UiTexture); component kind "UiTexture"
---@class Marlo.Engine.Ui.UiTexture : Marlo.Engine.Ui.UiWidget
---@field BatchKey any read-only
---@field HasContent boolean read-only
---@field MainTexture Marlo.Engine.Texture read/write
---@field Material Marlo.Engine.Material read/write
---@field Shader string read/write
Marlo.Engine.Ui.UiTexture = {}

function Marlo.Engine.Ui.UiTexture:MakePixelPerfect() end

---class (host type Marlo.Engine.Ui.UiToggle); component kind "UiToggle"
---@class Marlo.Engine.Ui.UiToggle : Marlo.Engine.Component
---@field ActiveSprite Marlo.Engine.Ui.UiWidget read/write
---@field Current Marlo.Engine.Ui.UiToggle static, read-only
---@field Group integer read/write
---@field OnChange System.Collections.Generic.List_UiEventCallback read/write
---@field Value boolean read/write
Marlo.Engine.Ui.UiToggle = {}

---@param value boolean
function Marlo.Engine.Ui.UiToggle:Set(value) end

---class (host type Marlo.Engine.Ui.UiTouch)
---@class Marlo.Engine.Ui.UiTouch
---@field Delta System.Numerics.Vector2 read-only
---@field DragStarted boolean read-only
---@field FingerId integer read-only
---@field Phase integer read-only, integer(Marlo.Engine.TouchPhase)
---@field Position System.Numerics.Vector2 read-only
---@field Pressed Marlo.Engine.SceneObject read-only
---@field StartPosition System.Numerics.Vector2 read-only
Marlo.Engine.Ui.UiTouch = {}

---class (host type Marlo.Engine.Ui.UiTween); component kind "UiTween"
---@class Marlo.Engine.Ui.UiTween : Marlo.Engine.Component
---@field AmountPerDelta number read-only, number(float)
---@field Current Marlo.Engine.Ui.UiTween static, read-only
---@field Delay number read/write, number(float)
---@field Duration number read/write, number(float)
---@field Ease integer read/write, integer(Marlo.Engine.Ui.UiTweenEase)
---@field Factor number read-only, number(float)
---@field IgnoreTimeScale boolean read/write
---@field IsForward boolean read-only
---@field OnFinished System.Collections.Generic.List_UiEventCallback read/write
---@field Style integer read/write, integer(Marlo.Engine.Ui.UiTweenStyle)
Marlo.Engine.Ui.UiTween = {}

---@param forward? boolean
function Marlo.Engine.Ui.UiTween:Play(forward) end

function Marlo.Engine.Ui.UiTween:ResetToBeginning() end

---@param factor number
---@param finished boolean
function Marlo.Engine.Ui.UiTween:Sample(factor, finished) end

---class (host type Marlo.Engine.Ui.UiTweenAlpha); component kind "UiTweenAlpha"
---@class Marlo.Engine.Ui.UiTweenAlpha : Marlo.Engine.Ui.UiTween
---@field From number read/write, number(float)
---@field To number read/write, number(float)
---@field Value number read/write, number(float)
Marlo.Engine.Ui.UiTweenAlpha = {}

---@param obj Marlo.Engine.SceneObject
---@param duration number
---@param to number
---@return Marlo.Engine.Ui.UiTweenAlpha
function Marlo.Engine.Ui.UiTweenAlpha.Begin(obj, duration, to) end

---class (host type Marlo.Engine.Ui.UiTweenColor); component kind "UiTweenColor"
---@class Marlo.Engine.Ui.UiTweenColor : Marlo.Engine.Ui.UiTween
---@field From Marlo.Engine.Color read/write
---@field To Marlo.Engine.Color read/write
Marlo.Engine.Ui.UiTweenColor = {}

---@param obj Marlo.Engine.SceneObject
---@param duration number
---@param to Marlo.Engine.Color
---@return Marlo.Engine.Ui.UiTweenColor
function Marlo.Engine.Ui.UiTweenColor.Begin(obj, duration, to) end

---enum (host type Marlo.Engine.Ui.UiTweenEase)
---@class Marlo.Engine.Ui.UiTweenEase
---@field EaseIn integer 1
---@field EaseInOut integer 3
---@field EaseOut integer 2
---@field Linear integer 0
Marlo.Engine.Ui.UiTweenEase = {}

---@param n integer
---@return any
function Marlo.Engine.Ui.UiTweenEase.IntToEnum(n) end

---class (host type Marlo.Engine.Ui.UiTweenFill); component kind "UiTweenFill"
---@class Marlo.Engine.Ui.UiTweenFill : Marlo.Engine.Ui.UiTween
---@field From number read/write, number(float)
---@field To number read/write, number(float)
Marlo.Engine.Ui.UiTweenFill = {}

---@param obj Marlo.Engine.SceneObject
---@param duration number
---@param to number
---@return Marlo.Engine.Ui.UiTweenFill
function Marlo.Engine.Ui.UiTweenFill.Begin(obj, duration, to) end

---class (host type Marlo.Engine.Ui.UiTweenHeight); component kind "UiTweenHeight"
---@class Marlo.Engine.Ui.UiTweenHeight : Marlo.Engine.Ui.UiTween
Marlo.Engine.Ui.UiTweenHeight = {}

---@param widget Marlo.Engine.Ui.UiWidget
---@param duration number
---@param to integer
---@return Marlo.Engine.Ui.UiTweenHeight
function Marlo.Engine.Ui.UiTweenHeight.Begin(widget, duration, to) end

---class (host type Marlo.Engine.Ui.UiTweenPosition); component kind "UiTweenPosition"
---@class Marlo.Engine.Ui.UiTweenPosition : Marlo.Engine.Ui.UiTween
---@field From System.Numerics.Vector3 read/write
---@field To System.Numerics.Vector3 read/write
---@field Value System.Numerics.Vector3 read/write
---@field WorldSpace boolean read/write
Marlo.Engine.Ui.UiTweenPosition = {}

---@param obj Marlo.Engine.SceneObject
---@param duration number
---@param to System.Numerics.Vector3
---@param worldSpace? boolean
---@return Marlo.Engine.Ui.UiTweenPosition
function Marlo.Engine.Ui.UiTweenPosition.Begin(obj, duration, to, worldSpace) end

---class (host type Marlo.Engine.Ui.UiTweenRotation); component kind "UiTweenRotation"
---@class Marlo.Engine.Ui.UiTweenRotation : Marlo.Engine.Ui.UiTween
---@field From System.Numerics.Vector3 read/write
---@field To System.Numerics.Vector3 read/write
Marlo.Engine.Ui.UiTweenRotation = {}

---@param obj Marlo.Engine.SceneObject
---@param duration number
---@param to System.Numerics.Vector3
---@return Marlo.Engine.Ui.UiTweenRotation
function Marlo.Engine.Ui.UiTweenRotation.Begin(obj, duration, to) end

---class (host type Marlo.Engine.Ui.UiTweenScale); component kind "UiTweenScale"
---@class Marlo.Engine.Ui.UiTweenScale : Marlo.Engine.Ui.UiTween
---@field From System.Numerics.Vector3 read/write
---@field To System.Numerics.Vector3 read/write
Marlo.Engine.Ui.UiTweenScale = {}

---@param obj Marlo.Engine.SceneObject
---@param duration number
---@param to System.Numerics.Vector3
---@return Marlo.Engine.Ui.UiTweenScale
function Marlo.Engine.Ui.UiTweenScale.Begin(obj, duration, to) end

---enum (host type Marlo.Engine.Ui.UiTweenStyle)
---@class Marlo.Engine.Ui.UiTweenStyle
---@field Loop integer 1
---@field Once integer 0
---@field PingPong integer 2
Marlo.Engine.Ui.UiTweenStyle = {}

---@param n integer
---@return any
function Marlo.Engine.Ui.UiTweenStyle.IntToEnum(n) end

---class (host type Marlo.Engine.Ui.UiTweenWidth); component kind "UiTweenWidth"
---@class Marlo.Engine.Ui.UiTweenWidth : Marlo.Engine.Ui.UiTween
Marlo.Engine.Ui.UiTweenWidth = {}

---@param widget Marlo.Engine.Ui.UiWidget
---@param duration number
---@param to integer
---@return Marlo.Engine.Ui.UiTweenWidth
function Marlo.Engine.Ui.UiTweenWidth.Begin(widget, duration, to) end

---class (host type Marlo.Engine.Ui.UiWidget); component kind "UiWidget"
---@class Marlo.Engine.Ui.UiWidget : Marlo.Engine.Component
---@field All any static, read-only, any(System.Collections.Generic.IReadOnlyList<Marlo.Engine.Ui.UiWidget>)
---@field Alpha number read/write, number(float)
---@field BatchKey any read-only
---@field BottomAnchor System.Object read/write, System.Object(Marlo.Engine.Ui.UiAnchorPoint)
---@field Color Marlo.Engine.Color read/write
---@field Depth integer read/write
---@field DrawCall Marlo.Engine.Ui.UiDrawCall read-only
---@field FinalAlpha number read-only, number(float)
---@field HasContent boolean read-only
---@field Height integer read/write
---@field HitTarget boolean read/write
---@field IsAnchored boolean read-only
---@field IsChanged boolean read-only
---@field IsVisible boolean read-only
---@field LeftAnchor System.Object read/write, System.Object(Marlo.Engine.Ui.UiAnchorPoint)
---@field LocalCenter System.Numerics.Vector3 read-only
---@field LocalRect System.Numerics.Vector4 read-only
---@field LocalSize System.Numerics.Vector2 read-only
---@field Panel Marlo.Engine.Ui.UiPanel read-only
---@field Pivot integer read/write, integer(Marlo.Engine.Ui.UiPivot)
---@field PivotOffset System.Numerics.Vector2 read-only
---@field RightAnchor System.Object read/write, System.Object(Marlo.Engine.Ui.UiAnchorPoint)
---@field ScreenRect Marlo.Engine.RectF read-only
---@field TopAnchor System.Object read/write, System.Object(Marlo.Engine.Ui.UiAnchorPoint)
---@field Width integer read/write
---@field WorldCorners System.Array read-only
Marlo.Engine.Ui.UiWidget = {}

function Marlo.Engine.Ui.UiWidget:MakePixelPerfect() end

function Marlo.Engine.Ui.UiWidget:MarkChanged() end

function Marlo.Engine.Ui.UiWidget:ParentHasChanged() end

function Marlo.Engine.Ui.UiWidget:UpdateAnchors() end

---class (host type Marlo.Engine.WebRequest)
---@class Marlo.Engine.WebRequest : Marlo.Engine.Operation
---@field Bundle Marlo.Engine.Bundle read-only
---@field Bytes string read-only, string(bytes)
---@field BytesReceived integer read-only
---@field Error string read-only
---@field Method System.Object read-only, System.Object(System.Net.Http.HttpMethod)
---@field Progress number read-only, number(float)
---@field ResponseCode integer read-only
---@field Text string read-only
---@field Texture Marlo.Engine.Texture read-only
---@field Timeout System.Object? read/write, System.Object(System.TimeSpan)?
---@field Url string read-only
Marlo.Engine.WebRequest = {}

function Marlo.Engine.WebRequest:Abort() end

function Marlo.Engine.WebRequest:Dispose() end

---@param url string
---@return Marlo.Engine.WebRequest
function Marlo.Engine.WebRequest.Get(url) end

---@param url string
---@param body string
---@param contentType? string
---@return Marlo.Engine.WebRequest
function Marlo.Engine.WebRequest.Post(url, body, contentType) end

---@return Marlo.Engine.WebRequest
function Marlo.Engine.WebRequest:Send() end

---@param name string
---@param value string
function Marlo.Engine.WebRequest:SetRequestHeader(name, value) end

---class (host type Marlo.Engine.World)
---@class Marlo.Engine.World
---@field App System.Object read-only, System.Object(Marlo.Engine.AppState)
---@field Audio any read/write, any(Marlo.Engine.IAudioDevice)
---@field Current Marlo.Engine.World static, read-only
---@field Input System.Object read-only, System.Object(Marlo.Engine.InputState)
---@field Roots any read-only, any(System.Collections.Generic.IReadOnlyList<Marlo.Engine.SceneObject>)
---@field SceneName string read-only
---@field Screen System.Object read-only, System.Object(Marlo.Engine.ScreenState)
---@field Tasks System.Object read-only, System.Object(Marlo.Engine.FrameScheduler)
---@field Time System.Object read-only, System.Object(Marlo.Engine.TimeState)
Marlo.Engine.World = {}

---@param nameOrPath string
---@return Marlo.Engine.SceneObject?
function Marlo.Engine.World:Find(nameOrPath) end

---@param name string
function Marlo.Engine.World:LoadScene(name) end

function Marlo.Engine.World:MakeCurrent() end

function Marlo.Engine.World:Release() end

---@param canvas any
function Marlo.Engine.World:RunOverlayPass(canvas) end

---@param paused boolean
function Marlo.Engine.World:SendPause(paused) end

function Marlo.Engine.World:Shutdown() end

---class (host type Marlo.Engine.WorldSprite); component kind "WorldSprite"
---@class Marlo.Engine.WorldSprite : Marlo.Engine.Renderer
---@field Atlas Marlo.Engine.SpriteAtlas read/write
---@field Color Marlo.Engine.Color read/write
---@field FlipX boolean read/write
---@field FlipY boolean read/write
---@field Size System.Numerics.Vector2 read-only
---@field SpriteName string read/write
---@field Texture Marlo.Engine.Texture read/write
Marlo.Engine.WorldSprite = {}

---callback (host type Marlo.Resource.OnLoaderLoaded)
---@class Marlo.Resource.AssetBundleLoader.OnLoaderLoaded
---@overload fun(fn: fun(loader: System.Object)): Marlo.Resource.AssetBundleLoader.OnLoaderLoaded
Marlo.Resource.AssetBundleLoader.OnLoaderLoaded = {}

---@param fn fun(loader: System.Object)
---@return Marlo.Resource.AssetBundleLoader.OnLoaderLoaded
function Marlo.Resource.AssetBundleLoader.OnLoaderLoaded.New(fn) end

---callback (host type Marlo.Resource.ResourceCallback)
---@class Marlo.Resource.ResourceCallback
---@overload fun(fn: fun(obj: any, parms: any)): Marlo.Resource.ResourceCallback
Marlo.Resource.ResourceCallback = {}

---@param fn fun(obj: any, parms: any)
---@return Marlo.Resource.ResourceCallback
function Marlo.Resource.ResourceCallback.New(fn) end

---class (host type Marlo.Resource.ResourceManager)
---@class Marlo.Resource.ResourceManager : Marlo.Engine.Component
---@field Instance Marlo.Resource.ResourceManager static, read-only
---@field intLoaderLimit integer static, read/write
---@field isDebug boolean static, read/write
---@field isForceUnLoad boolean static, read/write
Marlo.Resource.ResourceManager = {}

---@param path string?
function Marlo.Resource.ResourceManager:Cache(path) end

---@param oncall fun(obj: integer)
---@param isFirst boolean
function Marlo.Resource.ResourceManager:CompareVersion(oncall, isFirst) end

---@param bytes string
---@return string
function Marlo.Resource.ResourceManager.DecryptBytes(bytes) end

---@param strKey string
---@param onCall fun(obj: integer)
function Marlo.Resource.ResourceManager:DownModules(strKey, onCall) end

---@param bytes string
---@return string
function Marlo.Resource.ResourceManager.EncryptBytes(bytes) end

---@param strKey string
function Marlo.Resource.ResourceManager:FlagMissingLuaFile(strKey) end

---@param strKey string
function Marlo.Resource.ResourceManager:FlagMissingResFile(strKey) end

---@param path string?
---@return System.Array
function Marlo.Resource.ResourceManager:GetAbName(path) end

---@param abName string
---@return integer
function Marlo.Resource.ResourceManager:GetResLocation(abName) end

function Marlo.Resource.ResourceManager:ListLoader() end

---@param path string?
---@param callback fun(obj: any, parms: any)|Marlo.Resource.ResourceCallback|nil
---@param parms any
---@param isUnload boolean
function Marlo.Resource.ResourceManager:Load(path, callback, parms, isUnload) end

---@param loader System.Object
---@param onLoaded fun(loader: System.Object)|Marlo.Resource.AssetBundleLoader.OnLoaderLoaded|nil
---@param isUnload boolean
---@return System.Object
function Marlo.Resource.ResourceManager:LoadLoader(loader, onLoaded, isUnload) end

---@param dynLoadData System.Object
function Marlo.Resource.ResourceManager:SetLoadingConfig(dynLoadData) end

---@param path string?
---@param isAll boolean
---@param bForce boolean
---@return boolean
function Marlo.Resource.ResourceManager:Unload(path, isAll, bForce) end

function Marlo.Resource.ResourceManager:UnloadUnusedAssets() end

---class (host type Marlo.Resource.SilentDownManager)
---@class Marlo.Resource.SilentDownManager
---@field Instance Marlo.Resource.SilentDownManager static, read-only
---@field intCurNum integer read-only
---@field intLimitDownCount integer read/write
---@field intTotalNum integer read-only
---@field isDowing boolean read-only
---@field renderInterval number read/write
Marlo.Resource.SilentDownManager = {}

---@param files string[]|System.Array
function Marlo.Resource.SilentDownManager:DownFile(files) end

---@param isAlwayGetDownList boolean
function Marlo.Resource.SilentDownManager:StartSilentDown(isAlwayGetDownList) end

function Marlo.Resource.SilentDownManager:StopSilentDown() end

---class (host type Marlo.Resource.UpdateParmsData)
---@class Marlo.Resource.UpdateParmsData
---@field buildTime string static, read/write
---@field dicVersionType System.Object static, read-only, System.Object(System.Collections.Generic.Dictionary<string,Marlo.Resource.VersionType>)
---@field intPackageVes integer static, read/write
---@field isFirstEnterGame boolean static, read/write
---@field isInWhiteList boolean static, read/write
---@field isPreServer boolean static, read-only
---@field isUpdate boolean static, read/write
---@field isUseSDK boolean static, read/write
---@field networkType integer static, read/write, integer(System.Object)
---@field strAppVersion string static, read/write
---@field strChanneld string static, read/write
---@field strCodeVersion string static, read/write
---@field strGameChanneld string static, read/write
---@field strGameId string static, read/write
---@field strResVersion string static, read/write
---@field strSdkId string static, read/write
---@field strSdkName string static, read/write
---@field strStreamVes string static, read/write
---@field version string static, read-only
---@field versionType integer static, read/write, integer(System.Object)
---@overload fun(): Marlo.Resource.UpdateParmsData
Marlo.Resource.UpdateParmsData = {}

---@return Marlo.Resource.UpdateParmsData
function Marlo.Resource.UpdateParmsData.New() end

---@return integer
function Marlo.Resource.UpdateParmsData.GetNetworkType() end

---@return integer
function Marlo.Resource.UpdateParmsData.GetVersionType() end

---@param tag string?
function Marlo.Resource.UpdateParmsData.SetNetworkType(tag) end

---@param tag string?
function Marlo.Resource.UpdateParmsData.SetVersionType(tag) end

---class (host type Marlo.SDK.SDKInterface)
---@class Marlo.SDK.SDKInterface
---@field Instance Marlo.SDK.SDKInterface static, read-only
Marlo.SDK.SDKInterface = {}

function Marlo.SDK.SDKInterface:Init() end

function Marlo.SDK.SDKInterface.Reset() end

---@param method string?
---@param strJson string?
function Marlo.SDK.SDKInterface:SDKCall(method, strJson) end

---@param method string?
---@param strJson string?
---@return string
function Marlo.SDK.SDKInterface:SDKCallWithReturn(method, strJson) end

---class (host type PolygonalMesh); component kind "PolygonalMesh"
---@class PolygonalMesh : Marlo.Engine.Component
---@field mainTex Marlo.Engine.Texture read/write
---@field radius number read/write, number(float)
---@field vertexs System.Object read/write, System.Object(System.Collections.Generic.List<System.Numerics.Vector3>)
PolygonalMesh = {}

function PolygonalMesh:CreatePolygon() end

---@param radius number
---@param color Marlo.Engine.Color
---@param singleMaterial boolean
function PolygonalMesh:InitData(radius, color, singleMaterial) end

---@overload fun(self: PolygonalMesh, weightArray: number[]|System.Array)
---@param v3List System.Object
function PolygonalMesh:SetData(v3List) end

function PolygonalMesh:UseExample() end

---class (host type RkScrollPage); component kind "RkScrollPage"
---@class RkScrollPage : Marlo.Engine.Component
---@field cellParent Marlo.Engine.SceneObject read/write
---@field depth integer write-only
---@field dragArear Marlo.Engine.SceneObject read/write
---@field duration number read/write, number(float)
---@field intPageIndex integer read/write
---@field isDraging boolean read-only
---@field movement integer read/write, integer(RkScrollPage.Movement)
---@field onPageChange Marlo.Engine.Ui.UiEventCallback read/write
---@field pageCount integer read/write
---@field panel Marlo.Engine.Ui.UiPanel read/write
---@field viewHeight number read-only, number(float)
---@field viewWidth number read-only, number(float)
RkScrollPage = {}

---@param evt RkScrollPageEvent
function RkScrollPage:AddEvent(evt) end

---@param obj Marlo.Engine.SceneObject
function RkScrollPage:OnClick(obj) end

---@param obj Marlo.Engine.SceneObject
---@param delta System.Numerics.Vector2
function RkScrollPage:OnDrag(obj, delta) end

---@param obj Marlo.Engine.SceneObject
function RkScrollPage:OnDragEnd(obj) end

---@param obj Marlo.Engine.SceneObject
function RkScrollPage:OnDragStart(obj) end

---@param obj Marlo.Engine.SceneObject
---@param state boolean
function RkScrollPage:OnPress(obj, state) end

---@param evt RkScrollPageEvent
function RkScrollPage:RemoveEvent(evt) end

function RkScrollPage:RestrictWidgetDepth() end

---enum (host type RkScrollPage.Movement)
---@class RkScrollPage.Movement
---@field Horizontal integer 0
---@field Vertical integer 1
RkScrollPage.Movement = {}

---@param n integer
---@return integer
function RkScrollPage.Movement.IntToEnum(n) end

---class (host type RkScrollPageEvent); component kind "RkScrollPageEvent"
---@class RkScrollPageEvent : Marlo.Engine.Component
---@field intIndex integer read/write
---@field onClick fun(go: Marlo.Engine.SceneObject)|RkScrollPageEvent.VoidDelegate read/write
---@field onPress fun(go: Marlo.Engine.SceneObject, state: boolean)|RkScrollPageEvent.BoolDelegate read/write
---@field parms any read/write
---@field scrollPage RkScrollPage read/write
---@field widget Marlo.Engine.Ui.UiWidget read/write
RkScrollPageEvent = {}

---@param go Marlo.Engine.SceneObject
---@return RkScrollPageEvent
function RkScrollPageEvent.Get(go) end

function RkScrollPageEvent:OnClick() end

---@param state boolean
function RkScrollPageEvent:OnPress(state) end

---callback (host type RkScrollPageEvent.BoolDelegate)
---@class RkScrollPageEvent.BoolDelegate
---@overload fun(fn: fun(go: Marlo.Engine.SceneObject, state: boolean)): RkScrollPageEvent.BoolDelegate
RkScrollPageEvent.BoolDelegate = {}

---@param fn fun(go: Marlo.Engine.SceneObject, state: boolean)
---@return RkScrollPageEvent.BoolDelegate
function RkScrollPageEvent.BoolDelegate.New(fn) end

---callback (host type RkScrollPageEvent.VoidDelegate)
---@class RkScrollPageEvent.VoidDelegate
---@overload fun(fn: fun(go: Marlo.Engine.SceneObject)): RkScrollPageEvent.VoidDelegate
RkScrollPageEvent.VoidDelegate = {}

---@param fn fun(go: Marlo.Engine.SceneObject)
---@return RkScrollPageEvent.VoidDelegate
function RkScrollPageEvent.VoidDelegate.New(fn) end

---class (host type SceneScrollScript); component kind "SceneScrollScript"
---@class SceneScrollScript : Marlo.Engine.Component
---@field dragObjSpeeds number[]|System.Array read/write
---@field dragTrans Marlo.Engine.Transform[]|System.Array read/write
---@field intH integer read/write
---@field intW integer read/write
---@field momentumAmount number read/write, number(float)
---@field moveMent integer read/write, integer(System.Object)
---@field onMoved fun(intPosState: integer)|SceneScrollScript.OnMoved read/write
---@field onMoving fun()|System.Action read/write
---@field pivot integer read/write, integer(System.Object)
---@field position System.Numerics.Vector3 read/write
---@field reduceStrength number read/write, number(float)
---@field smoothDragStart boolean read/write
SceneScrollScript = {}

---@param delta System.Numerics.Vector3
function SceneScrollScript:Drag(delta) end

---@param intW integer
---@param intH integer
function SceneScrollScript:ResetSize(intW, intH) end

---@param pos System.Numerics.Vector3
function SceneScrollScript:ScrollPoistion(pos) end

---@param pos System.Numerics.Vector3
function SceneScrollScript:SetPosition(pos) end

---callback (host type SceneScrollScript.OnMoved)
---@class SceneScrollScript.OnMoved
---@overload fun(fn: fun(intPosState: integer)): SceneScrollScript.OnMoved
SceneScrollScript.OnMoved = {}

---@param fn fun(intPosState: integer)
---@return SceneScrollScript.OnMoved
function SceneScrollScript.OnMoved.New(fn) end

---class (host type Marlo.Core.Singleton<LayerManager>)
---@class Singleton_LayerManager
---@field Instance LayerManager static, read-only
---@field initEd boolean static, read-only
Singleton_LayerManager = {}

---@return boolean
function Singleton_LayerManager.ContainInstance() end

---class (host type Marlo.Core.Singleton<Marlo.Core.AppFacde>)
---@class Singleton_Marlo_Core_AppFacde
---@field Instance Marlo.Core.AppFacde static, read-only
---@field initEd boolean static, read-only
Singleton_Marlo_Core_AppFacde = {}

---@return boolean
function Singleton_Marlo_Core_AppFacde.ContainInstance() end

---class (host type Marlo.Core.Singleton<Marlo.Core.GameModelPool>)
---@class Singleton_Marlo_Core_GameModelPool
---@field Instance Marlo.Core.GameModelPool static, read-only
---@field initEd boolean static, read-only
Singleton_Marlo_Core_GameModelPool = {}

---@return boolean
function Singleton_Marlo_Core_GameModelPool.ContainInstance() end

---class (host type Marlo.Core.Singleton<Marlo.Core.GameNetWork>)
---@class Singleton_Marlo_Core_GameNetWork
---@field Instance Marlo.Core.GameNetWork static, read-only
---@field initEd boolean static, read-only
Singleton_Marlo_Core_GameNetWork = {}

---@return boolean
function Singleton_Marlo_Core_GameNetWork.ContainInstance() end

---class (host type Marlo.Core.Singleton<Marlo.Core.IconModelPool>)
---@class Singleton_Marlo_Core_IconModelPool
---@field Instance Marlo.Core.IconModelPool static, read-only
---@field initEd boolean static, read-only
Singleton_Marlo_Core_IconModelPool = {}

---@return boolean
function Singleton_Marlo_Core_IconModelPool.ContainInstance() end

---class (host type Marlo.Core.Singleton<Marlo.Core.KeyWordTools>)
---@class Singleton_Marlo_Core_KeyWordTools
---@field Instance Marlo.Core.KeyWordTools static, read-only
---@field initEd boolean static, read-only
Singleton_Marlo_Core_KeyWordTools = {}

---@return boolean
function Singleton_Marlo_Core_KeyWordTools.ContainInstance() end

---class (host type Marlo.Core.Singleton<Marlo.Core.LuaToCsInterface>)
---@class Singleton_Marlo_Core_LuaToCsInterface
---@field Instance Marlo.Core.LuaToCsInterface static, read-only
---@field initEd boolean static, read-only
Singleton_Marlo_Core_LuaToCsInterface = {}

---@return boolean
function Singleton_Marlo_Core_LuaToCsInterface.ContainInstance() end

---class (host type Marlo.Core.Singleton<Marlo.Core.ShaderManager>)
---@class Singleton_Marlo_Core_ShaderManager
---@field Instance Marlo.Core.ShaderManager static, read-only
---@field initEd boolean static, read-only
Singleton_Marlo_Core_ShaderManager = {}

---@return boolean
function Singleton_Marlo_Core_ShaderManager.ContainInstance() end

---class (host type Marlo.Core.Singleton<Marlo.Core.UIModelManager>)
---@class Singleton_Marlo_Core_UIModelManager
---@field Instance Marlo.Core.UIModelManager static, read-only
---@field initEd boolean static, read-only
Singleton_Marlo_Core_UIModelManager = {}

---@return boolean
function Singleton_Marlo_Core_UIModelManager.ContainInstance() end

---class (host type SynchroEffect); component kind "SynchroEffect"
---@class SynchroEffect : Marlo.Engine.Component
---@field spriteName string[]|System.Array read/write
---@field v number read/write, number(float)
SynchroEffect = {}

---@param names string[]|System.Array
function SynchroEffect:SetSprite(names) end

---callback (host type System.Action)
---@class System.Action
---@overload fun(fn: fun()): System.Action
System.Action = {}

---@param fn fun()
---@return System.Action
function System.Action.New(fn) end

---callback (host type System.Action<bool>)
---@class System.Action_bool
---@overload fun(fn: fun(obj: boolean)): System.Action_bool
System.Action_bool = {}

---@param fn fun(obj: boolean)
---@return System.Action_bool
function System.Action_bool.New(fn) end

---class (host type System.Array)
---@class System.Array
---@field IsFixedSize boolean read-only
---@field IsReadOnly boolean read-only
---@field IsSynchronized boolean read-only
---@field Length integer read-only
---@field LongLength integer read-only
---@field MaxLength integer static, read-only
---@field Rank integer read-only
---@field SyncRoot any read-only
System.Array = {}

---@overload fun(array: System.Array, value: any, comparer: any): integer
---@overload fun(array: System.Array, index: integer, length: integer, value: any): integer
---@overload fun(array: System.Array, index: integer, length: integer, value: any, comparer: any): integer
---@param array System.Array
---@param value any
---@return integer
function System.Array.BinarySearch(array, value) end

---@overload fun(array: System.Array, index: integer, length: integer)
---@param array System.Array
function System.Array.Clear(array) end

---@return any
function System.Array:Clone() end

---@param sourceArray System.Array
---@param sourceIndex integer
---@param destinationArray System.Array
---@param destinationIndex integer
---@param length integer
function System.Array.ConstrainedCopy(sourceArray, sourceIndex, destinationArray, destinationIndex, length) end

---@overload fun(sourceArray: System.Array, destinationArray: System.Array, length: integer)
---@overload fun(sourceArray: System.Array, sourceIndex: integer, destinationArray: System.Array, destinationIndex: integer, length: integer)
---@overload fun(sourceArray: System.Array, sourceIndex: integer, destinationArray: System.Array, destinationIndex: integer, length: integer)
---@param sourceArray System.Array
---@param destinationArray System.Array
---@param length integer
function System.Array.Copy(sourceArray, destinationArray, length) end

---@overload fun(self: System.Array, array: System.Array, index: integer)
---@param array System.Array
---@param index integer
function System.Array:CopyTo(array, index) end

---@overload fun(elementType: System.Type, lengths: integer[]|System.Array): System.Array
---@overload fun(elementType: System.Type, lengths: integer[]|System.Array): System.Array
---@overload fun(elementType: System.Type, length1: integer, length2: integer): System.Array
---@overload fun(elementType: System.Type, lengths: integer[]|System.Array, lowerBounds: integer[]|System.Array): System.Array
---@overload fun(elementType: System.Type, length1: integer, length2: integer, length3: integer): System.Array
---@param elementType System.Type
---@param length integer
---@return System.Array
function System.Array.CreateInstance(elementType, length) end

---@overload fun(arrayType: System.Type, lengths: integer[]|System.Array): System.Array
---@overload fun(arrayType: System.Type, lengths: integer[]|System.Array, lowerBounds: integer[]|System.Array): System.Array
---@param arrayType System.Type
---@param length integer
---@return System.Array
function System.Array.CreateInstanceFromArrayType(arrayType, length) end

---@return any
function System.Array:GetEnumerator() end

---@param dimension integer
---@return integer
function System.Array:GetLength(dimension) end

---@param dimension integer
---@return integer
function System.Array:GetLongLength(dimension) end

---@param dimension integer
---@return integer
function System.Array:GetLowerBound(dimension) end

---@param dimension integer
---@return integer
function System.Array:GetUpperBound(dimension) end

---@overload fun(self: System.Array, index: integer): any
---@overload fun(self: System.Array, indices: integer[]|System.Array): any
---@overload fun(self: System.Array, indices: integer[]|System.Array): any
---@overload fun(self: System.Array, index1: integer, index2: integer): any
---@overload fun(self: System.Array, index1: integer, index2: integer): any
---@overload fun(self: System.Array, index1: integer, index2: integer, index3: integer): any
---@overload fun(self: System.Array, index1: integer, index2: integer, index3: integer): any
---@param index integer
---@return any
function System.Array:GetValue(index) end

---@overload fun(array: System.Array, value: any, startIndex: integer): integer
---@overload fun(array: System.Array, value: any, startIndex: integer, count: integer): integer
---@param array System.Array
---@param value any
---@return integer
function System.Array.IndexOf(array, value) end

function System.Array:Initialize() end

---@overload fun(array: System.Array, value: any, startIndex: integer): integer
---@overload fun(array: System.Array, value: any, startIndex: integer, count: integer): integer
---@param array System.Array
---@param value any
---@return integer
function System.Array.LastIndexOf(array, value) end

---@overload fun(array: System.Array, index: integer, length: integer)
---@param array System.Array
function System.Array.Reverse(array) end

---@overload fun(self: System.Array, value: any, index: integer)
---@overload fun(self: System.Array, value: any, indices: integer[]|System.Array)
---@overload fun(self: System.Array, value: any, indices: integer[]|System.Array)
---@overload fun(self: System.Array, value: any, index1: integer, index2: integer)
---@overload fun(self: System.Array, value: any, index1: integer, index2: integer)
---@overload fun(self: System.Array, value: any, index1: integer, index2: integer, index3: integer)
---@overload fun(self: System.Array, value: any, index1: integer, index2: integer, index3: integer)
---@param value any
---@param index integer
function System.Array:SetValue(value, index) end

---@overload fun(array: System.Array, comparer: any)
---@overload fun(keys: System.Array, items: System.Array?)
---@overload fun(array: System.Array, index: integer, length: integer)
---@overload fun(keys: System.Array, items: System.Array?, comparer: any)
---@overload fun(array: System.Array, index: integer, length: integer, comparer: any)
---@overload fun(keys: System.Array, items: System.Array?, index: integer, length: integer)
---@overload fun(keys: System.Array, items: System.Array?, index: integer, length: integer, comparer: any)
---@param array System.Array
function System.Array.Sort(array) end

---class (host type System.Collections.Generic.Dictionary<int,object>)
---@class System.Collections.Generic.Dictionary_int_object
---@field Capacity integer read-only
---@field Comparer any read-only, any(System.Collections.Generic.IEqualityComparer<int>)
---@field Count integer read-only
---@field Keys System.Object read-only, System.Object(System.Collections.Generic.Dictionary<TKey,TValue>.KeyCollection)
---@field Values System.Object read-only, System.Object(System.Collections.Generic.Dictionary<TKey,TValue>.ValueCollection)
---@overload fun(): System.Collections.Generic.Dictionary_int_object
---@overload fun(capacity: integer): System.Collections.Generic.Dictionary_int_object
---@overload fun(collection: any): System.Collections.Generic.Dictionary_int_object
---@overload fun(comparer: any): System.Collections.Generic.Dictionary_int_object
---@overload fun(dictionary: any): System.Collections.Generic.Dictionary_int_object
---@overload fun(capacity: integer, comparer: any): System.Collections.Generic.Dictionary_int_object
---@overload fun(collection: any, comparer: any): System.Collections.Generic.Dictionary_int_object
---@overload fun(dictionary: any, comparer: any): System.Collections.Generic.Dictionary_int_object
System.Collections.Generic.Dictionary_int_object = {}

---@overload fun(capacity: integer): System.Collections.Generic.Dictionary_int_object
---@overload fun(collection: any): System.Collections.Generic.Dictionary_int_object
---@overload fun(comparer: any): System.Collections.Generic.Dictionary_int_object
---@overload fun(dictionary: any): System.Collections.Generic.Dictionary_int_object
---@overload fun(capacity: integer, comparer: any): System.Collections.Generic.Dictionary_int_object
---@overload fun(collection: any, comparer: any): System.Collections.Generic.Dictionary_int_object
---@overload fun(dictionary: any, comparer: any): System.Collections.Generic.Dictionary_int_object
---@return System.Collections.Generic.Dictionary_int_object
function System.Collections.Generic.Dictionary_int_object.New() end

---@param key integer
---@param value any
function System.Collections.Generic.Dictionary_int_object:Add(key, value) end

function System.Collections.Generic.Dictionary_int_object:Clear() end

---@param key integer
---@return boolean
function System.Collections.Generic.Dictionary_int_object:ContainsKey(key) end

---@param value any
---@return boolean
function System.Collections.Generic.Dictionary_int_object:ContainsValue(value) end

---@param capacity integer
---@return integer
function System.Collections.Generic.Dictionary_int_object:EnsureCapacity(capacity) end

---@return System.Object
function System.Collections.Generic.Dictionary_int_object:GetEnumerator() end

---@param info System.Object
---@param context System.Object
function System.Collections.Generic.Dictionary_int_object:GetObjectData(info, context) end

---@param sender any
function System.Collections.Generic.Dictionary_int_object:OnDeserialization(sender) end

---@param key integer
---@return boolean
function System.Collections.Generic.Dictionary_int_object:Remove(key) end

---@overload fun(self: System.Collections.Generic.Dictionary_int_object, capacity: integer)
function System.Collections.Generic.Dictionary_int_object:TrimExcess() end

---@param key integer
---@param value any
---@return boolean
function System.Collections.Generic.Dictionary_int_object:TryAdd(key, value) end

---@param key integer
---@return any
function System.Collections.Generic.Dictionary_int_object:get_Item(key) end

---@param key integer
---@param value any
function System.Collections.Generic.Dictionary_int_object:set_Item(key, value) end

---class (host type System.Collections.Generic.Dictionary<string,object>)
---@class System.Collections.Generic.Dictionary_string_object
---@field Capacity integer read-only
---@field Comparer any read-only, any(System.Collections.Generic.IEqualityComparer<string>)
---@field Count integer read-only
---@field Keys System.Object read-only, System.Object(System.Collections.Generic.Dictionary<TKey,TValue>.KeyCollection)
---@field Values System.Object read-only, System.Object(System.Collections.Generic.Dictionary<TKey,TValue>.ValueCollection)
---@overload fun(): System.Collections.Generic.Dictionary_string_object
---@overload fun(capacity: integer): System.Collections.Generic.Dictionary_string_object
---@overload fun(collection: any): System.Collections.Generic.Dictionary_string_object
---@overload fun(comparer: any): System.Collections.Generic.Dictionary_string_object
---@overload fun(dictionary: any): System.Collections.Generic.Dictionary_string_object
---@overload fun(capacity: integer, comparer: any): System.Collections.Generic.Dictionary_string_object
---@overload fun(collection: any, comparer: any): System.Collections.Generic.Dictionary_string_object
---@overload fun(dictionary: any, comparer: any): System.Collections.Generic.Dictionary_string_object
System.Collections.Generic.Dictionary_string_object = {}

---@overload fun(capacity: integer): System.Collections.Generic.Dictionary_string_object
---@overload fun(collection: any): System.Collections.Generic.Dictionary_string_object
---@overload fun(comparer: any): System.Collections.Generic.Dictionary_string_object
---@overload fun(dictionary: any): System.Collections.Generic.Dictionary_string_object
---@overload fun(capacity: integer, comparer: any): System.Collections.Generic.Dictionary_string_object
---@overload fun(collection: any, comparer: any): System.Collections.Generic.Dictionary_string_object
---@overload fun(dictionary: any, comparer: any): System.Collections.Generic.Dictionary_string_object
---@return System.Collections.Generic.Dictionary_string_object
function System.Collections.Generic.Dictionary_string_object.New() end

---@param key string
---@param value any
function System.Collections.Generic.Dictionary_string_object:Add(key, value) end

function System.Collections.Generic.Dictionary_string_object:Clear() end

---@param key string
---@return boolean
function System.Collections.Generic.Dictionary_string_object:ContainsKey(key) end

---@param value any
---@return boolean
function System.Collections.Generic.Dictionary_string_object:ContainsValue(value) end

---@param capacity integer
---@return integer
function System.Collections.Generic.Dictionary_string_object:EnsureCapacity(capacity) end

---@return System.Object
function System.Collections.Generic.Dictionary_string_object:GetEnumerator() end

---@param info System.Object
---@param context System.Object
function System.Collections.Generic.Dictionary_string_object:GetObjectData(info, context) end

---@param sender any
function System.Collections.Generic.Dictionary_string_object:OnDeserialization(sender) end

---@param key string
---@return boolean
function System.Collections.Generic.Dictionary_string_object:Remove(key) end

---@overload fun(self: System.Collections.Generic.Dictionary_string_object, capacity: integer)
function System.Collections.Generic.Dictionary_string_object:TrimExcess() end

---@param key string
---@param value any
---@return boolean
function System.Collections.Generic.Dictionary_string_object:TryAdd(key, value) end

---@param key string
---@return any
function System.Collections.Generic.Dictionary_string_object:get_Item(key) end

---@param key string
---@param value any
function System.Collections.Generic.Dictionary_string_object:set_Item(key, value) end

---class (host type System.Collections.Generic.Dictionary<string,string>)
---@class System.Collections.Generic.Dictionary_string_string
---@field Capacity integer read-only
---@field Comparer any read-only, any(System.Collections.Generic.IEqualityComparer<string>)
---@field Count integer read-only
---@field Keys System.Object read-only, System.Object(System.Collections.Generic.Dictionary<TKey,TValue>.KeyCollection)
---@field Values System.Object read-only, System.Object(System.Collections.Generic.Dictionary<TKey,TValue>.ValueCollection)
---@overload fun(): System.Collections.Generic.Dictionary_string_string
---@overload fun(capacity: integer): System.Collections.Generic.Dictionary_string_string
---@overload fun(collection: any): System.Collections.Generic.Dictionary_string_string
---@overload fun(comparer: any): System.Collections.Generic.Dictionary_string_string
---@overload fun(dictionary: any): System.Collections.Generic.Dictionary_string_string
---@overload fun(capacity: integer, comparer: any): System.Collections.Generic.Dictionary_string_string
---@overload fun(collection: any, comparer: any): System.Collections.Generic.Dictionary_string_string
---@overload fun(dictionary: any, comparer: any): System.Collections.Generic.Dictionary_string_string
System.Collections.Generic.Dictionary_string_string = {}

---@overload fun(capacity: integer): System.Collections.Generic.Dictionary_string_string
---@overload fun(collection: any): System.Collections.Generic.Dictionary_string_string
---@overload fun(comparer: any): System.Collections.Generic.Dictionary_string_string
---@overload fun(dictionary: any): System.Collections.Generic.Dictionary_string_string
---@overload fun(capacity: integer, comparer: any): System.Collections.Generic.Dictionary_string_string
---@overload fun(collection: any, comparer: any): System.Collections.Generic.Dictionary_string_string
---@overload fun(dictionary: any, comparer: any): System.Collections.Generic.Dictionary_string_string
---@return System.Collections.Generic.Dictionary_string_string
function System.Collections.Generic.Dictionary_string_string.New() end

---@param key string
---@param value string?
function System.Collections.Generic.Dictionary_string_string:Add(key, value) end

function System.Collections.Generic.Dictionary_string_string:Clear() end

---@param key string
---@return boolean
function System.Collections.Generic.Dictionary_string_string:ContainsKey(key) end

---@param value string?
---@return boolean
function System.Collections.Generic.Dictionary_string_string:ContainsValue(value) end

---@param capacity integer
---@return integer
function System.Collections.Generic.Dictionary_string_string:EnsureCapacity(capacity) end

---@return System.Object
function System.Collections.Generic.Dictionary_string_string:GetEnumerator() end

---@param info System.Object
---@param context System.Object
function System.Collections.Generic.Dictionary_string_string:GetObjectData(info, context) end

---@param sender any
function System.Collections.Generic.Dictionary_string_string:OnDeserialization(sender) end

---@param key string
---@return boolean
function System.Collections.Generic.Dictionary_string_string:Remove(key) end

---@overload fun(self: System.Collections.Generic.Dictionary_string_string, capacity: integer)
function System.Collections.Generic.Dictionary_string_string:TrimExcess() end

---@param key string
---@param value string?
---@return boolean
function System.Collections.Generic.Dictionary_string_string:TryAdd(key, value) end

---@param key string
---@return string?
function System.Collections.Generic.Dictionary_string_string:get_Item(key) end

---@param key string
---@param value string?
function System.Collections.Generic.Dictionary_string_string:set_Item(key, value) end

---class (host type System.Collections.Generic.List<Marlo.Engine.Ui.UiEventCallback>)
---@class System.Collections.Generic.List_UiEventCallback
---@field Count integer read-only
---@overload fun(): System.Collections.Generic.List_UiEventCallback
---@overload fun(capacity: integer): System.Collections.Generic.List_UiEventCallback
---@overload fun(collection: any): System.Collections.Generic.List_UiEventCallback
System.Collections.Generic.List_UiEventCallback = {}

---@overload fun(capacity: integer): System.Collections.Generic.List_UiEventCallback
---@overload fun(collection: any): System.Collections.Generic.List_UiEventCallback
---@return System.Collections.Generic.List_UiEventCallback
function System.Collections.Generic.List_UiEventCallback.New() end

---@param item Marlo.Engine.Ui.UiEventCallback?
function System.Collections.Generic.List_UiEventCallback:Add(item) end

function System.Collections.Generic.List_UiEventCallback:Clear() end

---@param index integer
---@param item Marlo.Engine.Ui.UiEventCallback?
function System.Collections.Generic.List_UiEventCallback:Insert(index, item) end

---@param ... any
---@return any
function System.Collections.Generic.List_UiEventCallback:Remove(...) end

---@param index integer
function System.Collections.Generic.List_UiEventCallback:RemoveAt(index) end

---@param index integer
---@return Marlo.Engine.Ui.UiEventCallback?
function System.Collections.Generic.List_UiEventCallback:get_Item(index) end

---class (host type System.Collections.Generic.List<float>)
---@class System.Collections.Generic.List_float
---@field Capacity integer read/write
---@field Count integer read-only
---@overload fun(): System.Collections.Generic.List_float
---@overload fun(capacity: integer): System.Collections.Generic.List_float
---@overload fun(collection: any): System.Collections.Generic.List_float
System.Collections.Generic.List_float = {}

---@overload fun(capacity: integer): System.Collections.Generic.List_float
---@overload fun(collection: any): System.Collections.Generic.List_float
---@return System.Collections.Generic.List_float
function System.Collections.Generic.List_float.New() end

---@param item number
function System.Collections.Generic.List_float:Add(item) end

---@param collection any
function System.Collections.Generic.List_float:AddRange(collection) end

---@return System.Object
function System.Collections.Generic.List_float:AsReadOnly() end

---@overload fun(self: System.Collections.Generic.List_float, item: number, comparer: any): integer
---@overload fun(self: System.Collections.Generic.List_float, index: integer, count: integer, item: number, comparer: any): integer
---@param item number
---@return integer
function System.Collections.Generic.List_float:BinarySearch(item) end

function System.Collections.Generic.List_float:Clear() end

---@param item number
---@return boolean
function System.Collections.Generic.List_float:Contains(item) end

---@overload fun(self: System.Collections.Generic.List_float, array: number[]|System.Array, arrayIndex: integer)
---@overload fun(self: System.Collections.Generic.List_float, index: integer, array: number[]|System.Array, arrayIndex: integer, count: integer)
---@param array number[]|System.Array
function System.Collections.Generic.List_float:CopyTo(array) end

---@param capacity integer
---@return integer
function System.Collections.Generic.List_float:EnsureCapacity(capacity) end

---@param match fun(obj: number): boolean
---@return boolean
function System.Collections.Generic.List_float:Exists(match) end

---@param match fun(obj: number): boolean
---@return number
function System.Collections.Generic.List_float:Find(match) end

---@param match fun(obj: number): boolean
---@return System.Collections.Generic.List_float
function System.Collections.Generic.List_float:FindAll(match) end

---@overload fun(self: System.Collections.Generic.List_float, startIndex: integer, match: fun(obj: number): boolean): integer
---@overload fun(self: System.Collections.Generic.List_float, startIndex: integer, count: integer, match: fun(obj: number): boolean): integer
---@param match fun(obj: number): boolean
---@return integer
function System.Collections.Generic.List_float:FindIndex(match) end

---@param match fun(obj: number): boolean
---@return number
function System.Collections.Generic.List_float:FindLast(match) end

---@overload fun(self: System.Collections.Generic.List_float, startIndex: integer, match: fun(obj: number): boolean): integer
---@overload fun(self: System.Collections.Generic.List_float, startIndex: integer, count: integer, match: fun(obj: number): boolean): integer
---@param match fun(obj: number): boolean
---@return integer
function System.Collections.Generic.List_float:FindLastIndex(match) end

---@param action fun(obj: number)
function System.Collections.Generic.List_float:ForEach(action) end

---@return System.Object
function System.Collections.Generic.List_float:GetEnumerator() end

---@param index integer
---@param count integer
---@return System.Collections.Generic.List_float
function System.Collections.Generic.List_float:GetRange(index, count) end

---@overload fun(self: System.Collections.Generic.List_float, item: number, index: integer): integer
---@overload fun(self: System.Collections.Generic.List_float, item: number, index: integer, count: integer): integer
---@param item number
---@return integer
function System.Collections.Generic.List_float:IndexOf(item) end

---@param index integer
---@param item number
function System.Collections.Generic.List_float:Insert(index, item) end

---@param index integer
---@param collection any
function System.Collections.Generic.List_float:InsertRange(index, collection) end

---@overload fun(self: System.Collections.Generic.List_float, item: number, index: integer): integer
---@overload fun(self: System.Collections.Generic.List_float, item: number, index: integer, count: integer): integer
---@param item number
---@return integer
function System.Collections.Generic.List_float:LastIndexOf(item) end

---@param item number
---@return boolean
function System.Collections.Generic.List_float:Remove(item) end

---@param match fun(obj: number): boolean
---@return integer
function System.Collections.Generic.List_float:RemoveAll(match) end

---@param index integer
function System.Collections.Generic.List_float:RemoveAt(index) end

---@param index integer
---@param count integer
function System.Collections.Generic.List_float:RemoveRange(index, count) end

---@overload fun(self: System.Collections.Generic.List_float, index: integer, count: integer)
function System.Collections.Generic.List_float:Reverse() end

---@param start integer
---@param length integer
---@return System.Collections.Generic.List_float
function System.Collections.Generic.List_float:Slice(start, length) end

---@overload fun(self: System.Collections.Generic.List_float, comparer: any)
---@overload fun(self: System.Collections.Generic.List_float, comparison: fun(x: number, y: number): integer)
---@overload fun(self: System.Collections.Generic.List_float, index: integer, count: integer, comparer: any)
function System.Collections.Generic.List_float:Sort() end

---@return System.Array
function System.Collections.Generic.List_float:ToArray() end

function System.Collections.Generic.List_float:TrimExcess() end

---@param match fun(obj: number): boolean
---@return boolean
function System.Collections.Generic.List_float:TrueForAll(match) end

---@param index integer
---@return number
function System.Collections.Generic.List_float:get_Item(index) end

---@param index integer
---@param value number
function System.Collections.Generic.List_float:set_Item(index, value) end

---class (host type System.Collections.Generic.List<int>)
---@class System.Collections.Generic.List_int
---@field Capacity integer read/write
---@field Count integer read-only
---@overload fun(): System.Collections.Generic.List_int
---@overload fun(capacity: integer): System.Collections.Generic.List_int
---@overload fun(collection: any): System.Collections.Generic.List_int
System.Collections.Generic.List_int = {}

---@overload fun(capacity: integer): System.Collections.Generic.List_int
---@overload fun(collection: any): System.Collections.Generic.List_int
---@return System.Collections.Generic.List_int
function System.Collections.Generic.List_int.New() end

---@param item integer
function System.Collections.Generic.List_int:Add(item) end

---@param collection any
function System.Collections.Generic.List_int:AddRange(collection) end

---@return System.Object
function System.Collections.Generic.List_int:AsReadOnly() end

---@overload fun(self: System.Collections.Generic.List_int, item: integer, comparer: any): integer
---@overload fun(self: System.Collections.Generic.List_int, index: integer, count: integer, item: integer, comparer: any): integer
---@param item integer
---@return integer
function System.Collections.Generic.List_int:BinarySearch(item) end

function System.Collections.Generic.List_int:Clear() end

---@param item integer
---@return boolean
function System.Collections.Generic.List_int:Contains(item) end

---@overload fun(self: System.Collections.Generic.List_int, array: integer[]|System.Array, arrayIndex: integer)
---@overload fun(self: System.Collections.Generic.List_int, index: integer, array: integer[]|System.Array, arrayIndex: integer, count: integer)
---@param array integer[]|System.Array
function System.Collections.Generic.List_int:CopyTo(array) end

---@param capacity integer
---@return integer
function System.Collections.Generic.List_int:EnsureCapacity(capacity) end

---@param match fun(obj: integer): boolean
---@return boolean
function System.Collections.Generic.List_int:Exists(match) end

---@param match fun(obj: integer): boolean
---@return integer
function System.Collections.Generic.List_int:Find(match) end

---@param match fun(obj: integer): boolean
---@return System.Collections.Generic.List_int
function System.Collections.Generic.List_int:FindAll(match) end

---@overload fun(self: System.Collections.Generic.List_int, startIndex: integer, match: fun(obj: integer): boolean): integer
---@overload fun(self: System.Collections.Generic.List_int, startIndex: integer, count: integer, match: fun(obj: integer): boolean): integer
---@param match fun(obj: integer): boolean
---@return integer
function System.Collections.Generic.List_int:FindIndex(match) end

---@param match fun(obj: integer): boolean
---@return integer
function System.Collections.Generic.List_int:FindLast(match) end

---@overload fun(self: System.Collections.Generic.List_int, startIndex: integer, match: fun(obj: integer): boolean): integer
---@overload fun(self: System.Collections.Generic.List_int, startIndex: integer, count: integer, match: fun(obj: integer): boolean): integer
---@param match fun(obj: integer): boolean
---@return integer
function System.Collections.Generic.List_int:FindLastIndex(match) end

---@param action fun(obj: integer)
function System.Collections.Generic.List_int:ForEach(action) end

---@return System.Object
function System.Collections.Generic.List_int:GetEnumerator() end

---@param index integer
---@param count integer
---@return System.Collections.Generic.List_int
function System.Collections.Generic.List_int:GetRange(index, count) end

---@overload fun(self: System.Collections.Generic.List_int, item: integer, index: integer): integer
---@overload fun(self: System.Collections.Generic.List_int, item: integer, index: integer, count: integer): integer
---@param item integer
---@return integer
function System.Collections.Generic.List_int:IndexOf(item) end

---@param index integer
---@param item integer
function System.Collections.Generic.List_int:Insert(index, item) end

---@param index integer
---@param collection any
function System.Collections.Generic.List_int:InsertRange(index, collection) end

---@overload fun(self: System.Collections.Generic.List_int, item: integer, index: integer): integer
---@overload fun(self: System.Collections.Generic.List_int, item: integer, index: integer, count: integer): integer
---@param item integer
---@return integer
function System.Collections.Generic.List_int:LastIndexOf(item) end

---@param item integer
---@return boolean
function System.Collections.Generic.List_int:Remove(item) end

---@param match fun(obj: integer): boolean
---@return integer
function System.Collections.Generic.List_int:RemoveAll(match) end

---@param index integer
function System.Collections.Generic.List_int:RemoveAt(index) end

---@param index integer
---@param count integer
function System.Collections.Generic.List_int:RemoveRange(index, count) end

---@overload fun(self: System.Collections.Generic.List_int, index: integer, count: integer)
function System.Collections.Generic.List_int:Reverse() end

---@param start integer
---@param length integer
---@return System.Collections.Generic.List_int
function System.Collections.Generic.List_int:Slice(start, length) end

---@overload fun(self: System.Collections.Generic.List_int, comparer: any)
---@overload fun(self: System.Collections.Generic.List_int, comparison: fun(x: integer, y: integer): integer)
---@overload fun(self: System.Collections.Generic.List_int, index: integer, count: integer, comparer: any)
function System.Collections.Generic.List_int:Sort() end

---@return System.Array
function System.Collections.Generic.List_int:ToArray() end

function System.Collections.Generic.List_int:TrimExcess() end

---@param match fun(obj: integer): boolean
---@return boolean
function System.Collections.Generic.List_int:TrueForAll(match) end

---@param index integer
---@return integer
function System.Collections.Generic.List_int:get_Item(index) end

---@param index integer
---@param value integer
function System.Collections.Generic.List_int:set_Item(index, value) end

---class (host type System.Collections.Generic.List<object>)
---@class System.Collections.Generic.List_object
---@field Capacity integer read/write
---@field Count integer read-only
---@overload fun(): System.Collections.Generic.List_object
---@overload fun(capacity: integer): System.Collections.Generic.List_object
---@overload fun(collection: any): System.Collections.Generic.List_object
System.Collections.Generic.List_object = {}

---@overload fun(capacity: integer): System.Collections.Generic.List_object
---@overload fun(collection: any): System.Collections.Generic.List_object
---@return System.Collections.Generic.List_object
function System.Collections.Generic.List_object.New() end

---@param item any
function System.Collections.Generic.List_object:Add(item) end

---@param collection any
function System.Collections.Generic.List_object:AddRange(collection) end

---@return System.Object
function System.Collections.Generic.List_object:AsReadOnly() end

---@overload fun(self: System.Collections.Generic.List_object, item: any, comparer: any): integer
---@overload fun(self: System.Collections.Generic.List_object, index: integer, count: integer, item: any, comparer: any): integer
---@param item any
---@return integer
function System.Collections.Generic.List_object:BinarySearch(item) end

function System.Collections.Generic.List_object:Clear() end

---@param item any
---@return boolean
function System.Collections.Generic.List_object:Contains(item) end

---@overload fun(self: System.Collections.Generic.List_object, array: any[]|System.Array, arrayIndex: integer)
---@overload fun(self: System.Collections.Generic.List_object, index: integer, array: any[]|System.Array, arrayIndex: integer, count: integer)
---@param array any[]|System.Array
function System.Collections.Generic.List_object:CopyTo(array) end

---@param capacity integer
---@return integer
function System.Collections.Generic.List_object:EnsureCapacity(capacity) end

---@param match fun(obj: any): boolean
---@return boolean
function System.Collections.Generic.List_object:Exists(match) end

---@param match fun(obj: any): boolean
---@return any
function System.Collections.Generic.List_object:Find(match) end

---@param match fun(obj: any): boolean
---@return System.Collections.Generic.List_object
function System.Collections.Generic.List_object:FindAll(match) end

---@overload fun(self: System.Collections.Generic.List_object, startIndex: integer, match: fun(obj: any): boolean): integer
---@overload fun(self: System.Collections.Generic.List_object, startIndex: integer, count: integer, match: fun(obj: any): boolean): integer
---@param match fun(obj: any): boolean
---@return integer
function System.Collections.Generic.List_object:FindIndex(match) end

---@param match fun(obj: any): boolean
---@return any
function System.Collections.Generic.List_object:FindLast(match) end

---@overload fun(self: System.Collections.Generic.List_object, startIndex: integer, match: fun(obj: any): boolean): integer
---@overload fun(self: System.Collections.Generic.List_object, startIndex: integer, count: integer, match: fun(obj: any): boolean): integer
---@param match fun(obj: any): boolean
---@return integer
function System.Collections.Generic.List_object:FindLastIndex(match) end

---@param action fun(obj: any)
function System.Collections.Generic.List_object:ForEach(action) end

---@return System.Object
function System.Collections.Generic.List_object:GetEnumerator() end

---@param index integer
---@param count integer
---@return System.Collections.Generic.List_object
function System.Collections.Generic.List_object:GetRange(index, count) end

---@overload fun(self: System.Collections.Generic.List_object, item: any, index: integer): integer
---@overload fun(self: System.Collections.Generic.List_object, item: any, index: integer, count: integer): integer
---@param item any
---@return integer
function System.Collections.Generic.List_object:IndexOf(item) end

---@param index integer
---@param item any
function System.Collections.Generic.List_object:Insert(index, item) end

---@param index integer
---@param collection any
function System.Collections.Generic.List_object:InsertRange(index, collection) end

---@overload fun(self: System.Collections.Generic.List_object, item: any, index: integer): integer
---@overload fun(self: System.Collections.Generic.List_object, item: any, index: integer, count: integer): integer
---@param item any
---@return integer
function System.Collections.Generic.List_object:LastIndexOf(item) end

---@param item any
---@return boolean
function System.Collections.Generic.List_object:Remove(item) end

---@param match fun(obj: any): boolean
---@return integer
function System.Collections.Generic.List_object:RemoveAll(match) end

---@param index integer
function System.Collections.Generic.List_object:RemoveAt(index) end

---@param index integer
---@param count integer
function System.Collections.Generic.List_object:RemoveRange(index, count) end

---@overload fun(self: System.Collections.Generic.List_object, index: integer, count: integer)
function System.Collections.Generic.List_object:Reverse() end

---@param start integer
---@param length integer
---@return System.Collections.Generic.List_object
function System.Collections.Generic.List_object:Slice(start, length) end

---@overload fun(self: System.Collections.Generic.List_object, comparer: any)
---@overload fun(self: System.Collections.Generic.List_object, comparison: fun(x: any, y: any): integer)
---@overload fun(self: System.Collections.Generic.List_object, index: integer, count: integer, comparer: any)
function System.Collections.Generic.List_object:Sort() end

---@return System.Array
function System.Collections.Generic.List_object:ToArray() end

function System.Collections.Generic.List_object:TrimExcess() end

---@param match fun(obj: any): boolean
---@return boolean
function System.Collections.Generic.List_object:TrueForAll(match) end

---@param index integer
---@return any
function System.Collections.Generic.List_object:get_Item(index) end

---@param index integer
---@param value any
function System.Collections.Generic.List_object:set_Item(index, value) end

---class (host type System.Collections.Generic.List<string>)
---@class System.Collections.Generic.List_string
---@field Capacity integer read/write
---@field Count integer read-only
---@overload fun(): System.Collections.Generic.List_string
---@overload fun(capacity: integer): System.Collections.Generic.List_string
---@overload fun(collection: any): System.Collections.Generic.List_string
System.Collections.Generic.List_string = {}

---@overload fun(capacity: integer): System.Collections.Generic.List_string
---@overload fun(collection: any): System.Collections.Generic.List_string
---@return System.Collections.Generic.List_string
function System.Collections.Generic.List_string.New() end

---@param item string?
function System.Collections.Generic.List_string:Add(item) end

---@param collection any
function System.Collections.Generic.List_string:AddRange(collection) end

---@return System.Object
function System.Collections.Generic.List_string:AsReadOnly() end

---@overload fun(self: System.Collections.Generic.List_string, item: string?, comparer: any): integer
---@overload fun(self: System.Collections.Generic.List_string, index: integer, count: integer, item: string?, comparer: any): integer
---@param item string?
---@return integer
function System.Collections.Generic.List_string:BinarySearch(item) end

function System.Collections.Generic.List_string:Clear() end

---@param item string?
---@return boolean
function System.Collections.Generic.List_string:Contains(item) end

---@overload fun(self: System.Collections.Generic.List_string, array: string[]|System.Array, arrayIndex: integer)
---@overload fun(self: System.Collections.Generic.List_string, index: integer, array: string[]|System.Array, arrayIndex: integer, count: integer)
---@param array string[]|System.Array
function System.Collections.Generic.List_string:CopyTo(array) end

---@param capacity integer
---@return integer
function System.Collections.Generic.List_string:EnsureCapacity(capacity) end

---@param match fun(obj: string): boolean
---@return boolean
function System.Collections.Generic.List_string:Exists(match) end

---@param match fun(obj: string): boolean
---@return string?
function System.Collections.Generic.List_string:Find(match) end

---@param match fun(obj: string): boolean
---@return System.Collections.Generic.List_string
function System.Collections.Generic.List_string:FindAll(match) end

---@overload fun(self: System.Collections.Generic.List_string, startIndex: integer, match: fun(obj: string): boolean): integer
---@overload fun(self: System.Collections.Generic.List_string, startIndex: integer, count: integer, match: fun(obj: string): boolean): integer
---@param match fun(obj: string): boolean
---@return integer
function System.Collections.Generic.List_string:FindIndex(match) end

---@param match fun(obj: string): boolean
---@return string?
function System.Collections.Generic.List_string:FindLast(match) end

---@overload fun(self: System.Collections.Generic.List_string, startIndex: integer, match: fun(obj: string): boolean): integer
---@overload fun(self: System.Collections.Generic.List_string, startIndex: integer, count: integer, match: fun(obj: string): boolean): integer
---@param match fun(obj: string): boolean
---@return integer
function System.Collections.Generic.List_string:FindLastIndex(match) end

---@param action fun(obj: string)
function System.Collections.Generic.List_string:ForEach(action) end

---@return System.Object
function System.Collections.Generic.List_string:GetEnumerator() end

---@param index integer
---@param count integer
---@return System.Collections.Generic.List_string
function System.Collections.Generic.List_string:GetRange(index, count) end

---@overload fun(self: System.Collections.Generic.List_string, item: string?, index: integer): integer
---@overload fun(self: System.Collections.Generic.List_string, item: string?, index: integer, count: integer): integer
---@param item string?
---@return integer
function System.Collections.Generic.List_string:IndexOf(item) end

---@param index integer
---@param item string?
function System.Collections.Generic.List_string:Insert(index, item) end

---@param index integer
---@param collection any
function System.Collections.Generic.List_string:InsertRange(index, collection) end

---@overload fun(self: System.Collections.Generic.List_string, item: string?, index: integer): integer
---@overload fun(self: System.Collections.Generic.List_string, item: string?, index: integer, count: integer): integer
---@param item string?
---@return integer
function System.Collections.Generic.List_string:LastIndexOf(item) end

---@param item string?
---@return boolean
function System.Collections.Generic.List_string:Remove(item) end

---@param match fun(obj: string): boolean
---@return integer
function System.Collections.Generic.List_string:RemoveAll(match) end

---@param index integer
function System.Collections.Generic.List_string:RemoveAt(index) end

---@param index integer
---@param count integer
function System.Collections.Generic.List_string:RemoveRange(index, count) end

---@overload fun(self: System.Collections.Generic.List_string, index: integer, count: integer)
function System.Collections.Generic.List_string:Reverse() end

---@param start integer
---@param length integer
---@return System.Collections.Generic.List_string
function System.Collections.Generic.List_string:Slice(start, length) end

---@overload fun(self: System.Collections.Generic.List_string, comparer: any)
---@overload fun(self: System.Collections.Generic.List_string, comparison: fun(x: string, y: string): integer)
---@overload fun(self: System.Collections.Generic.List_string, index: integer, count: integer, comparer: any)
function System.Collections.Generic.List_string:Sort() end

---@return System.Array
function System.Collections.Generic.List_string:ToArray() end

function System.Collections.Generic.List_string:TrimExcess() end

---@param match fun(obj: string): boolean
---@return boolean
function System.Collections.Generic.List_string:TrueForAll(match) end

---@param index integer
---@return string?
function System.Collections.Generic.List_string:get_Item(index) end

---@param index integer
---@param value string?
function System.Collections.Generic.List_string:set_Item(index, value) end

---class (host type System.IO.MemoryStream)
---@class System.IO.MemoryStream : System.IO.Stream
---@field CanRead boolean read-only
---@field CanSeek boolean read-only
---@field CanWrite boolean read-only
---@field Capacity integer read/write
---@field Length integer read-only
---@field Position integer read/write
---@overload fun(): System.IO.MemoryStream
---@overload fun(buffer: string): System.IO.MemoryStream
---@overload fun(capacity: integer): System.IO.MemoryStream
---@overload fun(buffer: string, writable: boolean): System.IO.MemoryStream
---@overload fun(buffer: string, index: integer, count: integer): System.IO.MemoryStream
---@overload fun(buffer: string, index: integer, count: integer, writable: boolean): System.IO.MemoryStream
---@overload fun(buffer: string, index: integer, count: integer, writable: boolean, publiclyVisible: boolean): System.IO.MemoryStream
System.IO.MemoryStream = {}

---@overload fun(buffer: string): System.IO.MemoryStream
---@overload fun(capacity: integer): System.IO.MemoryStream
---@overload fun(buffer: string, writable: boolean): System.IO.MemoryStream
---@overload fun(buffer: string, index: integer, count: integer): System.IO.MemoryStream
---@overload fun(buffer: string, index: integer, count: integer, writable: boolean): System.IO.MemoryStream
---@overload fun(buffer: string, index: integer, count: integer, writable: boolean, publiclyVisible: boolean): System.IO.MemoryStream
---@return System.IO.MemoryStream
function System.IO.MemoryStream.New() end

---@param destination System.IO.Stream
---@param bufferSize integer
function System.IO.MemoryStream:CopyTo(destination, bufferSize) end

---@param destination System.IO.Stream
---@param bufferSize integer
---@param cancellationToken System.Object
---@return System.Object
function System.IO.MemoryStream:CopyToAsync(destination, bufferSize, cancellationToken) end

function System.IO.MemoryStream:Flush() end

---@param cancellationToken System.Object
---@return System.Object
function System.IO.MemoryStream:FlushAsync(cancellationToken) end

---@return string
function System.IO.MemoryStream:GetBuffer() end

---@param buffer string
---@param offset integer
---@param count integer
---@return integer
function System.IO.MemoryStream:Read(buffer, offset, count) end

---@overload fun(self: System.IO.MemoryStream, buffer: string, offset: integer, count: integer, cancellationToken: System.Object): System.Object
---@param buffer System.Object
---@param cancellationToken? System.Object
---@return System.Object
function System.IO.MemoryStream:ReadAsync(buffer, cancellationToken) end

---@return integer
function System.IO.MemoryStream:ReadByte() end

---@param offset integer
---@param loc integer
---@return integer
function System.IO.MemoryStream:Seek(offset, loc) end

---@param value integer
function System.IO.MemoryStream:SetLength(value) end

---@return string
function System.IO.MemoryStream:ToArray() end

---@param buffer string
---@param offset integer
---@param count integer
function System.IO.MemoryStream:Write(buffer, offset, count) end

---@overload fun(self: System.IO.MemoryStream, buffer: string, offset: integer, count: integer, cancellationToken: System.Object): System.Object
---@param buffer System.Object
---@param cancellationToken? System.Object
---@return System.Object
function System.IO.MemoryStream:WriteAsync(buffer, cancellationToken) end

---@param value integer
function System.IO.MemoryStream:WriteByte(value) end

---@param stream System.IO.Stream
function System.IO.MemoryStream:WriteTo(stream) end

---class (host type System.IO.Stream)
---@class System.IO.Stream
---@field CanRead boolean read-only
---@field CanSeek boolean read-only
---@field CanTimeout boolean read-only
---@field CanWrite boolean read-only
---@field Length integer read-only
---@field Null System.IO.Stream static, read-only
---@field Position integer read/write
---@field ReadTimeout integer read/write
---@field WriteTimeout integer read/write
System.IO.Stream = {}

---@param buffer string
---@param offset integer
---@param count integer
---@param callback fun(ar: any)|nil
---@param state any
---@return any
function System.IO.Stream:BeginRead(buffer, offset, count, callback, state) end

---@param buffer string
---@param offset integer
---@param count integer
---@param callback fun(ar: any)|nil
---@param state any
---@return any
function System.IO.Stream:BeginWrite(buffer, offset, count, callback, state) end

function System.IO.Stream:Close() end

---@overload fun(self: System.IO.Stream, destination: System.IO.Stream, bufferSize: integer)
---@param destination System.IO.Stream
function System.IO.Stream:CopyTo(destination) end

---@overload fun(self: System.IO.Stream, destination: System.IO.Stream, bufferSize: integer): System.Object
---@overload fun(self: System.IO.Stream, destination: System.IO.Stream, cancellationToken: System.Object): System.Object
---@overload fun(self: System.IO.Stream, destination: System.IO.Stream, bufferSize: integer, cancellationToken: System.Object): System.Object
---@param destination System.IO.Stream
---@return System.Object
function System.IO.Stream:CopyToAsync(destination) end

function System.IO.Stream:Dispose() end

---@return System.Object
function System.IO.Stream:DisposeAsync() end

---@param asyncResult any
---@return integer
function System.IO.Stream:EndRead(asyncResult) end

---@param asyncResult any
function System.IO.Stream:EndWrite(asyncResult) end

function System.IO.Stream:Flush() end

---@overload fun(self: System.IO.Stream, cancellationToken: System.Object): System.Object
---@return System.Object
function System.IO.Stream:FlushAsync() end

---@param buffer string
---@param offset integer
---@param count integer
---@return integer
function System.IO.Stream:Read(buffer, offset, count) end

---@overload fun(self: System.IO.Stream, buffer: string, offset: integer, count: integer): System.Object
---@overload fun(self: System.IO.Stream, buffer: string, offset: integer, count: integer, cancellationToken: System.Object): System.Object
---@param buffer System.Object
---@param cancellationToken? System.Object
---@return System.Object
function System.IO.Stream:ReadAsync(buffer, cancellationToken) end

---@param buffer System.Object
---@param minimumBytes integer
---@param throwOnEndOfStream? boolean
---@param cancellationToken? System.Object
---@return System.Object
function System.IO.Stream:ReadAtLeastAsync(buffer, minimumBytes, throwOnEndOfStream, cancellationToken) end

---@return integer
function System.IO.Stream:ReadByte() end

---@param buffer string
---@param offset integer
---@param count integer
function System.IO.Stream:ReadExactly(buffer, offset, count) end

---@overload fun(self: System.IO.Stream, buffer: string, offset: integer, count: integer, cancellationToken?: System.Object): System.Object
---@param buffer System.Object
---@param cancellationToken? System.Object
---@return System.Object
function System.IO.Stream:ReadExactlyAsync(buffer, cancellationToken) end

---@param offset integer
---@param origin integer
---@return integer
function System.IO.Stream:Seek(offset, origin) end

---@param value integer
function System.IO.Stream:SetLength(value) end

---@param stream System.IO.Stream
---@return System.IO.Stream
function System.IO.Stream.Synchronized(stream) end

---@param buffer string
---@param offset integer
---@param count integer
function System.IO.Stream:Write(buffer, offset, count) end

---@overload fun(self: System.IO.Stream, buffer: string, offset: integer, count: integer): System.Object
---@overload fun(self: System.IO.Stream, buffer: string, offset: integer, count: integer, cancellationToken: System.Object): System.Object
---@param buffer System.Object
---@param cancellationToken? System.Object
---@return System.Object
function System.IO.Stream:WriteAsync(buffer, cancellationToken) end

---@param value integer
function System.IO.Stream:WriteByte(value) end

---class (host type System.Numerics.Vector2)
---@class System.Numerics.Vector2
---@field AllBitsSet System.Numerics.Vector2 static, read-only
---@field E System.Numerics.Vector2 static, read-only
---@field Epsilon System.Numerics.Vector2 static, read-only
---@field NaN System.Numerics.Vector2 static, read-only
---@field NegativeInfinity System.Numerics.Vector2 static, read-only
---@field NegativeZero System.Numerics.Vector2 static, read-only
---@field One System.Numerics.Vector2 static, read-only
---@field Pi System.Numerics.Vector2 static, read-only
---@field PositiveInfinity System.Numerics.Vector2 static, read-only
---@field Tau System.Numerics.Vector2 static, read-only
---@field UnitX System.Numerics.Vector2 static, read-only
---@field UnitY System.Numerics.Vector2 static, read-only
---@field X number read-only, number(float)
---@field Y number read-only, number(float)
---@field Zero System.Numerics.Vector2 static, read-only
---@overload fun(): System.Numerics.Vector2
---@overload fun(value: number): System.Numerics.Vector2
---@overload fun(x: number, y: number): System.Numerics.Vector2
System.Numerics.Vector2 = {}

---@overload fun(value: number): System.Numerics.Vector2
---@overload fun(x: number, y: number): System.Numerics.Vector2
---@return System.Numerics.Vector2
function System.Numerics.Vector2.New() end

---@param value System.Numerics.Vector2
---@return System.Numerics.Vector2
function System.Numerics.Vector2.Abs(value) end

---@param left System.Numerics.Vector2
---@param right System.Numerics.Vector2
---@return System.Numerics.Vector2
function System.Numerics.Vector2.Add(left, right) end

---@param vector System.Numerics.Vector2
---@param value number
---@return boolean
function System.Numerics.Vector2.All(vector, value) end

---@param vector System.Numerics.Vector2
---@return boolean
function System.Numerics.Vector2.AllWhereAllBitsSet(vector) end

---@param left System.Numerics.Vector2
---@param right System.Numerics.Vector2
---@return System.Numerics.Vector2
function System.Numerics.Vector2.AndNot(left, right) end

---@param vector System.Numerics.Vector2
---@param value number
---@return boolean
function System.Numerics.Vector2.Any(vector, value) end

---@param vector System.Numerics.Vector2
---@return boolean
function System.Numerics.Vector2.AnyWhereAllBitsSet(vector) end

---@param left System.Numerics.Vector2
---@param right System.Numerics.Vector2
---@return System.Numerics.Vector2
function System.Numerics.Vector2.BitwiseAnd(left, right) end

---@param left System.Numerics.Vector2
---@param right System.Numerics.Vector2
---@return System.Numerics.Vector2
function System.Numerics.Vector2.BitwiseOr(left, right) end

---@param value1 System.Numerics.Vector2
---@param min System.Numerics.Vector2
---@param max System.Numerics.Vector2
---@return System.Numerics.Vector2
function System.Numerics.Vector2.Clamp(value1, min, max) end

---@param value1 System.Numerics.Vector2
---@param min System.Numerics.Vector2
---@param max System.Numerics.Vector2
---@return System.Numerics.Vector2
function System.Numerics.Vector2.ClampNative(value1, min, max) end

---@param condition System.Numerics.Vector2
---@param left System.Numerics.Vector2
---@param right System.Numerics.Vector2
---@return System.Numerics.Vector2
function System.Numerics.Vector2.ConditionalSelect(condition, left, right) end

---@param value System.Numerics.Vector2
---@param sign System.Numerics.Vector2
---@return System.Numerics.Vector2
function System.Numerics.Vector2.CopySign(value, sign) end

---@overload fun(self: System.Numerics.Vector2, array: number[]|System.Array, index: integer)
---@param array number[]|System.Array
function System.Numerics.Vector2:CopyTo(array) end

---@param vector System.Numerics.Vector2
---@return System.Numerics.Vector2
function System.Numerics.Vector2.Cos(vector) end

---@param vector System.Numerics.Vector2
---@param value number
---@return integer
function System.Numerics.Vector2.Count(vector, value) end

---@param vector System.Numerics.Vector2
---@return integer
function System.Numerics.Vector2.CountWhereAllBitsSet(vector) end

---@overload fun(x: number, y: number): System.Numerics.Vector2
---@param value number
---@return System.Numerics.Vector2
function System.Numerics.Vector2.Create(value) end

---@param x number
---@return System.Numerics.Vector2
function System.Numerics.Vector2.CreateScalar(x) end

---@param x number
---@return System.Numerics.Vector2
function System.Numerics.Vector2.CreateScalarUnsafe(x) end

---@param value1 System.Numerics.Vector2
---@param value2 System.Numerics.Vector2
---@return number
function System.Numerics.Vector2.Cross(value1, value2) end

---@param degrees System.Numerics.Vector2
---@return System.Numerics.Vector2
function System.Numerics.Vector2.DegreesToRadians(degrees) end

---@param value1 System.Numerics.Vector2
---@param value2 System.Numerics.Vector2
---@return number
function System.Numerics.Vector2.Distance(value1, value2) end

---@param value1 System.Numerics.Vector2
---@param value2 System.Numerics.Vector2
---@return number
function System.Numerics.Vector2.DistanceSquared(value1, value2) end

---@overload fun(left: System.Numerics.Vector2, right: System.Numerics.Vector2): System.Numerics.Vector2
---@param left System.Numerics.Vector2
---@param divisor number
---@return System.Numerics.Vector2
function System.Numerics.Vector2.Divide(left, divisor) end

---@param value1 System.Numerics.Vector2
---@param value2 System.Numerics.Vector2
---@return number
function System.Numerics.Vector2.Dot(value1, value2) end

---@overload fun(self: System.Numerics.Vector2, other: System.Numerics.Vector2): boolean
---@param obj any
---@return boolean
function System.Numerics.Vector2:Equals(obj) end

---@param left System.Numerics.Vector2
---@param right System.Numerics.Vector2
---@return System.Numerics.Vector2
function System.Numerics.Vector2.Equals(left, right) end

---@param left System.Numerics.Vector2
---@param right System.Numerics.Vector2
---@return boolean
function System.Numerics.Vector2.EqualsAll(left, right) end

---@param left System.Numerics.Vector2
---@param right System.Numerics.Vector2
---@return boolean
function System.Numerics.Vector2.EqualsAny(left, right) end

---@param vector System.Numerics.Vector2
---@return System.Numerics.Vector2
function System.Numerics.Vector2.Exp(vector) end

---@param left System.Numerics.Vector2
---@param right System.Numerics.Vector2
---@param addend System.Numerics.Vector2
---@return System.Numerics.Vector2
function System.Numerics.Vector2.FusedMultiplyAdd(left, right, addend) end

---@return integer
function System.Numerics.Vector2:GetHashCode() end

---@param left System.Numerics.Vector2
---@param right System.Numerics.Vector2
---@return System.Numerics.Vector2
function System.Numerics.Vector2.GreaterThan(left, right) end

---@param left System.Numerics.Vector2
---@param right System.Numerics.Vector2
---@return boolean
function System.Numerics.Vector2.GreaterThanAll(left, right) end

---@param left System.Numerics.Vector2
---@param right System.Numerics.Vector2
---@return boolean
function System.Numerics.Vector2.GreaterThanAny(left, right) end

---@param left System.Numerics.Vector2
---@param right System.Numerics.Vector2
---@return System.Numerics.Vector2
function System.Numerics.Vector2.GreaterThanOrEqual(left, right) end

---@param left System.Numerics.Vector2
---@param right System.Numerics.Vector2
---@return boolean
function System.Numerics.Vector2.GreaterThanOrEqualAll(left, right) end

---@param left System.Numerics.Vector2
---@param right System.Numerics.Vector2
---@return boolean
function System.Numerics.Vector2.GreaterThanOrEqualAny(left, right) end

---@param x System.Numerics.Vector2
---@param y System.Numerics.Vector2
---@return System.Numerics.Vector2
function System.Numerics.Vector2.Hypot(x, y) end

---@param vector System.Numerics.Vector2
---@param value number
---@return integer
function System.Numerics.Vector2.IndexOf(vector, value) end

---@param vector System.Numerics.Vector2
---@return integer
function System.Numerics.Vector2.IndexOfWhereAllBitsSet(vector) end

---@param vector System.Numerics.Vector2
---@return System.Numerics.Vector2
function System.Numerics.Vector2.IsEvenInteger(vector) end

---@param vector System.Numerics.Vector2
---@return System.Numerics.Vector2
function System.Numerics.Vector2.IsFinite(vector) end

---@param vector System.Numerics.Vector2
---@return System.Numerics.Vector2
function System.Numerics.Vector2.IsInfinity(vector) end

---@param vector System.Numerics.Vector2
---@return System.Numerics.Vector2
function System.Numerics.Vector2.IsInteger(vector) end

---@param vector System.Numerics.Vector2
---@return System.Numerics.Vector2
function System.Numerics.Vector2.IsNaN(vector) end

---@param vector System.Numerics.Vector2
---@return System.Numerics.Vector2
function System.Numerics.Vector2.IsNegative(vector) end

---@param vector System.Numerics.Vector2
---@return System.Numerics.Vector2
function System.Numerics.Vector2.IsNegativeInfinity(vector) end

---@param vector System.Numerics.Vector2
---@return System.Numerics.Vector2
function System.Numerics.Vector2.IsNormal(vector) end

---@param vector System.Numerics.Vector2
---@return System.Numerics.Vector2
function System.Numerics.Vector2.IsOddInteger(vector) end

---@param vector System.Numerics.Vector2
---@return System.Numerics.Vector2
function System.Numerics.Vector2.IsPositive(vector) end

---@param vector System.Numerics.Vector2
---@return System.Numerics.Vector2
function System.Numerics.Vector2.IsPositiveInfinity(vector) end

---@param vector System.Numerics.Vector2
---@return System.Numerics.Vector2
function System.Numerics.Vector2.IsSubnormal(vector) end

---@param vector System.Numerics.Vector2
---@return System.Numerics.Vector2
function System.Numerics.Vector2.IsZero(vector) end

---@param vector System.Numerics.Vector2
---@param value number
---@return integer
function System.Numerics.Vector2.LastIndexOf(vector, value) end

---@param vector System.Numerics.Vector2
---@return integer
function System.Numerics.Vector2.LastIndexOfWhereAllBitsSet(vector) end

---@return number
function System.Numerics.Vector2:Length() end

---@return number
function System.Numerics.Vector2:LengthSquared() end

---@overload fun(value1: System.Numerics.Vector2, value2: System.Numerics.Vector2, amount: number): System.Numerics.Vector2
---@param value1 System.Numerics.Vector2
---@param value2 System.Numerics.Vector2
---@param amount System.Numerics.Vector2
---@return System.Numerics.Vector2
function System.Numerics.Vector2.Lerp(value1, value2, amount) end

---@param left System.Numerics.Vector2
---@param right System.Numerics.Vector2
---@return System.Numerics.Vector2
function System.Numerics.Vector2.LessThan(left, right) end

---@param left System.Numerics.Vector2
---@param right System.Numerics.Vector2
---@return boolean
function System.Numerics.Vector2.LessThanAll(left, right) end

---@param left System.Numerics.Vector2
---@param right System.Numerics.Vector2
---@return boolean
function System.Numerics.Vector2.LessThanAny(left, right) end

---@param left System.Numerics.Vector2
---@param right System.Numerics.Vector2
---@return System.Numerics.Vector2
function System.Numerics.Vector2.LessThanOrEqual(left, right) end

---@param left System.Numerics.Vector2
---@param right System.Numerics.Vector2
---@return boolean
function System.Numerics.Vector2.LessThanOrEqualAll(left, right) end

---@param left System.Numerics.Vector2
---@param right System.Numerics.Vector2
---@return boolean
function System.Numerics.Vector2.LessThanOrEqualAny(left, right) end

---@param vector System.Numerics.Vector2
---@return System.Numerics.Vector2
function System.Numerics.Vector2.Log(vector) end

---@param vector System.Numerics.Vector2
---@return System.Numerics.Vector2
function System.Numerics.Vector2.Log2(vector) end

---@param value1 System.Numerics.Vector2
---@param value2 System.Numerics.Vector2
---@return System.Numerics.Vector2
function System.Numerics.Vector2.Max(value1, value2) end

---@param value1 System.Numerics.Vector2
---@param value2 System.Numerics.Vector2
---@return System.Numerics.Vector2
function System.Numerics.Vector2.MaxMagnitude(value1, value2) end

---@param value1 System.Numerics.Vector2
---@param value2 System.Numerics.Vector2
---@return System.Numerics.Vector2
function System.Numerics.Vector2.MaxMagnitudeNumber(value1, value2) end

---@param value1 System.Numerics.Vector2
---@param value2 System.Numerics.Vector2
---@return System.Numerics.Vector2
function System.Numerics.Vector2.MaxNative(value1, value2) end

---@param value1 System.Numerics.Vector2
---@param value2 System.Numerics.Vector2
---@return System.Numerics.Vector2
function System.Numerics.Vector2.MaxNumber(value1, value2) end

---@param value1 System.Numerics.Vector2
---@param value2 System.Numerics.Vector2
---@return System.Numerics.Vector2
function System.Numerics.Vector2.Min(value1, value2) end

---@param value1 System.Numerics.Vector2
---@param value2 System.Numerics.Vector2
---@return System.Numerics.Vector2
function System.Numerics.Vector2.MinMagnitude(value1, value2) end

---@param value1 System.Numerics.Vector2
---@param value2 System.Numerics.Vector2
---@return System.Numerics.Vector2
function System.Numerics.Vector2.MinMagnitudeNumber(value1, value2) end

---@param value1 System.Numerics.Vector2
---@param value2 System.Numerics.Vector2
---@return System.Numerics.Vector2
function System.Numerics.Vector2.MinNative(value1, value2) end

---@param value1 System.Numerics.Vector2
---@param value2 System.Numerics.Vector2
---@return System.Numerics.Vector2
function System.Numerics.Vector2.MinNumber(value1, value2) end

---@overload fun(left: System.Numerics.Vector2, right: number): System.Numerics.Vector2
---@overload fun(left: number, right: System.Numerics.Vector2): System.Numerics.Vector2
---@param left System.Numerics.Vector2
---@param right System.Numerics.Vector2
---@return System.Numerics.Vector2
function System.Numerics.Vector2.Multiply(left, right) end

---@param left System.Numerics.Vector2
---@param right System.Numerics.Vector2
---@param addend System.Numerics.Vector2
---@return System.Numerics.Vector2
function System.Numerics.Vector2.MultiplyAddEstimate(left, right, addend) end

---@param value System.Numerics.Vector2
---@return System.Numerics.Vector2
function System.Numerics.Vector2.Negate(value) end

---@param vector System.Numerics.Vector2
---@param value number
---@return boolean
function System.Numerics.Vector2.None(vector, value) end

---@param vector System.Numerics.Vector2
---@return boolean
function System.Numerics.Vector2.NoneWhereAllBitsSet(vector) end

---@param value System.Numerics.Vector2
---@return System.Numerics.Vector2
function System.Numerics.Vector2.Normalize(value) end

---@param value System.Numerics.Vector2
---@return System.Numerics.Vector2
function System.Numerics.Vector2.OnesComplement(value) end

---@param radians System.Numerics.Vector2
---@return System.Numerics.Vector2
function System.Numerics.Vector2.RadiansToDegrees(radians) end

---@param vector System.Numerics.Vector2
---@param normal System.Numerics.Vector2
---@return System.Numerics.Vector2
function System.Numerics.Vector2.Reflect(vector, normal) end

---@overload fun(vector: System.Numerics.Vector2, mode: integer): System.Numerics.Vector2
---@param vector System.Numerics.Vector2
---@return System.Numerics.Vector2
function System.Numerics.Vector2.Round(vector) end

---@param vector System.Numerics.Vector2
---@param xIndex integer
---@param yIndex integer
---@return System.Numerics.Vector2
function System.Numerics.Vector2.Shuffle(vector, xIndex, yIndex) end

---@param vector System.Numerics.Vector2
---@return System.Numerics.Vector2
function System.Numerics.Vector2.Sin(vector) end

---@param vector System.Numerics.Vector2
---@return System.Object
function System.Numerics.Vector2.SinCos(vector) end

---@param value System.Numerics.Vector2
---@return System.Numerics.Vector2
function System.Numerics.Vector2.SquareRoot(value) end

---@param left System.Numerics.Vector2
---@param right System.Numerics.Vector2
---@return System.Numerics.Vector2
function System.Numerics.Vector2.Subtract(left, right) end

---@param value System.Numerics.Vector2
---@return number
function System.Numerics.Vector2.Sum(value) end

---@overload fun(self: System.Numerics.Vector2, format: string?): string
---@overload fun(self: System.Numerics.Vector2, format: string?, formatProvider: any): string
---@return string
function System.Numerics.Vector2:ToString() end

---@overload fun(position: System.Numerics.Vector2, matrix: System.Object): System.Numerics.Vector2
---@overload fun(value: System.Numerics.Vector2, rotation: System.Object): System.Numerics.Vector2
---@param position System.Numerics.Vector2
---@param matrix System.Object
---@return System.Numerics.Vector2
function System.Numerics.Vector2.Transform(position, matrix) end

---@overload fun(normal: System.Numerics.Vector2, matrix: System.Object): System.Numerics.Vector2
---@param normal System.Numerics.Vector2
---@param matrix System.Object
---@return System.Numerics.Vector2
function System.Numerics.Vector2.TransformNormal(normal, matrix) end

---@param vector System.Numerics.Vector2
---@return System.Numerics.Vector2
function System.Numerics.Vector2.Truncate(vector) end

---@param left System.Numerics.Vector2
---@param right System.Numerics.Vector2
---@return System.Numerics.Vector2
function System.Numerics.Vector2.Xor(left, right) end

---@param index integer
---@return number
function System.Numerics.Vector2:get_Item(index) end

---@param index integer
---@param value number
function System.Numerics.Vector2:set_Item(index, value) end

---class (host type System.Numerics.Vector3)
---@class System.Numerics.Vector3
---@field X number read-only, number(float)
---@field Y number read-only, number(float)
---@field Z number read-only, number(float)
---@overload fun(x?: number, y?: number, z?: number): System.Numerics.Vector3
System.Numerics.Vector3 = {}

---@param x? number
---@param y? number
---@param z? number
---@return System.Numerics.Vector3
function System.Numerics.Vector3.New(x, y, z) end

---class (host type System.Numerics.Vector4)
---@class System.Numerics.Vector4
---@field AllBitsSet System.Numerics.Vector4 static, read-only
---@field E System.Numerics.Vector4 static, read-only
---@field Epsilon System.Numerics.Vector4 static, read-only
---@field NaN System.Numerics.Vector4 static, read-only
---@field NegativeInfinity System.Numerics.Vector4 static, read-only
---@field NegativeZero System.Numerics.Vector4 static, read-only
---@field One System.Numerics.Vector4 static, read-only
---@field Pi System.Numerics.Vector4 static, read-only
---@field PositiveInfinity System.Numerics.Vector4 static, read-only
---@field Tau System.Numerics.Vector4 static, read-only
---@field UnitW System.Numerics.Vector4 static, read-only
---@field UnitX System.Numerics.Vector4 static, read-only
---@field UnitY System.Numerics.Vector4 static, read-only
---@field UnitZ System.Numerics.Vector4 static, read-only
---@field W number read-only, number(float)
---@field X number read-only, number(float)
---@field Y number read-only, number(float)
---@field Z number read-only, number(float)
---@field Zero System.Numerics.Vector4 static, read-only
---@overload fun(): System.Numerics.Vector4
---@overload fun(value: number): System.Numerics.Vector4
---@overload fun(value: System.Numerics.Vector3, w: number): System.Numerics.Vector4
---@overload fun(value: System.Numerics.Vector2, z: number, w: number): System.Numerics.Vector4
---@overload fun(x: number, y: number, z: number, w: number): System.Numerics.Vector4
System.Numerics.Vector4 = {}

---@overload fun(value: number): System.Numerics.Vector4
---@overload fun(value: System.Numerics.Vector3, w: number): System.Numerics.Vector4
---@overload fun(value: System.Numerics.Vector2, z: number, w: number): System.Numerics.Vector4
---@overload fun(x: number, y: number, z: number, w: number): System.Numerics.Vector4
---@return System.Numerics.Vector4
function System.Numerics.Vector4.New() end

---@param value System.Numerics.Vector4
---@return System.Numerics.Vector4
function System.Numerics.Vector4.Abs(value) end

---@param left System.Numerics.Vector4
---@param right System.Numerics.Vector4
---@return System.Numerics.Vector4
function System.Numerics.Vector4.Add(left, right) end

---@param vector System.Numerics.Vector4
---@param value number
---@return boolean
function System.Numerics.Vector4.All(vector, value) end

---@param vector System.Numerics.Vector4
---@return boolean
function System.Numerics.Vector4.AllWhereAllBitsSet(vector) end

---@param left System.Numerics.Vector4
---@param right System.Numerics.Vector4
---@return System.Numerics.Vector4
function System.Numerics.Vector4.AndNot(left, right) end

---@param vector System.Numerics.Vector4
---@param value number
---@return boolean
function System.Numerics.Vector4.Any(vector, value) end

---@param vector System.Numerics.Vector4
---@return boolean
function System.Numerics.Vector4.AnyWhereAllBitsSet(vector) end

---@param left System.Numerics.Vector4
---@param right System.Numerics.Vector4
---@return System.Numerics.Vector4
function System.Numerics.Vector4.BitwiseAnd(left, right) end

---@param left System.Numerics.Vector4
---@param right System.Numerics.Vector4
---@return System.Numerics.Vector4
function System.Numerics.Vector4.BitwiseOr(left, right) end

---@param value1 System.Numerics.Vector4
---@param min System.Numerics.Vector4
---@param max System.Numerics.Vector4
---@return System.Numerics.Vector4
function System.Numerics.Vector4.Clamp(value1, min, max) end

---@param value1 System.Numerics.Vector4
---@param min System.Numerics.Vector4
---@param max System.Numerics.Vector4
---@return System.Numerics.Vector4
function System.Numerics.Vector4.ClampNative(value1, min, max) end

---@param condition System.Numerics.Vector4
---@param left System.Numerics.Vector4
---@param right System.Numerics.Vector4
---@return System.Numerics.Vector4
function System.Numerics.Vector4.ConditionalSelect(condition, left, right) end

---@param value System.Numerics.Vector4
---@param sign System.Numerics.Vector4
---@return System.Numerics.Vector4
function System.Numerics.Vector4.CopySign(value, sign) end

---@overload fun(self: System.Numerics.Vector4, array: number[]|System.Array, index: integer)
---@param array number[]|System.Array
function System.Numerics.Vector4:CopyTo(array) end

---@param vector System.Numerics.Vector4
---@return System.Numerics.Vector4
function System.Numerics.Vector4.Cos(vector) end

---@param vector System.Numerics.Vector4
---@param value number
---@return integer
function System.Numerics.Vector4.Count(vector, value) end

---@param vector System.Numerics.Vector4
---@return integer
function System.Numerics.Vector4.CountWhereAllBitsSet(vector) end

---@overload fun(vector: System.Numerics.Vector3, w: number): System.Numerics.Vector4
---@overload fun(vector: System.Numerics.Vector2, z: number, w: number): System.Numerics.Vector4
---@overload fun(x: number, y: number, z: number, w: number): System.Numerics.Vector4
---@param value number
---@return System.Numerics.Vector4
function System.Numerics.Vector4.Create(value) end

---@param x number
---@return System.Numerics.Vector4
function System.Numerics.Vector4.CreateScalar(x) end

---@param x number
---@return System.Numerics.Vector4
function System.Numerics.Vector4.CreateScalarUnsafe(x) end

---@param vector1 System.Numerics.Vector4
---@param vector2 System.Numerics.Vector4
---@return System.Numerics.Vector4
function System.Numerics.Vector4.Cross(vector1, vector2) end

---@param degrees System.Numerics.Vector4
---@return System.Numerics.Vector4
function System.Numerics.Vector4.DegreesToRadians(degrees) end

---@param value1 System.Numerics.Vector4
---@param value2 System.Numerics.Vector4
---@return number
function System.Numerics.Vector4.Distance(value1, value2) end

---@param value1 System.Numerics.Vector4
---@param value2 System.Numerics.Vector4
---@return number
function System.Numerics.Vector4.DistanceSquared(value1, value2) end

---@overload fun(left: System.Numerics.Vector4, right: System.Numerics.Vector4): System.Numerics.Vector4
---@param left System.Numerics.Vector4
---@param divisor number
---@return System.Numerics.Vector4
function System.Numerics.Vector4.Divide(left, divisor) end

---@param vector1 System.Numerics.Vector4
---@param vector2 System.Numerics.Vector4
---@return number
function System.Numerics.Vector4.Dot(vector1, vector2) end

---@overload fun(self: System.Numerics.Vector4, other: System.Numerics.Vector4): boolean
---@param obj any
---@return boolean
function System.Numerics.Vector4:Equals(obj) end

---@param left System.Numerics.Vector4
---@param right System.Numerics.Vector4
---@return System.Numerics.Vector4
function System.Numerics.Vector4.Equals(left, right) end

---@param left System.Numerics.Vector4
---@param right System.Numerics.Vector4
---@return boolean
function System.Numerics.Vector4.EqualsAll(left, right) end

---@param left System.Numerics.Vector4
---@param right System.Numerics.Vector4
---@return boolean
function System.Numerics.Vector4.EqualsAny(left, right) end

---@param vector System.Numerics.Vector4
---@return System.Numerics.Vector4
function System.Numerics.Vector4.Exp(vector) end

---@param left System.Numerics.Vector4
---@param right System.Numerics.Vector4
---@param addend System.Numerics.Vector4
---@return System.Numerics.Vector4
function System.Numerics.Vector4.FusedMultiplyAdd(left, right, addend) end

---@return integer
function System.Numerics.Vector4:GetHashCode() end

---@param left System.Numerics.Vector4
---@param right System.Numerics.Vector4
---@return System.Numerics.Vector4
function System.Numerics.Vector4.GreaterThan(left, right) end

---@param left System.Numerics.Vector4
---@param right System.Numerics.Vector4
---@return boolean
function System.Numerics.Vector4.GreaterThanAll(left, right) end

---@param left System.Numerics.Vector4
---@param right System.Numerics.Vector4
---@return boolean
function System.Numerics.Vector4.GreaterThanAny(left, right) end

---@param left System.Numerics.Vector4
---@param right System.Numerics.Vector4
---@return System.Numerics.Vector4
function System.Numerics.Vector4.GreaterThanOrEqual(left, right) end

---@param left System.Numerics.Vector4
---@param right System.Numerics.Vector4
---@return boolean
function System.Numerics.Vector4.GreaterThanOrEqualAll(left, right) end

---@param left System.Numerics.Vector4
---@param right System.Numerics.Vector4
---@return boolean
function System.Numerics.Vector4.GreaterThanOrEqualAny(left, right) end

---@param x System.Numerics.Vector4
---@param y System.Numerics.Vector4
---@return System.Numerics.Vector4
function System.Numerics.Vector4.Hypot(x, y) end

---@param vector System.Numerics.Vector4
---@param value number
---@return integer
function System.Numerics.Vector4.IndexOf(vector, value) end

---@param vector System.Numerics.Vector4
---@return integer
function System.Numerics.Vector4.IndexOfWhereAllBitsSet(vector) end

---@param vector System.Numerics.Vector4
---@return System.Numerics.Vector4
function System.Numerics.Vector4.IsEvenInteger(vector) end

---@param vector System.Numerics.Vector4
---@return System.Numerics.Vector4
function System.Numerics.Vector4.IsFinite(vector) end

---@param vector System.Numerics.Vector4
---@return System.Numerics.Vector4
function System.Numerics.Vector4.IsInfinity(vector) end

---@param vector System.Numerics.Vector4
---@return System.Numerics.Vector4
function System.Numerics.Vector4.IsInteger(vector) end

---@param vector System.Numerics.Vector4
---@return System.Numerics.Vector4
function System.Numerics.Vector4.IsNaN(vector) end

---@param vector System.Numerics.Vector4
---@return System.Numerics.Vector4
function System.Numerics.Vector4.IsNegative(vector) end

---@param vector System.Numerics.Vector4
---@return System.Numerics.Vector4
function System.Numerics.Vector4.IsNegativeInfinity(vector) end

---@param vector System.Numerics.Vector4
---@return System.Numerics.Vector4
function System.Numerics.Vector4.IsNormal(vector) end

---@param vector System.Numerics.Vector4
---@return System.Numerics.Vector4
function System.Numerics.Vector4.IsOddInteger(vector) end

---@param vector System.Numerics.Vector4
---@return System.Numerics.Vector4
function System.Numerics.Vector4.IsPositive(vector) end

---@param vector System.Numerics.Vector4
---@return System.Numerics.Vector4
function System.Numerics.Vector4.IsPositiveInfinity(vector) end

---@param vector System.Numerics.Vector4
---@return System.Numerics.Vector4
function System.Numerics.Vector4.IsSubnormal(vector) end

---@param vector System.Numerics.Vector4
---@return System.Numerics.Vector4
function System.Numerics.Vector4.IsZero(vector) end

---@param vector System.Numerics.Vector4
---@param value number
---@return integer
function System.Numerics.Vector4.LastIndexOf(vector, value) end

---@param vector System.Numerics.Vector4
---@return integer
function System.Numerics.Vector4.LastIndexOfWhereAllBitsSet(vector) end

---@return number
function System.Numerics.Vector4:Length() end

---@return number
function System.Numerics.Vector4:LengthSquared() end

---@overload fun(value1: System.Numerics.Vector4, value2: System.Numerics.Vector4, amount: number): System.Numerics.Vector4
---@param value1 System.Numerics.Vector4
---@param value2 System.Numerics.Vector4
---@param amount System.Numerics.Vector4
---@return System.Numerics.Vector4
function System.Numerics.Vector4.Lerp(value1, value2, amount) end

---@param left System.Numerics.Vector4
---@param right System.Numerics.Vector4
---@return System.Numerics.Vector4
function System.Numerics.Vector4.LessThan(left, right) end

---@param left System.Numerics.Vector4
---@param right System.Numerics.Vector4
---@return boolean
function System.Numerics.Vector4.LessThanAll(left, right) end

---@param left System.Numerics.Vector4
---@param right System.Numerics.Vector4
---@return boolean
function System.Numerics.Vector4.LessThanAny(left, right) end

---@param left System.Numerics.Vector4
---@param right System.Numerics.Vector4
---@return System.Numerics.Vector4
function System.Numerics.Vector4.LessThanOrEqual(left, right) end

---@param left System.Numerics.Vector4
---@param right System.Numerics.Vector4
---@return boolean
function System.Numerics.Vector4.LessThanOrEqualAll(left, right) end

---@param left System.Numerics.Vector4
---@param right System.Numerics.Vector4
---@return boolean
function System.Numerics.Vector4.LessThanOrEqualAny(left, right) end

---@param vector System.Numerics.Vector4
---@return System.Numerics.Vector4
function System.Numerics.Vector4.Log(vector) end

---@param vector System.Numerics.Vector4
---@return System.Numerics.Vector4
function System.Numerics.Vector4.Log2(vector) end

---@param value1 System.Numerics.Vector4
---@param value2 System.Numerics.Vector4
---@return System.Numerics.Vector4
function System.Numerics.Vector4.Max(value1, value2) end

---@param value1 System.Numerics.Vector4
---@param value2 System.Numerics.Vector4
---@return System.Numerics.Vector4
function System.Numerics.Vector4.MaxMagnitude(value1, value2) end

---@param value1 System.Numerics.Vector4
---@param value2 System.Numerics.Vector4
---@return System.Numerics.Vector4
function System.Numerics.Vector4.MaxMagnitudeNumber(value1, value2) end

---@param value1 System.Numerics.Vector4
---@param value2 System.Numerics.Vector4
---@return System.Numerics.Vector4
function System.Numerics.Vector4.MaxNative(value1, value2) end

---@param value1 System.Numerics.Vector4
---@param value2 System.Numerics.Vector4
---@return System.Numerics.Vector4
function System.Numerics.Vector4.MaxNumber(value1, value2) end

---@param value1 System.Numerics.Vector4
---@param value2 System.Numerics.Vector4
---@return System.Numerics.Vector4
function System.Numerics.Vector4.Min(value1, value2) end

---@param value1 System.Numerics.Vector4
---@param value2 System.Numerics.Vector4
---@return System.Numerics.Vector4
function System.Numerics.Vector4.MinMagnitude(value1, value2) end

---@param value1 System.Numerics.Vector4
---@param value2 System.Numerics.Vector4
---@return System.Numerics.Vector4
function System.Numerics.Vector4.MinMagnitudeNumber(value1, value2) end

---@param value1 System.Numerics.Vector4
---@param value2 System.Numerics.Vector4
---@return System.Numerics.Vector4
function System.Numerics.Vector4.MinNative(value1, value2) end

---@param value1 System.Numerics.Vector4
---@param value2 System.Numerics.Vector4
---@return System.Numerics.Vector4
function System.Numerics.Vector4.MinNumber(value1, value2) end

---@overload fun(left: System.Numerics.Vector4, right: number): System.Numerics.Vector4
---@overload fun(left: number, right: System.Numerics.Vector4): System.Numerics.Vector4
---@param left System.Numerics.Vector4
---@param right System.Numerics.Vector4
---@return System.Numerics.Vector4
function System.Numerics.Vector4.Multiply(left, right) end

---@param left System.Numerics.Vector4
---@param right System.Numerics.Vector4
---@param addend System.Numerics.Vector4
---@return System.Numerics.Vector4
function System.Numerics.Vector4.MultiplyAddEstimate(left, right, addend) end

---@param value System.Numerics.Vector4
---@return System.Numerics.Vector4
function System.Numerics.Vector4.Negate(value) end

---@param vector System.Numerics.Vector4
---@param value number
---@return boolean
function System.Numerics.Vector4.None(vector, value) end

---@param vector System.Numerics.Vector4
---@return boolean
function System.Numerics.Vector4.NoneWhereAllBitsSet(vector) end

---@param vector System.Numerics.Vector4
---@return System.Numerics.Vector4
function System.Numerics.Vector4.Normalize(vector) end

---@param value System.Numerics.Vector4
---@return System.Numerics.Vector4
function System.Numerics.Vector4.OnesComplement(value) end

---@param radians System.Numerics.Vector4
---@return System.Numerics.Vector4
function System.Numerics.Vector4.RadiansToDegrees(radians) end

---@overload fun(vector: System.Numerics.Vector4, mode: integer): System.Numerics.Vector4
---@param vector System.Numerics.Vector4
---@return System.Numerics.Vector4
function System.Numerics.Vector4.Round(vector) end

---@param vector System.Numerics.Vector4
---@param xIndex integer
---@param yIndex integer
---@param zIndex integer
---@param wIndex integer
---@return System.Numerics.Vector4
function System.Numerics.Vector4.Shuffle(vector, xIndex, yIndex, zIndex, wIndex) end

---@param vector System.Numerics.Vector4
---@return System.Numerics.Vector4
function System.Numerics.Vector4.Sin(vector) end

---@param vector System.Numerics.Vector4
---@return System.Object
function System.Numerics.Vector4.SinCos(vector) end

---@param value System.Numerics.Vector4
---@return System.Numerics.Vector4
function System.Numerics.Vector4.SquareRoot(value) end

---@param left System.Numerics.Vector4
---@param right System.Numerics.Vector4
---@return System.Numerics.Vector4
function System.Numerics.Vector4.Subtract(left, right) end

---@param value System.Numerics.Vector4
---@return number
function System.Numerics.Vector4.Sum(value) end

---@overload fun(self: System.Numerics.Vector4, format: string?): string
---@overload fun(self: System.Numerics.Vector4, format: string?, formatProvider: any): string
---@return string
function System.Numerics.Vector4:ToString() end

---@overload fun(position: System.Numerics.Vector3, matrix: System.Object): System.Numerics.Vector4
---@overload fun(value: System.Numerics.Vector2, rotation: System.Object): System.Numerics.Vector4
---@overload fun(value: System.Numerics.Vector3, rotation: System.Object): System.Numerics.Vector4
---@overload fun(value: System.Numerics.Vector4, rotation: System.Object): System.Numerics.Vector4
---@overload fun(vector: System.Numerics.Vector4, matrix: System.Object): System.Numerics.Vector4
---@param position System.Numerics.Vector2
---@param matrix System.Object
---@return System.Numerics.Vector4
function System.Numerics.Vector4.Transform(position, matrix) end

---@param vector System.Numerics.Vector4
---@return System.Numerics.Vector4
function System.Numerics.Vector4.Truncate(vector) end

---@param left System.Numerics.Vector4
---@param right System.Numerics.Vector4
---@return System.Numerics.Vector4
function System.Numerics.Vector4.Xor(left, right) end

---@param index integer
---@return number
function System.Numerics.Vector4:get_Item(index) end

---@param index integer
---@param value number
function System.Numerics.Vector4:set_Item(index, value) end

---class (host type object)
---@class System.Object
System.Object = {}

---@param obj any
---@return boolean
function System.Object:Equals(obj) end

---@return string
function System.Object:ToString() end

---class (host type string)
---@class System.String
---@field Empty string static, read-only
System.String = {}

---@param value string?
---@return boolean
function System.String.IsNullOrEmpty(value) end

---@param value string?
---@return boolean
function System.String.IsNullOrWhiteSpace(value) end

---class (host type System.Type)
---@class System.Type
---@field BaseType System.Type read-only
---@field FullName string read-only
---@field IsEnum boolean read-only
---@field Name string read-only
---@field Namespace string read-only
System.Type = {}

---class (host type TweenBezier); component kind "TweenBezier"
---@class TweenBezier : Marlo.Engine.Ui.UiTween
---@field cachedTransform Marlo.Engine.Transform read-only
---@field from System.Numerics.Vector3 read/write
---@field midle System.Numerics.Vector3 read/write
---@field to System.Numerics.Vector3 read/write
---@field value System.Numerics.Vector3 read/write
---@field worldSpace boolean read/write
TweenBezier = {}

---@param obj Marlo.Engine.SceneObject
---@param duration number
---@param to System.Numerics.Vector3
---@param midle System.Numerics.Vector3
---@param worldSpace? boolean
---@return TweenBezier
function TweenBezier.Begin(obj, duration, to, midle, worldSpace) end

---class (host type TweenLabelNum); component kind "TweenLabelNum"
---@class TweenLabelNum : Marlo.Engine.Component
---@field delay number read/write, number(float)
---@field duration number read/write, number(float)
---@field from integer read/write
---@field gap number read/write, number(float)
---@field ignoreTimeScale boolean read/write
---@field label Marlo.Engine.Ui.UiLabel read/write
---@field max integer read/write
---@field onFinished System.Collections.Generic.List_UiEventCallback read/write
---@field strFormat string read/write
---@field to integer read/write
TweenLabelNum = {}

---@param label Marlo.Engine.Ui.UiLabel
---@param duration number
---@param from integer
---@param to integer
---@param gap number
---@return TweenLabelNum
function TweenLabelNum.Begin(label, duration, from, to, gap) end

function TweenLabelNum:Reset() end

---class (host type TweenScrollPosition)
---@class TweenScrollPosition : Marlo.Engine.Ui.UiTween
---@field cachedWidget Marlo.Engine.Ui.UiPanel read-only
---@field fillAmount number read/write, number(float)
---@field from System.Numerics.Vector2 read/write
---@field to System.Numerics.Vector2 read/write
---@field value System.Numerics.Vector2 read/write
TweenScrollPosition = {}

---@param obj Marlo.Engine.SceneObject
---@param duration number
---@param pos System.Numerics.Vector2
---@return TweenScrollPosition
function TweenScrollPosition.Begin(obj, duration, pos) end

function TweenScrollPosition:SetEndToCurrentValue() end

function TweenScrollPosition:SetStartToCurrentValue() end
