using ProtoBuf.Meta;

namespace Marlo.Core;

/// <summary>
/// Decodes large configuration records on one worker thread, in the order they were queued, and hands
/// each to its callback there. The worker exists only while there is work.
/// </summary>
public class UnSerialConfig
{
    private static readonly Lazy<UnSerialConfig> s_instance = new(() => new UnSerialConfig());

    private readonly Queue<UnSerialData> m_listRequest = new();
    private Thread? m_thread;
    private ThreadDoWorker? m_workerObject;

    public static UnSerialConfig Instance => s_instance.Value;

    /// <summary>True while a worker thread serves the queue.</summary>
    public bool isWorking
    {
        get
        {
            lock (m_listRequest)
            {
                return m_thread != null;
            }
        }
    }

    public void UnSerializeBytes(byte[] bytes, Type type, OnUnSerializeBack onBack, bool test = false)
    {
        ManualResetEventSlim? alive = null;
        lock (m_listRequest)
        {
            m_listRequest.Enqueue(new UnSerialData { data = bytes, type = type, callback = onBack });
            if (m_thread == null)
            {
                alive = new ManualResetEventSlim();
                var started = alive;
                ThreadDoWorker? worker = null;
                worker = new ThreadDoWorker(() => Work(worker!));
                m_workerObject = worker;
                m_thread = new Thread(() =>
                {
                    started.Set();
                    worker.Done();
                })
                {
                    IsBackground = true,
                    Name = "config-decoder",
                };
                m_thread.Start();
            }
        }
        if (alive != null)
        {
            alive.Wait();
            alive.Dispose();
        }
    }

    /// <summary>
    /// Stops the worker after the request it is decoding; requests still queued wait for the next worker.
    /// </summary>
    public void StopUnSerialize(bool test = false)
    {
        Thread? thread;
        lock (m_listRequest)
        {
            thread = m_thread;
            if (thread == null)
            {
                return;
            }
            m_workerObject?.Stop();
            m_thread = null;
            m_workerObject = null;
        }
        // A short join keeps to one worker at a time in practice without ever hanging the caller.
        if (thread != Thread.CurrentThread)
        {
            thread.Join(TimeSpan.FromSeconds(1));
        }
    }

    private void Work(ThreadDoWorker self)
    {
        while (true)
        {
            UnSerialData request;
            lock (m_listRequest)
            {
                if (self != m_workerObject)
                {
                    // Stopped: leave what is queued to the next worker.
                    self.Stop();
                    return;
                }
                if (m_listRequest.Count == 0)
                {
                    self.Stop();
                    m_thread = null;
                    m_workerObject = null;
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
}
