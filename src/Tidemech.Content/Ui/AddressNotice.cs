using Tidemech.Platform.Engine;
using Tidemech.Platform.UI;

namespace Tidemech.Content.Ui;

/// <summary>
/// Tells the player when an address the screen offered could not be opened (no browser or mail
/// program, or the system refused it): a dialog names the address, written out so it can be
/// typed or copied by hand, until the player closes it.
/// </summary>
public sealed class AddressNotice : Behaviour
{
    public SceneObject? Dialog { get; set; }

    public Label? Address { get; set; }

    /// <summary>What the dialog shows for an address: a mail address without its prefilled subject and body.</summary>
    public static string Shown(string url)
    {
        int query = url.IndexOf('?', StringComparison.Ordinal);
        return url.StartsWith("mailto:", StringComparison.OrdinalIgnoreCase) && query > 0 ? url[..query] : url;
    }

    public void Close() => Dialog?.SetActive(false);

    protected override void OnUpdate()
    {
        string? url = Host.Shell.TakeFailedOpen();
        if (url == null || Dialog == null || Address == null)
        {
            return;
        }

        Address.Text = Shown(url);
        Dialog.SetActive(true);
    }
}
