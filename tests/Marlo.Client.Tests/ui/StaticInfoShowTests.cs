/*
 * Checks the text rows StaticInfoShow puts on the overlay: frame rates, ping, version and download
 * count. Samples and version callbacks are static, while the rows are drawn by an attached
 * instance, so each test sets values, steps the host and reads the texts back by prefix. Because
 * that state belongs to the whole process, the constructor and Dispose reset it, and the class
 * joins a collection for such tests.
 */
using Marlo.Core;
using Marlo.Engine;

namespace Marlo.Client.Tests.Ui;

[Collection(ProcessWideCollection.Name)]
public sealed class StaticInfoShowTests : IDisposable
{
    private readonly HeadlessHost _host;

    public StaticInfoShowTests()
    {
        Log.ConfigureConsole(false);
        // Samples left by an earlier test would otherwise count towards the mean.
        StaticInfoShow.m_listPingValue.Clear();
        StaticInfoShow.m_perPingValue = 0;
        _host = new HeadlessHost();
    }

    public void Dispose()
    {
        StaticInfoShow.funcGetVersion = null;
        StaticInfoShow.funcGetDownCount = null;
        _host.Dispose();
    }

    /// <summary>
    /// Fails when no row has the prefix and also when two do, so each lookup proves that the row is
    /// drawn once.
    /// </summary>
    private OverlayText Text(string prefix) => Assert.Single(_host.Overlay.Texts, t => t.Text.StartsWith(prefix, StringComparison.Ordinal));

    [Fact]
    public void Mean_of_the_last_five_pings_with_the_latest_sample_deciding_the_colour()
    {
        var show = StaticInfoShow.Attach();
        _host.Step();
        foreach (var v in new[] { 0.1f, 0.1f, 0.1f, 0.1f, 0.1f, 0.9f })
        {
            StaticInfoShow.AddPingValue(v);
        }
        _host.Step();
        Assert.Equal(5, StaticInfoShow.m_listPingValue.Count);
        var ping = Text("ping:");
        // The first 0.1 has dropped out, leaving (4 × 0.1 + 0.9) / 5 = 0.260. Red follows from the
        // latest sample, 0.9, and not from the low mean.
        Assert.Equal(("ping:0.260", Color.Red, 20), (ping.Text, ping.Color, ping.FontSize));

        StaticInfoShow.AddPingValue(0.5f);
        _host.Step();
        // Now (3 × 0.1 + 0.9 + 0.5) / 5 = 0.340: the mean has risen, yet the row turns green
        // because the latest sample fell to 0.5.
        Assert.Equal(("ping:0.340", Color.Green), (Text("ping:").Text, Text("ping:").Color));
        Assert.Same(show, StaticInfoShow.Attach());
    }

    [Theory]
    [InlineData(10.0, 5.0, false, false)]
    [InlineData(11.0, 6.0, true, true)]
    [InlineData(10.5, 5.01, true, true)]
    public void Rates_show_green_only_above_their_limits(double render, double logic, bool renderGreen, bool logicGreen)
    {
        var show = StaticInfoShow.Attach();
        _host.Step();
        show.renderfps = render;
        show.logicfps = logic;
        // Moves the start of both measuring intervals far into the future, so the step does not
        // recompute the rates assigned above.
        show.renderLastInterval = show.logicLastInterval = 1e9;
        _host.Step();
        Assert.Equal(renderGreen ? Color.Green : Color.Red, Text("rps:").Color);
        Assert.Equal(logicGreen ? Color.Green : Color.Red, Text("lps:").Color);
        // The version row has no limit of its own and shares the colour of the logic rate.
        Assert.Equal(logicGreen ? Color.Green : Color.Red, Text("resV:").Color);
    }

    [Fact]
    public void Rates_read_zero_until_half_a_second_has_passed_then_count_frames_per_second()
    {
        StaticInfoShow.Attach();
        // Three frames make 0.375 s, short of the half second. Two more make 0.625 s, and frames
        // of 0.125 s come to 8 per second.
        _host.RunFrames(3, 0.125f);
        Assert.Equal("rps:0", Text("rps:").Text);
        Assert.Equal("lps:0", Text("lps:").Text);
        _host.RunFrames(2, 0.125f);
        Assert.Equal("rps:8", Text("rps:").Text);
        Assert.NotEqual("lps:0", Text("lps:").Text);
    }

    [Fact]
    public void Rows_sit_at_their_pixel_rectangles_along_the_bottom()
    {
        StaticInfoShow.funcGetVersion = () => "1.0.42";
        StaticInfoShow.funcGetDownCount = () => (3, 12);
        StaticInfoShow.Attach();
        // With this height, 970 lies 30 above the bottom edge and the download row at 910 lies 90
        // above it.
        _host.World.Screen.Height = 1000;
        _host.Step();
        Assert.Equal(new RectF(175, 970, 100, 1000), Text("rps:").Rect);
        Assert.Equal(new RectF(115, 970, 100, 1000), Text("lps:").Rect);
        Assert.Equal(new RectF(10, 970, 100, 1000), Text("ping:").Rect);
        Assert.Equal(new RectF(240, 970, 100, 1000), Text("resV:1.0.42").Rect);
        Assert.Equal(new RectF(10, 910, 100, 1000), Text("down:3/12").Rect);
        Assert.Equal(5, _host.Overlay.Texts.Count);
    }
}
