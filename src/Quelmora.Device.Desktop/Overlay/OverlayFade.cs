using Quelmora.Engine.Core;
using Quelmora.Engine.Ui;

namespace Quelmora.Device.Desktop.Overlay;

/// <summary>
/// The life of a notice on screen: fades its canvas group in, holds, fades out and destroys its object
/// once <see cref="Duration"/> seconds of frame time have passed.
/// </summary>
internal sealed class OverlayFade : Component
{
    private CanvasGroup? _group;

    /// <summary>Seconds from the first frame until the object is gone, fades included.</summary>
    public float Duration { get; set; } = 2f;

    public float FadeIn { get; set; } = 0.15f;

    public float FadeOut { get; set; } = 0.3f;

    /// <summary>Frame time seen so far.</summary>
    public float Elapsed { get; private set; }

    protected override void OnCreated()
    {
        _group = GetComponent<CanvasGroup>();
        if (_group != null)
            _group.Alpha = 0;
    }

    protected override void OnTick(float deltaTime)
    {
        Elapsed += deltaTime;
        if (Elapsed >= Duration)
        {
            Runtime.Destroy(GameObject);
            return;
        }
        if (_group != null)
            _group.Alpha = AlphaAt(Elapsed);
    }

    private float AlphaAt(float t)
    {
        float rising = FadeIn > 0 ? t / FadeIn : 1;
        float falling = FadeOut > 0 ? (Duration - t) / FadeOut : 1;
        return Math.Clamp(Math.Min(rising, falling), 0, 1);
    }
}
