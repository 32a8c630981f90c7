namespace Quelmora.Engine.Platform.Java;

/// <summary>What a recorded bridge call was.</summary>
public enum JavaCallKind
{
    FindClass,
    NewObject,
    Static,
    Instance,
    Release,
}
