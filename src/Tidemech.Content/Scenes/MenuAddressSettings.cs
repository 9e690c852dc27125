using System.Reflection;
using Tidemech.Game.Menus;

namespace Tidemech.Content.Scenes;

/// <summary>
/// The main menu's outgoing addresses as the build set them: the MSBuild properties
/// <c>TidemechStorePage</c>, <c>TidemechLink</c> and <c>TidemechFeedbackAddress</c> (for example
/// <c>dotnet build -p:TidemechLink=https://…</c>), kept in this assembly's metadata. Each is empty
/// unless the build names it.
/// </summary>
public static class MenuAddressSettings
{
    public const string StorePageKey = "Tidemech.StorePage";
    public const string LinkKey = "Tidemech.Link";
    public const string FeedbackAddressKey = "Tidemech.FeedbackAddress";

    public static MenuAddresses FromBuild() => From(typeof(MenuAddressSettings).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>());

    /// <summary>The addresses among assembly metadata; a missing or blank entry is no address.</summary>
    public static MenuAddresses From(IEnumerable<AssemblyMetadataAttribute> metadata)
    {
        var values = metadata.ToDictionary(m => m.Key, m => (m.Value ?? "").Trim(), StringComparer.Ordinal);
        return new MenuAddresses(Value(StorePageKey), Value(LinkKey), Value(FeedbackAddressKey));

        string Value(string key) => values.TryGetValue(key, out string? v) ? v : "";
    }
}
