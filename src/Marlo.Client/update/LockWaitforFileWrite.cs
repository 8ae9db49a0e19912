using Marlo.Core;
using ProtoBuf;

namespace Marlo.Resource;

/// <summary>
/// Writes a record (the installed asset list) while other writers of it may exist. All instances share
/// one lock and take turns in the order they were created, so the list written last is the newest one.
/// </summary>
public class LockWaitforFileWrite : BasicWaitfor
{
    private static readonly object m_writeLock = new();
    private static long m_nextTicket;
    private static long m_nowServing;
    private static int s_running;

    public LockWaitforFileWrite(string path, IExtensible extensible)
        : base(true)
    {
        Interlocked.Increment(ref s_running);
        var ticket = Interlocked.Increment(ref m_nextTicket) - 1;
        StartWorker("LockWaitforFileWrite", () => Run(path, extensible, ticket));
    }

    public override bool keepWaiting => notComplete;

    /// <summary>
    /// True while any instance has not finished: the record is serialized on the worker, so whoever
    /// changes it on the main thread waits until this is false.
    /// </summary>
    public static bool isWriting => Volatile.Read(ref s_running) > 0;

    private void Run(string path, IExtensible extensible, long ticket)
    {
        lock (m_writeLock)
        {
            try
            {
                while (m_nowServing != ticket)
                {
                    Monitor.Wait(m_writeLock);
                }
                // The downloads commit new files without their own flush: the files this list names as present
                // reach the disk before the list does, or the list is not saved.
                error = AtomicFile.FlushDeferred()
                    ?? WaitForFileWrite.WriteJob(path, () => UpdateUtils.SerializeToBytes(extensible), isRecord: true);
            }
            finally
            {
                if (m_nowServing == ticket)
                {
                    m_nowServing = ticket + 1;
                }
                Monitor.PulseAll(m_writeLock);
                notComplete = false;
                Interlocked.Decrement(ref s_running);
            }
        }
    }
}
