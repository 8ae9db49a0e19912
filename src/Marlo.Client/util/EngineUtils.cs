using System.Text;
using Marlo.Engine;

namespace Marlo.Core;

/// <summary>
/// Shared helpers: the repeating-key XOR scramblers, the AES envelope of the list server, seconds since
/// 1970, the platform word, the quit flag, scene-object lookups and small file helpers.
/// </summary>
public static class EngineUtils
{
    private static readonly HostSlot<bool> m_bQuitAppSlot = new();
    private static bool m_bQuitApp { get => m_bQuitAppSlot.Value; set => m_bQuitAppSlot.Value = value; }

    /// <summary>Set once when the application quits; shutdown-time work checks it and skips.</summary>
    public static bool bQuitApp
    {
        get => m_bQuitApp;
        set => m_bQuitApp = value;
    }

    /// <summary>The origin of every seconds value; its kind is unspecified on purpose, clock values are subtracted as they are.</summary>
    public static readonly DateTime _1970 = new(1970, 1, 1, 0, 0, 0);

    private static byte[] m_bytesStrKey => ClientSettings.Current.bytesStrKey;
    private static byte[] m_bytesResKey => ClientSettings.Current.bytesResKey;
    private static byte[] m_bytesStrPostKey => ClientSettings.Current.bytesPostKey;

    /// <summary>The envelope key of the list-server request and answer.</summary>
    public static string strHttpPostKey => ClientSettings.Current.strHttpPostKey;

    public static string EncryptString(string str) => EncryptString(str, m_bytesStrKey);

    /// <summary>The string scrambler under the given settings' key rather than the ones in force (the content builder's case).</summary>
    public static string EncryptString(string str, ClientSettings settings) => Scramblers.EncryptString(str, settings);

    private static string EncryptString(string str, byte[] key) => Scramblers.EncryptString(str, key);

    public static string DecryptString(string str) => EncryptString(str);

    public static byte[] EncryptResBytes(byte[] bytes) => Scramblers.EncryptResBytes(bytes, m_bytesResKey);

    public static byte[] DecryptResBytes(byte[] bytes) => EncryptResBytes(bytes);

    public static byte[] EncryptPostArrToArray(byte[] arrStr)
    {
        XorFromStart(arrStr, m_bytesStrPostKey);
        return arrStr;
    }

    /// <summary>In-place XOR of every byte with the key, repeating from index 0; the script-bytes scrambler uses it too.</summary>
    public static void XorFromStart(byte[] bytes, byte[] key) => Scramblers.XorFromStart(bytes, key);

    /// <summary>UTF-8 of Base64 of the AES cipher text: the body of a list-server request. Null for null or empty text.</summary>
    public static byte[]? EncryptPostStringToArray(string? str)
    {
        if (string.IsNullOrEmpty(str))
        {
            return null;
        }
        var cipher = AesEncryptBytes(Encoding.UTF8.GetBytes(str), strHttpPostKey);
        return Encoding.UTF8.GetBytes(Convert.ToBase64String(cipher));
    }

    /// <summary>Decodes a list-server answer. Null for null or empty text; bad Base64, key or padding throws.</summary>
    public static string? DecryptPostString(string? str)
    {
        if (string.IsNullOrEmpty(str))
        {
            return null;
        }
        return Encoding.UTF8.GetString(AesDecryptBytes(Convert.FromBase64String(str), strHttpPostKey));
    }

    public static byte[] AesEncryptBytes(byte[] toEncryptArray, string key) => AesEnvelope.AesEncryptBytes(toEncryptArray, key);

    public static byte[] AesDecryptBytes(byte[] toEncryptArray, string key) => AesEnvelope.AesDecryptBytes(toEncryptArray, key);

    public static string? AesEncrypt(string? str, string key) => AesEnvelope.AesEncrypt(str, key);

    public static byte[]? AesEncryptB(string? str, string key) => AesEnvelope.AesEncryptB(str, key);

    public static string? AesDecrypt(string? str, string key) => AesEnvelope.AesDecrypt(str, key);

    public static byte[]? AesDecryptB(string? str, string key) => AesEnvelope.AesDecryptB(str, key);

    public static int secondsOfUTCNow => GetSecondsOfUTCDate(DateTime.UtcNow);

    public static int GetSecondsOfUTCDate(DateTime dateTime) => (int)(dateTime - _1970).TotalSeconds;

    public static DateTime GetUTCDateFromSeconds(int seconds) => _1970.AddSeconds(seconds);

