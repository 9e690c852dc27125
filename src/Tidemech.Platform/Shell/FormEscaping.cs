using System.Text;

namespace Tidemech.Platform.Shell;

/// <summary>
/// Escapes text for a URL the way the feedback mail needs it: the text's UTF-8 bytes escaped as a
/// form value (a space becomes "+"; every byte below 32 or above 126 and each of
/// @ &amp; ; : &lt; &gt; = ? ' / \ ! # % + $ , { } | ^ [ ] " ` becomes "%" and two lower-case hex
/// digits; other printable ASCII stays), after which each "+" is replaced by "%20". Since a "+"
/// of the text itself was escaped first, only spaces end up as "%20".
/// </summary>
public static class FormEscaping
{
    private const string Reserved = "@&;:<>=?'/\\!#%+$,{}|^[]\"`";
    private const string Hex = "0123456789abcdef";

    public static string Escape(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var form = new StringBuilder(text.Length * 3);
        foreach (byte b in Encoding.UTF8.GetBytes(text))
        {
            if (b == (byte)' ')
            {
                form.Append('+');
            }
            else if (b < 32 || b > 126 || Reserved.Contains((char)b, StringComparison.Ordinal))
            {
                form.Append('%').Append(Hex[b >> 4]).Append(Hex[b & 0xF]);
            }
            else
            {
                form.Append((char)b);
            }
        }

        return form.Replace("+", "%20").ToString();
    }
}
