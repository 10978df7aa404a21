/*
 * Turns one well-formed JSON text into a CsCheck generator of damaged texts, each paired with the
 * kind of damage. Of joins the smaller generators and labels what they yield. Wrong types and huge
 * numbers go through ReplaceNode, which finds the places in the parsed tree that hold a value and
 * swaps one; Nest can end there too. The remaining kinds cut or splice the raw text, or take a
 * fixed one, so they need no parse. Random choices are CsCheck draws, which is what lets a failing
 * case shrink.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using CsCheck;

namespace Corvalune.Tests.Reliability;

/// <summary>
/// Broken versions of a good document, one generator per <see cref="MutationKind"/>. A failing
/// document shrinks to a shorter cut, a shallower nesting, fewer edits.
/// </summary>
internal static class BrokenDocuments
{
    /// <summary>
    /// Entries must be valid JSON, because ReplaceNode parses the chosen one. The quoted ones
    /// arrive as strings, the bare ones as numbers.
    /// </summary>
    private static readonly string[] HugeNumbers =
    [
        "1e309", "-1e309", "1e-400", "99999999999999999999999999999", "-2147483649", "2147483648",
        "1.7976931348623157e308", "4294967296", "-0", "0.000000000000000000000000001", "\"NaN\"", "\"Infinity\"", "\"1e999\"",
    ];

    /// <summary>
    /// Used as the whole document without being parsed here, so an entry need not be valid JSON; a
    /// lone space is not.
    /// </summary>
    private static readonly string[] EmptyTexts =
    [
        "", " ", "\n", "null", "{}", "[]", "\"\"", "{\"data\":null}", "{\"data\":[]}", "{\"data\":{}}", "{\"data\":\"\"}", "{\"data\":[{}]}", "{\"data\":[null]}", "{\"data\":[\"\"]}",
    ];

    // Bytes no UTF-8 decoder accepts: a lone continuation, a bad pair, an encoded surrogate, an overlong NUL, 0xFF.
    private static readonly byte[][] BadUtf8 = [[0x80], [0xC3, 0x28], [0xED, 0xA0, 0x80], [0xC0, 0x80], [0xFF], [0xF4, 0x90, 0x80, 0x80]];

    private static readonly string[] MemberNames = ["data", "id", "name", "track", "rate", "list", "android", "type", "result", "tab_id"];

    /// <summary>
    /// Each text must parse as JSON on its own, since ReplaceNode parses it and RepeatMember pastes
    /// it in as a member value.
    /// </summary>
    private static readonly Gen<string> WrongValue = Gen.OneOf<string>(
        Gen.OneOf("null", "true", "\"\"", "\"x-1|\"", "[]", "{}", "[1,\"2\",null]", "{\"data\":[{\"id\":7}]}"),
        Gen.Int[-5, 49].Select(n => n.ToString(CultureInfo.InvariantCulture)));

    /// <summary>
    /// The kind names the edit made and does not promise an invalid text: a cut at n = seed.Length
    /// returns the seed whole.
    /// </summary>
    public static Gen<(MutationKind kind, string text)> Of(string seed) => Gen.OneOf<(MutationKind kind, string text)>(
        Gen.Int[0, seed.Length].Select(n => (MutationKind.Truncated, seed[..n])),
        ReplaceNode(seed, WrongValue).Select(t => (MutationKind.WrongType, t)),
        ReplaceNode(seed, Gen.OneOf(HugeNumbers)).Select(t => (MutationKind.HugeNumber, t)),
        Nest(seed).Select(t => (MutationKind.DeepNesting, t)),
        BreakEncoding(seed).Select(t => (MutationKind.InvalidUtf8, t)),
        Gen.OneOf(EmptyTexts).Select(t => (MutationKind.Empty, t)),
        RepeatMember(seed).Select(t => (MutationKind.RepeatedMember, t)),
        Noise(seed).Select(t => (MutationKind.Noise, t)));

    // A value (object member, array entry, now and then the root) is swapped for the given JSON text.
    private static Gen<string> ReplaceNode(string seed, Gen<string> replacement)
    {
        // Counted once, while the generator is built, to give the slot draw its range. A seed that
        // does not parse counts as zero slots.
        int slots = TryParse(seed) is { } root ? Slots(root).Count : 0;
        // Draws rootChance 0 in 1 case of 20. Math.Max keeps the slot range valid at 0 to 0 when
        // there are no slots.
        return Gen.Select(Gen.Int[0, 19], Gen.Int[0, Math.Max(0, slots - 1)], replacement, (rootChance, slot, json) =>
        {
            if (slots == 0 || rootChance == 0)
            {
                return json;
            }
            // Parsed again for each case because the assignment below changes the tree; a shared
            // tree would carry one case's edit into the next.
            JsonNode root = TryParse(seed)!;
            // The same seed gives the same slots in the same order, so an index drawn against the
            // earlier count is in range here.
            var (parent, key) = Slots(root)[slot];
            // JSON null parses to a C# null, which the assignment stores as a null value. The
            // reader's default depth limit of 64 applies to this parse.
            JsonNode? node = JsonNode.Parse(json);
            if (parent is JsonObject o)
            {
                o[(string)key] = node;
            }
            else
            {
                ((JsonArray)parent)[(int)key] = node;
            }
            return root.ToJsonString();
        });
    }

    /// <summary>
    /// The key is a boxed string when the parent is an object and a boxed int when it is an array;
    /// ReplaceNode casts by the parent's type. For {"data":[{"id":7}]} the slots are data, entry 0
    /// and id.
    /// </summary>
    private static List<(JsonNode parent, object key)> Slots(JsonNode root)
    {
        var slots = new List<(JsonNode, object)>();
        Collect(root, slots);
        return slots;
    }

    private static void Collect(JsonNode node, List<(JsonNode, object)> slots)
    {
        // Scalars match no case and add nothing, so a document that is a single number has no
        // slots.
        switch (node)
        {
            case JsonObject o:
                foreach (var (name, child) in o.ToList())
                {
                    // The slot is added before the null check, so a member holding null can be
                    // replaced although there is nothing below it to visit.
                    slots.Add((o, name));
                    if (child is not null)
                    {
                        Collect(child, slots);
                    }
                }
                break;
            case JsonArray a:
                for (int i = 0; i < a.Count; i++)
                {
                    slots.Add((a, i));
                    if (a[i] is { } child)
                    {
                        Collect(child, slots);
                    }
                }
                break;
        }
    }

    // Some depth past any reader's limit, some just inside it, wrapped round a value or the whole document.
    private static Gen<string> Nest(string seed)
    {
        // The four bands are drawn alike, so extreme depths are as common as shallow ones. The
        // band from 60 to 69 straddles the default limit of 64 in System.Text.Json.
        var depth = Gen.OneOf<int>(Gen.Int[2, 59], Gen.Int[60, 69], Gen.Int[100, 999], Gen.Const(100_000));
        var nested = Gen.Select(depth, Gen.Bool, Gen.Int[0, 2], Gen.Int[0, 4], Gen.Double[0, 1], (depth, objects, inner, unclosed, kept) =>
        {
            string open = objects ? "{\"data\":" : "[";
            char close = objects ? '}' : ']';
            // Unclosed nesting is its own kind of broken.
            int closes = unclosed == 0 ? Math.Min(depth - 1, (int)(kept * depth)) : depth;
            // With depth 10, unclosed 0 and kept 0.35, ten openers get three closers. The depth -
            // 1 cap leaves at least one closer missing even if kept times depth reaches depth.
            string text = new StringBuilder().Insert(0, open, depth).Append(inner == 0 ? seed : "1").Append(close, closes).ToString();
            // Only a small, whole nesting goes inside the document; a value stands in for the rest.
            return (text, inside: text.Length < 4000 && closes == depth && depth < 60 ? text : "1");
        });
        bool parses = TryParse(seed) is not null;
        // A seed that parses gives either the nested text alone or the seed with n.inside in one
        // slot. Without a parse there is no slot to fill, so the nested text is the sole choice.
        return nested.SelectMany(n => parses ? Gen.OneOf<string>(Gen.Const(n.text), ReplaceNode(seed, Gen.Const(n.inside))) : Gen.Const(n.text));
    }

    // As a lenient decoder would hand on invalid bytes (replacement characters), or lone surrogates the text cannot encode.
    private static Gen<string> BreakEncoding(string seed)
    {
        // The first branch places bad bytes by byte position, which may fall inside a multi-byte
        // character and break that one as well. The third searches for a quote from a drawn
        // position: in {"id":7}, position 0 finds the opening quote and puts the escapes inside
        // the name, while position 3 finds the closing quote and puts them after it.
        byte[] bytes = Encoding.UTF8.GetBytes(seed);
        return Gen.OneOf<string>(
            Gen.Select(Gen.Int[0, bytes.Length], Gen.OneOf(BadUtf8), (at, bad) => Encoding.UTF8.GetString([.. bytes[..at], .. bad, .. bytes[at..]])),
            Gen.Select(Gen.Int[0, seed.Length], Gen.OneOf('\uD800', '\uDFFF'), (at, c) => seed[..at] + c + seed[at..]),
            // Escapes inside a string: a lone surrogate and a NUL, both legal JSON.
            Gen.Int[0, seed.Length].Select(at => seed.IndexOf('"', at) is int quote and >= 0
                ? seed[..(quote + 1)] + "\\uDC00\\u0000" + seed[(quote + 1)..]
                : seed + "\\uD800"));
    }

    private static Gen<string> RepeatMember(string seed)
    {
        // Braces are found by character, so one inside a string value would count too.
        int[] starts = [.. Enumerable.Range(0, seed.Length).Where(i => seed[i] == '{')];
        if (starts.Length == 0)
        {
            return Gen.Const("{\"data\":[],\"data\":[]}");
        }
        // With name id and values true and 3, {"x":7} becomes {"id":true,"id":3,"x":7}. The added
        // comma stays even when the object was empty.
        return Gen.Select(Gen.OneOf(starts), Gen.OneOf(MemberNames), WrongValue, WrongValue, (start, name, first, second) =>
            seed[..(start + 1)] + $"\"{name}\":{first},\"{name}\":{second}," + seed[(start + 1)..]);
    }

    private static Gen<string> Noise(string seed) =>
        Gen.Select(Gen.Int[0, seed.Length + 7], Gen.Int[0, 2], Gen.Char["{}[]\",:-|0123456789.eE\\ntrufalsTFI?\n\r\t "]).Array[1, 7].Select(edits =>
        {
            var chars = seed.ToList();
            foreach (var (place, how, c) in edits)
            {
                // Edits run in order on the same list, so a place drawn against the seed's length
                // may lie past the current end; it is then moved back to the end.
                int at = Math.Min(place, chars.Count);
                if (how == 0)
                {
                    chars.Insert(at, c);
                }
                else if (at < chars.Count)
                {
                    if (how == 1)
                    {
                        chars.RemoveAt(at);
                    }
                    else
                    {
                        chars[at] = c;
                    }
                }
            }
            return new string([.. chars]);
        });

    /// <summary>
    /// Null means either malformed text or the JSON literal null, and callers treat both as having
    /// no slots. Nesting deeper than 256 also raises JsonException and so gives null.
    /// </summary>
    private static JsonNode? TryParse(string text)
    {
        try
        {
            return JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { MaxDepth = 256 });
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
