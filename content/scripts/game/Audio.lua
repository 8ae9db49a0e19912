-- Music and effect volumes, kept in the key-value store as percentages, and the sounds every screen
-- shares: the click of a button and music pieces that several screens may want at once.
local Audio = {
    musicKey = "MusicVolume",
    effectsKey = "EffectsVolume",
    defaultMusic = 80,
    defaultEffects = 100,
    step = 10,
    click = "Effect/click",
}

local users = {}

local function sound()
    return Marlo.Core.SoundManager.Instance
end

local function store()
    return Marlo.Engine.AppInfo.Store
end

local function clamp(percent)
    return math.max(0, math.min(100, math.floor(percent)))
end

function Audio.Music()
    return clamp(store():GetInt(Audio.musicKey, Audio.defaultMusic))
end

function Audio.Effects()
    return clamp(store():GetInt(Audio.effectsKey, Audio.defaultEffects))
end

-- The stored volumes go to the sound manager, which applies them to what plays now and later.
function Audio.Apply()
    sound().fltMusicVolume = Audio.Music() / 100
    sound().fltSoundVolume = Audio.Effects() / 100
end

local function set(key, percent)
    local value = clamp(percent)
    store():SetInt(key, value)
    store():Save()
    Audio.Apply()
    return value
end

function Audio.SetMusic(percent)
    return set(Audio.musicKey, percent)
end

function Audio.SetEffects(percent)
    return set(Audio.effectsKey, percent)
end

-- Up to three clicks overlap; each releases its bundle when it has played.
function Audio.Click()
    sound():PlaySound(Audio.click, false, 3, false)
end

-- A piece keeps playing while any screen still wants it; the last one to let go stops it.
function Audio.PlayMusic(name)
    users[name] = (users[name] or 0) + 1
    sound():PlaySound(name, true, 1, false)
end

function Audio.ReleaseMusic(name)
    local count = (users[name] or 0) - 1
    if count > 0 then
        users[name] = count
        return
    end
    users[name] = nil
    sound():StopMusic(name)
end

return Audio
