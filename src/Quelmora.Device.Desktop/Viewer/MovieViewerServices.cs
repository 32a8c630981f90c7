using Quelmora.Device.Desktop.Common;
using Quelmora.Device.Desktop.Overlay;
using Quelmora.Device.Desktop.Viewer.Media;
using Quelmora.Engine.Audio;

namespace Quelmora.Device.Desktop.Viewer;

/// <summary>What the movie viewer works with: the catalog, the decoding programs, the program launcher, toasts and the sound output.</summary>
internal sealed record MovieViewerServices(
    MovieCatalog Catalog,
    MovieTools Tools,
    IProcessLauncher Launcher,
    ToastPresenter Toasts,
    HostPlatform Platform,
    Func<int, int, IPcmOutput?> OpenAudio);
