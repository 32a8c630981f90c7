using System.Numerics;
using Quelmora.Engine.Core;

namespace Quelmora.Engine.Ui;

/// <summary>Scales a canvas from a reference resolution, matching the width, the height, or a blend.</summary>
public sealed class CanvasScaler : Component
{
    /// <summary>The resolution the canvas is designed at; null follows the UI's <see cref="UiSystem.ReferenceSize"/>.</summary>
    public Vector2? ReferenceResolution { get; set; }

    /// <summary>0 matches the width only, 1 the height only; between blends logarithmically.</summary>
    public float MatchWidthOrHeight { get; set; }

    /// <summary>Pixels per canvas unit for a screen of <paramref name="screen"/> pixels.</summary>
    public float ScaleFor(Vector2 screen)
    {
        if (screen.X <= 0 || screen.Y <= 0)
            return 1;
        // Without a resolution anywhere, one canvas unit is one pixel.
        if ((ReferenceResolution ?? Runtime.Ui.ReferenceSize) is not { } reference)
            return 1;
        float logW = MathF.Log2(screen.X / reference.X);
        float logH = MathF.Log2(screen.Y / reference.Y);
        float m = Math.Clamp(MatchWidthOrHeight, 0, 1);
        return MathF.Pow(2, logW + (logH - logW) * m);
    }
}
