/*
 * Builds the ring of dots once in OnCreated, then only recolours them: each tick adds to the
 * elapsed time, and Paint turns that time into the leading dot and fades the others behind it. A
 * full turn takes 12 × 0.08 = 0.96 seconds.
 */
using System.Numerics;
using Quelmora.Engine.Core;
using Quelmora.Engine.Rendering;
using Quelmora.Engine.Ui;
using Quelmora.Library.Ui;

namespace Quelmora.Library.Frame.Alerts;

/// <summary>A ring of twelve dots whose brightest dot steps round, for waiting panels.</summary>
public sealed class LoadingMark : Component
{
    private const int Dots = 12;
    private const float StepSeconds = 0.08f;
    private readonly Image[] _dots = new Image[Dots];
    private float _time;

    public Color DotColor { get; set; } = Color.White;

    protected override void OnCreated()
    {
        // The rect must have its size before this runs, as it is read only here; a width of 120
        // gives radius 50, so the 18-wide dots stay inside.
        float radius = (GameObject.Rect?.SizeDelta.X ?? 120) / 2 - 10;
        for (int i = 0; i < Dots; i++)
        {
            var dot = UiKit.Node(GameObject, "Dot" + i);
            // Dot 0 sits at the top and the falling angle runs clockwise, with dot 3 at the right.
            float a = MathF.PI / 2 - (i * 2 * MathF.PI / Dots);
            dot.Rect!.SizeDelta = new Vector2(18, 18);
            dot.Rect.AnchoredPosition = new Vector2(MathF.Cos(a) * radius, MathF.Sin(a) * radius);
            var image = dot.AddComponent<Image>();
            image.CornerRadius = 9;
            image.RaycastTarget = false;
            _dots[i] = image;
        }
        Paint();
    }

    protected override void OnTick(float deltaTime)
    {
        _time += deltaTime;
        Paint();
    }

    private void Paint()
    {
        int head = (int)(_time / StepSeconds) % Dots;
        for (int i = 0; i < Dots; i++)
        {
            // Adding Dots keeps the remainder from going negative: head 2 and dot 5 give 9 steps
            // behind, alpha 0.37. The last dot, 11 behind, keeps 0.23.
            int behind = (head - i + Dots) % Dots;
            _dots[i].Color = DotColor.WithAlpha(1f - (behind * 0.07f));
        }
    }
}
