using System.Numerics;
using Quelmora.Engine.Core;
using Quelmora.Engine.Ui;
using Quelmora.Library.Frame;

namespace Quelmora.Library.Movies.ReplayDownload;

/// <summary>
/// A two-gauge progress bar: the download gauge grows with the stored fraction while loading, the saving gauge
/// shows a stored movie. Its owners write the fraction; the state changes only through <see cref="ChangeState"/>.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1708:Identifiers should differ by more than case",
    Justification = "The designed names: the field _state of the nested enumeration State.")]
public sealed partial class LoadingBar : ViewBase
{
    public const string DownloadGaugePath = "ReplayMovieBase/MovieDownloadGauge";
    public const string SavingGaugePath = "ReplayMovieBase/MovieSavingGauge";

    private State _state;
    private GameObject? _downloadBarObject;
    private GameObject? _saveBarObject;
    private RectTransform? _downloadBarTrans;
    private RectTransform? _saveBarTrans;

    /// <summary>The fraction downloaded, 0 to 1; written directly by the owners.</summary>
    public float _rate { get; set; }

    /// <summary>What the bar shows now.</summary>
    public State state => _state;

    /// <summary>Sets the fraction from the stored and the whole size (a negative stored size counts as nothing).</summary>
    public void SetLoadedFileSize(long loaded_size, long file_size) => _rate = DownloadFraction.Of(loaded_size, file_size);

    /// <summary>Shows the gauges of <paramref name="next_state"/>; the same state again changes nothing.</summary>
    public void ChangeState(State next_state)
    {
        if (next_state == _state)
            return;
        FindGauges();
        switch (next_state)
        {
            case State.Loading:
                _downloadBarTrans!.LocalScale = new Vector2(0, 1);
                _saveBarTrans!.LocalScale = new Vector2(0, 1);
                _downloadBarObject!.SetActive(true);
                _saveBarObject!.SetActive(false);
                break;
            case State.Loaded:
                _downloadBarTrans!.LocalScale = new Vector2(0, 1);
                _saveBarTrans!.LocalScale = new Vector2(1, 1);
                _downloadBarObject!.SetActive(false);
                _saveBarObject!.SetActive(true);
                break;
            case State.Cancel:
                _downloadBarTrans!.LocalScale = new Vector2(0, 1);
                _saveBarTrans!.LocalScale = new Vector2(0, 1);
                _downloadBarObject!.SetActive(false);
                _saveBarObject!.SetActive(false);
                break;
        }
        _downloadBarTrans!.LocalScale = new Vector2(_rate, 1);
        _state = next_state;
    }

    protected override void OnCreated() => _state = State.None;

    protected override void OnStart()
    {
        FindGauges();
        _saveBarTrans!.LocalScale = new Vector2(1, 1);
        _downloadBarObject!.SetActive(false);
        _saveBarObject!.SetActive(false);
    }

    protected override void OnTick(float deltaTime)
    {
        if (_state == State.Loading)
            _downloadBarTrans!.LocalScale = new Vector2(_rate, 1);
    }

    private void FindGauges()
    {
        if (_downloadBarObject != null)
            return;
        _downloadBarObject = GameObject.Find(DownloadGaugePath)
            ?? throw new InvalidOperationException($"'{GameObject.Path}' has no child '{DownloadGaugePath}'.");
        _saveBarObject = GameObject.Find(SavingGaugePath)
            ?? throw new InvalidOperationException($"'{GameObject.Path}' has no child '{SavingGaugePath}'.");
        _downloadBarTrans = _downloadBarObject.GetRequiredComponent<RectTransform>();
        _saveBarTrans = _saveBarObject.GetRequiredComponent<RectTransform>();
    }
}
