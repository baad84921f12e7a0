using Wishreel.App.Shell;

namespace Wishreel.App.Catalogue;

/// <summary>The per-category facts the catalogue loaders share, by category index 0..6.</summary>
public static class CatalogueCategories
{
    public const int Count = Categories.Count;

    /// <summary>Category codes; theme bundles are named code + theme number, thumbnail bundles "_" + code.</summary>
    public static readonly string[] Codes = Categories.All.Select(c => c.Code).ToArray();

    /// <summary>The names the update dialog uses (Professional is shown as "Personality").</summary>
    public static readonly string[] DialogNames = Categories.All.Select(c => c.ListTitle).ToArray();

    /// <summary>Cache versions of the thumbnail bundles.</summary>
    public static readonly uint[] ThumbnailVersions = Categories.All.Select(c => (uint)c.ThumbnailVersion).ToArray();

    /// <summary>The order the first run stores the totals in: Birthday, Invitation, Love, Professional, Kids, Emotional, Festival.</summary>
    public static readonly int[] FirstRunStoreOrder = [3, 0, 1, 2, 4, 5, 6];

    /// <summary>The order the dialog line and Yes walk the categories: Birthday, Invitation, Love, Professional, Emotional, Kids, Festival.</summary>
    public static readonly int[] UpdateOrder = [3, 0, 1, 2, 5, 4, 6];

    public static string TotalKey(int k) => Categories.All[k].TotalKey;

    /// <summary>The category a bundle name counts for: the first code it begins with, or -1.</summary>
    public static int CategoryOf(string bundleName)
    {
        for (int k = 0; k < Count; k++)
        {
            if (bundleName.StartsWith(Codes[k], StringComparison.Ordinal))
                return k;
        }
        return -1;
    }

    public static string ThumbnailBundle(int k) => Categories.All[k].ThumbnailBundle;

    /// <summary>Theme 0 first, then the newest down to 1: the list shows N-1 right after 0.</summary>
    public static int[] ListOrder(int n)
    {
        if (n < 1)
            return [];
        var order = new int[n];
        for (int j = 1; j < n; j++)
            order[n - j] = j;
        return order;
    }
}
