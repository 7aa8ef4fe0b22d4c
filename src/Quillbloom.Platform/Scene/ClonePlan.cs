using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;
using Quillbloom.Platform.Loop;
using Quillbloom.Platform.Tweening;

namespace Quillbloom.Platform.Scene;

/// <summary>
/// What a clone does with each field of a component type, worked out by reflection once per type:
/// only the fields that need more than the member-wise copy are listed, each with the copier its
/// declared type calls for. See <see cref="Node.Clone"/> for the rule.
/// </summary>
internal sealed class ClonePlan
{
    private const BindingFlags InstanceFields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly ConcurrentDictionary<Type, ClonePlan> Plans = new();

    private readonly FieldInfo[] _fields;
    private readonly ValueCopier[] _copiers;

    private ClonePlan(FieldInfo[] fields, ValueCopier[] copiers)
    {
        _fields = fields;
        _copiers = copiers;
    }

    /// <summary>The plan of a component type.</summary>
    public static ClonePlan For([DynamicallyAccessedMembers(Component.ReflectedMembers)] Type componentType) =>
        Plans.TryGetValue(componentType, out var plan) ? plan : Plans.GetOrAdd(componentType, Build(componentType));

    /// <summary>
    /// What a clone holds in place of <paramref name="value"/>, an object hung on a node of the
    /// cloned tree: a reference into the tree is remapped, and any other object is copied
    /// member-wise with its fields treated as a component's are (a string or an immutable value
    /// is shared).
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = "What a node carries is an object of the app's own builders, whose assemblies a trimmed build keeps whole.")]
    public static object CopyOf(object value, CloneMap map)
    {
        var type = value.GetType();
        var copier = ValueCopier.For(type);
        if (copier != ValueCopier.Keep || type.IsValueType || value is string) return copier.Copy(value, map)!;
        var copy = MemberwiseCopy(value);
        For(type).Apply(copy, map);
        return copy;
    }

    private static readonly Func<object, object> MemberwiseCopy =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!.CreateDelegate<Func<object, object>>();

    /// <summary>Points the fields of a fresh member-wise copy at what the copy should hold.</summary>
    public void Apply(object copy, CloneMap map)
    {
        for (var i = 0; i < _fields.Length; i++)
        {
            var value = _fields[i].GetValue(copy);
            if (value is null) continue;
            _fields[i].SetValue(copy, _copiers[i].Copy(value, map));
        }
    }

    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Every base type up to Component derives from Component, whose reflected members every derived type keeps.")]
    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = "Every base type up to Component derives from Component, whose reflected members every derived type keeps.")]
    private static ClonePlan Build([DynamicallyAccessedMembers(Component.ReflectedMembers)] Type type)
    {
        var fields = new List<FieldInfo>();
        var copiers = new List<ValueCopier>();
        // Component's own fields (its node, its lifecycle flags) are set by the clone itself.
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var field in t.GetFields(InstanceFields))
            {
                var copier = IsEventField(t, field) ? ValueCopier.Fresh : ValueCopier.For(field.FieldType);
                if (!copier.NeedsWork) continue;
                fields.Add(field);
                copiers.Add(copier);
            }
        }
        return new ClonePlan([.. fields], [.. copiers]);
    }

    /// <summary>
    /// The collections of value types that the fields of <paramref name="componentType"/> hold,
    /// directly or inside the structs, arrays and collections they hold, that are not named in
    /// <see cref="ClonedCollections"/>: a clone in a build compiled ahead of time could not copy them.
    /// </summary>
    internal static IReadOnlyCollection<Type> UnnamedCollections([DynamicallyAccessedMembers(Component.ReflectedMembers)] Type componentType)
    {
        var seen = new HashSet<Type>();
        var unnamed = new HashSet<Type>();
        foreach (var field in AllFields(componentType)) Walk(field.FieldType, seen, unnamed);
        return unnamed;
    }

    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Every base type up to Component derives from Component, whose reflected members every derived type keeps.")]
    private static IEnumerable<FieldInfo> AllFields([DynamicallyAccessedMembers(Component.ReflectedMembers)] Type type)
    {
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var field in t.GetFields(InstanceFields)) yield return field;
        }
    }

    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "The app's own assemblies are kept whole in a trimmed build, so the structs their components hold keep their fields.")]
    private static void Walk(Type type, HashSet<Type> seen, HashSet<Type> unnamed)
    {
        if (!seen.Add(type)) return;
        if (Nullable.GetUnderlyingType(type) is { } underlying)
        {
            Walk(underlying, seen, unnamed);
            return;
        }
        if (type.IsArray)
        {
            Walk(type.GetElementType()!, seen, unnamed);
            return;
        }
        if (type.IsGenericType && ValueCopier.IsCollection(type.GetGenericTypeDefinition()))
        {
            var args = type.GetGenericArguments();
            if (args.Any(a => a.IsValueType) && !ValueCopier.IsNamed(type)) unnamed.Add(type);
            foreach (var a in args) Walk(a, seen, unnamed);
            return;
        }
        if (type.IsValueType && !type.IsPrimitive && !type.IsEnum)
        {
            foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)) Walk(field.FieldType, seen, unnamed);
        }
    }

    // An event's handlers are closures over the original's objects, as a callback list's are.
    private static bool IsEventField([DynamicallyAccessedMembers(Component.ReflectedMembers)] Type declaring, FieldInfo field) =>
        typeof(Delegate).IsAssignableFrom(field.FieldType) && declaring.GetEvent(field.Name, InstanceFields) != null;
}

