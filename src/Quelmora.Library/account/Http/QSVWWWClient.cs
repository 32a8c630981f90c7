using Quelmora.Library.Account.Config;
using Quelmora.Library.Frame.Boot;


namespace Quelmora.Library.Account.Http;

/// <summary>The application's request: checked on the frame ticks of the application root and sent with the application's User-Agent.</summary>
public sealed class QSVWWWClient : WWWClient
{
    private QSVWWWClient(string url, bool is_force_post)
        : base(QuelmoraLibraryApp.instance, url, Setting.wwwUserAgent, is_force_post)
    {
    }

    /// <summary>A new request for <paramref name="url"/>, not yet started.</summary>
    public static QSVWWWClient create(string url, bool is_force_post) => new(url, is_force_post);
}
