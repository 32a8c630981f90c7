namespace Quelmora.Engine.Platform.Java;

/// <summary>
/// The engine's Java bridge: find a class by its full name, create objects, call static and instance methods,
/// release references. Calls are synchronous and made on the main thread. Every failure (a missing class or
/// method, a result of another type than asked for, an exception on the Java side) throws
/// <see cref="JavaBridgeException"/>.
/// </summary>
public interface IJavaBridge
{
    /// <summary>A reference to the class with this full name ("package.Class").</summary>
    JavaHandle FindClass(string className);

    /// <summary>A new object of <paramref name="javaClass"/> made with these constructor arguments.</summary>
    JavaHandle NewObject(JavaHandle javaClass, params ReadOnlySpan<JavaValue> args);

    /// <summary>Calls a static method; the result has the kind <paramref name="returns"/> (<see cref="JavaValue.Void"/> for void).</summary>
    JavaValue CallStatic(JavaHandle javaClass, string method, JavaValueKind returns, params ReadOnlySpan<JavaValue> args);

    /// <summary>Calls an instance method; the result has the kind <paramref name="returns"/>.</summary>
    JavaValue Call(JavaHandle javaObject, string method, JavaValueKind returns, params ReadOnlySpan<JavaValue> args);

    /// <summary>Drops a class or object reference; releasing one twice or a null one does nothing.</summary>
    void Release(JavaHandle handle);
}
