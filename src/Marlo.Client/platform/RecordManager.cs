/*
 * Stores voice clips as files in the record folder and reads them back for the scripts.
 * StringToRecordFile writes within the call, while MyRecordToString starts a task that loads the
 * clip through its local URL; both report through RecordCallback. Each file name passes Confined
 * before a clip is looked up, written or read, and the two transfers report a refusal as an
 * ErrorEvent.
 */
using System.Collections;
using Marlo.Engine;
using Marlo.Resource;

namespace Marlo.Core;

/// <summary>
/// The folder of voice clips on "RecordTool": clips come in from the scripts as bytes and go out to
/// them as bytes. Clips live for one run: the folder is emptied at every start.
/// </summary>
public class RecordManager : Component
{
    private static readonly HostSlot<RecordManager?> instanceSlot = new();
    private static RecordManager? instance { get => instanceSlot.Value; set => instanceSlot.Value = value; }

    public static RecordManager Instance
    {
        get
        {
            if (instance != null && !instance.IsDestroyed && !instance.SceneObject.IsDestroyed)
            {
                return instance;
            }
            var host = SceneObject.Find(InfoConfig.RecordTool) ?? new SceneObject(InfoConfig.RecordTool);
            instance = host.GetOrAddComponent<RecordManager>();
            host.KeepAcrossScenes();
            return instance;
        }
    }

    public static string RecordFilePath => ResourcePath.localFilePath + "record/";

    public static string RecordWwwPath => ResourcePath.localWwwPath + "record/";

    protected override void OnStart()
    {
        try
        {
            Directory.CreateDirectory(RecordFilePath);
            foreach (var entry in Directory.EnumerateFileSystemEntries(RecordFilePath))
            {
                // A subfolder ends the clean-up: the exception leaves the loop and is logged
                // below, and entries not yet visited stay on disk.
                if (Directory.Exists(entry))
                {
                    throw new IOException("not a clip file: " + entry);
                }
                File.Delete(entry);
            }
        }
        catch (Exception e)
        {
            Log.Error("RecordManager clean-up: " + e.Message);
        }
    }

    /// <summary>
    /// Confined runs first, so a refused name never reaches File.Exists; it answers false and logs
    /// an error.
    /// </summary>
    public bool ResIsExist(string fileName) => Confined(fileName) && File.Exists(RecordFilePath + fileName);

    public void StringToRecordFile(byte[] bytes, string fileName)
    {
        try
        {
            if (!Confined(fileName))
            {
                // The text has three fields split by "|": the step, the file name and the reason.
                RecordCallback.Instance.ErrorEvent("convert|" + fileName + "|refused name");
                return;
            }
            try
            {
                Directory.CreateDirectory(RecordFilePath);
                UpdateUtils.WriteFileReplacing(RecordFilePath + fileName, bytes);
            }
            catch (Exception e)
            {
                Log.Error("CreatFile error:" + e);
            }
            RecordCallback.Instance.OnConvertOver(fileName);
        }
        catch (Exception e)
        {
            // Reached by exceptions from outside the inner try, for instance one thrown while
            // OnConvertOver runs.
            RecordCallback.Instance.ErrorEvent("convert|" + fileName + "|" + e.Message);
        }
    }

    public void MyRecordToString(string fileName) => StartTask(ReadClip(fileName));

    private IEnumerator ReadClip(string fileName)
    {
        var url = RecordWwwPath + fileName;
        if (!Confined(fileName))
        {
            // The fields differ from the "convert" text: here the URL comes second and the file
            // name third, so a reader must check the first field before using the others.
            RecordCallback.Instance.ErrorEvent("upload|" + url + "|" + fileName);
            yield break;
        }
        // The using declaration spans the yield, so the request stays open while the task waits
        // and is disposed when the iterator finishes.
        using var request = WebRequest.Get(url).Send();
        yield return request;
        // Null Bytes count as a failure even without an error text, while an empty array is
        // delivered as a clip.
        if (string.IsNullOrEmpty(request.Error) && request.Bytes != null)
        {
            RecordCallback.Instance.OnResToStringOver(fileName, request.Bytes);
        }
        else
        {
            RecordCallback.Instance.ErrorEvent("upload|" + url + "|" + fileName);
        }
    }

    /// <summary>
    /// Null and empty names are refused before PathGuard is asked; an empty one would make the
    /// joined path the record folder itself.
    /// </summary>
    private static bool Confined(string? fileName)
    {
        if (!string.IsNullOrEmpty(fileName) && PathGuard.IsConfined(fileName))
        {
            return true;
        }
        Log.Error("record clip name refused: " + fileName);
        return false;
    }
}
