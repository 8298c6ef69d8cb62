/*
 * Maps request codes to the handler and access rule that dispatch uses. FromAssembly builds the
 * handlers and passes their codes to Add, which throws on an unusable or repeated code; TryGet
 * then serves lookups. The dictionary has no lock, so adding must end before concurrent lookups
 * begin.
 */
using System.Reflection;
using Microsoft.Extensions.DependencyInjection;

namespace DevServer.Api;

/// <summary>Request code -> handler. Built once at start from the handler classes of this assembly.</summary>
internal sealed class HandlerRegistry
{
    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);

    internal readonly record struct Entry(IRequestHandler Handler, RequestAccess Access);

    public IReadOnlyCollection<string> Codes => _entries.Keys;

    public static HandlerRegistry FromAssembly(IServiceProvider services)
    {
        var registry = new HandlerRegistry();
        // Sorted by full name because reflection promises no order; handlers are thus constructed
        // in a repeatable sequence.
        var types = typeof(HandlerRegistry).Assembly.GetTypes()
            .Where(t => t is { IsClass: true, IsAbstract: false } && typeof(IRequestHandler).IsAssignableFrom(t))
            .OrderBy(t => t.FullName, StringComparer.Ordinal);
        foreach (var type in types)
        {
            var codes = type.GetCustomAttributes<RequestCodeAttribute>().ToList();
            if (codes.Count == 0)
            {
                continue;
            }

            // One instance serves all codes of its class, so any field it holds is shared between
            // them.
            var handler = (IRequestHandler)ActivatorUtilities.CreateInstance(services, type);
            foreach (var code in codes)
            {
                registry.Add(code.Code, handler, code.Access);
            }
        }

        return registry;
    }

    public void Add(string code, IRequestHandler handler, RequestAccess access)
    {
        // "1009 " is stored as "1009", so the two spellings collide in TryAdd.
        var key = code.Trim();
        if (key.Length == 0 || key.Length > Limits.HeaderCode)
        {
            throw new ArgumentException($"'{code}' is not a usable request code.", nameof(code));
        }

        if (!_entries.TryAdd(key, new Entry(handler, access)))
        {
            throw new InvalidOperationException($"Request code {key} has two handlers.");
        }
    }

    /// <summary>
    /// Does not trim, unlike Add: "1009 " finds nothing, so callers trim first.
    /// </summary>
    public bool TryGet(string code, out Entry entry) => _entries.TryGetValue(code, out entry);
}
