using Quelmora.Engine.Core;
using Quelmora.Library.Frame;
using Quelmora.Library.Scenes;

namespace Quelmora.Library.Device;

/// <summary>
/// The standing receiver of the device side's messages, and the component whose life starts and stops the
/// device plug-in. The first one created registers itself and starts the plug-in for the whole run; a later
/// one starts nothing. Destroying any of them stops the plug-in.
/// </summary>
public sealed class NativeFunctionManager : ManagerBase, IMessageTarget
{
    /// <summary>The object name the device side posts its messages to.</summary>
    public const string ObjectName = "NativeFunctionManager";

    /// <summary>The run's registered receiver; null until the first one is created.</summary>
    public static NativeFunctionManager? instance => AppRun.Current.NativeFunctionManager;

    /// <summary>The application was paused (true) or resumed (false); the host calls this.</summary>
    public void OnApplicationPause(bool pause_status)
    {
        if (pause_status)
            NativePlugin.instance.Pause();
        else
            NativePlugin.instance.Resume();
    }

    /// <summary>A message of the device side, handed on unchanged to the plug-in.</summary>
    public void CallBack(string message) => NativePlugin.instance.CallBack(message);

    /// <summary>Data of the device side; accepted and ignored.</summary>
    public void ReceiveData(string txt)
    {
    }

    /// <summary>The launch intent's extra data; accepted and ignored.</summary>
    public void ReceiveIntentExtraData(string txt)
    {
    }

    /// <inheritdoc />
    public bool ReceiveMessage(string entry, string text)
    {
        switch (entry)
        {
            case nameof(CallBack):
                CallBack(text);
                return true;
            case nameof(ReceiveData):
                ReceiveData(text);
                return true;
            case nameof(ReceiveIntentExtraData):
                ReceiveIntentExtraData(text);
                return true;
            default:
                return false;
        }
    }

    protected override void OnCreated()
    {
        var run = AppRun.Current;
        if (run.NativeFunctionManager != null)
            return;
        run.NativeFunctionManager = this;
        Runtime.PauseChanged += OnApplicationPause;
        NativePlugin.instance.Start();
        NativePlugin.instance.GetRunOption();
    }

    protected override void OnDestroyed()
    {
        Runtime.PauseChanged -= OnApplicationPause;
        NativePlugin.instance.Stop();
    }
}
