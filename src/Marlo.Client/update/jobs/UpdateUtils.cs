using System.Text;
using Marlo.Core;
using Marlo.Engine;
using ProtoBuf;

namespace Marlo.Resource;

/// <summary>File writes for the update, and the names scripts know for the record codec (<see cref="RecordCodec"/>).</summary>
public static class UpdateUtils
{
    public static string GetMD5(byte[] bytes) => RecordCodec.GetMD5(bytes);

    public static string GetMD5(string text) => RecordCodec.GetMD5(text);

    public static byte[]? DeComPress(byte[] data) => RecordCodec.DeComPress(data);

    /// <summary>Inflates the first <paramref name="length"/> bytes; null when they are not zlib or inflate past <paramref name="maxLength"/>.</summary>
    public static byte[]? DeComPress(byte[] data, int length, int maxLength) => RecordCodec.DeComPress(data, length, maxLength);

    public static bool CreateFile(string path, string content) => CreateFile(path, Encoding.UTF8.GetBytes(content));

    /// <summary>Replaces the file atomically, creating its folder; a failure is logged and gives false.</summary>
    public static bool CreateFile(string path, byte[] bytes)
    {
        try
        {
            WriteFileReplacing(path, bytes);
            return true;
        }
        catch (Exception)
        {
            Log.Error("create file fail:" + path + ", " + bytes.Length);
            return false;
        }
    }

    /// <summary>
    /// Writes the file only where none exists, never over one that appears meanwhile (a newer copy committed
    /// by another writer wins). True when the path then holds a file, ours or the other; a failure is logged
    /// and gives false.
    /// </summary>
    public static bool CreateFileIfAbsent(string path, byte[] bytes)
    {
        try
        {
            MakeFolderOf(path);
            AtomicFile.TryCreateNew(path, bytes);
            return true;
        }
        catch (Exception)
        {
            Log.Error("create file fail:" + path + ", " + bytes.Length);
            return false;
        }
    }

    public static bool UnSerialzeToT<T>(byte[]? buffer, out T? tObj) where T : class => RecordCodec.UnSerialzeToT(buffer, out tObj);

    /// <summary>
    /// Builds the readers and writers of the update's records on a worker: the serializer library builds
    /// each one on its first use (tens of milliseconds on a cold start), which would otherwise fall on the
    /// list decodes between the version check and the first download.
    /// </summary>
    public static Task PrepareSerializers() => Task.Run(static () =>
    {
        Serializer.PrepareSerializer<UpdateFileInfoDic>();
        Serializer.PrepareSerializer<MergeResConfigB>();
        Serializer.PrepareSerializer<ResDependeceConfig>();
        Serializer.PrepareSerializer<UpdateFileInfoList>();
        // One small list through both directions also readies the library's own reading and writing code.
        var sample = new UpdateFileInfoDic { strResVersion = "0" };
        sample.dicResInfo["a"] = new UpdateFileInfo { name = "a", md5 = "0" };
        UnSerialzeToT<UpdateFileInfoDic>(SerializeToBytes(sample), out _);
    });

    /// <summary>The record's bytes, by its run-time type. Failures reach the caller.</summary>
    public static byte[] SerializeToBytes(IExtensible extensible) => RecordCodec.SerializeToBytes(extensible);

    /// <summary>Deletes every file below <paramref name="path"/>; the folder itself too when <paramref name="deleRoot"/>.</summary>
    public static void DeleteAllFile(string path, bool deleRoot)
    {
        if (!Directory.Exists(path))
        {
            return;
        }
        foreach (var file in Directory.GetFiles(path))
        {
            File.SetAttributes(file, FileAttributes.Normal);
            File.Delete(file);
        }
        foreach (var folder in Directory.GetDirectories(path))
        {
            DeleteAllFile(folder, true);
        }
        if (deleRoot)
        {
            Directory.Delete(path, true);
        }
    }

    /// <summary>
    /// Creates the folder (the part of the path before its last "/") and replaces the file atomically, so a
    /// failed or interrupted write leaves the old file in place.
    /// </summary>
    internal static void WriteFileReplacing(string path, byte[] bytes)
    {
        MakeFolderOf(path);
        AtomicFile.WriteAllBytes(path, bytes);
    }

    private static void MakeFolderOf(string path)
    {
        var slash = path.LastIndexOf('/');
        if (slash > 0)
        {
            var folder = path[..slash];
            if (!Directory.Exists(folder))
            {
                Directory.CreateDirectory(folder);
            }
        }
    }
}
