using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Platform;

/// <summary>
/// Deep copy of an object tree. Objects and components inside the copied tree are remapped to their
/// copies; assets and objects outside it stay shared; plain serialisable records, arrays and lists
/// are copied; events and runtime-only state are left to the new component's constructor.
/// </summary>
public sealed class CloneContext
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> ComponentFields = new();
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> RecordFields = new();
    private static readonly ConcurrentDictionary<Type, bool> PlainValueTypes = new();

    private readonly Dictionary<object, object> _map = new(ReferenceEqualityComparer.Instance);

    internal void Map(EngineObject source, EngineObject copy) => _map[source] = copy;

    /// <summary>The copy of <paramref name="source"/> if it lies in the copied tree, else the source itself.</summary>
    public T Remap<T>(T source) where T : class =>
        source is not null && _map.TryGetValue(source, out var copy) ? (T)copy : source!;

    /// <summary>Copies the settings fields of a component by the rules above.</summary>
    public void CopyFields(Component source, Component target)
    {
        foreach (var f in ComponentFields.GetOrAdd(source.GetType(), FindComponentFields))
        {
            var v = CopyValue(f.GetValue(source), f.FieldType);
            if (!ReferenceEquals(v, Skip)) f.SetValue(target, v);
        }
    }

    /// <summary>A copy of one value by the cloning rules.</summary>
    public object? CopyValue(object? value, Type declaredType)
    {
        if (value is null) return null;
        if (value is EngineObject eo) return _map.TryGetValue(eo, out var mapped) ? mapped : eo;
        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum || value is string || value is decimal) return value;
        if (value is Delegate) return null;
        if (type.IsValueType) return IsPlainValueType(type) ? value : CopyRecord(value, type);

        if (_map.TryGetValue(value, out var seen)) return seen;

        if (value is Array array)
        {
            var elementType = type.GetElementType()!;
            var copy = Array.CreateInstance(elementType, array.Length);
            _map[value] = copy;
            for (int i = 0; i < array.Length; i++) copy.SetValue(Element(CopyValue(array.GetValue(i), elementType)), i);
            return copy;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)value;
            var copy = (IList)Activator.CreateInstance(type, list.Count)!;
            _map[value] = copy;
            var elementType = type.GetGenericArguments()[0];
            for (int i = 0; i < list.Count; i++) copy.Add(Element(CopyValue(list[i], elementType)));
            return copy;
        }
        if (IsRecordType(type)) return CopyRecord(value, type);

        // Runtime-only objects (caches, framework collections): the copy gets its own from its constructor.
        return Skip;
    }

    private static object? Element(object? v) => ReferenceEquals(v, Skip) ? null : v;

    /// <summary>Returned by <see cref="CopyValue"/> for values that are not copied.</summary>
    internal static readonly object Skip = new();

    private object CopyRecord(object value, Type type)
    {
        object copy = type.IsValueType || type.GetConstructor(Type.EmptyTypes) is null
            ? RuntimeHelpers.GetUninitializedObject(type)
            : Activator.CreateInstance(type)!;
        if (!type.IsValueType) _map[value] = copy;
        foreach (var f in RecordFields.GetOrAdd(type, FindRecordFields))
        {
            var v = CopyValue(f.GetValue(value), f.FieldType);
            if (!ReferenceEquals(v, Skip)) f.SetValue(copy, v);
        }
        return copy;
    }

    /// <summary>A class or struct of the game's own that is marked serialisable: a settings record.</summary>
    private static bool IsRecordType(Type type)
    {
        if (!type.IsDefined(typeof(SerializableAttribute), false)) return false;
        var ns = type.Namespace ?? string.Empty;
        return !(ns == "System" || ns.StartsWith("System.", StringComparison.Ordinal) || ns.StartsWith("Microsoft.", StringComparison.Ordinal));
    }

    private static bool IsPlainValueType(Type type) => PlainValueTypes.GetOrAdd(type, static t =>
    {
        foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            var ft = f.FieldType;
            if (ft.IsPrimitive || ft.IsEnum || ft.IsPointer) continue;
            if (!ft.IsValueType || !IsPlainValueType(ft)) return false;
        }
        return true;
    });

    private static FieldInfo[] FindComponentFields(Type type)
    {
        var fields = new List<FieldInfo>();
        for (var t = type; t is not null && t != typeof(Behaviour) && t != typeof(Component) && t != typeof(EngineObject); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsDefined(typeof(NonSerializedAttribute), false) || typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                if (f.IsPublic || f.IsDefined(typeof(SerializedAttribute), false)) fields.Add(f);
            }
        }
        return fields.ToArray();
    }

    private static FieldInfo[] FindRecordFields(Type type)
    {
        var fields = new List<FieldInfo>();
        for (var t = type; t is not null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsDefined(typeof(NonSerializedAttribute), false) || typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                fields.Add(f);
            }
        }
        return fields.ToArray();
    }
}
