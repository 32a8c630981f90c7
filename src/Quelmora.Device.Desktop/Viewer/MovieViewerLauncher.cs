using Quelmora.Engine.Core;

namespace Quelmora.Device.Desktop.Viewer;

/// <summary>
/// Opens the movie viewer for "startMovieViewerActivity": on the movie named just before by
/// "setMovieViewerFile" (the player at once), else on the library. One viewer at a time; opening again
/// reuses it. Main thread only.
/// </summary>
internal sealed class MovieViewerLauncher(Runtime runtime, MovieViewerServices services)
{
    private string? _target;
    private MovieViewer? _open;

    /// <summary>The viewer on screen, or null.</summary>
    public MovieViewer? Current => _open is { GameObject: { IsDestroyed: false, IsDestroying: false } } ? _open : null;

    public MovieViewerServices Services => services;

    /// <summary>Names the movie the next opening plays (an empty text names none).</summary>
    public void SetTarget(string? movieFile) => _target = string.IsNullOrWhiteSpace(movieFile) ? null : movieFile;

    public MovieViewer Open()
    {
        string? target = _target;
        _target = null;
        var viewer = Current;
        if (viewer == null)
            viewer = _open = MovieViewer.Open(runtime, services);
        else
            viewer.ShowLibrary();
        if (target == null)
            return viewer;
        if (services.Catalog.Resolve(target) is { } path)
            viewer.PlayPath(path);
        else
            services.Toasts.Show(ViewerTexts.FileGone, Overlay.ToastPresenter.LongSeconds);
        return viewer;
    }
}
