using System.Globalization;
using System.Text;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.Primitives;
using Microsoft.Net.Http.Headers;

namespace Quartzveil.ClearService;

/// <summary>POST "/getclearno.php": the form the game's ending sends, answered with the next clear
/// number in decimal as plain text. Every refusal is one line of the log: a request that is wrong is
/// the client's mistake, not a failure of the service, and gets no stack trace.</summary>
public sealed class ClearNumberEndpoint(IClearNumberStore store, IReadOnlySet<string> apps, ILogger<ClearNumberEndpoint> log)
{
    public const string Path = "/getclearno.php";

    /// <summary>The largest body read. The game's form is about 40 bytes; the framework's own limit
    /// would let each request make the service buffer megabytes.</summary>
    public const long BodyLimit = 16 * 1024;

    public async Task HandleAsync(HttpContext context)
    {
        var request = context.Request;
        if (!HttpMethods.IsPost(request.Method))
        {
            context.Response.Headers.Allow = HttpMethods.Post;
            await RefuseAsync(context, StatusCodes.Status405MethodNotAllowed, request.Method + " instead of POST");
            return;
        }

        if (!request.HasFormContentType)
        {
            await RefuseAsync(context, StatusCodes.Status400BadRequest, "expected a form");
            return;
        }

        // The game writes its form in UTF-8 (ASCII, in fact). Another charset would be read as UTF-8 all the
        // same, or not at all (UTF-7): either way not what the client meant.
        if (Charset(request) is { } charset && !ReadCharsets.Contains(charset))
        {
            await RefuseAsync(context, StatusCodes.Status400BadRequest, "a form in a charset other than UTF-8", "charset " + charset);
            return;
        }

        if (request.ContentLength > BodyLimit)
        {
            await RefuseAsync(context, StatusCodes.Status413PayloadTooLarge, $"a body of {request.ContentLength} bytes, more than {BodyLimit}");
            return;
        }

        // A body of no announced length is cut off at the same limit as it is read.
        if (context.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } size) size.MaxRequestBodySize = BodyLimit;

        IFormCollection form;
        try
        {
            form = await request.ReadFormAsync(context.RequestAborted);
        }
        catch (Exception) when (context.RequestAborted.IsCancellationRequested)
        {
            return; // the client went away: nobody to answer
        }
        catch (Exception e)
        {
            // Reading the form only parses what the client sent, so whatever fails here is the request's
            // fault: past the form limits, a charset the reader refuses, a multipart body that does not
            // parse, a body past the limit (the server's own status, 413, then).
            var status = e is BadHttpRequestException bad ? bad.StatusCode : StatusCodes.Status400BadRequest;
            await RefuseAsync(context, status, status == StatusCodes.Status413PayloadTooLarge ? "body too large" : "malformed form", e.Message);
            return;
        }

        var app = Single(form, "app");
        if (app is null || !apps.Contains(app))
        {
            await RefuseAsync(context, StatusCodes.Status400BadRequest, "unknown app");
            return;
        }

        // "update" = "1" is the only request the game makes: count this escape and give its number.
        if (Single(form, "process") != "out_num" || Single(form, "update") != "1")
        {
            await RefuseAsync(context, StatusCodes.Status400BadRequest, "unsupported request");
            return;
        }

        long n;
        try
        {
            n = await store.TakeNextAsync(app, context.RequestAborted);
        }
        catch (StoreFullException e)
        {
            log.LogError("No clear number for {Client}: {Trouble}", Client(context), Printable(e.Message));
            await ReplyAsync(context, StatusCodes.Status503ServiceUnavailable, "no room to count");
            return;
        }

        await ReplyAsync(context, StatusCodes.Status200OK, n.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>One line for a request refused, with the <paramref name="detail"/> that only the log gets. What
    /// the client sent is escaped, so it cannot write lines of its own.</summary>
    internal Task RefuseAsync(HttpContext context, int status, string reason, string? detail = null)
    {
        log.LogInformation("Refused {Client} with {Status}: {Reason}", Client(context), status,
            Printable(detail is null ? reason : reason + " (" + detail + ")"));
        return ReplyAsync(context, status, reason);
    }

    private static readonly HashSet<string> ReadCharsets = new(["utf-8", "us-ascii"], StringComparer.OrdinalIgnoreCase);

    /// <summary>The charset the form names, unquoted; null when it names none.</summary>
    private static string? Charset(HttpRequest request) =>
        MediaTypeHeaderValue.TryParse(request.ContentType, out var type) && type.Charset.HasValue
            ? HeaderUtilities.RemoveQuotes(type.Charset).ToString()
            : null;

    // A field given twice is as unclear as a missing one.
    private static string? Single(IFormCollection form, string key) =>
        form.TryGetValue(key, out StringValues values) && values.Count == 1 ? values[0] : null;

    private static string Client(HttpContext context) => context.Connection.RemoteIpAddress?.ToString() ?? "an unknown client";

    private static string Printable(string text)
    {
        if (!text.Any(char.IsControl)) return text;
        var sb = new StringBuilder(text.Length + 8);
        foreach (var c in text) sb.Append(char.IsControl(c) ? $"\\u{(int)c:x4}" : c);
        return sb.ToString();
    }

    private static Task ReplyAsync(HttpContext context, int status, string text)
    {
        context.Response.StatusCode = status;
        context.Response.ContentType = "text/plain; charset=utf-8";
        return context.Response.WriteAsync(text, context.RequestAborted);
    }
}
