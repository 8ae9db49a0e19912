/*
 * Loads one whole file as text or as bytes. The ReadLocalPath and ReadStreamPath methods build a
 * full path from a relative name, then join ReadBytes and ReadString in Start, which runs Read on
 * a worker or on the calling thread. Read fills m_text or m_bytes, or sets error, and clears
 * notComplete last.
 */
using System.Text;

namespace Marlo.Resource;

/// <summary>
/// Reads a file from the data folder, the package or a full path. With <c>isThread</c> false the read
/// happens at once and the results are usable without yielding.
/// </summary>
public class WaitForReadFile : BasicWaitfor
{
    private string? m_text;
    private byte[]? m_bytes;

    /// <summary>
    /// No work starts here, so keepWaiting stays true until a read method is called. Nothing sets
    /// the flag back to true, so use a new instance for each read.
    /// </summary>
    public WaitForReadFile()
        : base(true)
    {
    }

    public string? Text => m_text;

    public byte[]? Bytes => m_bytes;

    public override bool keepWaiting => notComplete;

    public WaitForReadFile ReadLocalPathBytes(string fileName, bool bAutoLower, bool isThread) =>
        ReadBytes(ResourcePath.GetDecompressFilePath(Lower(fileName, bAutoLower)), isThread);

    public WaitForReadFile ReadLocalPathString(string fileName, bool bAutoLower, bool isThread) =>
        ReadString(ResourcePath.GetDecompressFilePath(Lower(fileName, bAutoLower)), isThread);

    public WaitForReadFile ReadStreamPathBytes(string fileName, bool bAutoLower, bool isThread) =>
        ReadBytes(ResourcePath.GetStreamFilePath(Lower(fileName, bAutoLower)), isThread);

    public WaitForReadFile ReadStreamPathString(string fileName, bool bAutoLower, bool isThread) =>
        ReadString(ResourcePath.GetStreamFilePath(Lower(fileName, bAutoLower)), isThread);

    public WaitForReadFile ReadBytes(string path, bool isThread) => Start(path, isThread, asText: false);

    public WaitForReadFile ReadString(string path, bool isThread) => Start(path, isThread, asText: true);

    private static string Lower(string name, bool bAutoLower) => bAutoLower ? name.ToLowerInvariant() : name;

    private WaitForReadFile Start(string path, bool isThread, bool asText)
    {
        if (isThread)
        {
            StartWorker("WaitForReadFile", () => Read(path, asText));
        }
        else
        {
            Read(path, asText);
        }
        return this;
    }

    private void Read(string path, bool asText)
    {
        try
        {
            if (!File.Exists(path))
            {
                // A missing file is reported through error, not thrown; finally still ends the
                // wait.
                error = "file not exits:" + path;
                return;
            }
            var bytes = File.ReadAllBytes(path);
            if (asText)
            {
                // GetString keeps a leading byte order mark as a character and turns invalid
                // sequences into replacement characters instead of throwing.
                m_text = Encoding.UTF8.GetString(bytes);
            }
            else
            {
                m_bytes = bytes;
            }
        }
        catch (Exception e)
        {
            error = e.ToString();
        }
        finally
        {
            notComplete = false;
        }
    }
}
