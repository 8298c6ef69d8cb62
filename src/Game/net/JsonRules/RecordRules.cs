using System.Reflection;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Game.Net;

/// <summary>
/// The type-info rules shared by the generated and the reflection metadata: declaration order, and
/// fields that survive a value of the wrong kind (or a null where the record always creates one).
/// </summary>
internal static class RecordRules
{
    // Set by a field's converter when it skipped a value of the wrong kind; the field's setter,
    // which the serializer calls right after, then leaves the field as it was.
    [ThreadStatic]
    private static bool t_skipped;

    public static void MarkSkipped() => t_skipped = true;

    public static void Reset() => t_skipped = false;

    public static void Apply(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object || info.Properties.Count == 0)
        {
            return;
        }

        var ranks = DeclarationRanks(info.Type);
        foreach (var property in info.Properties)
        {
            var name = (property.AttributeProvider as MemberInfo)?.Name ?? property.Name;
            property.Order = ranks.TryGetValue(name, out var rank) ? rank : int.MaxValue;

            var kind = ValueKinds.Of(property.PropertyType);
            if (kind == ValueKind.Scalar || property.Set is null)
            {
                continue;
            }

            // A field the record always creates (declared not nullable) keeps its value when the
            // answer brings null or a value of the wrong kind; any other field takes null, which is
            // its default anyway. Records need the check in front of the serializer's own reader,
            // which would fail on another kind; texts and lists have lenient readers of their own.
            var keepsCreated = !property.PropertyType.IsValueType && !property.IsSetNullable;
            if (kind == ValueKind.Record || keepsCreated)
            {
                property.CustomConverter ??= (JsonConverter)Activator.CreateInstance(
                    typeof(TolerantMemberConverter<>).MakeGenericType(property.PropertyType), [keepsCreated])!;
            }

            if (keepsCreated)
            {
                var set = property.Set;
                property.Set = (target, value) =>
                {
                    if (t_skipped)
                    {
                        t_skipped = false;
                        return;
                    }

                    if (value is not null)
                    {
                        set(target, value);
                    }
                };
            }
        }
    }

    // Base types first; within a type the compiler emits fields (auto-property backing fields
    // among them) in declaration order, so field tokens give the order. Properties without a
    // backing field have no comparable position and follow the fields.
    private static Dictionary<string, int> DeclarationRanks(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t != null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
        {
            chain.Insert(0, t);
        }

        var ranks = new Dictionary<string, int>(StringComparer.Ordinal);
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly;
        foreach (var t in chain)
        {
            var members = t.GetFields(flags).Select(f => (f.Name, Group: 0, Token: f.MetadataToken))
                .Concat(t.GetProperties(flags).Select(p =>
                {
                    var backing = t.GetField($"<{p.Name}>k__BackingField", BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.DeclaredOnly);
                    return backing != null ? (p.Name, Group: 0, Token: backing.MetadataToken) : (p.Name, Group: 1, Token: p.MetadataToken);
                }))
                .OrderBy(m => m.Group).ThenBy(m => m.Token);
            foreach (var member in members)
            {
                ranks.TryAdd(member.Name, ranks.Count);
            }
        }

        return ranks;
    }
}
