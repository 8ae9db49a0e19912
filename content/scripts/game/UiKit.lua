-- Small builders for the sample's screens: every screen is made from script with the widget toolkit, on
-- the 750 x 1334 design screen (origin at the centre, y up).
local T = Marlo.Core.ObjComTools
local Log = Marlo.Engine.Log

local UiKit = {}

function UiKit.color(hex, alpha)
    local r = ((hex >> 16) & 0xFF) / 255
    local g = ((hex >> 8) & 0xFF) / 255
    local b = (hex & 0xFF) / 255
    return Marlo.Engine.Color(r, g, b, alpha or 1)
end

UiKit.colors = {
    night = 0x141B33,
    panel = 0x222B4D,
    gold = 0xF4C35A,
    blue = 0x2E6BDB,
    green = 0x2E9E6B,
    red = 0xB8404A,
    grey = 0x5A6079,
    text = 0xF4F1E8,
    dim = 0xAEB4CC,
}

function UiKit.child(parent, name, x, y)
    local go = Marlo.Engine.SceneObject(name)
    T.SetObjectParent(go, parent, true)
    go.Transform:SetLocalPosition(x or 0, y or 0, 0)
    return go
end

-- A label centred on (x, y) unless an alignment is given.
function UiKit.label(parent, name, text, size, x, y, width, depth, alignment)
    local go = UiKit.child(parent, name, x, y)
    local l = T.AddComponent(go, "UiLabel")
    l.Text = text or ""
    l.FontSize = size
    l.Width = width or 700
    l.Height = size + 16
    l.Alignment = alignment or Marlo.Engine.Ui.UiTextAlignment.Center
    l.Depth = depth or 3
    l.Color = UiKit.color(UiKit.colors.text)
    return l
end

-- A plain coloured rectangle (a sprite without an atlas draws its colour).
function UiKit.rect(parent, name, x, y, width, height, hex, alpha, depth)
    local go = UiKit.child(parent, name, x, y)
    local sprite = T.AddComponent(go, "UiSprite")
    sprite.Width = width
    sprite.Height = height
    sprite.Depth = depth or 1
    sprite.Color = UiKit.color(hex, alpha)
    return sprite
end

-- Runs a handler so that its failure is logged with its traceback and never escapes into the host.
function UiKit.guard(what, fn)
    return function(...)
        local ok, err = xpcall(fn, debug.traceback, ...)
        if not ok then
            Log.Error(what .. " failed: " .. tostring(err))
        end
    end
end

-- A colour a share of the way to black.
function UiKit.darker(hex, share)
    local function part(shift)
        return math.floor(((hex >> shift) & 0xFF) * (1 - share))
    end
    return (part(16) << 16) | (part(8) << 8) | part(0)
end

-- A button: its picture is what a finger has to hit; the click runs guarded. A darker strip along its
-- bottom edge lifts it off the screen.
function UiKit.button(parent, name, text, x, y, width, height, hex, onClick)
    hex = hex or UiKit.colors.blue
    local sprite = UiKit.rect(parent, name, x, y, width, height, hex, 1, 2)
    sprite.HitTarget = true
    local go = sprite.SceneObject
    UiKit.rect(go, "Shade", 0, 4 - height / 2, width, 8, UiKit.darker(hex, 0.35), 1, 3)
    local button = T.AddComponent(go, "UiButton")
    local l = UiKit.label(go, "Label", text, math.min(30, height - 30), 0, 0, width - 16, 4)
    T.AddButtonClick(button, UiKit.guard(name, onClick), false)
    return go, l, button, sprite
end

-- A screen's root under the UI root: fitted to the window, on the UI layer, with a dark backdrop.
function UiKit.screen(name, title)
    local root = Marlo.Engine.SceneObject(name)
    T.SetObjectParent(root, Singleton_LayerManager.Instance.UIRoot2D, true)
    T.AddComponent(root, "UiPanel")
    UiKit.rect(root, "Bg", 0, 0, 750, 1334, UiKit.colors.night, 1, 0)
    UiKit.rect(root, "TitleBar", 0, 600, 750, 134, UiKit.colors.panel, 1, 1)
    UiKit.rect(root, "TitleLine", 0, 532, 750, 3, UiKit.colors.gold, 0.8, 1)
    if title then
        UiKit.label(root, "Title", title, 40, 0, 600, 520, 3)
    end
    return root
end

-- The back button every screen has, top left.
function UiKit.back(root, onClick)
    return UiKit.button(root, "BackButton", "< 返回 / Back", -270, 600, 190, 80, UiKit.colors.grey, onClick)
end

function UiKit.destroy(go)
    if go and not go.IsDestroyed then
        Marlo.Engine.SceneObject.Destroy(go)
    end
end

-- Shows as much of the text as fits the label's width on its one line, ending in "…" when cut.
function UiKit.fit(label, text)
    text = text or ""
    label.Text = text
    if label.PrintedSize.X <= label.Width then
        return text
    end
    local cut = text
    while utf8.len(cut) and utf8.len(cut) > 1 do
        cut = string.sub(cut, 1, utf8.offset(cut, -1) - 1)
        label.Text = cut .. "…"
        if label.PrintedSize.X <= label.Width then
            return label.Text
        end
    end
    return label.Text
end

-- Characters, not bytes: a text that is not UTF-8 counts by bytes.
function UiKit.length(text)
    return utf8.len(text) or #text
end

function UiKit.trim(text)
    return (string.gsub(text or "", "^%s+", ""):gsub("%s+$", ""))
end

return UiKit
