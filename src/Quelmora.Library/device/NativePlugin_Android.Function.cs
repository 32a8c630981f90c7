namespace Quelmora.Library.Device;

public sealed partial class NativePlugin_Android
{
    /// <summary>The four Java classes the Android form talks to (full names: <see cref="JavaClassName"/>).</summary>
    public enum Function
    {
        /// <summary>Device services: toasts, settings screens, storage, identity and versions.</summary>
        Common = 0,

        /// <summary>The download service; its singleton object is fetched at start.</summary>
        MovieDownloader = 1,

        /// <summary>Local notifications; its singleton object is fetched at start.</summary>
        LocalNotification = 2,

        /// <summary>The activity: the movie viewer and the download result messages.</summary>
        QuelmoraLibraryAppActivity = 3,
    }
}
