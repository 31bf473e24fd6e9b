using System.Collections;
using System.Reflection;
using System.Text.Json.Nodes;

namespace Orvantis.Engine.Json;

/// <summary>
/// Plain data records read from and written to JSON by field name. A record is a class with a public
/// parameterless constructor whose public instance fields are ints, longs, floats, doubles, bools,
/// strings, nested records, or <c>List&lt;T&gt;</c> / arrays of any of these.
/// <para>
/// Reading: a field takes the value under its own name, read with the lenient readers of
/// <see cref="JsonRead"/>; a key that is missing, null or unreadable leaves the field as the record's
/// constructor set it. After reading, no string, list, array or nested record is null: missing ones are
/// empty (a missing list counts as empty). Unknown keys are ignored. Record types must not contain
/// themselves.
/// </para>
/// </summary>
public static class JsonRecord
{
    /// <summary>A new record filled from the object (an empty record when the object is null).</summary>
    public static T Read<T>(JsonObject? obj) where T : new()
    {
        var record = new T();
        Fill(record, obj);
        return record;
    }

    /// <summary>Fills the fields of an existing record from the object.</summary>
    public static void Fill(object record, JsonObject? obj)
    {
        foreach (FieldInfo f in FieldsOf(record.GetType()))
        {
            JsonNode? node = obj?[f.Name];
            object? current = f.GetValue(record);
            object? value = node is null ? current : ReadValue(f.FieldType, node, current);
            f.SetValue(record, value ?? EmptyOf(f.FieldType));
        }
    }

    /// <summary>Writes the record's public fields, in declaration order, into a new object.</summary>
    public static JsonObject Write(object record)
    {
        var obj = new JsonObject();
        foreach (FieldInfo f in FieldsOf(record.GetType()))
            obj[f.Name] = WriteValue(f.GetValue(record));
        return obj;
    }

    private static IEnumerable<FieldInfo> FieldsOf(Type t) =>
        t.GetFields(BindingFlags.Public | BindingFlags.Instance).Where(f => !f.IsInitOnly).OrderBy(f => f.MetadataToken);

    private static object? ReadValue(Type t, JsonNode node, object? current)
    {
        if (t == typeof(int)) return JsonRead.Int(node, current is int i ? i : 0);
        if (t == typeof(long)) return JsonRead.Long(node, current is long l ? l : 0);
        if (t == typeof(float)) return JsonRead.Float(node, current is float f ? f : 0);
        if (t == typeof(double)) return JsonRead.Double(node, current is double d ? d : 0);
        if (t == typeof(bool)) return JsonRead.Bool(node, current is true);
        if (t == typeof(string)) return JsonRead.Text(node, current as string ?? "");
        if (t == typeof(float[]))
        {
            // Long number tables (a hall's stars and key rows) read without boxing every number.
            if (node is not JsonArray fa) return current;
            var floats = new float[fa.Count];
            for (int k = 0; k < floats.Length; k++) floats[k] = fa[k] is { } item ? JsonRead.Float(item, 0) : 0;
            return floats;
        }
        if (t.IsArray)
        {
            if (node is not JsonArray a) return current;
            Type e = t.GetElementType()!;
            Array arr = System.Array.CreateInstance(e, a.Count);
            for (int k = 0; k < a.Count; k++) arr.SetValue(ReadElement(e, a[k]), k);
            return arr;
        }
        if (IsList(t))
        {
            if (node is not JsonArray a) return current;
            Type e = t.GetGenericArguments()[0];
            var list = (IList)Activator.CreateInstance(t)!;
            foreach (JsonNode? item in a) list.Add(ReadElement(e, item));
            return list;
        }
        if (node is not JsonObject o) return current;
        object record = current ?? Activator.CreateInstance(t)!;
        Fill(record, o);
        return record;
    }

    private static object? ReadElement(Type t, JsonNode? node) =>
        (node is null ? null : ReadValue(t, node, null)) ?? EmptyOf(t);

    private static object? EmptyOf(Type t)
    {
        if (t.IsValueType) return Activator.CreateInstance(t);
        if (t == typeof(string)) return "";
        if (t.IsArray) return System.Array.CreateInstance(t.GetElementType()!, 0);
        if (t.IsAbstract || t.GetConstructor(Type.EmptyTypes) is null)
            throw new NotSupportedException($"record field type {t.Name} has no parameterless constructor");
        object empty = Activator.CreateInstance(t)!;
        if (!IsList(t)) Fill(empty, null);
        return empty;
    }

    private static bool IsList(Type t) => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>);

    private static JsonNode? WriteValue(object? value) => value switch
    {
        null => null,
        int i => JsonValue.Create(i),
        long l => JsonValue.Create(l),
        float f => float.IsFinite(f) ? JsonValue.Create(f) : null,
        double d => double.IsFinite(d) ? JsonValue.Create(d) : null,
        bool b => JsonValue.Create(b),
        string s => JsonValue.Create(s),
        IEnumerable items => new JsonArray(items.Cast<object?>().Select(WriteValue).ToArray()),
        _ => Write(value),
    };
}
