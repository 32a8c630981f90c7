using Quelmora.Engine.Platform.Java;

namespace Quelmora.Testing.Platform;

/// <summary>
/// One call seen by a <see cref="RecordingBridge"/>: the class it went to (for instance calls, the class of the
/// object), the method ("&lt;init&gt;" for a constructor, empty for finding or releasing), whether it was static,
/// the arguments in order and the result kind asked for.
/// </summary>
public sealed record JavaCall(JavaCallKind Kind, string ClassName, string Method, IReadOnlyList<JavaValue> Args, JavaValueKind Returns)
{
    public override string ToString() =>
        $"{Kind} {ClassName}.{Method}({string.Join(", ", Args)}) : {Returns}";
}
