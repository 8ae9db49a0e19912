/*
 * Follows voice clips from command to file to script. Commands go out through
 * RecordInterface.Instance, the simulated phone records or plays WAV files, and its answers reach
 * the Lua RecordCallback table on later frames. RecordManager looks after the clip folder inside
 * the data folder, and turns script bytes into files and files into bytes. It empties that folder
 * in the first frame after it is created, so a test has to write its own files after that step.
 * Recorder() prepares all this for tests that need scripts; the others build a plain PlatformRig.
 */
using Marlo.Core;
using Marlo.Engine;

namespace Marlo.Client.Tests.Platform;

public class VoiceRecorderTests
{
    /// <summary>
    /// Upper limit in real time for file loading and playback, which take an unknown number of
    /// frames; only a failing test waits this long.
    /// </summary>
    private static readonly TimeSpan s_wait = TimeSpan.FromSeconds(20);

    /// <summary>
    /// Scripts start before the module registers, so the callback table exists when answers arrive.
    /// The last step runs the folder clean-up. The caller disposes the rig.
    /// </summary>
    private static PlatformRig Recorder(DevicePlatform platform = DevicePlatform.Android)
    {
        var rig = new PlatformRig(platform);
        rig.StartScripts();
        new RecordProxy().Register();
        rig.Host.Step();
        return rig;
    }

    /// <summary>
    /// The files exist before the manager does, so an empty folder proves that start-up removed
    /// them. Both paths end with a slash because clip names are appended directly. Manager and
    /// callback share one kept scene object.
    /// </summary>
    [Fact]
    public void TheClipFolderIsInTheDataFolderAndEmptiedAtStart()
    {
        using var folder = new TempFolder();
        Directory.CreateDirectory(folder.Path + "/record");
        File.WriteAllBytes(folder.Path + "/record/old.wav", new byte[] { 1 });
        File.WriteAllBytes(folder.Path + "/record/older.wav", new byte[] { 2 });
        using var rig = new PlatformRig(DevicePlatform.Android, dataFolder: folder.Path);

        new RecordProxy().Register();
        rig.Host.Step();

        Assert.Equal(folder.Path + "/record/", RecordManager.RecordFilePath);
        Assert.Equal("file://" + folder.Path + "/record/", RecordManager.RecordWwwPath);
        Assert.Empty(Directory.GetFileSystemEntries(folder.Path + "/record"));
        Assert.Same(RecordManager.Instance.SceneObject, RecordCallback.Instance.SceneObject);
        Assert.True(RecordManager.Instance.SceneObject.IsKept);
    }

    /// <summary>
    /// The clean-up cannot remove a folder. It has to leave it in place and log an error, without
    /// letting an exception out of the frame.
    /// </summary>
    [Fact]
    public void ASubfolderStopsTheCleanUpWithALogLine()
    {
        using var folder = new TempFolder();
        Directory.CreateDirectory(folder.Path + "/record/sub");
        using var rig = new PlatformRig(DevicePlatform.Desktop, dataFolder: folder.Path);

        _ = RecordManager.Instance;
        rig.Host.Step();

        Assert.True(Directory.Exists(folder.Path + "/record/sub"));
        Assert.True(rig.Host.HasLog("RecordManager clean-up", LogType.Error));
    }

    [Fact]
    public void ClipsGoBetweenTheFolderAndTheScriptsAsBytes()
    {
        using var rig = Recorder(DevicePlatform.Desktop);
        // Contains zero, bytes above 127 and line-end characters, which a detour through text
        // would cut off or change.
        var clip = new byte[] { 0, 255, 1, 128, 10, 13 };
        // The script table compares the bytes it receives with this global and records the result,
        // so the "true" below shows equality inside Lua and not only an equal length of 6.
        LuaLoadManager.Instance!.m_luaState!.SetGlobal("expected", clip);

        RecordManager.Instance.StringToRecordFile(clip, "in.amr");
        Assert.True(RecordManager.Instance.ResIsExist("in.amr"));
        Assert.Equal(clip, File.ReadAllBytes(RecordManager.RecordFilePath + "in.amr"));

        RecordManager.Instance.MyRecordToString("in.amr");
        RecordManager.Instance.MyRecordToString("missing.amr");
        // Three answers are due: one for the file written, one for the clip read and one error for
        // the missing clip.
        Assert.True(rig.Host.RunUntil(() => rig.ScriptCalls().Count == 3, realTimeout: s_wait));

        Assert.Equal(
            new[]
            {
                "OnConvertOver|in.amr",
                "OnResToStringOver|in.amr|6|true",
                "ErrorEvent|upload|" + RecordManager.RecordWwwPath + "missing.amr|missing.amr",
            },
            rig.ScriptCalls().OrderBy(c => c.StartsWith("Error", StringComparison.Ordinal)));
    }

