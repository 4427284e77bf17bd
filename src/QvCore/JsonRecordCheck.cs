using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace QvCore;

/// <summary>
/// Keeps a number field of a data record inside [<see cref="Min"/>, <see cref="Max"/>]: a value outside is
/// brought to the nearer end when the record is read, and the change is reported with the file.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class JsonRangeAttribute(double min, double max) : Attribute
{
    public double Min { get; } = min;
    public double Max { get; } = max;
}

/// <summary>Keeps a list field of a data record to at most <see cref="Count"/> entries; the rest is dropped when read.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class JsonMaxCountAttribute(int count) : Attribute
{
    public int Count { get; } = count;
}

/// <summary>
/// Puts a freshly read record into the shape the game relies on, once, as it is read. A null where the record
/// holds a value reads as an absent key (the field keeps its initial value); null entries of a list are dropped;
/// a number too large for its field reads as absent; fields marked with <see cref="JsonRangeAttribute"/> or
/// <see cref="JsonMaxCountAttribute"/> are kept inside their bounds. Every change is named with its place.
/// </summary>
public static class JsonRecordCheck
{
    private const int MaxDepth = 64;

    /// <summary>Repairs <paramref name="record"/> in place and adds one text per change to <paramref name="fixes"/>.</summary>
    public static void Repair(object record, List<string> fixes) => RepairRecord(record, "", fixes, 0);

