using System.Collections;
using System.Collections.Frozen;
using System.Reflection;
using System.Runtime.CompilerServices;
using Quelmora.Engine.Core;
using Quelmora.Library.Scenes;

namespace Quelmora.Library.Tests;

/// <summary>
/// Library and Engine keep no mutable static state outside the run scope: every value that lives for a run
/// hangs off <see cref="AppRun"/>. A static field must be const, or readonly and hold no mutable collection
/// and no ambient holder.
/// </summary>
public sealed class NoLooseStaticStateTests
{
    // The only static fields allowed to hold changing state, each with its reason.
    private static readonly FrozenSet<string> Allowed = new[]
    {
        // The current run itself: per flow, set by the composition and by the runtime around its frames.
        "Quelmora.Library.Scenes.AppRun._current",
    }.ToFrozenSet(StringComparer.Ordinal);

    [Fact]
    public void Library_and_engine_hold_no_mutable_static_state_outside_the_run()
    {
        var loose = new[] { typeof(AppRun).Assembly, typeof(Runtime).Assembly }
            .SelectMany(a => a.GetTypes())
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Select(f => (Field: f, Name: f.DeclaringType!.FullName + "." + f.Name, Reason: Looseness(f)))
            .Where(x => x.Reason != null && !Allowed.Contains(x.Name))
            .Select(x => $"{x.Name} ({x.Field.FieldType.Name}): {x.Reason}")
            .Order(StringComparer.Ordinal)
            .ToList();

        Assert.True(loose.Count == 0,
            "Mutable static state outside the run scope (move it onto AppRun):" + Environment.NewLine + string.Join(Environment.NewLine, loose));
    }

    [Fact]
    public void Every_allowed_field_still_exists()
    {
        var names = new[] { typeof(AppRun).Assembly, typeof(Runtime).Assembly }
            .SelectMany(a => a.GetTypes())
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Select(f => f.DeclaringType!.FullName + "." + f.Name)
            .ToHashSet(StringComparer.Ordinal);

        Assert.All(Allowed, name => Assert.Contains(name, names));
    }

    /// <summary>Why <paramref name="field"/> is mutable static state, or null when it is not.</summary>
    private static string? Looseness(FieldInfo field)
    {
        if (field.IsLiteral)
            return null;
        if (!field.IsInitOnly)
        {
            // The compiler's caches of lambda and method-group delegates ("<>c", "<>O"): each slot is written
            // once with an equal delegate and never read as state.
            var declaring = field.DeclaringType!;
            bool delegateCache = declaring.IsDefined(typeof(CompilerGeneratedAttribute))
                && (field.Name.StartsWith("<>9__", StringComparison.Ordinal) || declaring.Name == "<>O")
                && typeof(Delegate).IsAssignableFrom(field.FieldType);
            return delegateCache ? null : "not readonly";
        }
        if (IsAmbientHolder(field.FieldType))
            return "readonly, but holds ambient state";
        if (IsMutableCollectionType(field.FieldType))
            return "readonly, but its type is a mutable collection";
        if (field.DeclaringType!.ContainsGenericParameters)
            return null;
        var value = field.GetValue(null);
        return value != null && IsMutableCollection(value) ? $"readonly, but holds a mutable {value.GetType().Name}" : null;
    }

    private static bool IsAmbientHolder(Type type) =>
        type.IsGenericType && type.GetGenericTypeDefinition() is var d
        && (d == typeof(AsyncLocal<>) || d == typeof(ThreadLocal<>) || d == typeof(StrongBox<>) || d == typeof(ConditionalWeakTable<,>));

    // What the field's declared type lets anyone change: arrays and concrete collection classes that are not read-only.
    private static bool IsMutableCollectionType(Type type)
    {
        if (type.IsArray)
            return true;
        if (type.IsInterface || type.IsAbstract || !typeof(IEnumerable).IsAssignableFrom(type) || type == typeof(string))
            return false;
        return type.Namespace is "System.Collections" or "System.Collections.Generic" or "System.Collections.Concurrent" or "System.Collections.ObjectModel"
            && !type.Name.StartsWith("ReadOnly", StringComparison.Ordinal);
    }

    // What the value lets anyone change through a cast: an array, or any collection that does not call itself read-only.
    private static bool IsMutableCollection(object value)
    {
        if (value is Array)
            return true;
        if (value is IList list)
            return !list.IsReadOnly;
        if (value is IDictionary dictionary)
            return !dictionary.IsReadOnly;
        foreach (var face in value.GetType().GetInterfaces())
        {
            if (face.IsGenericType && face.GetGenericTypeDefinition() == typeof(ICollection<>))
                return !(bool)face.GetProperty(nameof(ICollection<int>.IsReadOnly))!.GetValue(value)!;
        }
        return false;
    }
}
