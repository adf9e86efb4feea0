using System.Collections;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;
using Brambleton.Engine;
using Tolmar.Core;

namespace Brambleton.Tests.Foundation;

/// <summary>
/// Every mutable static of the engine and the game goes back to its fresh value in <see cref="GameStatics.ResetAll"/>,
/// or says why it is kept. Each is found by reflection, changed by the test, and looked at again after one reset, so
/// a static added anywhere without a reset fails here. Mutable means: any static field that is not read-only
/// (properties' and events' backing fields too), and read-only ones holding a collection that can grow or a
/// random source. Read-only arrays are tables of constants and are not changed.
/// </summary>
public sealed class StaticsResetTests : IDisposable
{
    private static readonly Assembly[] Assemblies = { typeof(GameLoop).Assembly, typeof(GameStatics).Assembly };

    /// <summary>Objects used as keys of weak tables, kept alive while the test looks.</summary>
    private readonly List<object> _alive = new();

    public void Dispose() => GameStatics.ResetAll();

    [Fact]
    public void EveryMutableStatic_IsPutBackByTheReset_OrMarkedAsKeptWithAReason()
    {
        var fields = MutableStatics().ToList();
        Assert.Contains(fields, f => f.Name == "Ids" && f.DeclaringType == typeof(Tolmar.Modules.Processes.Process));

        var problems = new List<string>();
        foreach (var field in fields)
        {
            if (Kept(field) is { } reason)
            {
                if (string.IsNullOrWhiteSpace(reason))
                {
                    problems.Add($"{Name(field)} is kept without a reason");
                }

                continue;
            }

            GameStatics.ResetAll();
            object? fresh = Look(field);
            object? original = field.GetValue(null);
            string? changed;
            try
            {
                changed = Change(field);
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or TargetInvocationException or NotSupportedException)
            {
                changed = "the test could not change it: " + e.Message;
            }

            if (changed is not null)
            {
                problems.Add($"{Name(field)}: {changed}");
                continue;
            }

            try
            {
                GameStatics.ResetAll();
            }
            catch (Exception e)
            {
                problems.Add($"{Name(field)}: the reset fails on the changed value: {e.GetType().Name} at {e.StackTrace?.Split('\n')[0].Trim()}");
                if (!field.IsInitOnly)
                {
                    field.SetValue(null, original);
                }

                GameStatics.ResetAll();
                continue;
            }

            object? after = Look(field);
            if (!Equals(fresh, after))
            {
                problems.Add($"{Name(field)} is not reset (fresh {fresh ?? "null"}, after the reset {after ?? "null"})");
            }
        }

        Assert.True(problems.Count == 0, "Statics the reset does not cover (reset them in GameStatics.ResetAll or mark them [KeptOnReset(\"why\")]):\n" + string.Join("\n", problems));
    }

    /// <summary>The static fields that can hold state, of every type of both assemblies, generic ones as they are
    /// used.</summary>
    private static IEnumerable<FieldInfo> MutableStatics()
    {
        var types = Assemblies.SelectMany(a => a.GetTypes()).ToList();
        var closed = types
            .SelectMany(t => BaseTypes(t).Where(b => b.IsConstructedGenericType && Assemblies.Contains(b.Assembly)))
            .Distinct();
        foreach (var type in types.Where(t => !t.ContainsGenericParameters).Concat(closed))
        {
            if (IsGenerated(type))
            {
                continue;
            }

            foreach (var field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (field.IsLiteral)
                {
                    continue;
                }

                if (!field.IsInitOnly || (!ReadOnlyByType(field.FieldType) && HoldsState(field.GetValue(null))))
                {
                    yield return field;
                }
            }
        }
    }

    private static IEnumerable<Type> BaseTypes(Type t)
    {
        for (var b = t.BaseType; b is not null; b = b.BaseType)
        {
            yield return b;
        }
    }

    private static bool IsGenerated(Type t) =>
        t.IsDefined(typeof(CompilerGeneratedAttribute)) || t.Name.StartsWith('<')
        || (t.DeclaringType is { } outer && IsGenerated(outer));