    /// <summary>
    /// One name climbs out of the folder and one is absolute. Both must be refused before anything
    /// is written, and the existence check has to say no as well.
    /// </summary>
    [Theory]
    [InlineData("../escape.amr")]
    [InlineData("/tmp/escape.amr")]
    public void ANameOutsideTheFolderIsRefused(string name)
    {
        using var rig = Recorder(DevicePlatform.Desktop);

        RecordManager.Instance.StringToRecordFile(new byte[] { 1 }, name);

        Assert.False(File.Exists(Path.GetFullPath(RecordManager.RecordFilePath + name)));
        Assert.False(RecordManager.Instance.ResIsExist(name));
        // No frame has run since the call, so the error is reported during it. Being the only
        // script call, it also shows that no OnConvertOver followed.
        Assert.StartsWith("ErrorEvent|convert|" + name + "|", Assert.Single(rig.ScriptCalls()));
    }

    /// <summary>
    /// The desktop answers "0" even with a plug-in installed, while the iPhone without one answers
    /// an empty string.
    /// </summary>
    public static TheoryData<DevicePlatform, bool, string> CommandCases() => new()
    {
        // The platform, whether a plug-in is installed, and what every answer is.
        { DevicePlatform.Desktop, true, "0" },
        { DevicePlatform.IPhone, false, "" },
    };

    [Theory]
    [MemberData(nameof(CommandCases))]
    public void WithoutARecorderEveryAnswerIsFixedAndNothingIsSent(DevicePlatform platform, bool plugin, string answer)
    {
        using var rig = new PlatformRig(platform);
        if (!plugin)
        {
            NativeBridge.plugin = null;
        }
        RecordInterface.Instance.SDKCall(InfoConfig.OnStartRecording, "a.wav");
        Assert.Equal(answer, RecordInterface.Instance.SDKCallWithReturn(InfoConfig.GetCurAmplitude, null));
        Assert.Equal(answer, RecordInterface.Instance.SDKLazyCall(InfoConfig.GetCurAmplitude, null));
        // The rig keeps its phone object even when it is no longer installed as the plug-in, so
        // its call lists can still be checked.
        Assert.Empty(rig.Phone.Calls);
        Assert.Empty(rig.Phone.ReturnCalls);
    }

    /// <summary>
    /// A lazy call sends the command's name inside a JSON text to the plug-in method LazyCall, with
    /// a null parameter written as an empty string. A direct call with null uses the overload
    /// without an argument, which the phone records as the bare name.
    /// </summary>
    [Fact]
    public void OnAndroidALazyCallWrapsTheCommandAndANullParameterMeansNoArgument()
    {
        using var rig = new PlatformRig(DevicePlatform.Android);
        RecordInterface.Instance.SDKLazyCall(InfoConfig.GetCurAmplitude, null);
        RecordInterface.Instance.SDKCall(InfoConfig.OnStopPlayRecord, null);
        Assert.Equal(new[] { "LazyCall({\"params\":\"\",\"method\":\"GetCurAmplitude\"})" }, rig.Phone.ReturnCalls);
        Assert.Equal(new[] { "OnStopPlayRecord" }, rig.Phone.Calls);
    }

