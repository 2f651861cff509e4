using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Treadstorm.Host;

/// <summary>Marks a shared, read-only resource (a material, a clip) that copies reference rather than duplicate.</summary>
public interface ISharedAsset { }

/// <summary>A field that the copy rules cannot handle; raised when a template is registered.</summary>
public sealed class TemplateCopyException(string message) : Exception(message);

/// <summary>
/// Copies public fields from one object to a fresh one of the same type, with compiled delegates
/// built once per type. References into the tree being copied are remapped through the context;
/// lists and arrays become new ones; plain data records are copied; everything else public is
/// assigned. Private fields are never touched, so they keep the values a fresh instance has.
/// </summary>
internal static class Copier
{
    internal sealed class Plan
    {
        public required Type Type;
        public Func<object>? Factory;
        public Action<object, object, CopyContext>? CopyFields;
        public string? Error;
    }

    private static readonly ConcurrentDictionary<Type, Plan> Plans = new();
    private static readonly MethodInfo RemapEntityMethod = typeof(CopyContext).GetMethod(nameof(CopyContext.RemapEntity))!;
    private static readonly MethodInfo RemapTransformMethod = typeof(CopyContext).GetMethod(nameof(CopyContext.RemapTransform))!;
    private static readonly MethodInfo RemapComponentMethod = typeof(CopyContext).GetMethod(nameof(CopyContext.RemapComponent))!;
    private static readonly MethodInfo DelegateMethod = typeof(CopyContext).GetMethod(nameof(CopyContext.RemapDelegate))!;
    private static readonly MethodInfo RecordMethod = typeof(CopyContext).GetMethod(nameof(CopyContext.CopyRecord))!;
    private static readonly MethodInfo ListMethod = typeof(CopyContext).GetMethod(nameof(CopyContext.CopyList))!;
    private static readonly MethodInfo ArrayMethod = typeof(CopyContext).GetMethod(nameof(CopyContext.CopyArray))!;

    public static Plan For(Type t) => Plans.GetOrAdd(t, Build);

    /// <summary>Throws a clear error naming the type and field if <paramref name="t"/> cannot be copied.</summary>
    public static void Validate(Type t)
    {
        var plan = For(t);
        if (plan.Error is not null) throw new TemplateCopyException(plan.Error);
    }

    internal enum Rule { Assign, Remap, Delegate, List, Array, Record, Invalid }

    internal static Rule Classify(Type ft, out string? why, HashSet<Type>? visiting = null)
    {
        why = null;
        if (ft.IsValueType || ft == typeof(string) || ft == typeof(Type)) return Rule.Assign;
        if (typeof(Delegate).IsAssignableFrom(ft)) return Rule.Delegate;
        if (typeof(ISharedAsset).IsAssignableFrom(ft)) return Rule.Assign;
        if (ft == typeof(Entity) || ft == typeof(Transform) || typeof(Component).IsAssignableFrom(ft)) return Rule.Remap;
        if (ft == typeof(object))
        {
            // Anything could be in it, so no copy rule is safe; say so now rather than mid-game.
            why = "a field of type object has no copy rule; give it the type it holds";
            return Rule.Invalid;
        }
        if (ft.IsArray)
        {
            var el = ft.GetElementType()!;
            if (ft.GetArrayRank() != 1) { why = "multi-dimensional arrays are not copied"; return Rule.Invalid; }
            return ElementOk(el, out why, visiting) ? Rule.Array : Rule.Invalid;
        }
        if (ft.IsGenericType && ft.GetGenericTypeDefinition() == typeof(List<>))
        {
            return ElementOk(ft.GetGenericArguments()[0], out why, visiting) ? Rule.List : Rule.Invalid;
        }
        if (ft.IsClass && !ft.IsAbstract && ft.GetConstructor(Type.EmptyTypes) is not null
            && !typeof(System.Collections.IEnumerable).IsAssignableFrom(ft))
        {
            // A plain data record: every public field must be copyable in turn.
            visiting ??= new HashSet<Type>();
            if (!visiting.Add(ft)) return Rule.Record;
            foreach (var f in PublicFields(ft))
                if (Classify(f.FieldType, out var inner, visiting) == Rule.Invalid)
                {
                    why = $"its field '{f.Name}' of type {Nice(f.FieldType)} cannot be copied ({inner})";
                    return Rule.Invalid;
                }
            return Rule.Record;
        }
        why = ft.IsInterface || ft.IsAbstract
            ? "interfaces and abstract types have no copy rule; use a concrete record, a component or a list"
            : "only values, strings, entities, transforms, components, lists, arrays, delegates, shared assets and plain records with a parameterless constructor are copied";
        return Rule.Invalid;
    }

