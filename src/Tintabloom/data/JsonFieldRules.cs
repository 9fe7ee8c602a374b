using System.Collections;
using System.Reflection;
using System.Text.Json.Serialization.Metadata;

namespace Tintabloom.Data;

/// <summary>
/// Shapes the serializer's view of a record: only public fields take part (helper properties stay out of
/// the files), a null string or list is written as "" or [], and on reading a null for a field that is not
/// declared nullable becomes "" or an empty list, with null elements of such lists dropped, so that a
/// document of the wrong shape cannot plant nulls where the game does not expect them.
/// </summary>
internal static class JsonFieldRules
{
    public static void Apply(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        for (int i = info.Properties.Count - 1; i >= 0; i--)
        {
            var p = info.Properties[i];
            if (p.AttributeProvider is not FieldInfo field)
            {
                info.Properties.RemoveAt(i);
                continue;
            }
            var empty = EmptyFactory(p.PropertyType);
            if (empty == null) continue;

            if (p.Get is { } get) p.Get = o => get(o) ?? empty();

            var nullability = new NullabilityInfoContext().Create(field);
            if (nullability.ReadState == NullabilityState.Nullable || p.Set is not { } set) continue;
            bool dropNullElements = p.PropertyType.IsGenericType
                && !p.PropertyType.GetGenericArguments()[0].IsValueType
                && nullability.GenericTypeArguments.Length == 1
                && nullability.GenericTypeArguments[0].ReadState != NullabilityState.Nullable;
            p.Set = (o, v) =>
            {
                if (dropNullElements && v is IList list)
                    for (int k = list.Count - 1; k >= 0; k--)
                        if (list[k] == null) list.RemoveAt(k);
                set(o, v ?? empty());
            };
        }
    }

    private static Func<object>? EmptyFactory(Type t)
    {
        if (t == typeof(string)) return () => "";
        if (t.IsArray) return () => Array.CreateInstance(t.GetElementType()!, 0);
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return () => Activator.CreateInstance(t)!;
        return null;
    }
}
