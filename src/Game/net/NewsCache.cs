namespace Game.Net;

/// <summary>
/// The rules for an article id from the news page before it goes into an address or the name of
/// a cached picture: only a plain id (letters, digits, '_' and '-'), and the file always inside
/// the cache folder.
/// </summary>
public static class NewsCache
{
    public const int LongestId = 64;

    public static bool IsPlainId(string? id) =>
        !string.IsNullOrEmpty(id) && id.Length <= LongestId && id.All(ch => char.IsAsciiLetterOrDigit(ch) || ch is '_' or '-');

    /// <summary>"img_" + id + ".png" in <paramref name="folder"/>; null when the id is not plain or the file would leave the folder.</summary>
    public static string? PictureFile(string folder, string? id)
    {
        if (!IsPlainId(id))
        {
            return null;
        }

        var root = Path.GetFullPath(folder);
        var file = Path.GetFullPath(Path.Combine(root, "img_" + id + ".png"));
        var inside = Path.GetDirectoryName(file) is { } parent
            && string.Equals(parent.TrimEnd(Path.DirectorySeparatorChar), root.TrimEnd(Path.DirectorySeparatorChar), StringComparison.Ordinal);
        return inside ? file : null;
    }

    /// <summary>The detail address: the prefix and a plain id; null for any other id.</summary>
    public static string? DetailAddress(string? prefix, string? id) =>
        IsPlainId(id) ? (prefix ?? string.Empty) + Uri.EscapeDataString(id!) : null;
}
