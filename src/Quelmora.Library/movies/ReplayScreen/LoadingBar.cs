using System.Numerics;
using Quelmora.Engine.Core;
using Quelmora.Engine.Ui;

namespace Quelmora.Library.Movies.ReplayScreen;

/// <summary>
/// The two-gauge progress bar of a movie: the download gauge, whose horizontal scale shows the fraction stored, and
/// the saving gauge shown full once the movie is complete. The owners write the fraction; the state decides which
/// gauge is shown.
/// </summary>
public sealed partial class LoadingBar : Component
{
    public const string DownloadGaugePath = "ReplayMovieBase/MovieDownloadGauge";
    public const string SavingGaugePath = "ReplayMovieBase/MovieSavingGauge";

    private State _state;
    private GameObject? _downloadBarObject;
    private GameObject? _saveBarObject;

    /// <summary>The fraction downloaded, 0 to 1; written directly by the owners.</summary>
    internal float _rate;

    private RectTransform? _downloadBarTrans;
    private RectTransform? _saveBarTrans;

    /// <summary>The bar's state.</summary>
    public State currentState => _state;

    /// <summary>The fraction the download gauge shows.</summary>
    public float rate => _rate;

    /// <summary>Moves the bar to <paramref name="next_state"/>; the same state again changes nothing.</summary>
    public void ChangeState(State next_state)
    {
        if (next_state == _state)
            return;
        FindGauges();
        switch (next_state)
        {
            case State.Loading:
                SetScale(_downloadBarTrans, 0);
                SetScale(_saveBarTrans, 0);
                _downloadBarObject?.SetActive(true);
                _saveBarObject?.SetActive(false);
                break;
            case State.Loaded:
                SetScale(_downloadBarTrans, 0);
                SetScale(_saveBarTrans, 1);
                _downloadBarObject?.SetActive(false);
                _saveBarObject?.SetActive(true);
                break;
            case State.Cancel:
                SetScale(_downloadBarTrans, 0);
                SetScale(_saveBarTrans, 0);
                _downloadBarObject?.SetActive(false);
                _saveBarObject?.SetActive(false);
                break;
            default:
                break;
        }
        SetScale(_downloadBarTrans, _rate);
        _state = next_state;
    }

    /// <summary>The fraction of <paramref name="file_size"/> that <paramref name="loaded_size"/> bytes are (an unknown size counts as 0).</summary>
    public void SetLoadedFileSize(long loaded_size, long file_size) => _rate = Fraction(loaded_size, file_size);

    /// <summary>
    /// max(<paramref name="loaded_size"/>, 0) ÷ <paramref name="file_size"/> in double precision, kept within 0 to 1:
    /// an empty or unknown file size gives 0 rather than a gauge of infinite or undefined length.
    /// </summary>
    internal static float Fraction(long loaded_size, long file_size)
    {
        if (file_size <= 0)
            return 0;
        return (float)Math.Min(Math.Max(loaded_size, 0) / (double)file_size, 1);
    }

    protected override void OnCreated() => _state = State.None;

    protected override void OnStart() => FindGauges();

    protected override void OnTick(float deltaTime)
    {
        if (_state == State.Loading)
            SetScale(_downloadBarTrans, _rate);
    }

    // Found once, on start or on a state change before it: the saving gauge full, both gauges hidden.
    private void FindGauges()
    {
        if (_downloadBarObject != null)
            return;
        _downloadBarObject = GameObject.Find(DownloadGaugePath)
            ?? throw new InvalidOperationException($"{GameObject.Path} has no {DownloadGaugePath}.");
        _saveBarObject = GameObject.Find(SavingGaugePath)
            ?? throw new InvalidOperationException($"{GameObject.Path} has no {SavingGaugePath}.");
        _downloadBarTrans = _downloadBarObject.Rect;
        _saveBarTrans = _saveBarObject.Rect;
        SetScale(_saveBarTrans, 1);
        _downloadBarObject.SetActive(false);
        _saveBarObject.SetActive(false);
    }

    private static void SetScale(RectTransform? rect, float x)
    {
        if (rect != null)
            rect.LocalScale = new Vector2(x, 1);
    }
}
