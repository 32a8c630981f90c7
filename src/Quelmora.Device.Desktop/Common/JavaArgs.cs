using Quelmora.Engine.Platform.Java;

namespace Quelmora.Device.Desktop.Common;

/// <summary>Signature checks for the managed Java classes: a method is found by its name and argument types.</summary>
internal static class JavaArgs
{
    /// <summary>True when <paramref name="args"/> has exactly the kinds <paramref name="kinds"/>, in order.</summary>
    public static bool Are(ReadOnlySpan<JavaValue> args, params ReadOnlySpan<JavaValueKind> kinds)
    {
        if (args.Length != kinds.Length)
            return false;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i].Kind != kinds[i])
                return false;
        }
        return true;
    }

    /// <summary>True for a call without arguments.</summary>
    public static bool None(ReadOnlySpan<JavaValue> args) => args.IsEmpty;

    /// <summary>The failure for a class that is only reached through static methods.</summary>
    public static JavaBridgeException NoConstructor(string className) =>
        new($"{className} has no public constructor.");
}
