using Marlo.Resource;
using System.Collections;
using System.Text;
using Marlo.Engine;

namespace Marlo.Core;

/// <summary>
/// One-shot GET and POST requests for the scripts, each a frame task on a component that lives for the
/// whole process, ending with one callback on the main thread. Time-outs and retries are the web
/// request's business, not this class's.
/// </summary>
public class HttpMgr
{
    /// <summary>
    /// The component the requests run on: the update controller's, which lives for the whole run.
    /// </summary>
    public static Func<Component> taskOwner { get; set; } = () => UpdateManager.Instance;

    public static void Get(string url, HttpCallback? callBack) => taskOwner().StartTask(YiledGet(url, callBack));

    public static void Get(string url, HttpCallback? callBack, bool isAll) => Get(url, callBack);

    public static void Post(string url, string strJson, HttpCallback? callBack) => taskOwner().StartTask(YieldPost(url, strJson, callBack));

    public static void Post(string url, string strJson, HttpCallback? callBack, bool isAll) => Post(url, strJson, callBack);

    /// <summary>The POST frame task, not started: a script's own task runs it and waits for it.</summary>
    public static IEnumerator YieldPost(string url, string strJson, HttpCallback? callBack) =>
        Run(() => WebRequest.Post(url, Encoding.UTF8.GetBytes(strJson ?? string.Empty)), "post error is", callBack);

    /// <summary>The GET frame task, not started.</summary>
    public static IEnumerator YiledGet(string url, HttpCallback? callBack) =>
        Run(() => WebRequest.Get(url), "get error is", callBack);

    private static IEnumerator Run(Func<WebRequest> create, string errorPrefix, HttpCallback? callBack)
    {
        var request = create().Send();
        yield return request;
        bool isSus;
        string? text;
        if (request.Error != null)
        {
            Log.Error(errorPrefix + request.Error);
            isSus = false;
            text = null;
        }
        else
        {
            isSus = true;
            text = request.Text;
        }
        request.Dispose();
        callBack?.Invoke(isSus, text);
    }
}
