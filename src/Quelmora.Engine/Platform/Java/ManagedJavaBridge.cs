namespace Quelmora.Engine.Platform.Java;

/// <summary>
/// A bridge whose Java classes are managed implementations registered under their Java names, so that code
/// written against the Java bridge runs unchanged where there is no Java. Missing classes fail loudly.
/// </summary>
public sealed class ManagedJavaBridge : IJavaBridge
{
    private readonly Dictionary<string, IJavaClass> _classes = new(StringComparer.Ordinal);
    private readonly Dictionary<long, object> _handles = [];
    private readonly Lock _gate = new();
    private long _nextHandle;

    /// <summary>Makes <paramref name="javaClass"/> findable under its <see cref="IJavaClass.ClassName"/> (replacing an earlier one).</summary>
    public void Register(IJavaClass javaClass)
    {
        ArgumentNullException.ThrowIfNull(javaClass);
        lock (_gate)
            _classes[javaClass.ClassName] = javaClass;
    }

    /// <summary>The references handed out and not yet released.</summary>
    public int LiveHandles
    {
        get
        {
            lock (_gate)
                return _handles.Count;
        }
    }

    /// <inheritdoc />
    public JavaHandle FindClass(string className)
    {
        ArgumentNullException.ThrowIfNull(className);
        IJavaClass? found;
        lock (_gate)
            _classes.TryGetValue(className, out found);
        return found == null
            ? throw new JavaBridgeException($"Java class {className} not found.")
            : Issue(found);
    }

    /// <inheritdoc />
    public JavaHandle NewObject(JavaHandle javaClass, params ReadOnlySpan<JavaValue> args)
    {
        var cls = Resolve<IJavaClass>(javaClass);
        var copy = args.ToArray();
        return Issue(Guard(cls.ClassName, "<init>", () => cls.NewObject(copy)));
    }

    /// <inheritdoc />
    public JavaValue CallStatic(JavaHandle javaClass, string method, JavaValueKind returns, params ReadOnlySpan<JavaValue> args)
    {
        ArgumentNullException.ThrowIfNull(method);
        var cls = Resolve<IJavaClass>(javaClass);
        var copy = args.ToArray();
        return Deliver(cls.ClassName, method, returns, Guard(cls.ClassName, method, () => cls.CallStatic(method, copy)));
    }

    /// <inheritdoc />
    public JavaValue Call(JavaHandle javaObject, string method, JavaValueKind returns, params ReadOnlySpan<JavaValue> args)
    {
        ArgumentNullException.ThrowIfNull(method);
        var obj = Resolve<IJavaObject>(javaObject);
        var copy = args.ToArray();
        string owner = obj.GetType().Name;
        return Deliver(owner, method, returns, Guard(owner, method, () => obj.Call(method, copy)));
    }

    /// <inheritdoc />
    public void Release(JavaHandle handle)
    {
        lock (_gate)
            _handles.Remove(handle.Id);
    }

    private JavaHandle Issue(object target)
    {
        lock (_gate)
        {
            var handle = new JavaHandle(++_nextHandle);
            _handles[handle.Id] = target;
            return handle;
        }
    }

    private T Resolve<T>(JavaHandle handle)
        where T : class
    {
        object? target;
        lock (_gate)
            _handles.TryGetValue(handle.Id, out target);
        return target as T
            ?? throw new JavaBridgeException(handle.IsNull
                ? "A call was made on a null reference."
                : $"Reference {handle.Id} is released or not a {(typeof(T) == typeof(IJavaClass) ? "class" : "object")}.");
    }

    // A managed result object becomes a handle; the kind must be what the caller asked for, as over JNI.
    private JavaValue Deliver(string owner, string method, JavaValueKind returns, JavaValue result)
    {
        if (returns == JavaValueKind.Void)
            return JavaValue.Void;
        if (result.Kind != returns)
            throw new JavaBridgeException($"{owner}.{method} returned {result.Kind}, not {returns}.");
        if (result.IsManaged)
            return JavaValue.From(Issue(result.AsManaged()!));
        return result;
    }

    // Exceptions thrown by a managed class stand for Java exceptions: they surface as bridge failures.
    private static T Guard<T>(string owner, string method, Func<T> call)
    {
        try
        {
            return call();
        }
        catch (JavaBridgeException)
        {
            throw;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            throw new JavaBridgeException($"{owner}.{method} threw {ex.GetType().Name}: {ex.Message}", ex);
        }
    }
}
