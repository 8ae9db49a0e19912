/*
 * Passes the buffer to RecordCodec.Deserialize on a thread the constructor starts; once
 * keepWaiting is false, tObj holds the result or error the failure.
 */
namespace Marlo.Resource;

/// <summary>Decodes a record of type <typeparamref name="T"/> on a worker.</summary>
public class WaitForSerialze<T> : BasicWaitfor where T : class
{
    private T? m_tObj;

    public WaitForSerialze(byte[]? buffer)
        : base(true)
    {
        StartWorker("WaitForSerialze", () => Run(buffer));
    }

    public T? tObj => m_tObj;

    public override bool keepWaiting => notComplete;

    private void Run(byte[]? buffer)
    {
        try
        {
            // An empty buffer is reported as an error instead of being decoded, so it cannot pass
            // for a record.
            if (buffer == null || buffer.Length == 0)
            {
                error = "bytes is null!";
                return;
            }
            m_tObj = RecordCodec.Deserialize<T>(buffer);
        }
        catch (Exception e)
        {
            m_tObj = null;
            error = e.ToString();
        }
        finally
        {
            notComplete = false;
        }
    }
}