    /// <summary>A field declared as a read-only view (<c>IReadOnlyList</c>, <c>IEnumerable</c>) is not changed
    /// through it.</summary>
    private static bool ReadOnlyByType(Type declared) =>
        declared.IsInterface && !typeof(ICollection).IsAssignableFrom(declared)
        && !declared.GetInterfaces().Append(declared).Any(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(ICollection<>));

    private static bool HoldsState(object? value) => value switch
    {
        null or Array => false,
        Random or System.Diagnostics.Stopwatch => true,
        _ when IsWeakTable(value.GetType()) => true,
        _ => GrowableCount(value) is not null,
    };

    private static bool IsWeakTable(Type t) => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(ConditionalWeakTable<,>);

    /// <summary>The number of items of a collection that can grow; null for anything else.</summary>
    private static int? GrowableCount(object value)
    {
        var generic = value.GetType().GetInterfaces().FirstOrDefault(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(ICollection<>));
        if (generic is not null)
        {
            bool readOnly = (bool)generic.GetProperty(nameof(ICollection<int>.IsReadOnly))!.GetValue(value)!;
            return readOnly ? null : (int)generic.GetProperty(nameof(ICollection<int>.Count))!.GetValue(value)!;
        }

        return value is ICollection c ? c.Count : null;
    }

    /// <summary>The reason of a <see cref="KeptOnResetAttribute"/> on the field or on the property or event it
    /// backs; null when there is none.</summary>
    private static string? Kept(FieldInfo field)
    {
        var type = field.DeclaringType!;
        const BindingFlags all = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        string name = field.Name.StartsWith('<') ? field.Name[1..field.Name.IndexOf('>')] : field.Name;
        MemberInfo?[] members = { field, type.GetProperty(name, all), type.GetEvent(name, all) };
        return members.Select(m => m?.GetCustomAttribute<KeptOnResetAttribute>()).FirstOrDefault(a => a is not null)?.Reason;
    }

    private static string Name(FieldInfo f) => $"{f.DeclaringType!.FullName}.{f.Name}";

    /// <summary>What the check compares: a value as it is, a reference by whether it is set and its type, a
    /// collection by its count.</summary>
    private static object? Look(FieldInfo field)
    {
        object? value = field.GetValue(null);
        return value switch
        {
            null => null,
            _ when field.IsInitOnly => IsWeakTable(value.GetType()) ? ((IEnumerable)value).Cast<object>().Count() : GrowableCount(value) ?? (object)value.GetType(),
            string or ValueType => value,
            _ => value.GetType(),
        };
    }

    /// <summary>Gives the field another value, or adds to the collection it holds; the reason when it cannot.</summary>
    private string? Change(FieldInfo field)
    {
        object? value = field.GetValue(null);
        if (field.IsInitOnly)
        {
            return value is null ? "read-only and empty" : AddTo(value);
        }

        object? other = value is null ? Make(field.FieldType) : Other(value, field.FieldType);
        if (other is null && value is null)
        {
            return $"no value of {field.FieldType.Name} could be made";
        }

        field.SetValue(null, other);
        return null;
    }

    private string? AddTo(object collection)
    {
        var type = collection.GetType();
        var args = type.IsGenericType ? type.GetGenericArguments() : Type.EmptyTypes;
        if (collection is IDictionary d && args.Length == 2)
        {
            d.Add(NewKey(args[0], d), Make(args[1]));
            return null;
        }

        if (collection is IList l && args.Length == 1)
        {
            l.Add(Make(args[0]));
            return null;
        }

        string[] adders = { "Add", "Enqueue", "Push" };
        var add = type.GetMethods().FirstOrDefault(m => adders.Contains(m.Name) && m.GetParameters().Length == args.Length);
        if (add is null)
        {
            return $"no way to add to a {type.Name}";
        }

        add.Invoke(collection, args.Select(a => Make(a)).ToArray());
        return null;
    }

