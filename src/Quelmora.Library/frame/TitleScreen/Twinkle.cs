using Quelmora.Engine.Core;
using Quelmora.Engine.Ui;

namespace Quelmora.Library.Frame.TitleScreen;

/// <summary>
/// Lets an object's opacity breathe slowly between a low and a full level, for the title's stars and sparkles: its
/// <see cref="CanvasGroup"/>'s when it has one (the opacity of a kept picture, so a breath draws no shape again),
/// else its graphic's colour. The level moves
/// in steps of <see cref="StepSeconds"/> on the engine clock, shared by every star, so a screen of breathing stars
/// is redrawn at that rate rather than at every frame.
/// </summary>
public sealed class Twinkle : Component
{
    /// <summary>Seconds between two levels: a breath takes seconds, so twenty steps a second look smooth.</summary>
    public const double StepSeconds = 0.05;

    /// <summary>The share kept at the dimmest moment unless set otherwise.</summary>
    public const float DefaultLow = 0.35f;

    private CanvasGroup? _group;
    private Graphic? _graphic;

    /// <summary>Opacity at the brightest moment.</summary>
    public float Peak { get; set; } = 1;

    /// <summary>Share of <see cref="Peak"/> kept at the dimmest moment.</summary>
    public float Low { get; set; } = DefaultLow;

    /// <summary>Seconds for one full breath.</summary>
    public float Period { get; set; } = 3;

    /// <summary>Where in the breath (0..1) the star is at engine time 0.</summary>
    public float Phase { get; set; }

    protected override void OnCreated()
    {
        _group = GameObject.GetComponent<CanvasGroup>();
        _graphic = _group == null ? GameObject.GetComponent<Graphic>() : null;
        Paint();
    }

    protected override void OnTick(float deltaTime) => Paint();

    private void Paint()
    {
        if ((_group == null && _graphic == null) || Period <= 0)
            return;
        double time = Math.Floor(Runtime.Clock.Time / StepSeconds) * StepSeconds;
        double turn = (time / Period) + Phase;
        float wave = 0.5f + (0.5f * (float)Math.Sin(turn * 2 * Math.PI));
        float level = Peak * (Low + ((1 - Low) * wave));
        if (_group != null)
            _group.Alpha = level;
        else
            _graphic!.Color = _graphic.Color.WithAlpha(level);
    }
}
