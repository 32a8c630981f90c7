namespace Quelmora.Engine.Platform.Java;

/// <summary>An opaque reference to a Java class or object held by a bridge; 0 is no reference.</summary>
public readonly record struct JavaHandle(long Id)
{
    /// <summary>No reference (what a Java method returns for null).</summary>
    public static JavaHandle Null => default;

    public bool IsNull => Id == 0;
}
