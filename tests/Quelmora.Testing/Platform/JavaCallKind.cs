namespace Quelmora.Testing.Platform;

/// <summary>What a recorded bridge call was.</summary>
public enum JavaCallKind
{
    FindClass,
    NewObject,
    Static,
    Instance,
    Release,
}
