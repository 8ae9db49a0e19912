/*
 * Checks how log lines reach listeners and the log file, which numbers the log types carry, and
 * that the world's store survives from one host to the next. The log and AppInfo.Store are reached
 * through static members, so each test must undo what it changes: listeners are removed and
 * temporary files deleted in finally blocks.
 */
using Marlo.Engine;

namespace Marlo.Engine.Tests.Core;

// Changes the log's sinks, which every test in the process writes through.
[Collection("engine-static")]
public class LogTests
{
    [Fact]
    public void WorkerLinesReachMainThreadListenersAtTheNextFrameAndThreadedListenersAtOnce()
    {
        using var host = new HeadlessHost();
        var main = new List<(string, LogType, int)>();
        var threaded = new List<(string, LogType, int)>();
        var mainThread = Environment.CurrentManagedThreadId;
        // Needs no lock, because this listener is expected on the main thread only; the recorded
        // thread id proves it.
        void OnMain(string m, string s, LogType t) => main.Add((m, t, Environment.CurrentManagedThreadId));
        void OnAny(string m, string s, LogType t)
        {
            // This listener runs on whichever thread logs, so the list is guarded.
            lock (threaded)
            {
                threaded.Add((m, t, Environment.CurrentManagedThreadId));
            }
        }
        Log.MessageReceived += OnMain;
        Log.MessageReceivedThreaded += OnAny;
        try
        {
            host.Step();
            Log.Warning("from main");
            var worker = new Thread(() => Log.Error("from worker"));
            worker.Start();
            // After the join the worker's line has certainly been sent, so its absence from the
            // main list shows that it is waiting for the next step and is not merely late.
            worker.Join();
            Assert.Equal(new[] { ("from main", LogType.Warning, mainThread) }, main);
            Assert.Contains(threaded, e => e.Item1 == "from worker" && e.Item3 != mainThread);

            host.Step();
            Assert.Equal(("from worker", LogType.Error, mainThread), main[1]);
        }
        finally
        {
            Log.MessageReceived -= OnMain;
            Log.MessageReceivedThreaded -= OnAny;
        }
    }

    [Theory]
    [InlineData(LogType.Error, 0)]
    [InlineData(LogType.Assert, 1)]
    [InlineData(LogType.Warning, 2)]
    [InlineData(LogType.Log, 3)]
    [InlineData(LogType.Exception, 4)]
    public void TypesCarryTheirNumbers(LogType type, int number) => Assert.Equal(number, (int)type);

    [Fact]
    public void LinesAreWrittenToTheLogFile()
    {
        var path = Path.Combine(Path.GetTempPath(), "marlo-log-" + Guid.NewGuid().ToString("N") + ".log");
        try
        {
            Log.ConfigureFile(path);
            Log.Info("written to the file 文件");
            Log.Exception(new InvalidOperationException("with a trace"));
            // File output is turned off before the file is read back and deleted.
            Log.ConfigureFile(null);
            var text = File.ReadAllText(path);
            Assert.Contains("written to the file 文件", text);
            Assert.Contains("System.InvalidOperationException: with a trace", text);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void StoreOfTheWorldPersistsAcrossHosts()
    {
        var folder = Path.Combine(Path.GetTempPath(), "marlo-store-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // Both hosts use the same folder. The first saves and is disposed before the second
            // starts, so the two never have the store open together.
            using (new HeadlessHost(new HeadlessHostOptions { DataFolder = folder }))
            {
                AppInfo.Store.SetString("VersionNumber", "abc");
                AppInfo.Store.Save();
            }
            using (new HeadlessHost(new HeadlessHostOptions { DataFolder = folder }))
            {
                Assert.Equal("abc", AppInfo.Store.GetString("VersionNumber"));
            }
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
