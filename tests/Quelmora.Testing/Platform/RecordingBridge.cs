using Quelmora.Engine.Platform.Java;

namespace Quelmora.Testing.Platform;

/// <summary>
/// A bridge for tests: records every call in order and answers from a script. Every class is found; a
/// method returning an object answers with a new object of the same class (so a static "instance" works);
/// other unscripted results are the type's zero (null for a String).
/// </summary>
public sealed class RecordingBridge : IJavaBridge
{
    private readonly Dictionary<(string Class, string Method), Func<IReadOnlyList<JavaValue>, JavaValue>> _answers = [];
    private readonly Dictionary<long, (string ClassName, bool IsClass)> _handles = [];
    private readonly HashSet<string> _missingClasses = new(StringComparer.Ordinal);
    private long _next;

    /// <summary>Every call so far, oldest first.</summary>
    public List<JavaCall> Calls { get; } = [];

    /// <summary>Handles handed out and not released.</summary>
    public int LiveHandles => _handles.Count;

    /// <summary>Answers calls of <paramref name="method"/> on <paramref name="className"/> (static or instance) with <paramref name="result"/>.</summary>
    public RecordingBridge Answer(string className, string method, JavaValue result) =>
        Answer(className, method, _ => result);

    /// <summary>Answers calls of <paramref name="method"/> on <paramref name="className"/> by running <paramref name="answer"/> on the arguments.</summary>
    public RecordingBridge Answer(string className, string method, Func<IReadOnlyList<JavaValue>, JavaValue> answer)
    {
        _answers[(className, method)] = answer;
        return this;
    }

    /// <summary>Makes <see cref="FindClass"/> fail for <paramref name="className"/>, as a missing Java class does.</summary>
    public RecordingBridge Without(string className)
    {
        _missingClasses.Add(className);
        return this;
    }

    /// <summary>The calls to methods (static or instance) named <paramref name="method"/>.</summary>
    public IEnumerable<JavaCall> CallsTo(string method) => Calls.Where(c => c.Method == method);

    /// <inheritdoc />
    public JavaHandle FindClass(string className)
    {
        ArgumentNullException.ThrowIfNull(className);
        Calls.Add(new JavaCall(JavaCallKind.FindClass, className, string.Empty, [], JavaValueKind.Object));
        if (_missingClasses.Contains(className))
            throw new JavaBridgeException($"Java class {className} not found.");
        return Issue(className, isClass: true);
    }

    /// <inheritdoc />
    public JavaHandle NewObject(JavaHandle javaClass, params ReadOnlySpan<JavaValue> args)
    {
        var name = Lookup(javaClass, wantClass: true);
        Calls.Add(new JavaCall(JavaCallKind.NewObject, name, "<init>", args.ToArray(), JavaValueKind.Object));
        return Issue(name, isClass: false);
    }

    /// <inheritdoc />
    public JavaValue CallStatic(JavaHandle javaClass, string method, JavaValueKind returns, params ReadOnlySpan<JavaValue> args) =>
        Record(JavaCallKind.Static, Lookup(javaClass, wantClass: true), method, returns, args);

    /// <inheritdoc />
    public JavaValue Call(JavaHandle javaObject, string method, JavaValueKind returns, params ReadOnlySpan<JavaValue> args) =>
        Record(JavaCallKind.Instance, Lookup(javaObject, wantClass: false), method, returns, args);

    /// <inheritdoc />
    public void Release(JavaHandle handle)
    {
        if (_handles.Remove(handle.Id, out var entry))
            Calls.Add(new JavaCall(JavaCallKind.Release, entry.ClassName, string.Empty, [], JavaValueKind.Void));
    }

    private JavaValue Record(JavaCallKind kind, string className, string method, JavaValueKind returns, ReadOnlySpan<JavaValue> args)
    {
        ArgumentNullException.ThrowIfNull(method);
        var copy = args.ToArray();
        Calls.Add(new JavaCall(kind, className, method, copy, returns));
        if (returns == JavaValueKind.Void)
        {
            if (_answers.TryGetValue((className, method), out var sideEffect))
                sideEffect(copy);
            return JavaValue.Void;
        }
        if (_answers.TryGetValue((className, method), out var answer))
        {
            var result = answer(copy);
            if (result.Kind != returns)
                throw new JavaBridgeException($"{className}.{method} returned {result.Kind}, not {returns}.");
            return result;
        }
        return returns switch
        {
            JavaValueKind.String => JavaValue.From((string?)null),
            JavaValueKind.Bool => JavaValue.From(false),
            JavaValueKind.Int => JavaValue.From(0),
            JavaValueKind.Long => JavaValue.From(0L),
            _ => JavaValue.From(Issue(className, isClass: false)),
        };
    }

    private JavaHandle Issue(string className, bool isClass)
    {
        var handle = new JavaHandle(++_next);
        _handles[handle.Id] = (className, isClass);
        return handle;
    }

    private string Lookup(JavaHandle handle, bool wantClass)
    {
        if (!_handles.TryGetValue(handle.Id, out var entry) || entry.IsClass != wantClass)
            throw new JavaBridgeException($"Reference {handle.Id} is released or not a{(wantClass ? " class" : "n object")}.");
        return entry.ClassName;
    }
}
