using System.Diagnostics;
using System.Globalization;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;

namespace Marlo.DevServices;

/// <summary>
/// One line per request once its answer is sent: "GET /cdn/v/1.0.0_2_3/Android/assetlist?17 200 1234 B 3 ms".
/// The bytes are those of the body actually written (0 for HEAD), counted on the way out.
/// </summary>
internal static class RequestLog
{
    public static async Task Handle(HttpContext context, RequestDelegate next, Action<string> write)
    {
        var watch = Stopwatch.StartNew();
        var original = context.Features.Get<IHttpResponseBodyFeature>()!;
        var counting = new CountingStream(original.Stream);
        var body = new StreamResponseBodyFeature(counting, original);
        context.Features.Set<IHttpResponseBodyFeature>(body);
        try
        {
            await next(context).ConfigureAwait(false);
            await body.CompleteAsync().ConfigureAwait(false);
        }
        finally
        {
            context.Features.Set(original);
            var request = context.Request;
            write(string.Create(CultureInfo.InvariantCulture,
                $"{request.Method} {request.Path}{request.QueryString} {context.Response.StatusCode} {counting.Written} B {watch.ElapsedMilliseconds} ms"));
        }
    }
}
