namespace Quelmora.Engine.Platform.Java;

/// <summary>A Java class implemented in managed code and served by a <see cref="ManagedJavaBridge"/>.</summary>
public interface IJavaClass
{
    /// <summary>The full Java name ("package.Class") the class is found by.</summary>
    string ClassName { get; }

    /// <summary>Runs a static method; throws <see cref="JavaBridgeException"/> for one the class lacks.</summary>
    JavaValue CallStatic(string method, ReadOnlySpan<JavaValue> args);

    /// <summary>Makes an object; throws <see cref="JavaBridgeException"/> when the class has no such constructor.</summary>
    IJavaObject NewObject(ReadOnlySpan<JavaValue> args);
}