    private static bool ElementOk(Type el, out string? why, HashSet<Type>? visiting)
    {
        var r = Classify(el, out why, visiting);
        if (r is Rule.List or Rule.Array) { why = "collections of collections are not copied"; return false; }
        return r != Rule.Invalid;
    }

    private static IEnumerable<FieldInfo> PublicFields(Type t) =>
        t.GetFields(BindingFlags.Instance | BindingFlags.Public).Where(f => !f.IsInitOnly && !f.IsLiteral);

    private static Plan Build(Type t)
    {
        var plan = new Plan { Type = t };
        var ctor = t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (ctor is null || t.IsAbstract)
        {
            plan.Error = $"{Nice(t)} cannot be copied: it needs a parameterless constructor";
            return plan;
        }
        plan.Factory = Expression.Lambda<Func<object>>(Expression.Convert(Expression.New(ctor), typeof(object))).Compile();

        var src = Expression.Parameter(typeof(object), "src");
        var dst = Expression.Parameter(typeof(object), "dst");
        var ctx = Expression.Parameter(typeof(CopyContext), "ctx");
        var s = Expression.Variable(t, "s");
        var d = Expression.Variable(t, "d");
        var body = new List<Expression>
        {
            Expression.Assign(s, Expression.Convert(src, t)),
            Expression.Assign(d, Expression.Convert(dst, t)),
        };
        foreach (var f in PublicFields(t))
        {
            var rule = Classify(f.FieldType, out var why);
            if (rule == Rule.Invalid)
            {
                plan.Error = $"field '{f.Name}' of {Nice(t)} (type {Nice(f.FieldType)}) cannot be copied: {why}";
                return plan;
            }
            var from = Expression.Field(s, f);
            Expression value = rule switch
            {
                Rule.Assign => from,
                Rule.Remap => RemapCall(ctx, from, f.FieldType),
                Rule.Delegate => Expression.Convert(Expression.Call(ctx, DelegateMethod, Expression.Convert(from, typeof(Delegate))), f.FieldType),
                Rule.Record => Expression.Convert(Expression.Call(ctx, RecordMethod, Expression.Convert(from, typeof(object))), f.FieldType),
                Rule.List => Expression.Call(ctx, ListMethod.MakeGenericMethod(f.FieldType.GetGenericArguments()[0]), from),
                Rule.Array => Expression.Call(ctx, ArrayMethod.MakeGenericMethod(f.FieldType.GetElementType()!), from),
                _ => throw new InvalidOperationException(),
            };
            body.Add(Expression.Assign(Expression.Field(d, f), value));
        }
        plan.CopyFields = Expression.Lambda<Action<object, object, CopyContext>>(
            Expression.Block(new[] { s, d }, body), src, dst, ctx).Compile();
        return plan;
    }

    private static Expression RemapCall(Expression ctx, Expression from, Type ft)
    {
        if (ft == typeof(Entity)) return Expression.Call(ctx, RemapEntityMethod, from);
        if (ft == typeof(Transform)) return Expression.Call(ctx, RemapTransformMethod, from);
        return Expression.Convert(Expression.Call(ctx, RemapComponentMethod, Expression.Convert(from, typeof(Component))), ft);
    }

    internal static string Nice(Type t)
    {
        if (!t.IsGenericType) return t.Name;
        var name = t.Name[..t.Name.IndexOf('`')];
        return $"{name}<{string.Join(", ", t.GetGenericArguments().Select(Nice))}>";
    }
}