    [Fact]
    public void AnAndroidCallWithoutAPlugInIsLoggedAndAnswersZero()
    {
        using var rig = new PlatformRig(DevicePlatform.Desktop);
        NativeBridge.plugin = new FailingPlugin();
        // Created directly, because on a desktop rig RecordInterface.Instance would choose the
        // desktop variant.
        var android = new RecordInterfaceAndroid();

        Assert.Equal("0", android.SDKCallWithReturn(InfoConfig.GetCurAmplitude, null));
        android.SDKCall(InfoConfig.OnStartRecording, "a.wav");

        // Both calls hit the throwing plug-in. Each exception has to be caught and logged once,
        // and the call with a return value falls back to "0".
        Assert.Equal(2, rig.Host.Logs.Count(l => l.Type == LogType.Error && l.Message.StartsWith("--> Record AndroidCall Error : ", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Two steps of 0.25 seconds make a recording of 0.5 seconds. That length has to appear in the
    /// stop answer and in the file, which holds half of SampleRate samples. The amplitude is "0"
    /// before recording and after playback.
    /// </summary>
    [Fact]
    public void ARecordingIsAWavFileThatPlaysBackAndReachesTheScripts()
    {
        using var rig = Recorder();
        var recorder = RecordInterface.Instance;
        Assert.Equal("0", recorder.SDKCallWithReturn(InfoConfig.GetCurAmplitude, null));

        recorder.SDKCall(InfoConfig.OnStartRecording, "voice.wav");
        // The start answer is delivered in this frame, and its quarter of a second already counts
        // towards the recording.
        rig.Host.Step(0.25f);
        Assert.Equal(new[] { "OnStartRecording|" }, rig.ScriptCalls());
        rig.Host.Step(0.25f);
        var level = int.Parse(recorder.SDKLazyCall(InfoConfig.GetCurAmplitude, null));
        Assert.InRange(level, 1000, short.MaxValue);
        recorder.SDKCall(InfoConfig.OnStopRecording, null);
        rig.Host.Step();

        Assert.Equal("OnStopRecording|0.5", rig.ScriptCalls()[^1]);
        Assert.True(RecordManager.Instance.ResIsExist("voice.wav"));
        var clip = WavClip.FromBytes(File.ReadAllBytes(RecordManager.RecordFilePath + "voice.wav"));
        Assert.NotNull(clip);
        Assert.Equal(SimulatedRecorder.SampleRate / 2, clip.Samples.Length);
        Assert.InRange(clip.PeakAmplitude(0, clip.Seconds), 10000, short.MaxValue);

        recorder.SDKCall(InfoConfig.OnPlayingRecord, "voice.wav");
        // Playback ends by itself after some frames, so the test waits for the stop answer and
        // then compares the whole sequence of four calls.
        Assert.True(rig.Host.RunUntil(() => rig.ScriptCalls()[^1] == "OnStopPlayRecord|", realTimeout: s_wait));
        Assert.Equal(new[] { "OnStartRecording|", "OnStopRecording|0.5", "OnPlayingRecord|", "OnStopPlayRecord|" }, rig.ScriptCalls());
        Assert.Equal("0", recorder.SDKCallWithReturn(InfoConfig.GetCurAmplitude, null));
        Assert.False(rig.HasFault());
    }

    /// <summary>
    /// Each case begins with a running recording, ends with the given last answer and must leave no
    /// take.wav behind.
    /// </summary>
    [Theory]
    [InlineData("cancel", "OnCancelRecording|")]
    [InlineData("stop twice", "ErrorEvent|record|not recording")]
    [InlineData("play missing", "ErrorEvent|play|gone.wav|no playable clip")]
    [InlineData("play no wav", "ErrorEvent|play|bad.wav|no playable clip")]
    public void AFailedOrCancelledCommandLeavesNoClip(string what, string lastAnswer)
    {
        using var rig = Recorder();
        var recorder = RecordInterface.Instance;
        // Written after the clean-up has run in Recorder(), which would have deleted it.
        File.WriteAllText(RecordManager.RecordFilePath + "bad.wav", "not a wav");
        recorder.SDKCall(InfoConfig.OnStartRecording, "take.wav");
        rig.Host.Step(0.1f);
        switch (what)
        {
            case "cancel":
                recorder.SDKCall(InfoConfig.OnCancelRecording, null);
                break;
            case "stop twice":
                recorder.SDKCall(InfoConfig.OnStopRecording, null);
                rig.Host.Step();
                // The first stop is valid and saves the clip. It is deleted here so that the final
                // check shows whether the second, refused stop writes one.
                File.Delete(RecordManager.RecordFilePath + "take.wav");
                recorder.SDKCall(InfoConfig.OnStopRecording, null);
                break;
            default:
                // Ends the running recording first, so that the last answer belongs to the
                // playback that cannot start.
                recorder.SDKCall(InfoConfig.OnCancelRecording, null);
                recorder.SDKCall(InfoConfig.OnPlayingRecord, what == "play missing" ? "gone.wav" : "bad.wav");
                break;
        }
        // Answers wait for the next frame, so the last one is visible only after this step.
        rig.Host.Step();

        Assert.Equal(lastAnswer, rig.ScriptCalls()[^1]);
        Assert.False(RecordManager.Instance.ResIsExist("take.wav"));
    }

    [Fact]
    public void ResetChoosesTheRecorderAgainAndTheModuleHoldsAllThree()
    {
        using var rig = new PlatformRig(DevicePlatform.Desktop);
        var proxy = new RecordProxy();
        proxy.Register();
        Assert.IsType<RecordInterfacePc>(proxy.recordInterface);
        Assert.Same(RecordManager.Instance, proxy.recordMgr);
        Assert.Same(RecordCallback.Instance, proxy.recordCallback);

        rig.Host.World.App.Platform = DevicePlatform.Android;
        // The platform has changed, but the earlier choice stays until Reset drops it.
        Assert.IsType<RecordInterfacePc>(RecordInterface.Instance);
        RecordInterface.Reset();
        Assert.IsType<RecordInterfaceAndroid>(RecordInterface.Instance);
        rig.Host.World.App.Platform = DevicePlatform.IPhone;
        RecordInterface.Reset();
        Assert.IsType<RecordInterfaceIOS>(RecordInterface.Instance);
    }

    /// <summary>A native side whose every call fails, as a phone without the recorder plug-in does.</summary>
    private sealed class FailingPlugin : INativePlugin
    {
        /// <summary>
        /// All overloads throw, with and without an argument or a return value, so the test does
        /// not depend on which one the interface picks.
        /// </summary>
        public void Call(string method, string arg) => throw new InvalidOperationException("no method " + method);

        public void Call(string method) => throw new InvalidOperationException("no method " + method);

        public string CallWithReturn(string method, string arg) => throw new InvalidOperationException("no method " + method);

        public string CallWithReturn(string method) => throw new InvalidOperationException("no method " + method);

        public void StartActivity(AndroidIntent intent) => throw new InvalidOperationException("no activity");
    }
}
