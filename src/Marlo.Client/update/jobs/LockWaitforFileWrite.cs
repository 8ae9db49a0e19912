using Marlo.Core;
using Marlo.Engine;
using ProtoBuf;

namespace Marlo.Resource;

/// <summary>
/// Writes a record (the installed asset list) while other writers of it may exist. All instances take
/// turns in the order they were created, so the list written last is the newest one.
/// </summary>
/// <remarks>
/// A save runs in two stages, each in creation order: the record is encoded, then the files it names are
/// flushed to disk and the encoded bytes replace the file. The record may change again as soon as its
/// bytes are taken (<see cref="isWriting"/> turns false then), so the downloads, which wait on that flag
/// before recording a finished file, are not held up for the length of a disk flush; the next save's
/// encoding overlaps this one's flush. A save whose turn to write comes when a newer one of the same file
/// is already encoded does not write: the newer bytes would replace its own at once, so it finishes with
/// the newer save instead (the downloads start a save every 4 MiB, faster than a disk flushes).
/// </remarks>
public class LockWaitforFileWrite : BasicWaitfor
{
    private static readonly object m_encodeLock = new();
    private static readonly object m_writeLock = new();
    private static long m_nextTicket;
    private static long m_encodeServing;
    private static long m_writeServing;

    // Saves of one host's records that have not taken their bytes yet. Per host: a host recording a finished
    // file waits only for its own records, never for another host's list being encoded.
    private static readonly HostSlot<EncodingCount> s_encodingSlot = new(() => new EncodingCount());
    private readonly EncodingCount m_encoding;

    // The newest encoded save of each file that has not started writing, and the older saves that finish with it.
    private static readonly Dictionary<string, LockWaitforFileWrite> s_newestEncoded = new(StringComparer.Ordinal);
    private readonly List<LockWaitforFileWrite> m_riders = new();

    public LockWaitforFileWrite(string path, IExtensible extensible)
        : base(true)
    {
        m_encoding = s_encodingSlot.Value;
        Interlocked.Increment(ref m_encoding.count);
        var ticket = Interlocked.Increment(ref m_nextTicket) - 1;
        StartWorker("LockWaitforFileWrite", () => Run(path, extensible, ticket));
    }

    public override bool keepWaiting => notComplete;

    /// <summary>
    /// True while any save made in this host has not yet taken the bytes of its record: the record is encoded
    /// on the worker, so whoever changes it on the main thread waits until this is false.
    /// </summary>
    public static bool isWriting => Volatile.Read(ref s_encodingSlot.Value.count) > 0;

    /// <summary>The length of this save's encoded record, once encoded (0 before, or when encoding failed).</summary>
    public long lgEncodedLength { get; private set; }

    private void Run(string path, IExtensible extensible, long ticket)
    {
        byte[]? bytes = null;
        string? failure = null;
        try
        {
            lock (m_encodeLock)
            {
                WaitTurn(m_encodeLock, ref m_encodeServing, ticket);
                try
                {
                    bytes = UpdateUtils.SerializeToBytes(extensible);
                    lgEncodedLength = bytes.Length;
                }
                catch (Exception e)
                {
                    failure = e.ToString();
                }
                finally
                {
                    if (failure == null && bytes!.Length > 0)
                    {
                        lock (s_newestEncoded)
                        {
                            s_newestEncoded[path] = this;
                        }
                    }
                    m_encodeServing = ticket + 1;
                    Monitor.PulseAll(m_encodeLock);
                }
            }
        }
        finally
        {
            Interlocked.Decrement(ref m_encoding.count);
        }
        List<LockWaitforFileWrite> finished = [this];
        lock (m_writeLock)
        {
            try
            {
                WaitTurn(m_writeLock, ref m_writeServing, ticket);
                // Saves reach this point in creation order, so an entry here is this save or a newer one.
                lock (s_newestEncoded)
                {
                    if (s_newestEncoded.TryGetValue(path, out var newest) && newest != this)
                    {
                        newest.m_riders.Add(this);
                        newest.m_riders.AddRange(m_riders);
                        finished.Clear();
                        return;
                    }
                    if (newest == this)
                    {
                        s_newestEncoded.Remove(path);
                    }
                    finished.AddRange(m_riders);
                }
                // The downloads commit new files without their own flush: the files this list names as present
                // were committed before its bytes were taken, so they reach the disk before the list does, or the
                // list is not saved.
                error = failure
                    ?? FileDurability.ForFolder(Path.GetDirectoryName(Path.GetFullPath(path))!).FlushDeferred()
                    ?? WaitForFileWrite.WriteJob(path, () => bytes!, isRecord: true);
            }
            catch (Exception e)
            {
                error ??= e.ToString();
            }
            finally
            {
                m_writeServing = ticket + 1;
                Monitor.PulseAll(m_writeLock);
                foreach (var save in finished)
                {
                    save.error = error;
                    save.notComplete = false;
                }
            }
        }
    }

    private static void WaitTurn(object gate, ref long serving, long ticket)
    {
        while (Volatile.Read(ref serving) != ticket)
        {
            Monitor.Wait(gate);
        }
    }

    private sealed class EncodingCount
    {
        public int count;
    }
}
