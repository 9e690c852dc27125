namespace Tidemech.Game.Menus;

/// <summary>
/// The three outgoing addresses of the main menu. They are settings of the build, not scene data:
/// the defaults are harmless placeholders, and Content (or the desktop front end) may hand the menu
/// another set.
/// </summary>
public sealed record MenuAddresses(string StorePage, string Link, string FeedbackAddress)
{
    public static readonly MenuAddresses Default = new(
        "https://example.com/tidemech/store",
        "https://example.com/tidemech",
        "feedback@example.com");
}
