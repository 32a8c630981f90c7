using Quelmora.Engine.Platform.Java;

namespace Quelmora.Benchmarks.Movies;

/// <summary>
/// A device bridge whose every stored-size answer is larger than the one before, so that each running
/// download changes on every frame (the speed-sample path); every other call answers its kind's zero.
/// </summary>
internal sealed class GrowingSizeBridge : IJavaBridge
{
    private long _next;
    private long _bytes;

    public JavaHandle FindClass(string className) => new(++_next);

    public JavaHandle NewObject(JavaHandle javaClass, params ReadOnlySpan<JavaValue> args) => new(++_next);

    public JavaValue CallStatic(JavaHandle javaClass, string method, JavaValueKind returns, params ReadOnlySpan<JavaValue> args) =>
        Zero(returns);

    public JavaValue Call(JavaHandle javaObject, string method, JavaValueKind returns, params ReadOnlySpan<JavaValue> args) =>
        method == "queryDownloadedSize" ? JavaValue.From(_bytes += 4096) : Zero(returns);

    public void Release(JavaHandle handle)
    {
    }

    private JavaValue Zero(JavaValueKind kind) => kind switch
    {
        JavaValueKind.Object => JavaValue.From(new JavaHandle(++_next)),
        JavaValueKind.Long => JavaValue.From(0L),
        JavaValueKind.Int => JavaValue.From(0),
        JavaValueKind.Bool => JavaValue.From(false),
        JavaValueKind.String => JavaValue.From((string?)null),
        _ => JavaValue.Void,
    };
}
