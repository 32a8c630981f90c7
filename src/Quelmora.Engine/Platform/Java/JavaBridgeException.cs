namespace Quelmora.Engine.Platform.Java;

/// <summary>A failure raised by the bridge: a missing class or method, a wrong type, or an exception on the Java side.</summary>
public sealed class JavaBridgeException : Exception
{
    public JavaBridgeException()
    {
    }

    public JavaBridgeException(string message)
        : base(message)
    {
    }

    public JavaBridgeException(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    /// <summary>The failure for a method that a class does not have (with these argument types).</summary>
    public static JavaBridgeException NoSuchMethod(string className, string method, ReadOnlySpan<JavaValue> args)
    {
        var types = new string[args.Length];
        for (int i = 0; i < args.Length; i++)
            types[i] = args[i].Kind.ToString();
        return new JavaBridgeException($"{className} has no method {method}({string.Join(", ", types)}).");
    }
}
