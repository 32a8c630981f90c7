namespace Quelmora.Engine.Platform.Java;

/// <summary>The Java types that cross the bridge: arguments and results.</summary>
public enum JavaValueKind
{
    Void,
    String,
    Bool,
    Int,
    Long,
    Object,
}
