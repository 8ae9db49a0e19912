-- Shared constants of the sample game.
local GameConfig = {
    name = "Marlo Sample",
    designWidth = 750,
    designHeight = 1334,
}
return GameConfig