    /// <summary>Whole days from a stamp to 23:59:59 of today (UTC): 0 for today or a future stamp, 1 for yesterday.</summary>
    public static int GetDiffDay(int dayInseconds)
    {
        var endOfToday = GetSecondsOfUTCDate(DateTime.UtcNow.Date.AddSeconds(86399));
        return endOfToday < dayInseconds ? 0 : (endOfToday - dayInseconds) / 86400;
    }

    /// <summary>Writes <paramref name="bytes"/> to path + fileName, creating the folder when missing.</summary>
    public static bool CreateFile(string path, string fileName, byte[] bytes)
    {
        var fullName = path + fileName;
        var slash = fullName.LastIndexOf('/');
        var folder = slash >= 0 ? fullName[..slash] : string.Empty;
        if (folder.Length > 0 && !Directory.Exists(folder))
        {
            Log.Info("创建文件夹:" + folder);
            Directory.CreateDirectory(folder);
        }
        Log.Info("创建文件:" + fullName);
        try
        {
            AtomicFile.WriteAllBytes(fullName, bytes);
            return true;
        }
        catch (IOException e)
        {
            Log.Info(e.Message);
            return false;
        }
    }

    /// <summary>Deletes path + fileName; a missing file is fine, a missing folder throws.</summary>
    public static void DeleteFile(string path, string fileName)
    {
        var fullName = path + fileName;
        var folder = Path.GetDirectoryName(fullName);
        if (!string.IsNullOrEmpty(folder) && !Directory.Exists(folder))
        {
            throw new DirectoryNotFoundException("folder not found: " + folder);
        }
        File.Delete(fullName);
    }
    /// <summary>The given word when there is one, else the word of the platform: "ios" on iOS, "android" everywhere else.</summary>
    public static string GetPlatformFlag(string? strAllWayValue)
    {
        if (!string.IsNullOrEmpty(strAllWayValue))
        {
            return strAllWayValue;
        }
        return AppInfo.Platform == DevicePlatform.IPhone ? "ios" : "android";
    }

    public static T CheckComponent<T>(SceneObject go) where T : Component, new() =>
        go.GetComponent<T>() ?? go.AddComponent<T>();

    public static T? FindObjectOfType<T>() where T : Component
    {
        var found = World.Current?.FindComponents<T>();
        return found is { Count: > 0 } ? found[0] : null;
    }

    /// <summary>The first T on <paramref name="go"/>, then on its parent and so on up to the root.</summary>
    public static T? GetComponentBackTracing<T>(SceneObject go) where T : class => go.GetComponentInParent<T>();

    /// <summary>Below <paramref name="tr"/> only: the direct children first, then each child's subtree by the same rule.</summary>
    public static T? GetComponentInChild<T>(Transform tr) where T : class
    {
        for (var i = 0; i < tr.ChildCount; i++)
        {
            var own = tr.GetChild(i).SceneObject.GetComponent<T>();
            if (own != null)
            {
                return own;
            }
        }
        for (var i = 0; i < tr.ChildCount; i++)
        {
            var below = GetComponentInChild<T>(tr.GetChild(i));
            if (below != null)
            {
                return below;
            }
        }
        return null;
    }

    /// <summary>True when a particle emitter on or below the object (inactive ones included) plays, or else a clip animation does.</summary>
    public static bool IsEffectActiving(SceneObject obj)
    {
        foreach (var emitter in obj.GetComponentsInChildren<ParticleEmitter>(true))
        {
            if (emitter.IsPlaying)
            {
                return true;
            }
        }
        foreach (var animator in obj.GetComponentsInChildren<KeyframeAnimator>(true))
        {
            if (animator.IsPlaying)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Clears every particle emitter on or below the object, inactive ones included.</summary>
    public static void ResetEffect(SceneObject obj)
    {
        foreach (var emitter in obj.GetComponentsInChildren<ParticleEmitter>(true))
        {
            emitter.Clear();
        }
    }

    /// <summary>The first object of that name among the root and its descendants, inactive ones included; the root when none matches.</summary>
    public static SceneObject GetGameObjChild(SceneObject rootObj, string strChildName) =>
        FindNamed(rootObj.Transform, strChildName)?.SceneObject ?? rootObj;

    private static Transform? FindNamed(Transform tr, string name)
    {
        if (tr.SceneObject.Name == name)
        {
            return tr;
        }
        for (var i = 0; i < tr.ChildCount; i++)
        {
            var found = FindNamed(tr.GetChild(i), name);
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }
}