/// <summary>The state of one copy. Entities, transforms and components of the source tree carry a
/// link to their copy stamped with the copy's number, so remapping a reference is a field read
/// rather than a dictionary lookup; only records shared inside one copy go through a map.</summary>
internal sealed class CopyContext
{
    private static int _lastEpoch;
    private readonly Dictionary<object, object> _records = new(ReferenceEqualityComparer.Instance);

    /// <summary>The number of the copy under way (unique across worlds, so stale stamps never match).</summary>
    public int Epoch { get; private set; }

    public void Begin() => Epoch = Interlocked.Increment(ref _lastEpoch);

    public void End()
    {
        _records.Clear();
        Epoch = 0;
    }

    public Entity? RemapEntity(Entity? source) =>
        source is not null && source.CopyEpoch == Epoch ? source.CopyTwin : source;

    public Transform? RemapTransform(Transform? source) =>
        source is not null && source.CopyEpoch == Epoch ? source.CopyTwin : source;

    public Component? RemapComponent(Component? source) =>
        source is not null && source.CopyEpoch == Epoch ? source.CopyTwin : source;

    /// <summary>A delegate bound to something in the copied tree (a button's action on a component
    /// of the same screen) is bound to the copy's counterpart; other delegates are shared.</summary>
    public Delegate? RemapDelegate(Delegate? source)
    {
        if (source is null) return null;
        if (source.HasSingleTarget) return RemapSingle(source);
        Delegate? result = null;
        bool changed = false;
        foreach (var d in source.GetInvocationList())
        {
            var r = RemapSingle(d);
            changed |= !ReferenceEquals(r, d);
            result = Delegate.Combine(result, r);
        }
        return changed ? result : source;
    }

    private Delegate RemapSingle(Delegate d)
    {
        object? target = d.Target;
        object? mapped = target switch
        {
            Component c => RemapComponent(c),
            Entity e => RemapEntity(e),
            Transform t => RemapTransform(t),
            _ => target,
        };
        return ReferenceEquals(mapped, target) ? d : Delegate.CreateDelegate(d.GetType(), mapped, d.Method);
    }

    public object? CopyRecord(object? source)
    {
        if (source is null) return null;
        if (_records.TryGetValue(source, out var done)) return done;
        var plan = Copier.For(source.GetType());
        if (plan.Error is not null) throw new TemplateCopyException(plan.Error);
        var copy = plan.Factory!();
        _records[source] = copy;
        plan.CopyFields!(source, copy, this);
        return copy;
    }

    public List<T>? CopyList<T>(List<T>? source)
    {
        if (source is null) return null;
        var list = new List<T>(source.Count);
        var rule = ElementRule<T>.Value;
        if (rule == Copier.Rule.Assign)
        {
            list.AddRange(source);
            return list;
        }
        for (int i = 0; i < source.Count; i++) list.Add(Element(source[i], rule));
        return list;
    }

    public T[]? CopyArray<T>(T[]? source)
    {
        if (source is null) return null;
        var arr = new T[source.Length];
        var rule = ElementRule<T>.Value;
        if (rule == Copier.Rule.Assign)
        {
            source.AsSpan().CopyTo(arr);
            return arr;
        }
        for (int i = 0; i < arr.Length; i++) arr[i] = Element(source[i], rule);
        return arr;
    }

    private T Element<T>(T item, Copier.Rule rule) => rule switch
    {
        Copier.Rule.Remap => item switch
        {
            Entity e => (T)(object)RemapEntity(e)!,
            Transform t => (T)(object)RemapTransform(t)!,
            Component c => (T)(object)RemapComponent(c)!,
            _ => item,
        },
        Copier.Rule.Delegate => (T)(object?)RemapDelegate(item as Delegate)!,
        Copier.Rule.Record => (T)CopyRecord(item)!,
        Copier.Rule.List or Copier.Rule.Array => throw new TemplateCopyException($"nested collections of {typeof(T).Name} are not copied"),
        _ => item,
    };

    private static class ElementRule<T>
    {
        public static readonly Copier.Rule Value = Copier.Classify(typeof(T), out _);
    }
}
