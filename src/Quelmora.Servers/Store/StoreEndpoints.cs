using System.Globalization;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Quelmora.Servers.Hosting;
using Quelmora.Servers.Http;

namespace Quelmora.Servers.Store;

/// <summary>
/// The in-store server: "/orbisk201/ping.txt", "/KVRT/movielist_idx.json", "/KVRT/movielist" N ".json", the movie
/// files under "/KVRT" and the pictures under "/KVRT/Data". Query strings (the application's cache suffix) are ignored.
/// </summary>
internal static class StoreEndpoints
{
    private const string ListPrefix = "movielist";
    private const string PicturePrefix = "Data/";

    public static void Map(WebApplication app, ServerState state)
    {
        app.MapMethods("/orbisk201/ping.txt", Reply.GetAndHead, context =>
        {
            NoCache(context);
            return Reply.BytesAsync(context, state.Content.Movies.Ping, Reply.TextType);
        });
        app.MapMethods("/KVRT/movielist_idx.json", Reply.GetAndHead, context =>
        {
            NoCache(context);
            return Reply.BytesAsync(context, state.Content.Movies.Index, Reply.JsonType);
        });
        // Routing prefers the literal index route over this catch-all, so "movielist_idx.json"
        // does not reach ServeAsync.
        app.MapMethods("/KVRT/{**path}", Reply.GetAndHead, (HttpContext context, string path) => ServeAsync(context, state, path));
    }

    private static Task ServeAsync(HttpContext context, ServerState state, string path)
    {
        var content = state.Content;
        if (path.StartsWith(PicturePrefix, StringComparison.Ordinal))
        {
            var picture = content.StorePictures.Find(path[PicturePrefix.Length..]);
            return picture is null ? NotFound(context) : Reply.ContentAsync(context, picture, "image/png");
        }

        if (path.StartsWith(ListPrefix, StringComparison.Ordinal) && path.EndsWith(".json", StringComparison.Ordinal))
        {
            string number = path[ListPrefix.Length..^".json".Length];
            bool current = content.Movies.PageIndex >= 0 && number == content.Movies.PageIndex.ToString(CultureInfo.InvariantCulture);
            if (!current)
            {
                return NotFound(context);
            }

            NoCache(context);
            return Reply.BytesAsync(context, content.Movies.Page, Reply.JsonType);
        }

        var movie = content.Movies.Find(path);
        return movie is null ? NotFound(context) : Reply.MovieAsync(context, movie.Movie);
    }

    private static Task NotFound(HttpContext context) => Reply.TextAsync(context, "not found", StatusCodes.Status404NotFound);

    private static void NoCache(HttpContext context) => context.Response.Headers.CacheControl = "no-cache";
}
