using System.Text;
using ProtoBuf;

namespace Marlo.Resource;

/// <summary>Writes bytes, a record or a text to a file on a worker; the old file stays until the new one is complete.</summary>
public class WaitForFileWrite : BasicWaitfor
{
    internal const string EmptyRecordError = "serializeData error, tyte is null!";

    private readonly string m_path;

    /// <param name="count">-1 for the whole array, the only value callers use; the whole array is written.</param>
    public WaitForFileWrite(string path, byte[] data, int count)
        : base(true)
    {
        m_path = path;
        StartWorker("WaitForFileWrite", () => Run(() => data));
    }

    public WaitForFileWrite(string path, IExtensible extensible)
        : base(true)
    {
        m_path = path;
        StartWorker("WaitForFileWrite", () => Run(() => UpdateUtils.SerializeToBytes(extensible), isRecord: true));
    }

    public WaitForFileWrite(string path, string strContent)
        : base(true)
    {
        m_path = path;
        StartWorker("WaitForFileWrite", () => Run(() => Encoding.UTF8.GetBytes(strContent)));
    }

    public override bool keepWaiting => notComplete;

    private void Run(Func<byte[]> content, bool isRecord = false)
    {
        try
        {
            error = WriteJob(m_path, content, isRecord);
        }
        finally
        {
            notComplete = false;
        }
    }

    /// <summary>The write shared by the file jobs: null on success, else the error text.</summary>
    internal static string? WriteJob(string path, Func<byte[]> content, bool isRecord)
    {
        try
        {
            var slash = path.LastIndexOf('/');
            if (slash > 0 && !Directory.Exists(path[..slash]))
            {
                Directory.CreateDirectory(path[..slash]);
            }
            var bytes = content();
            if (isRecord && bytes.Length == 0)
            {
                return EmptyRecordError;
            }
            UpdateUtils.WriteFileReplacing(path, bytes);
            return null;
        }
        catch (Exception e)
        {
            return e.ToString();
        }
    }
}
