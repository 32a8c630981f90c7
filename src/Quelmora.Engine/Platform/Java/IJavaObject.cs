namespace Quelmora.Engine.Platform.Java;

/// <summary>A Java object implemented in managed code.</summary>
public interface IJavaObject
{
    /// <summary>Runs an instance method; throws <see cref="JavaBridgeException"/> for one the object lacks.</summary>
    JavaValue Call(string method, ReadOnlySpan<JavaValue> args);
}
