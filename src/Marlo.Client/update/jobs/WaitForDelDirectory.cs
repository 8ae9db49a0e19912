namespace Marlo.Resource;

/// <summary>
/// Empties the data folder's script folder (the folder itself stays) and removes the downloaded tables,
/// on a worker, before a first-run unpack.
/// </summary>
public class WaitForDelDirectory : BasicWaitfor
{
    public readonly string path;

    public WaitForDelDirectory(string path)
        : base(true)
    {
        this.path = path;
        StartWorker("WaitForDelDirectory", Run);
    }

    public override bool keepWaiting => notComplete;

    private void Run()
    {
        try
        {
            UpdateUtils.DeleteAllFile(path, false);
            DeleteIfPresent(ResourcePath.GetDecompressFilePath(UpdateFileDef.mergeConfigName));
            DeleteIfPresent(ResourcePath.GetDecompressFilePath(UpdateFileDef.manifestFileName));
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

    private static void DeleteIfPresent(string file)
    {
        if (File.Exists(file))
        {
            File.Delete(file);
        }
    }
}
