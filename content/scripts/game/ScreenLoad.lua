-- A screen made from a template in a bundle. The template's bundle (and through it the atlases it
-- needs) is held from Open until Close; a screen closed before its template has arrived lets the
-- bundle go as soon as it arrives, so leaving a screen early leaks no bundle use.
local ScreenLoad = {}

local function release(handle)
    if not handle.released then
        handle.released = true
        Singleton_Marlo_Core_UIModelManager.Instance:UnLoad(handle.path, true)
    end
end

-- onReady(root) gets the shown screen, or nil when the template could not be made.
function ScreenLoad.Open(path, onReady)
    local handle = { path = path }
    Singleton_Marlo_Core_UIModelManager.Instance:GetUIObject(path, function(root)
        handle.arrived = true
        if handle.closed then
            if root then
                Marlo.Engine.SceneObject.Destroy(root)
            end
            release(handle)
            return
        end
        if not root then
            Marlo.Engine.Log.Warning("ScreenLoad: no screen at " .. path)
            release(handle)
            onReady(nil)
            return
        end
        handle.root = root
        root:SetActive(true)
        onReady(root)
    end, nil, true, nil)
    return handle
end

function ScreenLoad.Close(handle)
    if not handle or handle.closed then
        return
    end
    handle.closed = true
    if handle.root and Marlo.Engine.SceneObject.IsAlive(handle.root) then
        Marlo.Engine.SceneObject.Destroy(handle.root)
    end
    handle.root = nil
    if handle.arrived then
        release(handle)
    end
end

return ScreenLoad
