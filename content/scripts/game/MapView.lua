-- The world map: a picture three screens wide, dragged sideways with its layers at their own speeds
-- (far mountains slowest, clouds fastest). Tapping a town glides the map to it, pulses its marker,
-- counts up its population and types out its story; the title slides in and the hint breathes.
local ScreenLoad = require("game.ScreenLoad")
local Audio = require("game.Audio")

local T = Marlo.Core.ObjComTools
local Log = Marlo.Engine.Log
local V3 = System.Numerics.Vector3

local MapView = {
    path = "UIPb/Map/UIMapView",
    music = "Bgm/world",
    firstTown = "Town2",
}

-- x is the town's place on the near layer; the map centres it at scroll position -x.
MapView.towns = {
    Town1 = { x = -800, name = "青石村 / Bluestone", population = 1280,
        story = "山脚下的石头村，铁匠日夜不歇。\nA stone village where the smiths never rest." },
    Town2 = { x = 0, name = "云港 / Cloud Harbour", population = 5460,
        story = "云海上的港口，飞船在此停泊。\nA harbour on the clouds where airships moor." },
    Town3 = { x = 800, name = "龙脊山 / Dragon Ridge", population = 312,
        story = "传说巨龙在山脊下沉睡。\nThey say a dragon sleeps beneath the ridge." },
}

local view = nil

local function guarded(what, fn, ...)
    local ok, err = xpcall(fn, debug.traceback, ...)
    if not ok then
        Log.Error("MapView: " .. what .. " failed: " .. tostring(err))
    end
end

local function onClick(obj, what, fn)
    T.AddButtonClick(obj, function()
        Audio.Click()
        guarded(what, fn)
    end, false)
end

local function label(path)
    return T.GetChildComponent(view.root, path, "UiLabel")
end

local function showPosition(v)
    v.position.Text = string.format("位置 / Position %d", math.floor(v.scroll.position.X + 0.5))
end

-- At the lowest scroll position the map shows its east end, at the highest its west end.
local edgeText = {
    [-1] = "东端 / East end →",
    [0] = "← 拖动地图 / Drag the map →",
    [1] = "← 西端 / West end",
}

function MapView.Select(townName)
    local v = view
    local town = MapView.towns[townName]
    if not v or not v.root or not town then
        return
    end
    v.selected = townName
    v.scroll:ScrollPoistion(V3(-town.x, 0, 0))
    local marker = T.GetChild(v.root, "Map/NearLayer/" .. townName)
    local pulse = Marlo.Core.RkTweenScale.Begin(marker, V3(1, 1, 1), V3(1.25, 1.25, 1), 0.18, 0, 2, 0)
    pulse.style = Marlo.Core.RkTweener.Style.PingPong
    label("InfoPanel/TownName").Text = town.name
    local count = TweenLabelNum.Begin(label("InfoPanel/Population"), 1.2, 0, town.population, 0.05)
    count.strFormat = "人口 / Population {0}"
    Marlo.Core.TweenLabelShow.Begin(label("InfoPanel/Story"), 0.04, town.story)
end

local function build(v, root)
    v.root = root
    view = v
    local map = T.GetChild(root, "Map")
    v.scroll = T.GetComponent(map, "SceneScrollScript")
    -- The size was set after the scroller was made: its bounds are computed again from it.
    v.scroll:ResetSize(v.scroll.intW, v.scroll.intH)
    v.position = label("Position")
    v.hint = label("Hint")
    v.scroll.onMoving = function() guarded("moving", showPosition, v) end
    v.scroll.onMoved = function(state) v.hint.Text = edgeText[state] or edgeText[0] end
    showPosition(v)

    local title = T.GetChild(root, "TitleBar")
    local at = title.Transform.LocalPosition
    -- Its first step comes in the next frame: it starts above the screen now.
    local slide = Marlo.Core.RkTweenPosition.Begin(title, V3(at.X, at.Y + 160, 0), at, 0.45, 0, 1, 0)
    slide.value = slide.from
    local breathe = Marlo.Core.RkTweenApha.Begin(T.GetChild(root, "Hint"), 1, 0.35, 0.9, 0, -1, 0)
    breathe.style = Marlo.Core.RkTweener.Style.PingPong
    for i = 1, 5 do
        local drift = Marlo.Core.RkTweenApha.Begin(T.GetChild(root, "Map/CloudLayer/Cloud" .. i), 0.85, 0.45, 1.6 + 0.35 * i, 0, -1, 0)
        drift.style = Marlo.Core.RkTweener.Style.PingPong
    end

    onClick(T.GetChild(root, "BackButton"), "back", function()
        local onBack = v.onBack
        MapView.Close()
        if onBack then
            onBack()
        end
    end)
    for name in pairs(MapView.towns) do
        onClick(T.GetChild(root, "Map/NearLayer/" .. name), name, function() MapView.Select(name) end)
    end
    MapView.Select(MapView.firstTown)
    Log.Info("MapView: open")
end

-- onBack is called after the map has closed itself through its back button. Opening an open map
-- (or one still loading) does nothing.
function MapView.Open(onBack)
    if view then
        return
    end
    local v = { onBack = onBack }
    view = v
    Audio.Apply()
    Audio.PlayMusic(MapView.music)
    v.screen = ScreenLoad.Open(MapView.path, function(root)
        if view ~= v then
            return
        end
        if not root then
            MapView.Close()
            return
        end
        guarded("open", build, v, root)
    end)
end

function MapView.IsOpen()
    return view ~= nil and view.root ~= nil
end

function MapView.Close()
    local v = view
    if not v then
        return
    end
    view = nil
    if v.scroll and Marlo.Engine.SceneObject.IsAlive(v.root) then
        v.scroll.onMoving = nil
        v.scroll.onMoved = nil
    end
    ScreenLoad.Close(v.screen)
    Audio.ReleaseMusic(MapView.music)
    Log.Info("MapView: closed")
end

return MapView
