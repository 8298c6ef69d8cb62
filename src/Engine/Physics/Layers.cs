namespace Engine;

/// <summary>
/// The named layer table shared by the whole game. Scene objects carry a layer number (0..31);
/// queries and trigger filtering work on masks of those numbers.
/// </summary>
public static class Layers
{
    public const int Count = 32;
    public const int Default = 0;
    public const int UI = 5;

    private static readonly object Gate = new();
    private static readonly string?[] Names = CreateDefaults();

    /// <summary>The layer with this name, or -1 when no layer has it.</summary>
    public static int NameToLayer(string name)
    {
        lock (Gate)
        {
            return Array.IndexOf(Names, name);
        }
    }

    /// <summary>The layer's name, or an empty string for an unnamed or out-of-range layer.</summary>
    public static string LayerToName(int layer)
    {
        if ((uint)layer >= Count)
        {
            return string.Empty;
        }

        lock (Gate)
        {
            return Names[layer] ?? string.Empty;
        }
    }

    /// <summary>Names a layer. Naming it again with the same name is a no-op, so startup code may run twice.</summary>
    public static void Register(int layer, string name)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(layer);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(layer, Count);
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        lock (Gate)
        {
            var existing = Array.IndexOf(Names, name);
            if (existing == layer)
            {
                return;
            }

            if (existing >= 0)
            {
                throw new InvalidOperationException($"Layer name '{name}' is already used by layer {existing}.");
            }

            if (Names[layer] != null)
            {
                throw new InvalidOperationException($"Layer {layer} is already named '{Names[layer]}'.");
            }

            Names[layer] = name;
        }
    }

    private static string?[] CreateDefaults()
    {
        var names = new string?[Count];
        names[Default] = "Default";
        names[UI] = "UI";
        return names;
    }
}

/// <summary>A set of layers as a bit mask; converts to and from int freely.</summary>
public readonly record struct LayerMask(int Value)
{
    public const int AllLayers = ~0;
    public const int Nothing = 0;

    public static LayerMask All => new(AllLayers);

    /// <summary>The mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] layerNames)
    {
        var mask = 0;
        foreach (var name in layerNames)
        {
            var layer = Layers.NameToLayer(name);
            if (layer >= 0)
            {
                mask |= 1 << layer;
            }
        }

        return mask;
    }

    public static int FromLayer(int layer) => (uint)layer < Layers.Count ? 1 << layer : 0;

    /// <summary>Out-of-range layers are in no mask, rather than wrapping around the shift.</summary>
    public static bool Contains(int mask, int layer) => (uint)layer < Layers.Count && (mask & (1 << layer)) != 0;

    public bool Contains(int layer) => Contains(Value, layer);

    public static implicit operator int(LayerMask mask) => mask.Value;

    public static implicit operator LayerMask(int value) => new(value);
}
