using Quelmora.Engine.Core;
using Quelmora.Library.Ui;

namespace Quelmora.Library.Movies.ReplayScreen;

/// <summary>The running-download sub-window of the replay download screen; it owns the progress bar.</summary>
public sealed class NowDownloading : Component
{
    private LoadingBar _loadingBar = null!;
    private bool _bound;

    /// <summary>The sub-window's progress bar.</summary>
    public LoadingBar loadingBar => _loadingBar;

    /// <summary>Hands over the progress bar from the code that builds the sub-window; called once.</summary>
    public void Bind(LoadingBar loadingBar)
    {
        SceneBinding.RequireFirstBind(this, _bound);
        ArgumentNullException.ThrowIfNull(loadingBar);
        _loadingBar = loadingBar;
        _bound = true;
    }

    /// <summary>Shows <paramref name="loaded_size"/> of <paramref name="file_size"/> bytes on the bar.</summary>
    public void SetDownloadedSize(long loaded_size, long file_size) => _loadingBar._rate = LoadingBar.Fraction(loaded_size, file_size);

    protected override void OnCreated() => SceneBinding.RequireBound(this, _bound);
}
