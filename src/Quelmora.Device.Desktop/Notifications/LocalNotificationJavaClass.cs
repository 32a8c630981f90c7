/*
 * Answers static calls on the notification class by handing out the one object it was constructed
 * with; any other static call, and any attempt to construct an instance, throws.
 */
using Quelmora.Device.Desktop.Common;
using Quelmora.Engine.Platform.Java;

namespace Quelmora.Device.Desktop.Notifications;

/// <summary>The device plug-in's class "LocalNotification": its static "instance"() returns the one object.</summary>
internal sealed class LocalNotificationJavaClass(LocalNotificationObject instance) : IJavaClass
{
    public const string JavaName = "com.tarvo.lum.kv4.quelmoralibrary_plugin.notification.LocalNotification";

    public string ClassName => JavaName;

    public LocalNotificationObject Instance => instance;

    /// <summary>
    /// Wraps the same object on each call, so callers share one notifier. The name matches only
    /// with no arguments.
    /// </summary>
    public JavaValue CallStatic(string method, ReadOnlySpan<JavaValue> args) => method switch
    {
        "instance" when JavaArgs.None(args) => JavaValue.FromManaged(instance),
        _ => throw JavaBridgeException.NoSuchMethod(ClassName, method, args),
    };

    public IJavaObject NewObject(ReadOnlySpan<JavaValue> args) => throw JavaArgs.NoConstructor(ClassName);
}
