using Marlo.Core;

namespace Marlo.Resource;

/// <summary>Waits until a file is in the data folder, or for at most <c>fltTimeout</c> seconds.</summary>
public class WaitForFileDown : BasicWaitfor
{
    private const int PollMilliseconds = 20;

    public readonly string fileName;
    public readonly float fltTimeout;
    public readonly float fltLastTime;

    public WaitForFileDown(string fileName, float fltTimeout)
        : base(true)
    {
        this.fileName = fileName;
        this.fltTimeout = fltTimeout;
        fltLastTime = TimeUtils.realtimeSinceStartup;
        StartWorker("WaitForFileDown", Poll);
    }

    public bool m_notComplete => notComplete;

    public override bool keepWaiting => notComplete;

    private void Poll()
    {
        try
        {
            // The clock copy is per frame; the wall clock also bounds the wait when frames stall.
            var started = Environment.TickCount64;
            while (!ResourcePath.ExitsLocalFile(fileName)
                   && TimeUtils.realtimeSinceStartup - fltLastTime < fltTimeout
                   && Environment.TickCount64 - started < (long)(fltTimeout * 1000) + 1000)
            {
                Thread.Sleep(PollMilliseconds);
            }
        }
        catch (Exception e)
        {
            error = e.Message;
        }
        finally
        {
            notComplete = false;
        }
    }
}