/// <summary>Copies one value of a cloned component's field into what the copy holds.</summary>
internal abstract class ValueCopier
{
    private static readonly Dictionary<Type, ValueCopier> ByType = new();
    private static readonly HashSet<Type> Building = new();
    private static readonly object Gate = new();

    /// <summary>Values that are shared as they are: numbers, strings, assets, immutable records, any other object.</summary>
    public static readonly ValueCopier Keep = new KeepCopier();

    /// <summary>Handler lists: the copy starts with an empty one of the same type.</summary>
    public static readonly ValueCopier Fresh = new FreshCopier();

    /// <summary>False when the member-wise copy already holds the right value.</summary>
    public virtual bool NeedsWork => true;

    /// <summary>The value the copy holds in place of <paramref name="value"/> (never none).</summary>
    public abstract object? Copy(object value, CloneMap map);

    /// <summary>The copier for values of <paramref name="type"/>, built once.</summary>
    public static ValueCopier For(Type type)
    {
        lock (Gate)
        {
            if (ByType.TryGetValue(type, out var known)) return known;
            // A struct that holds a list of itself: decide at run time rather than loop here.
            if (!Building.Add(type)) return new DynamicCopier();
            try
            {
                var copier = Create(type);
                ByType[type] = copier;
                return copier;
            }
            finally
            {
                Building.Remove(type);
            }
        }
    }

    private static ValueCopier Create(Type type)
    {
        if (type.IsPrimitive || type.IsEnum || type.IsPointer || type == typeof(string)) return Keep;
        if (typeof(Component).IsAssignableFrom(type) || type == typeof(Node) || type == typeof(RectTransform)) return new RemapCopier();
        if (type == typeof(Sequence) || type == typeof(Tween)) return new ClearCopier();
        if (IsCallbackList(type)) return Fresh;
        if (typeof(Delegate).IsAssignableFrom(type)) return new DelegateCopier();
        if (Nullable.GetUnderlyingType(type) is { } underlying) return For(underlying);
        if (type.IsArray) return type.GetArrayRank() == 1 ? new ArrayCopier(For(type.GetElementType()!)) : new ShallowArrayCopier();
        if (type.IsGenericType)
        {
            var definition = type.GetGenericTypeDefinition();
            var args = type.GetGenericArguments();
            if (definition == typeof(List<>)) return Generic(type, typeof(ListCopier<>), args);
            if (definition == typeof(HashSet<>)) return Generic(type, typeof(SetCopier<>), args);
            if (definition == typeof(Dictionary<,>)) return Generic(type, typeof(DictionaryCopier<,>), args);
        }
        if (type.IsValueType) return StructCopier.Plan(type);
        // A field typed as object or an interface can hold anything: look at the value itself.
        if (type == typeof(object) || type.IsInterface) return new DynamicCopier();
        return Keep;
    }

