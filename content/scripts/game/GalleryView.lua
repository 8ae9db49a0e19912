-- The hero gallery: the server's hero list on pages of a paged scroller, four heroes a page. Each icon
-- comes through the icon pool from a bundle of the on-demand module "heroes", so a page's bundle is
-- downloaded the first time that page is shown. Closing the screen destroys the icons, which gives their
-- bundle uses back, also for icons still on their way. Names: PrevPageButton, NextPageButton,
-- HeroCell<N> (N in gallery order), PageLabel, HeroDetail.
local GameConfig = require("game.GameConfig")
local GameClient = require("game.GameClient")
local UiKit = require("game.UiKit")

local T = Marlo.Core.ObjComTools
local Log = Marlo.Engine.Log
local V4 = System.Numerics.Vector4
local ids = GameConfig.msg

local GalleryView = {}
local view = nil

local pageWidth = 640
local pageHeight = 760
local cellWidth = 300
local cellHeight = 360

local starColors = { [1] = 0x4A5270, [2] = 0x3C6E5A, [3] = 0x2F5A8C, [4] = 0x6A3E8E, [5] = 0x9A6A1E }

local function stars(n)
    n = math.max(0, math.min(5, n))
    return string.rep("★", n) .. string.rep("☆", 5 - n)
end

local function pageOfCell(index)
    return (index - 1) // GameConfig.heroesPerPage
end

local function showPage()
    local page = view.page.intPageIndex
    view.pageLabel.Text = string.format("第 %d / %d 页 · Page %d / %d", page + 1, view.pages, page + 1, view.pages)
end

-- Icons of a page are asked for the first time the page shows; the pool remembers what a texture shows.
local function loadPage(page)
    if not view or view.loadedPages[page] then
        return
    end
    view.loadedPages[page] = true
    local pool = Singleton_Marlo_Core_IconModelPool.Instance
    local shown = view
    for i, cell in ipairs(view.cells) do
        if pageOfCell(i) == page then
            cell.loading.Text = "加载中 / Loading"
            pool:GetIconTexture(GameConfig.heroIconPath .. cell.hero.key, cell.icon, function(texture)
                if view == shown and not cell.loading.SceneObject.IsDestroyed then
                    cell.loading.Text = texture and "" or "无图标 / No icon"
                end
            end, false)
        end
    end
end

local function select(index)
    local cell = view and view.cells[index]
    if not cell then
        return
    end
    local h = cell.hero
    view.detail.Text = string.format("%s  %s  %s", h.name, h.role, stars(h.stars))
    view.selected = index
    Log.Info("GalleryView: selected " .. h.key)
end

local function makeCell(grid, index, hero)
    local page = pageOfCell(index)
    local k = (index - 1) % GameConfig.heroesPerPage
    local x = page * pageWidth + (k % 2 == 0 and -155 or 155)
    local y = k < 2 and 185 or -185
    local go = UiKit.child(grid, "HeroCell" .. index, x, y)
    local frame = T.AddComponent(go, "UiSprite")
    frame.Width = cellWidth
    frame.Height = cellHeight
    frame.Depth = 1
    frame.Color = UiKit.color(starColors[math.max(1, math.min(5, hero.stars))] or 0x4A5270)
    local icon = T.AddComponent(UiKit.child(go, "Icon", 0, 45), "UiTexture")
    icon.Width = 200
    icon.Height = 200
    icon.Depth = 2
    local loading = UiKit.label(go, "Loading", "", 22, 0, 45, 260, 3)
    local name = UiKit.label(go, "Name", hero.name, 26, 0, -95, 290, 3)
    local role = UiKit.label(go, "Role", hero.role .. "  " .. stars(hero.stars), 20, 0, -140, 290, 3)
    role.Color = UiKit.color(UiKit.colors.gold)
    -- The drag area lies over the cells and takes the touches; the scroller finds the cell under the finger.
    local item = RkScrollPageEvent.Get(go)
    item.widget = frame
    item.onClick = function()
        select(index)
    end
    -- A pressed cell dims until the finger lifts (or the press turns into a drag).
    item.onPress = function(_, pressed)
        frame.Alpha = pressed and 0.7 or 1
    end
    return { object = go, icon = icon, loading = loading, name = name, hero = hero }
