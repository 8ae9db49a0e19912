/*
 * Simulates recording by timing it: Start notes the path and the clock, and Stop computes as many
 * tone samples as the elapsed time needs and writes the file. Play loads a clip and starts a
 * thread that waits for the clip's length, then reports the end. Call is the entry point for all
 * of this; its return value tells at once whether the request was accepted, while events travel
 * separately through Answer. m_lock guards the recording and playback fields, since the waiting
 * thread also changes them. Recording and playback are tracked separately, so both can be active
 * together.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Marlo.Engine;

namespace Marlo.Core;

/// <summary>
/// The voice recorder of the simulated phone. Its microphone hears a steady voice-like tone; a stopped
/// recording becomes a real WAV file in the data folder's record folder, and playing one reads the file
/// back. Answers go to the receiver "RecordTool"; the end of a playback comes from a worker thread.
/// </summary>
public sealed class SimulatedRecorder
{
    public const int SampleRate = 8000;
    public const string DefaultClip = "record.wav";

    // The window the amplitude is measured over, as a phone's meter does.
    private const double MeterSeconds = 0.05;

    private readonly object m_lock = new();
    private readonly Func<double> m_now;
    /// <summary>
    /// Path of the clip being recorded. Non-null means a recording is running, and only then does
    /// m_dblRecordStart have a meaning.
    /// </summary>
    private string? m_strRecording;
    private double m_dblRecordStart;
    /// <summary>
    /// This field and the next two are set together in Play and cleared together in EndPlay, under
    /// m_lock. m_playStop also serves as the identity of the current playback.
    /// </summary>
    private WavClip? m_playing;
    private Stopwatch? m_playClock;
    private CancellationTokenSource? m_playStop;

    /// <param name="now">Seconds on the clock that times recordings (the engine's real time by default).</param>
    public SimulatedRecorder(Func<double>? now = null) => m_now = now ?? (() => GameTime.RealtimeSinceStartup);

    /// <summary>
    /// SimulatedPhone routes by this test, so a method added to the switch in Call must be listed
    /// here too, or it goes to the SDK instead.
    /// </summary>
    public static bool IsRecorderMethod(string method) => method is InfoConfig.OnStartRecording or InfoConfig.OnCancelRecording
        or InfoConfig.OnStopRecording or InfoConfig.OnPlayingRecord or InfoConfig.OnStopPlayRecord or InfoConfig.GetCurAmplitude
        or CallMethodConfig.LazyCall;

    /// <summary>Where a clip of that name lives; null for a name that would leave the folder.</summary>
    public static string? ClipPath(string? name)
    {
        name = string.IsNullOrEmpty(name) ? DefaultClip : name;
        return PathGuard.IsConfined(name) ? Path.Combine(AppInfo.PersistentDataPath, "record", name) : null;
    }

    /// <summary>The microphone: a 220 Hz tone whose loudness swells three times a second.</summary>
    public static short MicrophoneSample(double t) =>
        (short)(Math.Sin(2 * Math.PI * 220 * t) * (0.55 + 0.45 * Math.Sin(2 * Math.PI * 3 * t)) * 0.6 * short.MaxValue);

    /// <summary>
    /// Returns "1" for accepted and "0" for refused or unknown, except that GetCurAmplitude returns
    /// the level itself and LazyCall returns whatever the wrapped call returned.
    /// </summary>
    public string Call(string method, string? arg)
    {
        switch (method)
        {
            case InfoConfig.OnStartRecording:
                return Start(arg);
            case InfoConfig.OnCancelRecording:
                return Cancel();
            case InfoConfig.OnStopRecording:
                return Stop();
            case InfoConfig.OnPlayingRecord:
                return Play(arg);
            case InfoConfig.OnStopPlayRecord:
                return StopPlay();
            case InfoConfig.GetCurAmplitude:
                return CurrentAmplitude().ToString(CultureInfo.InvariantCulture);
            case CallMethodConfig.LazyCall:
                return Lazy(arg);
            default:
                return "0";
        }
    }

    private string Start(string? name)
    {
        var path = ClipPath(name);
        lock (m_lock)
        {
            // A second start is refused and leaves the running recording, its path and its start
            // time untouched.
            if (path == null || m_strRecording != null)
            {
                Answer(InfoConfig.ErrorEvent, "record|" + (path == null ? "bad name " + name : "already recording"));
                return "0";
            }
            m_strRecording = path;
            m_dblRecordStart = m_now();
        }
        Answer(InfoConfig.OnStartRecording, string.Empty);
        return "1";
    }

    private string Cancel()
    {
        lock (m_lock)
        {
            // Cancelling with nothing running sends no event, whereas Stop reports an error. A
            // cancelled recording leaves no file to delete, because only Stop writes one.
            if (m_strRecording == null)
            {
                return "0";
            }
            m_strRecording = null;
        }
        Answer(InfoConfig.OnCancelRecording, string.Empty);
        return "1";
    }

    private string Stop()
    {
        string path;
        double seconds;
        lock (m_lock)
        {
            if (m_strRecording == null)
            {
                Answer(InfoConfig.ErrorEvent, "record|not recording");
                return "0";
            }
            // The state is taken and cleared before the slow work, so the file is written outside
            // the lock and a failed write doesn't block the next recording.
            path = m_strRecording;
            // The lower bound of 0 keeps a clock that went backwards from giving a negative array
            // length.
            seconds = Math.Max(0, m_now() - m_dblRecordStart);
            m_strRecording = null;
        }
        // The clock is a float: round to the nearest sample so 0.5 s is 4,000 samples, not 3,999.
        var samples = new short[(int)Math.Round(seconds * SampleRate)];
        for (var i = 0; i < samples.Length; i++)
        {
            // Sample 4,000 is the tone at 0.5 s. Without the cast the integer division would give
            // 0 for the whole first second.
            samples[i] = MicrophoneSample((double)i / SampleRate);
        }
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // Writing to a neighbouring file and then moving it over the clip means a failed write
            // leaves an earlier clip of that name intact.
            var temp = path + ".tmp";
            File.WriteAllBytes(temp, new WavClip(samples, SampleRate).ToBytes());
            File.Move(temp, path, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Answer(InfoConfig.ErrorEvent, "record|" + e.Message);
            return "0";
        }
        Answer(InfoConfig.OnStopRecording, seconds.ToString("0.###", CultureInfo.InvariantCulture));
        return "1";
    }

    private string Play(string? name)
    {
        var path = ClipPath(name);
        WavClip? clip = null;
        try
        {
            // A refused name, a missing file and a read error all leave clip null and share the
            // error answer below.
            clip = path != null && File.Exists(path) ? WavClip.FromBytes(File.ReadAllBytes(path)) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        if (clip == null)
        {
            Answer(InfoConfig.ErrorEvent, "play|" + name + "|no playable clip");
            return "0";
        }
        var stop = new CancellationTokenSource();
        lock (m_lock)
        {
            // Cancelling wakes the previous playback's thread without a stop event, so a replaced
            // clip ends silently.
            m_playStop?.Cancel();
            m_playing = clip;
            m_playClock = Stopwatch.StartNew();
            m_playStop = stop;
        }
        Answer(InfoConfig.OnPlayingRecord, string.Empty);
        var thread = new Thread(() =>
        {
            // WaitOne returns false when the time ran out, meaning the clip played to its end.
            // True means it was cancelled, and then reporting is left to StopPlay.
            if (!stop.Token.WaitHandle.WaitOne(TimeSpan.FromSeconds(clip.Seconds)))
            {
                EndPlay(stop);
            }
        })
        {
            IsBackground = true,
            Name = "SimulatedRecorder.Play",
        };
        thread.Start();
        return "1";
    }

    private string StopPlay()
    {
        CancellationTokenSource? stop;
        lock (m_lock)
        {
            stop = m_playStop;
        }
        if (stop == null)
        {
            return "0";
        }
        // The thread may reach its own end at the same moment. Both paths go through EndPlay,
        // where only the first finds its token still current, so one stop event is sent.
        stop.Cancel();
        EndPlay(stop);
        return "1";
    }

    private void EndPlay(CancellationTokenSource stop)
    {
        lock (m_lock)
        {
            // A playback that was replaced or already ended reports nothing.
            if (m_playStop != stop)
            {
                return;
            }
            m_playStop = null;
            m_playing = null;
            m_playClock = null;
        }
        Answer(InfoConfig.OnStopPlayRecord, string.Empty);
    }

    private int CurrentAmplitude()
    {
        lock (m_lock)
        {
            if (m_strRecording != null)
            {
                // Recomputes the tone over the last 0.05 s: at 0.5 s it scans from 0.45 s, about
                // 400 samples. Right at the start the window is empty and the level is 0. A
                // running recording takes precedence over a playback.
                var at = Math.Max(0, m_now() - m_dblRecordStart);
                var peak = 0;
                var from = Math.Max(0, at - MeterSeconds);
                for (var t = from; t < at; t += 1.0 / SampleRate)
                {
                    peak = Math.Max(peak, Math.Abs((int)MicrophoneSample(t)));
                }
                return peak;
            }
            if (m_playing != null && m_playClock != null)
            {
                return m_playing.PeakAmplitude(m_playClock.Elapsed.TotalSeconds, MeterSeconds);
            }
            return 0;
        }
    }

    private string Lazy(string? json)
    {
        // Unwraps a call given as JSON with "method" and "params". Null or malformed text and
        // members that aren't strings raise the exceptions caught below and return "0".
        try
        {
            var call = JsonNode.Parse(json ?? string.Empty) as JsonObject;
            var method = call?["method"]?.GetValue<string>();
            // Refusing a nested LazyCall keeps Call and Lazy from recursing into each other.
            if (method == null || method == CallMethodConfig.LazyCall || !IsRecorderMethod(method))
            {
                return "0";
            }
            var param = call!["params"]?.GetValue<string>();
            return Call(method, string.IsNullOrEmpty(param) ? null : param);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            return "0";
        }
    }

    private static void Answer(string method, string arg) => NativeBridge.SendAnswer(InfoConfig.RecordTool, method, arg);
}
