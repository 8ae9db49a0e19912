using Marlo.Engine;
using ProtoBuf.Meta;

namespace Marlo.Core;

/// <summary>
/// Decodes large configuration records on one worker thread, in the order they were queued, and hands
/// each to its callback there. The worker exists only while there is work; each host has its own, stopped
/// when the host shuts down.
/// </summary>
public class UnSerialConfig : IDisposable
{
    private static readonly HostSlot<UnSerialConfig> s_instance = new(() => new UnSerialConfig());

    private readonly Queue<UnSerialData> m_listRequest = new();

    // The worker thread from its start until it leaves the queue for good; at most one at any time.
    private Thread? m_thread;
    private ThreadDoWorker? m_workerObject;

    // Set by a stop: the worker leaves after the request it is decoding. A request that arrives before it
    // has left clears it, and the same worker goes on, so two decoders never run side by side.
    private bool m_isStopped;

    public static UnSerialConfig Instance => s_instance.Value;

    /// <summary>True while a worker thread serves the queue and has not been told to stop.</summary>
    public bool isWorking
    {
        get
        {
            lock (m_listRequest)
            {
                return m_thread != null && !m_isStopped;
            }
        }
    }

    public void UnSerializeBytes(byte[] bytes, Type type, OnUnSerializeBack onBack, bool test = false)
    {
        lock (m_listRequest)
        {
            m_listRequest.Enqueue(new UnSerialData { data = bytes, type = type, callback = onBack });
            m_isStopped = false;
            if (m_thread != null)
            {
                return;
            }
            ThreadDoWorker? worker = null;
            worker = new ThreadDoWorker(() => Work(worker!));
            m_workerObject = worker;
            // Nobody waits for the thread to come alive: it is counted as the worker from here on.
            m_thread = new Thread(worker.Done)
            {
                IsBackground = true,
                Name = "config-decoder",
            };
            m_thread.Start();
        }
    }

    /// <summary>
    /// Stops the worker after the request it is decoding, without waiting for it; requests still queued
    /// wait for the next <see cref="UnSerializeBytes"/>.
    /// </summary>
    public void StopUnSerialize(bool test = false)
    {
        lock (m_listRequest)
        {
            if (m_thread != null)
            {
                m_isStopped = true;
            }
        }
    }

    private void Work(ThreadDoWorker self)
    {
        while (true)
        {
            UnSerialData request;
            lock (m_listRequest)
            {
                if (m_isStopped || m_listRequest.Count == 0)
                {
                    // Leaving under the lock: a request queued after this starts a new worker.
                    self.Stop();
                    m_thread = null;
                    m_workerObject = null;
                    m_isStopped = false;
                    return;
                }
                request = m_listRequest.Dequeue();
            }
            try
            {
                using var stream = new MemoryStream(request.data, false);
                var record = RuntimeTypeModel.Default.Deserialize(stream, null, request.type);
                if (record != null)
                {
                    request.callback?.Invoke(record);
                }
            }
            catch (Exception)
            {
                // A table that does not decode, or a callback that fails, costs only that request.
            }
        }
    }

    /// <summary>The host shuts down: the worker leaves after the request it is decoding.</summary>
    public void Dispose()
    {
        StopUnSerialize();
        GC.SuppressFinalize(this);
    }
}
