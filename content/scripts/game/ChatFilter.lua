-- The sensitive-word filter as the chat uses it: before a text is sent and again when one is shown (a
-- text from another client may not have been filtered). Until the word list has arrived nothing is masked.
local GameConfig = require("game.GameConfig")
local UiKit = require("game.UiKit")

local ChatFilter = {}

local function words()
    return Singleton_Marlo_Core_KeyWordTools.Instance
end

function ChatFilter.Mask(text)
    -- Replace masks forbidden words anywhere in the text (Query looks only at its start) and drops emoji.
    return words():Replace(text or "")
end

function ChatFilter.ForDisplay(text)
    return ChatFilter.Mask(text)
end

-- The text to send, or nil and the reason it is not sent.
function ChatFilter.ForSending(text)
    text = UiKit.trim(text)
    if text == "" then
        return nil, "请输入内容 / Type a message first"
    end
    if UiKit.length(text) > GameConfig.chatMaxLength then
        return nil, string.format("太长了 / Too long: at most %d characters", GameConfig.chatMaxLength)
    end
    local masked = UiKit.trim(ChatFilter.Mask(text))
    if masked == "" or not string.find(masked, "[^%*%s]") then
        return nil, "只有屏蔽词，未发送 / Only masked words: not sent"
    end
    return masked
end

return ChatFilter
