using Quelmora.Engine.Core;
using Quelmora.Engine.Ui;
using Quelmora.Library.Frame.Sound;
using Quelmora.Library.Movies.Downloads;
using Quelmora.Library.Ui;

namespace Quelmora.Library.Movies.Confirm;

/// <summary>The window over the movie list that asks whether a running download is to be cancelled, and cancels it.</summary>
public sealed class MovieCancel : Component
{
    private Button _buttonYes = null!;
    private Button _buttonNo = null!;
    private MovieFileData? _targetMovieData;
    private bool _bound;

    /// <summary>The record the window would cancel, or null.</summary>
    public MovieFileData? targetMovieData => _targetMovieData;

    /// <summary>Hands over the two buttons from the code that builds the window; called once.</summary>
    public void Bind(Button buttonYes, Button buttonNo)
    {
        SceneBinding.RequireFirstBind(this, _bound);
        ArgumentNullException.ThrowIfNull(buttonYes);
        ArgumentNullException.ThrowIfNull(buttonNo);
        _buttonYes = buttonYes;
        _buttonNo = buttonNo;
        _bound = true;
    }

    /// <summary>The record with <paramref name="id"/> becomes the target; none for an unknown id.</summary>
    public void SetTargetData(long id) => _targetMovieData = MovieLoader.instance?.GetMovieFileData(id);

    /// <summary>Shows the window.</summary>
    public void Reset() => GameObject.SetActive(true);

    /// <summary>Yes: cancels the download and hides the window.</summary>
    public void onClickButtonYes()
    {
        SoundManager.SoundRequest(SoundManager.SE_SYSTEM_CANCEL_01);
        CancelDownload();
        GameObject.SetActive(false);
    }

    /// <summary>No: hides the window.</summary>
    public void onClickButtonNo()
    {
        SoundManager.SoundRequest(SoundManager.SE_SYSTEM_CANCEL_01);
        GameObject.SetActive(false);
    }

    /// <summary>Cancels the target's download; the manager leaves a record alone unless it is downloading.</summary>
    public void CancelDownload()
    {
        if (_targetMovieData != null)
            MovieLoader.instance?.QuitDownload(_targetMovieData.id);
    }

    protected override void OnCreated()
    {
        SceneBinding.RequireBound(this, _bound);
        _buttonYes.OnClick.Add(onClickButtonYes);
        _buttonNo.OnClick.Add(onClickButtonNo);
    }
}
