using Quelmora.Engine.Platform;
using Quelmora.Library.Scenes;

namespace Quelmora.Library.Frame.Boot;

/// <summary>The application object: orientation rules and the guest flag.</summary>
public sealed class QuelmoraLibraryApp : ManagerBase
{
    /// <summary>The run's newest application object; null before boot creates it.</summary>
    public static QuelmoraLibraryApp? instance => AppRun.Current.QuelmoraLibraryApp;

    /// <summary>True when the player entered from the title screen as a guest.</summary>
    public bool guestplay { get; set; }

    protected override void OnCreated()
    {
        AppRun.Current.QuelmoraLibraryApp = this;
        var screen = Runtime.Screen;
        screen.AutorotateToPortrait = true;
        screen.AutorotateToPortraitUpsideDown = true;
        screen.AutorotateToLandscapeLeft = false;
        screen.AutorotateToLandscapeRight = false;
        screen.Orientation = ScreenOrientation.AutoRotation;
    }
}
