using System.Globalization;
using Microsoft.Extensions.Primitives;

namespace Quartzveil.ClearService;

/// <summary>POST "/getclearno.php": the form the game's ending sends, answered with the next clear
/// number in decimal as plain text.</summary>
public sealed class ClearNumberEndpoint(IClearNumberStore store, IReadOnlySet<string> apps)
{
    public const string Path = "/getclearno.php";

    public async Task HandleAsync(HttpContext context)
    {
        var request = context.Request;
        if (!request.HasFormContentType)
        {
            await ReplyAsync(context, StatusCodes.Status400BadRequest, "expected a form");
            return;
        }

        IFormCollection form;
        try
        {
            form = await request.ReadFormAsync(context.RequestAborted);
        }
        catch (InvalidDataException)
        {
            // Past the form limits, or a multipart body that does not parse.
            await ReplyAsync(context, StatusCodes.Status400BadRequest, "malformed form");
            return;
        }

        var app = Single(form, "app");
        if (app is null || !apps.Contains(app))
        {
            await ReplyAsync(context, StatusCodes.Status400BadRequest, "unknown app");
            return;
        }

        // "update" = "1" is the only request the game makes: count this escape and give its number.
        if (Single(form, "process") != "out_num" || Single(form, "update") != "1")
        {
            await ReplyAsync(context, StatusCodes.Status400BadRequest, "unsupported request");
            return;
        }

        var n = await store.TakeNextAsync(app, context.RequestAborted);
        await ReplyAsync(context, StatusCodes.Status200OK, n.ToString(CultureInfo.InvariantCulture));
    }

    // A field given twice is as unclear as a missing one.
    private static string? Single(IFormCollection form, string key) =>
        form.TryGetValue(key, out StringValues values) && values.Count == 1 ? values[0] : null;

    private static Task ReplyAsync(HttpContext context, int status, string text)
    {
        context.Response.StatusCode = status;
        context.Response.ContentType = "text/plain; charset=utf-8";
        return context.Response.WriteAsync(text, context.RequestAborted);
    }
}
