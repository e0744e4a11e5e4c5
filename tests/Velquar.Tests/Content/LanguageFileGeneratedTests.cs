/*
 * Feeds random language files and long reference chains to the localisation service and checks
 * that lookups end with text of bounded length. Small generators build key texts, FileOf turns
 * them into a JSON file and Damaged spoils about one in five. The second test skips files and adds
 * its entries straight to the service, so it can control how deep and how wide the references go.
 */
using System.Text;
using System.Text.Json;
using CsCheck;
using Engine;
using Kovarin;
using Kovarin.Service;

namespace Velquar.Tests.Content;

[Trait(GeneratedInputs.Category, GeneratedInputs.Trait)]
public class LanguageFileGeneratedTests
{
    /// <summary>
    /// FileOf writes k0 to k11, and Piece draws its key numbers from the same range, so those
    /// references hit existing keys and cycles come up often.
    /// </summary>
    private const int Keys = 12;

    // A text is made of words, references to keys (known or not), stray '#' and whole key names (redirections).
    private static readonly Gen<string> Piece = Gen.Frequency(
        (4, Gen.Int[0, Keys - 1].Select(k => "#k" + k + "#")),
        (2, Gen.Int[0, Keys - 1].Select(k => "k" + k)),
        (2, Gen.Char["ab #\n\"\\é"].Array[0, 6].Select(c => new string(c))),
        (1, Gen.Const("#")),
        (1, Gen.Const("#nobody#")),
        (1, Gen.String[0, 4]));

    private static readonly Gen<string[]> Texts = Piece.Array[0, 4].Select(string.Concat).Array[Keys];

    private static readonly Gen<string> LanguageFile = Gen.Frequency(
        (4, Texts.Select(FileOf)),
        (1, Gen.Select(Texts, Gen.Int, Gen.Int[0, 3]).Select(p => Damaged(FileOf(p.Item1), p.Item2, p.Item3))));

    [Fact]
    public void Any_language_file_loads_or_is_reported_and_every_lookup_ends()
    {
        GeneratedInputs.Check(LanguageFile, text =>
        {
            using var rig = new LocalizationRig(text);
            Language.Current = "en-US";
            Assert.True(rig.LoadLanguages());
            // A file that can't be read has to be logged as an exception, and with that the sample
            // has passed: there may be no table to look keys up in.
            if (rig.Log.Messages(LogType.Exception).Any()) return;

            for (int k = 0; k < Keys; k++)
            {
                string result;
                try
                {
                    result = rig.Service.Get("k" + k);
                }
                catch (KeyNotFoundException e) when (e.Message == "Default language not present in dictionary")
                {
                    // A damaged "language-code" leaves no table to fall back on; that is the lookup's own answer.
                    return;
                }
                Assert.True(result.Length <= Math.Max(LocalizationService.MaxTextLength, text.Length), result.Length + " characters");
            }
        });
    }

    [Fact]
    public void Lookups_that_chain_deep_or_double_end_within_their_bounds()
    {
        // Each key refers to later keys only, one or more times: chains as deep as the keys and texts that multiply.
        var chained = Gen.Select(Gen.Int[1, 400], Gen.Int[1, 4], Gen.Int[0, 3], Gen.Char["xy"].Array[0, 40].Select(c => new string(c))).Select(p => (Depth: p.Item1, Copies: p.Item2, Skip: p.Item3, Leaf: p.Item4));
        // Without a cap the text grows by powers: 4 copies over 400 levels would ask for 4^400
        // leaves.
        GeneratedInputs.Check(chained, shape =>
        {
            using var rig = new LocalizationRig();
            rig.Service.Add("en-US", "language-code", "en-US");
            Language.Current = "en-US";
            for (int i = 0; i < shape.Depth; i++)
            {
                // Min keeps the last links inside the chain. With Depth 3 and Skip 1, k0 refers to
                // k2, while k1 and k2 both refer to k3, the leaf. Skip 3 writes a bare key name
                // instead, a redirection, and ignores Copies.
                string next = "#k" + Math.Min(i + 1 + shape.Skip % 2, shape.Depth) + "#";
                string text = shape.Skip == 3 ? "k" + (i + 1) : string.Concat(Enumerable.Repeat(next, shape.Copies));
                rig.Service.Add("en-US", "k" + i, text);
            }
            rig.Service.Add("en-US", "k" + shape.Depth, shape.Leaf);

            string result = rig.Service.Get("k0");

            Assert.True(result.Length <= LocalizationService.MaxTextLength, result.Length + " characters");
            Assert.True(rig.Log.Messages(LogType.Error).Count() <= 1, string.Join("\n", rig.Log.Messages(LogType.Error)));
        });
    }

    private static string FileOf(string[] texts)
    {
        var json = new StringBuilder("{\"language-code\": \"en-US\"");
        for (int k = 0; k < texts.Length; k++) json.Append(", \"k").Append(k).Append("\": ").Append(JsonSerializer.Serialize(texts[k]));
        return json.Append('}').ToString();
    }

    private static string Damaged(string text, int where, int kind)
    {
        // The cast to uint turns a negative number into a large positive one, so the remainder
        // falls between 0 and text.Length. That upper end is valid for a cut or an insert but not
        // for removing a character, hence the Min below.
        int at = (int)((uint)where % (uint)(text.Length + 1));
        return kind switch
        {
            0 => text[..at],
            1 => text.Insert(at, "\"#"),
            2 => text.Remove(Math.Min(at, text.Length - 1), 1),
            _ => text.Insert(at, "\\ud800"),
        };
    }
}
