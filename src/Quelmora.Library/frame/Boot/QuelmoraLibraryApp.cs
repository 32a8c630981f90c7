using Quelmora.Engine.Platform;

namespace Quelmora.Library.Frame.Boot;

/// <summary>The application object: orientation rules and the guest flag.</summary>
public sealed class QuelmoraLibraryApp : ManagerBase
{
    private static QuelmoraLibraryApp? _instance;

    public static QuelmoraLibraryApp? instance => _instance;

    /// <summary>True when the player entered from the title screen as a guest.</summary>
    public bool guestplay { get; set; }

    protected override void OnCreated()
    {
        _instance = this;
        var screen = Runtime.Screen;
        screen.AutorotateToPortrait = true;
        screen.AutorotateToPortraitUpsideDown = true;
        screen.AutorotateToLandscapeLeft = false;
        screen.AutorotateToLandscapeRight = false;
        screen.Orientation = ScreenOrientation.AutoRotation;
    }

    internal static void ResetForNewRun() => _instance = null;
}
