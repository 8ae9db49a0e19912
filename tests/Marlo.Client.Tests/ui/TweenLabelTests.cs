/*
 * Steps the manual clock through TweenLabelNum, which counts a number in a label, and
 * TweenLabelShow, which types a text letter by letter. Most tests start a tween through Begin and
 * hand it to Record, which runs frames until the component disables itself and returns the label's
 * changes with their times. The assertions then look at the order, the spacing and the last of
 * those changes. Times are read after a frame, so spacing limits allow for extra frames beyond the
 * nominal gap.
 */
using Marlo.Core;
using Marlo.Engine;
using Marlo.Engine.Ui;

namespace Marlo.Client.Tests.Ui;

/// <summary>The counting number and the typed text, frame by frame on the manual clock.</summary>
public sealed class TweenLabelTests
{
    private static UiLabel Label(UiWorld ui, string text = "old")
    {
        var label = ui.Child("label").AddComponent<UiLabel>();
        label.Text = text;
        return label;
    }

    /// <summary>Runs frames until the component switches off, noting each text change with its time.</summary>
    private static List<(string Text, float Time)> Record(UiWorld ui, UiLabel label, Component tween, float frame, int maxFrames = 1000)
    {
        var changes = new List<(string, float)>();
        // The text before the first frame is the baseline, so replacing "old" counts as the first
        // change, while rewriting the same text counts as none.
        var last = label.Text;
        for (var i = 0; i < maxFrames && tween.Enabled; i++)
        {
            ui.Host.Step(frame);
            if (label.Text != last)
            {
                last = label.Text;
                changes.Add((last, GameTime.RealtimeSinceStartup));
            }
        }
        // Leaving the loop through maxFrames fails here, so a tween that hangs cannot pass with a
        // partial list.
        Assert.False(tween.Enabled, "still running");
        return changes;
    }

    [Fact]
    public void Number_counts_up_refreshing_once_per_gap_and_ends_on_the_target()
    {
        using var ui = new UiWorld();
        var label = Label(ui);
        var tween = TweenLabelNum.Begin(label, 1f, 0, 100, 0.066f);
        var finished = 0;
        UiEventCallback.Add(tween.onFinished!, () => finished++);
        var changes = Record(ui, label, tween, 1f / 60f);

        Assert.Equal("0", changes[0].Text);
        Assert.Equal("100", changes[^1].Text);
        Assert.Equal(1, finished);
        var numbers = changes.Select(c => long.Parse(c.Text)).ToList();
        Assert.Equal(numbers.OrderBy(n => n), numbers);
        // At 60 frames a second a 0.066 s gap rounds up to 4 frames: 15 gaps in a second, 16 texts
        // with the opening "0". Gaps two frames longer, 0.099 s, still fit 10 times.
        Assert.InRange(changes.Count, 10, 16);
        for (var i = 1; i < changes.Count; i++)
        {
            Assert.InRange(changes[i].Time - changes[i - 1].Time, 0.066f, 0.066f + 2f / 60f);
        }
        Assert.InRange(changes[^1].Time - changes[0].Time, 1f, 1f + 0.066f + 2f / 60f);
    }

    /// <summary>
    /// 16,777,217 is 2^24 + 1, which a float cannot hold, and 123,456,789,012 is beyond an int.
    /// With max 200, 100 shows as 50% if max is set before strFormat, but as 100% the other way
    /// round.
    /// </summary>
    [Theory]
    [InlineData(0L, null, false, 100L, "100")]
    [InlineData(0L, "n={0}", false, 100L, "n=100")]
    [InlineData(200L, "{0}%", false, 100L, "50%")]
    [InlineData(200L, "{0}%", true, 100L, "100%")]
    [InlineData(0L, null, false, 16_777_217L, "16777217")]
    [InlineData(0L, null, false, 123_456_789_012L, "123456789012")]
    public void Number_text_is_plain_formatted_or_a_percentage(long max, string? format, bool formatFirst, long to, string shown)
    {
        using var ui = new UiWorld();
        var label = Label(ui);
        var tween = TweenLabelNum.Begin(label, 0.5f, 0, to, 0.066f);
        if (formatFirst)
        {
            tween.strFormat = format;
            tween.max = max;
        }
        else
        {
            tween.max = max;
            tween.strFormat = format;
        }
        var changes = Record(ui, label, tween, 1f / 60f);
        Assert.Equal(shown, changes[^1].Text);
    }

    [Fact]
    public void Number_with_a_delay_waits_and_a_zero_duration_ends_at_once()
    {
        using var ui = new UiWorld();
        var label = Label(ui);
        var tween = TweenLabelNum.Begin(label, 0f, 5, 9, 0.066f);
        tween.delay = 0.5f;
        // Frame 1 fixes the start 0.5 s (four frames) ahead.
        ui.Host.RunFrames(4, 0.125f);
        Assert.Equal("old", label.Text);
        Assert.True(tween.Enabled);
        // The fifth frame is 0.5 s after the first, so the delay is over and the label goes
        // straight to 9.
        ui.Host.Step(0.125f);
        Assert.Equal("9", label.Text);
        Assert.False(tween.Enabled);
    }

    [Fact]
    public void Typing_shows_one_more_letter_per_gap_and_the_whole_text_on_the_frame_after()
    {
        using var ui = new UiWorld();
        var label = Label(ui);
        const float frame = 0.0625f;
        var tween = TweenLabelShow.Begin(label, 0.25f, "abc");
        var finished = 0;
        UiEventCallback.Add(tween.onFinished!, () => finished++);
        ui.Host.Step(frame);
        Assert.Equal("old", label.Text);
        var changes = Record(ui, label, tween, frame);

        Assert.Equal(new[] { "", "a", "ab", "abc" }, changes.Select(c => c.Text));
        for (var i = 1; i < 3; i++)
        {
            Assert.InRange(changes[i].Time - changes[i - 1].Time, 0.25f, 0.25f + 2 * frame);
        }
        // The last letter does not wait for a gap of its own: "abc" follows "ab" one frame later,
        // which is why the loop above stops at two gaps.
        Assert.Equal(frame, changes[3].Time - changes[2].Time, 4);
        Assert.Equal(1, finished);
    }

    [Fact]
    public void Play_clears_the_label_at_once_and_types_again()
    {
        using var ui = new UiWorld();
        var label = Label(ui);
        var tween = TweenLabelShow.Begin(label, 0.1f, "xy");
        Record(ui, label, tween, 0.05f);
        Assert.Equal("xy", label.Text);
        tween.Play();
        // No frame has run since Play, so the clearing and the re-enabling happen inside the call.
        Assert.Equal("", label.Text);
        Assert.True(tween.Enabled);
        Assert.Equal("xy", Record(ui, label, tween, 0.05f)[^1].Text);
    }
}