    private static void RepairRecord(object record, string path, List<string> fixes, int depth)
    {
        if (depth > MaxDepth) return;
        var type = record.GetType();
        object? fresh = null;
        bool freshMade = false;
        object? Initial(FieldInfo f)
        {
            if (!freshMade)
            {
                freshMade = true;
                try { fresh = Activator.CreateInstance(type); }
                catch (Exception e) when (e is MissingMethodException or MemberAccessException or TargetInvocationException) { fresh = null; }
            }
            return fresh == null ? null : f.GetValue(fresh);
        }

        foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (f.IsInitOnly || f.IsDefined(typeof(JsonIgnoreAttribute))) continue;
            string at = path.Length == 0 ? f.Name : path + "." + f.Name;
            var value = f.GetValue(record);
            switch (value)
            {
                case null:
                    if (Initial(f) is { } initial)
                    {
                        f.SetValue(record, initial);
                        fixes.Add(at + " is null");
                        if (IsRecord(initial.GetType())) RepairRecord(initial, at, fixes, depth + 1);
                    }
                    break;
                case float or double:
                    RepairNumber(record, f, at, value, Initial, fixes);
                    break;
                case int n:
                    if (f.GetCustomAttribute<JsonRangeAttribute>() is { } ir && (n < ir.Min || n > ir.Max))
                    {
                        int clamped = (int)Math.Clamp(n, ir.Min, ir.Max);
                        f.SetValue(record, clamped);
                        fixes.Add($"{at} {n} is outside {Text(ir.Min)} to {Text(ir.Max)} (read as {clamped})");
                    }
                    break;
                case Array array:
                    var kept = RepairArray(array, at, fixes, depth);
                    if (!ReferenceEquals(kept, array)) f.SetValue(record, kept);
                    break;
                case IList list:
                    RepairList(list, at, fixes, depth);
                    if (f.GetCustomAttribute<JsonMaxCountAttribute>() is { } max && list.Count > max.Count)
                    {
                        fixes.Add($"{at} has {list.Count} entries, more than {max.Count} (the rest is dropped)");
                        while (list.Count > max.Count) list.RemoveAt(list.Count - 1);
                    }
                    break;
                case IDictionary map:
                    RepairMap(map, at, fixes, depth);
                    break;
                default:
                    if (IsRecord(value.GetType())) RepairRecord(value, at, fixes, depth + 1);
                    break;
            }
        }
    }

    // Places are named as the file has them, before any entry is dropped.
    /// <summary>A float or double field: the marker of a number no field could hold becomes the initial value, then the range applies.</summary>
    private static void RepairNumber(object record, FieldInfo f, string at, object value, Func<FieldInfo, object?> initial, List<string> fixes)
    {
        bool single = value is float;
        object Boxed(double v) => single ? (object)(float)v : v;
        double d = Convert.ToDouble(value, CultureInfo.InvariantCulture);
        if (double.IsNaN(d))
        {
            d = initial(f) is { } i ? Convert.ToDouble(i, CultureInfo.InvariantCulture) : 0d;
            f.SetValue(record, Boxed(d));
            fixes.Add($"{at} is too large a number (read as {Text(d)})");
        }
        if (f.GetCustomAttribute<JsonRangeAttribute>() is not { } range) return;
        // A float field is compared with its limits as floats: 0.01 in the data is no fault of a minimum of 0.01.
        double min = single ? (float)range.Min : range.Min, max = single ? (float)range.Max : range.Max;
        if (d < min || d > max)
        {
            double clamped = Math.Clamp(d, min, max);
            f.SetValue(record, Boxed(clamped));
            fixes.Add($"{at} {Text(d)} is outside {Text(range.Min)} to {Text(range.Max)} (read as {Text(clamped)})");
        }
    }

    private static void RepairList(IList list, string at, List<string> fixes, int depth)
    {
        int nulls = 0;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not { } item) { nulls++; fixes.Add($"{at}[{i}] is null (dropped)"); continue; }
            if (IsRecord(item.GetType())) RepairRecord(item, $"{at}[{i}]", fixes, depth + 1);
        }
        if (nulls == 0) return;
        for (int i = list.Count - 1; i >= 0; i--)
            if (list[i] == null) list.RemoveAt(i);
    }

    private static Array RepairArray(Array array, string at, List<string> fixes, int depth)
    {
        var element = array.GetType().GetElementType();
        if (element == null || element.IsValueType || array.Rank != 1) return array;
        var items = new List<object>();
        for (int i = 0; i < array.Length; i++)
        {
            var item = array.GetValue(i);
            if (item == null) { fixes.Add($"{at}[{i}] is null (dropped)"); continue; }
            if (IsRecord(item.GetType())) RepairRecord(item, $"{at}[{i}]", fixes, depth + 1);
            items.Add(item);
        }
        if (items.Count == array.Length) return array;
        var kept = Array.CreateInstance(element, items.Count);
        for (int i = 0; i < items.Count; i++) kept.SetValue(items[i], i);
        return kept;
    }

    private static void RepairMap(IDictionary map, string at, List<string> fixes, int depth)
    {
        var nulls = new List<object>();
        foreach (DictionaryEntry e in map)
        {
            if (e.Value == null) nulls.Add(e.Key);
            else if (IsRecord(e.Value.GetType())) RepairRecord(e.Value, $"{at}[{e.Key}]", fixes, depth + 1);
        }
        foreach (var k in nulls)
        {
            map.Remove(k);
            fixes.Add($"{at}[{k}] is null (dropped)");
        }
    }

    /// <summary>A data record of our own: a class with fields, not a text, collection or framework type.</summary>
    private static bool IsRecord(Type t) =>
        t.IsClass && t != typeof(string) && !typeof(IEnumerable).IsAssignableFrom(t)
        && !(t.Namespace ?? "").StartsWith("System", StringComparison.Ordinal);

    private static string Text(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);
}

/// <summary>
/// Numbers of data records: a number beyond what its field can hold (1e39 for a float, 1e999 for any) reads
/// as NaN, never as an infinity, and <see cref="JsonRecordCheck"/> turns it into the field's initial value.
/// </summary>
internal sealed class FiniteSingleConverter : JsonConverter<float>
{
    public override float Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.Number || !reader.TryGetDouble(out var d))
            throw new JsonException($"Expected a number, found {reader.TokenType}.");
        float f = (float)d;
        return float.IsFinite(f) ? f : float.NaN;
    }

    public override void Write(Utf8JsonWriter writer, float value, JsonSerializerOptions options) => writer.WriteNumberValue(value);
}

/// <inheritdoc cref="FiniteSingleConverter"/>
internal sealed class FiniteDoubleConverter : JsonConverter<double>
{
    public override double Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.Number || !reader.TryGetDouble(out var d))
            throw new JsonException($"Expected a number, found {reader.TokenType}.");
        return double.IsFinite(d) ? d : double.NaN;
    }

    public override void Write(Utf8JsonWriter writer, double value, JsonSerializerOptions options) => writer.WriteNumberValue(value);
}
