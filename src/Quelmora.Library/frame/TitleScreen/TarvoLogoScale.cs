using Quelmora.Engine.Core;
using Quelmora.Engine.Ui;

namespace Quelmora.Library.Frame.TitleScreen;

/// <summary>Makes the logo canvas scale with the screen width only.</summary>
public sealed class TarvoLogoScale : Component
{
    protected override void OnCreated()
    {
        var scaler = GameObject.GetComponentInParent<CanvasScaler>();
        if (scaler != null)
            scaler.MatchWidthOrHeight = 0;
    }
}
