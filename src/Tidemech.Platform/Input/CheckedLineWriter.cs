using System.Globalization;
using System.Text;
using Tidemech.Platform.Preferences;

namespace Tidemech.Platform.Input;

/// <summary>
/// Writes a recording's lines and keeps the running CRC-32 of every byte written, so that a
/// checked line can end with the checksum of the whole file up to it (see <see cref="InputRecording"/>).
/// </summary>
internal sealed class CheckedLineWriter
{
    private readonly TextWriter _writer;
    private uint _state = Crc32.Start;

    public CheckedLineWriter(TextWriter writer) => _writer = writer;

    /// <summary>A line without a check of its own (the header's, covered by the separator's check).</summary>
    public void Plain(string line)
    {
        _writer.Write(line);
        _writer.Write('\n');
        _state = Crc32.Update(_state, Encoding.UTF8.GetBytes(line + "\n"));
    }

    /// <summary>"BODY CRC": the CRC of every byte before this line and of the body.</summary>
    public void Checked(string body) => Plain(body + " " + CheckOf(_state, body));

    public static string CheckOf(uint state, string body) =>
        Crc32.Final(Crc32.Update(state, Encoding.UTF8.GetBytes(body))).ToString("x8", CultureInfo.InvariantCulture);
}
