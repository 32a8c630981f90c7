using System.Globalization;

namespace Quelmora.Engine.Platform.Java;

/// <summary>
/// One argument or result crossing the bridge: a Java String, boolean, int, long or object reference, or nothing.
/// Reading a value as another type than it holds throws <see cref="JavaBridgeException"/>.
/// </summary>
public readonly struct JavaValue : IEquatable<JavaValue>
{
    private readonly string? _text;
    private readonly long _number;
    private readonly object? _managed;

    private JavaValue(JavaValueKind kind, string? text, long number, object? managed)
    {
        Kind = kind;
        _text = text;
        _number = number;
        _managed = managed;
    }

    public JavaValueKind Kind { get; }

    /// <summary>No value (a void method's result).</summary>
    public static JavaValue Void => default;

    /// <summary>A Java String; null is a null String.</summary>
    public static JavaValue From(string? text) => new(JavaValueKind.String, text, 0, null);

    public static JavaValue From(bool value) => new(JavaValueKind.Bool, null, value ? 1 : 0, null);

    public static JavaValue From(int value) => new(JavaValueKind.Int, null, value, null);

    public static JavaValue From(long value) => new(JavaValueKind.Long, null, value, null);

    /// <summary>A Java object as a bridge handle.</summary>
    public static JavaValue From(JavaHandle handle) => new(JavaValueKind.Object, null, handle.Id, null);

    /// <summary>
    /// A Java object implemented in managed code; a bridge that serves managed classes turns it into a handle
    /// before its callers see it.
    /// </summary>
    public static JavaValue FromManaged(IJavaObject? obj) => new(JavaValueKind.Object, null, 0, obj);

    public static implicit operator JavaValue(string? text) => From(text);

    public static implicit operator JavaValue(bool value) => From(value);

    public static implicit operator JavaValue(int value) => From(value);

    public static implicit operator JavaValue(long value) => From(value);

    public static bool operator ==(JavaValue left, JavaValue right) => left.Equals(right);

    public static bool operator !=(JavaValue left, JavaValue right) => !left.Equals(right);

    public string? AsString() => Kind == JavaValueKind.String ? _text : throw WrongKind(JavaValueKind.String);

    public bool AsBool() => Kind == JavaValueKind.Bool ? _number != 0 : throw WrongKind(JavaValueKind.Bool);

    public int AsInt() => Kind == JavaValueKind.Int ? (int)_number : throw WrongKind(JavaValueKind.Int);

    public long AsLong() => Kind == JavaValueKind.Long ? _number : throw WrongKind(JavaValueKind.Long);

    public JavaHandle AsHandle() => Kind == JavaValueKind.Object && _managed == null
        ? new JavaHandle(_number)
        : throw WrongKind(JavaValueKind.Object);

    /// <summary>The managed object of a value made by <see cref="FromManaged"/>, or null.</summary>
    public IJavaObject? AsManaged() => Kind == JavaValueKind.Object ? _managed as IJavaObject : throw WrongKind(JavaValueKind.Object);

    /// <summary>True when this value is a managed object (see <see cref="FromManaged"/>).</summary>
    public bool IsManaged => _managed != null;

    public bool Equals(JavaValue other) =>
        Kind == other.Kind && _text == other._text && _number == other._number && ReferenceEquals(_managed, other._managed);

    public override bool Equals(object? obj) => obj is JavaValue v && Equals(v);

    public override int GetHashCode() => HashCode.Combine(Kind, _text, _number, _managed);

    /// <summary>Java-like rendering for call logs: "text", true, 17, 17L, @3, void.</summary>
    public override string ToString() => Kind switch
    {
        JavaValueKind.String => _text == null ? "null" : "\"" + _text + "\"",
        JavaValueKind.Bool => _number != 0 ? "true" : "false",
        JavaValueKind.Int => _number.ToString(CultureInfo.InvariantCulture),
        JavaValueKind.Long => _number.ToString(CultureInfo.InvariantCulture) + "L",
        JavaValueKind.Object => _managed != null ? "@" + _managed.GetType().Name : "@" + _number.ToString(CultureInfo.InvariantCulture),
        _ => "void",
    };

    private JavaBridgeException WrongKind(JavaValueKind wanted) => new($"Expected a Java {wanted}, got {Kind}.");
}