end

local function build(heroes)
    if not view or view.cells then
        return
    end
    view.cells = {}
    view.pages = math.max(1, (#heroes + GameConfig.heroesPerPage - 1) // GameConfig.heroesPerPage)
    view.page.pageCount = view.pages
    for i, hero in ipairs(heroes) do
        view.cells[i] = makeCell(view.grid, i, hero)
    end
    view.status.Text = ""
    showPage()
    loadPage(0)
end

local function turn(step)
    if not view or not view.cells then
        return
    end
    view.page.intPageIndex = view.page.intPageIndex + step
end

function GalleryView.Open(onBack)
    GalleryView.Close()
    local root = UiKit.screen("GalleryView", "英雄图鉴 · Heroes")
    view = { root = root, onBack = onBack, loadedPages = {}, pages = 1 }
    local c = UiKit.colors
    UiKit.back(root, function()
        local goBack = view and view.onBack
        GalleryView.Close()
        if goBack then
            goBack()
        end
    end)

    -- Pages: a clipped view holding the grid, and beside it the drag area the scroller listens to.
    local pages = UiKit.child(root, "Pages", 0, 60)
    local clickArea = UiKit.child(pages, "ClickArear", 0, 0)
    local area = T.AddComponent(clickArea, "UiWidget")
    area.Width = pageWidth
    area.Height = pageHeight
    area.HitTarget = true
    local viewObject = UiKit.child(pages, "View", 0, 0)
    local panel = T.AddComponent(viewObject, "UiPanel")
    panel.Clipping = Marlo.Engine.Ui.UiClipping.HardClip
    panel.BaseClipRegion = V4(0, 0, pageWidth, pageHeight)
    panel.Depth = 5
    view.grid = UiKit.child(viewObject, "UIGrid", 0, 0)
    local page = T.AddComponent(viewObject, "RkScrollPage")
    page.panel = panel
    page.movement = RkScrollPage.Movement.Horizontal
    page.duration = 0.25
    page.pageCount = 1
    page.onPageChange = Marlo.Engine.Ui.UiEventCallback(UiKit.guard("GalleryView: page", function()
        if view then
            showPage()
            loadPage(view.page.intPageIndex)
        end
    end), false)
    view.page = page
    local listener = Marlo.Engine.Ui.UiEventListener.Get(clickArea)
    listener.OnPress = function(go, state)
        page:OnPress(go, state)
    end
    listener.OnClick = function(go)
        page:OnClick(go)
    end

    UiKit.button(root, "PrevPageButton", "< 上一页", -230, -400, 220, 84, c.grey, function() turn(-1) end)
    UiKit.button(root, "NextPageButton", "下一页 >", 230, -400, 220, 84, c.grey, function() turn(1) end)
    view.pageLabel = UiKit.label(root, "PageLabel", "", 26, 0, -400, 240)
    view.detail = UiKit.label(root, "HeroDetail", "点一位英雄 / Tap a hero", 28, 0, -500, 700)
    view.detail.Color = UiKit.color(c.gold)
    view.status = UiKit.label(root, "Status", "载入中 / Loading heroes", 28, 0, 60, 600, 8)

    GameClient.Listen(GalleryView, ids.heroes, function(m)
        build(m.heroes)
    end)
    GameClient.Listen(GalleryView, ids.refused, function(m)
        if view and not view.cells then
            view.status.Text = "服务器拒绝 / Refused: " .. m.reason
        end
    end)
    if not GameClient.Send(ids.heroes) then
        view.status.Text = "未连接 / Not connected"
    end
    Log.Info("GalleryView: open")
end

function GalleryView.Close()
    GameClient.Forget(GalleryView)
    if not view then
        return
    end
    local closing = view
    view = nil
    -- Destroying the icons' textures gives back their bundle uses, also for loads still under way.
    UiKit.destroy(closing.root)
end

return GalleryView
