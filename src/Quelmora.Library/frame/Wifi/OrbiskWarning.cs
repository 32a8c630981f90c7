using Quelmora.Engine.Core;
using Quelmora.Engine.Platform;
using Quelmora.Library.Device;
using Quelmora.Library.Frame.Sound;

namespace Quelmora.Library.Frame.Wifi;

/// <summary>The arcade network warning page: a shortcut to the device's settings and the voice its animation plays.</summary>
public sealed class OrbiskWarning : Component
{
    /// <summary>Opens the device's Wi-Fi settings when on a local network, otherwise its general settings.</summary>
    public void GotoWifiSetting()
    {
        if (Runtime.Platform.Reachability == NetworkReachability.ReachableViaLocalAreaNetwork)
            NativePlugin.instance.GotoWifiSetting();
        else
            NativePlugin.instance.GotoSetting();
    }

    /// <summary>The page's voice; called by the page's animation only.</summary>
    public void PlayVoice() => SoundManager.SoundRequest(SoundManager.VOICE_MAME_02);
}
