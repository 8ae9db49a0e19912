/*
 * Hashes the caller's array on a background thread that the constructor starts; the caller waits
 * until keepWaiting is false, then reads md5, which stays null when hashing threw and error holds
 * the message.
 */
namespace Marlo.Resource;

/// <summary>The MD5 text of a byte array, computed on a worker.</summary>
public class WaitForComputeMD5 : BasicWaitfor
{
    public WaitForComputeMD5(byte[] data)
        : base(true)
    {
        StartWorker("WaitForComputeMD5", () =>
        {
            try
            {
                md5 = UpdateUtils.GetMD5(data);
            }
            catch (Exception e)
            {
                error = e.Message;
            }
            finally
            {
                notComplete = false;
            }
        });
    }

    public string? md5 { get; private set; }

    public override bool keepWaiting => notComplete;
}
