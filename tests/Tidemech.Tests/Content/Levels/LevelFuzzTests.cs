/*
 * Feeds damaged copies of the library's levels to the parser and then the validator. One test
 * damages UTF-8 bytes through Mutate, starting from the copies held in Originals; the other
 * inserts characters into the text and calls the string overload. Both catch LevelFormatException
 * alone, so any other exception from parsing or validation fails the run.
 */
using System.Text;
using CsCheck;
using Tidemech.Content.Levels;

namespace Tidemech.Tests.Content.Levels;

/// <summary>
/// Mutated real level files either parse or fail with a located <see cref="LevelFormatException"/>;
/// the run finishing at all shows the parser does not hang on them.
/// </summary>
public class LevelFuzzTests
{
    /// <summary>
    /// Level 1 sits at index 0, since ReadText counts from 1 and the generated level index from 0.
    /// </summary>
    private static readonly byte[][] Originals =
        Enumerable.Range(1, LevelLibrary.Count).Select(n => Encoding.UTF8.GetBytes(LevelLibrary.ReadText(n))).ToArray();

    private enum Mutation { FlipBytes, Truncate, Insert, ShuffleLines, DuplicateLines }

    /// <summary>
    /// At least one draw is generated, because Truncate reads draws[0] without checking.
    /// </summary>
    private static readonly Gen<(int Level, Mutation Kind, uint[] Draws)> Cases =
        Gen.Select(Gen.Int[0, LevelLibrary.Count - 1], Gen.Enum<Mutation>(), Gen.UInt.Array[1, 12]);

    /// <summary>
    /// Applies one kind of damage, taking position and value from different bits of each draw, so a
    /// case is fully repeatable from its numbers.
    /// </summary>
    private static byte[] Mutate(byte[] original, Mutation kind, uint[] draws)
    {
        var bytes = original.ToList();
        switch (kind)
        {
            case Mutation.FlipBytes:
                foreach (uint d in draws)
                {
                    int at = (int)(d % (uint)bytes.Count);
                    // Bits 28 to 30 choose the bit to flip: a top hex digit of 3 gives the mask 8.
                    bytes[at] ^= (byte)(1 << (int)(d >> 28 & 7));
                }

                break;
            case Mutation.Truncate:
                // The cut point is below Count, so at least one byte goes; a remainder of 0 leaves
                // an empty file.
                bytes.RemoveRange((int)(draws[0] % (uint)bytes.Count), bytes.Count - (int)(draws[0] % (uint)bytes.Count));
                break;
            case Mutation.Insert:
                const string pieces = "\n\r\t :,.#=~PSsTACcD*Fxy0-9e\u00e9\0";
                foreach (uint d in draws)
                {
                    // The top byte picks the piece, and é adds two bytes. Count + 1 lets a piece
                    // land after the last byte.
                    var piece = Encoding.UTF8.GetBytes(pieces[(int)(d >> 24) % pieces.Length].ToString());
                    bytes.InsertRange((int)(d % (uint)(bytes.Count + 1)), piece);
                }

                break;
            case Mutation.ShuffleLines:
            case Mutation.DuplicateLines:
                var lines = Encoding.UTF8.GetString(original).Split('\n').ToList();
                foreach (uint d in draws)
                {
                    // The count is read again for each draw because duplication makes the list
                    // longer.
                    int a = (int)(d % (uint)lines.Count);
                    int b = (int)((d >> 16) % (uint)lines.Count);
                    if (kind == Mutation.ShuffleLines)
                    {
                        (lines[a], lines[b]) = (lines[b], lines[a]);
                    }
                    else
                    {
                        lines.Insert(b, lines[a]);
                    }
                }

                return Encoding.UTF8.GetBytes(string.Join('\n', lines));
        }

        return bytes.ToArray();
    }

    [Fact]
    public void MutatedLevelsParseOrFailWithALocation()
    {
        Cases.Sample(c =>
        {
            var input = Mutate(Originals[c.Level], c.Kind, c.Draws);
            try
            {
                var level = LevelParser.Parse(input, "fuzz.txt");
                // Whatever parsed must be usable downstream without surprises.
                LevelValidator.Validate(level);
            }
            catch (LevelFormatException e)
            {
                Assert.True(e.Line >= 1 && e.Column >= 1, e.Message);
                Assert.Equal("fuzz.txt", e.FileName);
                Assert.StartsWith("fuzz.txt:" + e.Line + ":" + e.Column + ": ", e.Message);
            }
        }, iter: 3000);
    }

    [Fact]
    public void MutatedLevelsAsTextBehaveTheSame()
    {
        // The text entry point skips UTF-8 decoding, so feed it arbitrary characters too.
        Gen.Select(Gen.Int[0, LevelLibrary.Count - 1], Gen.Char.Array[1, 8], Gen.Int[0, 100_000].Array[1, 8]).Sample(c =>
        {
            var text = new StringBuilder(LevelLibrary.ReadText(c.Item1 + 1));
            for (int i = 0; i < c.Item2.Length; i++)
            {
                // Positions are reused when there are fewer of them than characters: with 5
                // characters and 2 positions the order is 0, 1, 0, 1, 0.
                text.Insert(c.Item3[i % c.Item3.Length] % (text.Length + 1), c.Item2[i]);
            }

            try
            {
                LevelValidator.Validate(LevelParser.Parse(text.ToString(), "fuzz.txt"));
            }
            catch (LevelFormatException e)
            {
                Assert.True(e.Line >= 1 && e.Column >= 1, e.Message);
            }
        }, iter: 2000);
    }
}
