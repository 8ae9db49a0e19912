/*
 * Counts frames and fixed steps over real-time windows and draws the resulting rates beside a
 * delay, a version and a download count. OnFrame and OnFixedStep each fill their own window and
 * publish a rate when it closes, and OnOverlay reads the latest results. Delay samples are pushed
 * through the static AddPingValue, which needs no instance, while version and download counts are
 * pulled on each overlay pass. The text styles are static, so a colour set in one place shows
 * wherever that style is drawn.
 */
using System.Globalization;
using Marlo.Engine;
using Marlo.Resource;

namespace Marlo.Core;

/// <summary>
/// The testers' overlay along the bottom-left: render rate, logic rate, network delay, content version and
/// the silent download's progress, drawn by the overlay pass.
/// </summary>
public sealed class StaticInfoShow : Component
{
    public const string HostObjectName = "GameState";
    private const int MaxPingSamples = 5;

    public static readonly OverlayTextStyle pingStyle = new();
    public static readonly OverlayTextStyle renderFpsStyle = new();
    public static readonly OverlayTextStyle logicFpsStyle = new();
    private static readonly HostSlot<List<float>> m_listPingValueSlot = new(() => new());
    public static List<float> m_listPingValue => m_listPingValueSlot.Value;
    private static readonly HostSlot<float> m_perPingValueSlot = new();
    public static float m_perPingValue { get => m_perPingValueSlot.Value; set => m_perPingValueSlot.Value = value; }

    /// <summary>The content version shown as "resV:"; the launch parameters provide it once they are read.</summary>
    private static readonly HostSlot<Func<string>?> funcGetVersionSlot = new(inherited: true);
    public static Func<string>? funcGetVersion { get => funcGetVersionSlot.Value; set => funcGetVersionSlot.Value = value; }

    /// <summary>The silent download's current and total counts shown as "down:"; zeros until it runs.</summary>
    private static readonly HostSlot<Func<(int Current, int Total)>?> funcGetDownCountSlot = new(inherited: true);
    public static Func<(int Current, int Total)>? funcGetDownCount { get => funcGetDownCountSlot.Value; set => funcGetDownCountSlot.Value = value; }

    public double renderInterval = 0.5;
    public double logicInterval = 0.5;
    public double renderLastInterval;
    public double logicLastInterval;
    public int renderFrames;
    public int logicFrames;
    public double renderfps;
    public double logicfps;

    /// <summary>Adds one network delay sample in seconds; the shown value is the mean of the last five.</summary>
    public static void AddPingValue(float value)
    {
        // Dropping the oldest of five before adding keeps the list at five at most, and the
        // division below never meets an empty list.
        if (m_listPingValue.Count > MaxPingSamples - 1)
        {
            m_listPingValue.RemoveAt(0);
        }
        m_listPingValue.Add(value);
        var sum = 0f;
        foreach (var v in m_listPingValue)
        {
            sum += v;
        }
        m_perPingValue = sum / m_listPingValue.Count;
        pingStyle.FontSize = 20;
        // The colour follows the newest sample, not the mean: after four samples of 0.1 and one of
        // 0.6 the text reads 0.200 in red. Exactly 0.5 stays green.
        pingStyle.TextColor = value > 0.5f ? Color.Red : Color.Green;
    }

    /// <summary>The overlay on "GameState", made (with the object) when missing.</summary>
    public static StaticInfoShow Attach()
    {
        var host = SceneObject.Find(HostObjectName) ?? new SceneObject(HostObjectName);
        return host.GetOrAddComponent<StaticInfoShow>();
    }

    protected override void OnStart()
    {
        pingStyle.FontSize = 20;
        // Green holds until the next sample, even if one that came before the start had set red.
        pingStyle.TextColor = Color.Green;
        renderFpsStyle.FontSize = 20;
        logicFpsStyle.FontSize = 20;
    }

    protected override void OnFrame()
    {
        renderFrames++;
        double t = GameTime.RealtimeSinceStartup;
        // The window closes on the first frame past the interval, so the count is divided by the
        // time really elapsed: 31 frames in 0.52 s give 59.6. The first window begins at 0, so a
        // component made 20 s after startup first publishes 1 / 20 = 0.05.
        if (t > renderLastInterval + renderInterval)
        {
            renderfps = renderFrames / (t - renderLastInterval);
            renderFrames = 0;
            renderLastInterval = t;
        }
    }

    protected override void OnFixedStep()
    {
        logicFrames++;
        // Real time rather than game time, so the rate drops when steps fall behind the clock.
        double t = GameTime.RealtimeSinceStartup;
        if (t > logicLastInterval + logicInterval)
        {
            logicfps = logicFrames / (t - logicLastInterval);
            logicFrames = 0;
            logicLastInterval = t;
        }
    }

    protected override void OnOverlay(IOverlayCanvas canvas)
    {
        float h = ScreenInfo.Height;
        renderFpsStyle.TextColor = renderfps > 10 ? Color.Green : Color.Red;
        // The version and download texts use this style too, so they turn red with the logic rate,
        // at 5 or below.
        logicFpsStyle.TextColor = logicfps > 5 ? Color.Green : Color.Red;
        var (current, total) = funcGetDownCount?.Invoke() ?? SilentDownManager.Counts();
        Draw(canvas, 175, h - 30, h, "rps:" + renderfps.ToString("0", CultureInfo.InvariantCulture), renderFpsStyle);
        Draw(canvas, 115, h - 30, h, "lps:" + logicfps.ToString("0", CultureInfo.InvariantCulture), logicFpsStyle);
        Draw(canvas, 10, h - 30, h, "ping:" + m_perPingValue.ToString("0.000", CultureInfo.InvariantCulture), pingStyle);
        // The fallback serves both a missing delegate and one that returns null.
        Draw(canvas, 240, h - 30, h, "resV:" + (funcGetVersion?.Invoke() ?? UpdateParmsData.version), logicFpsStyle);
        Draw(canvas, 10, h - 90, h, string.Format(CultureInfo.InvariantCulture, "down:{0}/{1}", current, total), logicFpsStyle);
    }

    private static void Draw(IOverlayCanvas canvas, float x, float y, float h, string text, OverlayTextStyle style) =>
        canvas.DrawText(new RectF(x, y, 100, h), text, style.FontSize, style.TextColor);
}
