namespace Tidemech.Platform.Shell;

/// <summary>
/// Which addresses the game may hand to the system: only "https://" web addresses and "mailto:"
/// mail addresses (scheme letters in any case), without control characters (mail bodies arrive
/// percent-escaped, so a raw line break or NUL means the address was not built by the game) and
/// no longer than <see cref="MaxLength"/> characters, which every platform's argument limit allows.
/// Anything else in the address (quotes, semicolons, "$(", ampersands, non-ASCII) is harmless
/// because the address travels as one argument and never through a shell.
/// </summary>
public static class UrlPolicy
{
    public const int MaxLength = 32_000;

    /// <summary>Whether the address may be opened; when not, <paramref name="reason"/> says why.</summary>
    public static bool IsAllowed(string? url, out string reason)
    {
        if (string.IsNullOrEmpty(url))
        {
            reason = "the address is empty";
            return false;
        }

        if (url.Length > MaxLength)
        {
            reason = $"the address is longer than {MaxLength} characters";
            return false;
        }

        foreach (char c in url)
        {
            if (char.IsControl(c))
            {
                reason = "the address holds a control character";
                return false;
            }
        }

        bool https = url.StartsWith("https://", StringComparison.OrdinalIgnoreCase) && url.Length > "https://".Length;
        bool mailto = url.StartsWith("mailto:", StringComparison.OrdinalIgnoreCase) && url.Length > "mailto:".Length;
        if (!https && !mailto)
        {
            reason = "only https and mailto addresses are opened";
            return false;
        }

        reason = "";
        return true;
    }

    /// <summary>The address made safe to show in a log line: control characters spelled out, long ones cut.</summary>
    public static string ForLog(string? url)
    {
        if (url == null)
        {
            return "(none)";
        }

        const int shown = 200;
        var text = new System.Text.StringBuilder();
        foreach (char c in url.Length > shown ? url[..shown] : url)
        {
            text.Append(char.IsControl(c) ? $"\\u{(int)c:x4}" : c.ToString());
        }

        if (url.Length > shown)
        {
            text.Append("...");
        }

        return text.ToString();
    }
}