    /// <summary>A key the dictionary does not hold yet.</summary>
    private object NewKey(Type type, IDictionary d)
    {
        if (type.IsEnum || type == typeof(int) || type == typeof(long))
        {
            for (long n = 100_000; ; n++)
            {
                object key = type.IsEnum ? Enum.ToObject(type, n) : Convert.ChangeType(n, type, System.Globalization.CultureInfo.InvariantCulture);
                if (!d.Contains(key))
                {
                    return key;
                }
            }
        }

        return Make(type) ?? throw new InvalidOperationException("no key of " + type.Name + " could be made");
    }

    /// <summary>A value unlike <paramref name="value"/>: null for a reference, the next number, the other flag.</summary>
    private object? Other(object value, Type declared)
    {
        if (!declared.IsValueType)
        {
            return null;
        }

        if (Nullable.GetUnderlyingType(declared) is not null)
        {
            return null;
        }

        return value switch
        {
            bool b => !b,
            int i => i + 1,
            long i => i + 1,
            float x => x + 1,
            double x => x + 1,
            DateTime t => t.AddTicks(1),
            TimeSpan t => t + TimeSpan.FromTicks(1),
            Enum e => Enum.ToObject(declared, Convert.ToInt64(e, System.Globalization.CultureInfo.InvariantCulture) + 1),
            _ => ChangedStruct(value),
        };
    }

    /// <summary>A copy of a struct with its first number or flag changed.</summary>
    private object ChangedStruct(object value)
    {
        var copy = value;
        foreach (var f in value.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            object? inner = f.GetValue(copy);
            if (inner is not null && f.FieldType.IsValueType && Other(inner, f.FieldType) is { } changed)
            {
                f.SetValue(copy, changed);
                return copy;
            }
        }

        return copy;
    }

    /// <summary>An object built by one of its constructors from values made up for its parameters.</summary>
    private object? Construct(Type type, int depth)
    {
        if (depth == 0 || typeof(Behaviour).IsAssignableFrom(type))
        {
            return null;
        }

        foreach (var ctor in type.GetConstructors(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic).OrderBy(c => c.GetParameters().Length))
        {
            try
            {
                return ctor.Invoke(ctor.GetParameters().Select(p => Make(p.ParameterType, depth - 1)).ToArray());
            }
            catch (Exception e) when (e is TargetInvocationException or ArgumentException or MemberAccessException)
            {
            }
        }

        return null;
    }

    /// <summary>Some value of a type: a text, a do-nothing delegate, a default value, or an object of the type (or
    /// of a type of ours that implements it) made without running its constructor.</summary>
    private object? Make(Type type) => Make(type, 3);

    private object? Make(Type type, int depth)
    {
        if (type == typeof(string))
        {
            return "changed by the test " + Guid.NewGuid();
        }

        if (Nullable.GetUnderlyingType(type) is { } underlying)
        {
            return Activator.CreateInstance(underlying);
        }

        if (type.IsValueType)
        {
            return Activator.CreateInstance(type);
        }

        if (type == typeof(Type))
        {
            return typeof(StaticsResetTests);
        }

        if (typeof(Delegate).IsAssignableFrom(type))
        {
            var invoke = type.GetMethod("Invoke")!;
            var parameters = invoke.GetParameters().Select(p => Expression.Parameter(p.ParameterType)).ToArray();
            return Expression.Lambda(type, Expression.Default(invoke.ReturnType), parameters).Compile();
        }

        var concrete = type.IsAbstract || type.IsInterface
            ? Assemblies.Append(GetType().Assembly).SelectMany(a => a.GetTypes()).FirstOrDefault(t => !t.IsAbstract && !t.ContainsGenericParameters && type.IsAssignableFrom(t))
            : type;
        if (concrete is null)
        {
            return null;
        }

        object made = Construct(concrete, depth) ?? RuntimeHelpers.GetUninitializedObject(concrete);
        _alive.Add(made);
        return made;
    }
}
