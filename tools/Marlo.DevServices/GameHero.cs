namespace Marlo.DevServices;

/// <summary>One hero of the sample game's gallery; <see cref="Key"/> names its icon in the client's content.</summary>
public sealed record GameHero(int Id, string Key, string Name, string Role, int Stars)
{
    /// <summary>The sample's heroes, in gallery order (four to a page).</summary>
    public static IReadOnlyList<GameHero> Sample { get; } =
    [
        new(1, "hero01", "青龙 · Azure Dragon", "战士 / Warrior", 5),
        new(2, "hero02", "白虎 · White Tiger", "刺客 / Assassin", 4),
        new(3, "hero03", "朱雀 · Vermilion Bird", "法师 / Mage", 5),
        new(4, "hero04", "玄武 · Black Tortoise", "坦克 / Tank", 4),
        new(5, "hero05", "麒麟 · Qilin", "辅助 / Support", 3),
        new(6, "hero06", "凤凰 · Phoenix", "法师 / Mage", 4),
        new(7, "hero07", "月影 · Moonshade", "射手 / Archer", 3),
        new(8, "hero08", "山岳 · Mountain", "坦克 / Tank", 3),
        new(9, "hero09", "流星 · Meteor", "射手 / Archer", 4),
        new(10, "hero10", "松风 · Pine Wind", "辅助 / Support", 2),
        new(11, "hero11", "雷鸣 · Thunder", "战士 / Warrior", 3),
        new(12, "hero12", "雪狐 · Snow Fox", "刺客 / Assassin", 2),
    ];
}
