using Marlo.Engine;
using Marlo.Resource;

namespace Marlo.Player.Tests;

public sealed class UpdateMonitorTests
{
    [Theory]
    // A frame sees the unpack, which ends before the next state.
    [InlineData(true, 12, "Uncompress")]
    // The unpack begins and ends between two frames.
    [InlineData(false, 12, "Null")]
    // The update moves on while the scripts are still being copied; the copy ends frames later.
    [InlineData(true, 7, "Uncompress")]
    [InlineData(false, 7, "Null")]
    public void The_unpack_is_logged_with_its_last_count_once_the_copy_ends(bool seen, int copiedAtTheStateChange, string left)
    {
        Log.ConfigureConsole(false);
        using var host = new HeadlessHost();
        var lines = new List<string>();
        Log.MessageReceived += (message, _, _) => lines.Add(message);
        var record = UpdateManager.Instance.updateStateMVo;
        new SceneObject("monitor").AddComponent<UpdateMonitor>();
        host.Step();

        record.m_updateState = UpdateState.Uncompress;
        record.m_totalUncompressSize = 12;
        if (seen)
        {
            record.m_currentUncompressSize = 5;
            host.Step();
        }
        record.m_currentUncompressSize = copiedAtTheStateChange;
        record.m_updateState = UpdateState.CheckUpdate;
        host.RunFrames(3);
        record.m_currentUncompressSize = 12;
        host.RunFrames(3);

        Assert.Single(lines, "unpack progress: 12/12 scripts");
        Assert.Contains("update state: " + left + " -> CheckUpdate", lines);
        Assert.DoesNotContain("unpack progress: 0/12 scripts", lines);
    }
}
