/*
 * Checks that SynchroEffect cycles a sprite through a list of names by a common clock, so
 * instances started at different times show the same name, and that without a list it keeps the
 * sprite's own name.
 */
using Marlo.Engine;
using Marlo.Engine.Ui;

namespace Marlo.Client.Tests.Ui;

public sealed class SynchroEffectTests
{
    [Fact]
    public void ThreeNamesAtRateTenShowATenthOfASecondEachAndEveryInstanceKeepsInStep()
    {
        using var ui = new UiWorld();
        ui.Host.FrameSeconds = 0.05f;
        var first = ui.Child("First").AddComponent<UiSprite>();
        var effect = first.SceneObject.AddComponent<SynchroEffect>();
        effect.SetSprite(new[] { "a", "b", "c" });
        var later = ui.Child("Later").AddComponent<UiSprite>();

        var seen = new List<string>();
        for (var frame = 1; frame <= 12; frame++)
        {
            // Joins after three frames, in the middle of a cycle. Counting from its own start, it
            // would show "a" while the first sprite is already further on.
            if (frame == 4)
            {
                later.SceneObject.AddComponent<SynchroEffect>().spriteName = new[] { "a", "b", "c" };
            }
            ui.Host.Step();
            // Odd frames fall in the middle of a tenth of a second: 0.05 s, 0.15 s, ...
            if (frame % 2 == 1)
            {
                seen.Add(first.SpriteName);
                if (frame > 4)
                {
                    Assert.Equal(first.SpriteName, later.SpriteName);
                }
            }
        }
        // At 0.05 s a frame each name lasts two frames, so twelve frames make two full cycles,
        // sampled once per name.
        Assert.Equal(new[] { "a", "b", "c", "a", "b", "c" }, seen);
    }

    [Fact]
    public void WithoutNamesTheSpriteKeepsItsOwn()
    {
        using var ui = new UiWorld();
        var sprite = ui.Child("S").AddComponent<UiSprite>();
        sprite.SpriteName = "only";
        var effect = sprite.SceneObject.AddComponent<SynchroEffect>();
        ui.Host.RunFrames(3);
        // The effect fills its empty list with the name the sprite already had, so cycling through
        // it changes nothing.
        Assert.Equal(new[] { "only" }, effect.spriteName);
        Assert.Equal("only", sprite.SpriteName);
    }
}
