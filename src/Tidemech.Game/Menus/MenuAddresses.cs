namespace Tidemech.Game.Menus;

/// <summary>
/// The three outgoing addresses of the main menu. They are settings of the build, not scene data:
/// none by default, and a build without one leaves that address's button out of the menu (Content
/// reads them from the build, see <c>MenuAddressSettings</c>).
/// </summary>
public sealed record MenuAddresses(string StorePage, string Link, string FeedbackAddress)
{
    /// <summary>No addresses: what a build gets unless it names them.</summary>
    public static readonly MenuAddresses Default = new("", "", "");
}