    private static bool IsCallbackList(Type type)
    {
        for (var t = type; t != null; t = t.BaseType)
        {
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(CallbackList<>)) return true;
        }
        return false;
    }

    /// <summary>
    /// Copiers of collections of value types made by name (see <see cref="ClonedCollections"/>): a
    /// build compiled ahead of time has no code for a copier that nothing names, so it cannot make
    /// one for such a collection when a clone first meets it.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, Func<ValueCopier[], ValueCopier>> Named = new();

    /// <summary>True to make collection copiers only from <see cref="Named"/> or over reference types, as a build compiled ahead of time does.</summary>
    internal static bool AsCompiledAhead { get; set; } = !RuntimeFeature.IsDynamicCodeSupported;

    internal static void Name(Type collection, Func<ValueCopier[], ValueCopier> make) => Named[collection] = make;

    internal static bool IsNamed(Type collection) => Named.ContainsKey(collection);

    /// <summary>The collection types a clone copies element by element (rather than keeps).</summary>
    internal static bool IsCollection(Type definition) =>
        definition == typeof(List<>) || definition == typeof(HashSet<>) || definition == typeof(Dictionary<,>);

    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = "Made at run time only over reference types, whose shared code is compiled ahead of time, or where code can be made at run time; collections of value types are named ahead of time.")]
    [UnconditionalSuppressMessage("Trimming", "IL2055", Justification = "The copier types are named here and keep their constructors; their arguments are the field types of the components being cloned.")]
    private static ValueCopier Generic(Type collection, [DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicConstructors)] Type copier, Type[] args)
    {
        var elementCopiers = args.Select(For).ToArray();
        if (Named.TryGetValue(collection, out var make)) return make(elementCopiers);
        if (AsCompiledAhead && args.Any(a => a.IsValueType))
        {
            throw new NotSupportedException(
                $"a clone cannot copy a {collection} field: collections of value types in components are named in ClonedCollections ahead of time");
        }
        return (ValueCopier)Activator.CreateInstance(copier.MakeGenericType(args), elementCopiers.Select(c => (object)c).ToArray())!;
    }

    private sealed class KeepCopier : ValueCopier
    {
        public override bool NeedsWork => false;
        public override object? Copy(object value, CloneMap map) => value;
    }

    private sealed class RemapCopier : ValueCopier
    {
        public override object? Copy(object value, CloneMap map) => map.Remap(value);
    }

    private sealed class ClearCopier : ValueCopier
    {
        public override object? Copy(object value, CloneMap map) => null;
    }

    private sealed class FreshCopier : ValueCopier
    {
        public override object? Copy(object value, CloneMap map) => value is IEmptyCopy list ? list.EmptyCopy() : null;
    }

    private sealed class DynamicCopier : ValueCopier
    {
        public override object? Copy(object value, CloneMap map) => For(value.GetType()).Copy(value, map);
    }

    private sealed class DelegateCopier : ValueCopier
    {
        public override object? Copy(object value, CloneMap map)
        {
            var handler = (Delegate)value;
            var calls = handler.GetInvocationList();
            var moved = false;
            foreach (var call in calls) moved |= call.Target != null && map.Contains(call.Target);
            if (!moved) return handler;
            // A method of a node or component inside the clone is called on its copy instead.
            var rebound = new Delegate[calls.Length];
            for (var i = 0; i < calls.Length; i++)
            {
                var call = calls[i];
                rebound[i] = call.Target != null && map.Contains(call.Target)
                    ? Delegate.CreateDelegate(call.GetType(), map.Remap(call.Target), call.Method)
                    : call;
            }
            return Delegate.Combine(rebound);
        }
    }

    private sealed class ShallowArrayCopier : ValueCopier
    {
        public override object? Copy(object value, CloneMap map) => ((Array)value).Clone();
    }

    // Through Array's own members rather than a copier per element type, which a build compiled
    // ahead of time could not make for an array of structs.
    private sealed class ArrayCopier(ValueCopier element) : ValueCopier
    {
        public override object? Copy(object value, CloneMap map)
        {
            var copy = (Array)((Array)value).Clone();
            if (!element.NeedsWork) return copy;
            for (var i = 0; i < copy.Length; i++)
            {
                if (copy.GetValue(i) is { } item) copy.SetValue(element.Copy(item, map), i);
            }
            return copy;
        }
    }

    internal sealed class ListCopier<T>(ValueCopier element) : ValueCopier
    {
        public override object? Copy(object value, CloneMap map)
        {
            var source = (List<T>)value;
            if (!element.NeedsWork) return new List<T>(source);
            var copy = new List<T>(source.Count);
            foreach (var item in source) copy.Add(item is null ? item : (T)element.Copy(item, map)!);
            return copy;
        }
    }

    internal sealed class SetCopier<T>(ValueCopier element) : ValueCopier
    {
        public override object? Copy(object value, CloneMap map)
        {
            var source = (HashSet<T>)value;
            if (!element.NeedsWork) return new HashSet<T>(source, source.Comparer);
            var copy = new HashSet<T>(source.Comparer);
            foreach (var item in source) copy.Add(item is null ? item : (T)element.Copy(item, map)!);
            return copy;
        }
    }

    internal sealed class DictionaryCopier<TKey, TValue>(ValueCopier key, ValueCopier entry) : ValueCopier
        where TKey : notnull
    {
        public override object? Copy(object value, CloneMap map)
        {
            var source = (Dictionary<TKey, TValue>)value;
            if (!key.NeedsWork && !entry.NeedsWork) return new Dictionary<TKey, TValue>(source, source.Comparer);
            var copy = new Dictionary<TKey, TValue>(source.Count, source.Comparer);
            foreach (var (k, v) in source)
            {
                var newKey = key.NeedsWork ? (TKey)key.Copy(k, map)! : k;
                copy[newKey] = v is null || !entry.NeedsWork ? v : (TValue)entry.Copy(v, map)!;
            }
            return copy;
        }
    }

    /// <summary>A struct with references inside: its fields are copied one by one on a boxed copy.</summary>
    private sealed class StructCopier : ValueCopier
    {
        private static readonly Func<object, object> CopyBox = typeof(object)
            .GetMethod(nameof(MemberwiseClone), BindingFlags.Instance | BindingFlags.NonPublic)!
            .CreateDelegate<Func<object, object>>();

        private readonly FieldInfo[] _fields;
        private readonly ValueCopier[] _copiers;

        private StructCopier(FieldInfo[] fields, ValueCopier[] copiers)
        {
            _fields = fields;
            _copiers = copiers;
        }

        [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "The app's own assemblies are kept whole in a trimmed build, so the structs their components hold keep their fields.")]
        public static ValueCopier Plan(Type type)
        {
            var fields = new List<FieldInfo>();
            var copiers = new List<ValueCopier>();
            foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            {
                var copier = ValueCopier.For(field.FieldType);
                if (!copier.NeedsWork) continue;
                fields.Add(field);
                copiers.Add(copier);
            }
            return fields.Count == 0 ? Keep : new StructCopier([.. fields], [.. copiers]);
        }

        public override object? Copy(object value, CloneMap map)
        {
            // Reflection writes into a box; a box of our own, since the original may be held boxed in an object field.
            var copy = CopyBox(value);
            for (var i = 0; i < _fields.Length; i++)
            {
                var field = _fields[i].GetValue(copy);
                if (field is not null) _fields[i].SetValue(copy, _copiers[i].Copy(field, map));
            }
            return copy;
        }
    }
}

/// <summary>Something a clone gives a fresh, empty one of the same type instead of a copy (a handler list).</summary>
internal interface IEmptyCopy
{
    object EmptyCopy();
}

/// <summary>
/// Collections of value types that components hold, named so that a clone can copy them in a build
/// compiled ahead of time, which cannot make a copier for a type nothing names. A component type
/// with such a field names it here before it is first cloned; a test checks that every one is.
/// </summary>
public static class ClonedCollections
{
    public static void List<T>() => ValueCopier.Name(typeof(List<T>), e => new ValueCopier.ListCopier<T>(e[0]));

    public static void Set<T>() => ValueCopier.Name(typeof(HashSet<T>), e => new ValueCopier.SetCopier<T>(e[0]));

    public static void Dictionary<TKey, TValue>() where TKey : notnull =>
        ValueCopier.Name(typeof(Dictionary<TKey, TValue>), e => new ValueCopier.DictionaryCopier<TKey, TValue>(e[0], e[1]));
}
