using Quelmora.Device.Desktop.Common;
using Quelmora.Engine.Platform.Java;

namespace Quelmora.Device.Desktop.Notifications;

/// <summary>The singleton object of "LocalNotification": posts local notifications.</summary>
internal sealed class LocalNotificationObject(DesktopNotifier notifier) : IJavaObject
{
    public JavaValue Call(string method, ReadOnlySpan<JavaValue> args)
    {
        const JavaValueKind text = JavaValueKind.String;
        switch (method)
        {
            case "sendFromActivity" when JavaArgs.Are(args, text, text, text, text, text):
                // The ticker is what a phone's status bar scrolls; a desktop notification has no such line.
                notifier.Post(args[0].AsString(), args[1].AsString(), args[2].AsString(), args[3].AsString());
                return JavaValue.Void;
            default:
                throw JavaBridgeException.NoSuchMethod(LocalNotificationJavaClass.JavaName, method, args);
        }
    }
}
