/*
 * Makes one damaged JSON text from a good one for a given index and seed number. Mutate picks the
 * kind from the index, creates a Random and passes both to Apply, which calls the method for that
 * kind. That one Random is handed down through all the helpers, so the order of draws is part of
 * the result: adding, removing or moving a draw changes the choices after it. ReplaceNode serves
 * wrong types, huge numbers and some nested texts by editing a freshly parsed tree, while the
 * other kinds work on plain text.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Corvalune.Tests.Reliability;

/// <summary>
/// Breaks a good document in seeded, repeatable ways. Input i of a seed is always the same
/// text, and its kind cycles through every <see cref="MutationKind"/>, so any sample that
/// takes every k-th input still meets each kind.
/// </summary>
internal static class DocumentMutator
{
    /// <summary>
    /// Shared with GridMutator, so a given index means the same kind in both. Its length sets the
    /// cycle, and a new enum value joins the cycle by itself.
    /// </summary>
    public static readonly MutationKind[] Kinds = Enum.GetValues<MutationKind>();

    /// <summary>
    /// Entries must be valid JSON, as ReplaceNode parses the chosen one.
    /// </summary>
    private static readonly string[] HugeNumbers =
    [
        "1e309", "-1e309", "1e-400", "99999999999999999999999999999", "-2147483649", "2147483648",
        "1.7976931348623157e308", "4294967296", "-0", "0.000000000000000000000000001", "\"NaN\"", "\"Infinity\"", "\"1e999\"",
    ];

    private static readonly string[] EmptyTexts =
    [
        "", " ", "\n", "null", "{}", "[]", "\"\"", "{\"data\":null}", "{\"data\":[]}", "{\"data\":{}}", "{\"data\":\"\"}", "{\"data\":[{}]}", "{\"data\":[null]}", "{\"data\":[\"\"]}",
    ];

    // Bytes no UTF-8 decoder accepts: a lone continuation, a bad pair, an encoded surrogate, an overlong NUL, 0xFF.
    private static readonly byte[][] BadUtf8 = [[0x80], [0xC3, 0x28], [0xED, 0xA0, 0x80], [0xC0, 0x80], [0xFF], [0xF4, 0x90, 0x80, 0x80]];

    /// <summary>
    /// The index must not be negative, since the remainder would then be negative too and fall
    /// outside Kinds.
    /// </summary>
    public static (MutationKind kind, string text) Mutate(string seed, int index, int randomSeed)
    {
        // A new Random for each call keeps an input independent of which other inputs were made
        // before it.
        var random = new Random(HashCode.Combine(randomSeed, index));
        MutationKind kind = Kinds[index % Kinds.Length];
        return (kind, Apply(kind, seed, random));
    }

    /// <summary>
    /// Arguments are evaluated first, so RandomValue draws before ReplaceNode does. The last arm
    /// takes Noise and would also take a kind that has no arm of its own. The + 1 in the cut lets
    /// it keep the whole seed.
    /// </summary>
    private static string Apply(MutationKind kind, string seed, Random random) => kind switch
    {
        MutationKind.Truncated => seed[..random.Next(seed.Length + 1)],
        MutationKind.WrongType => ReplaceNode(seed, random, RandomValue(random)),
        MutationKind.HugeNumber => ReplaceNode(seed, random, HugeNumbers[random.Next(HugeNumbers.Length)]),
        MutationKind.DeepNesting => Nest(seed, random),
        MutationKind.InvalidUtf8 => BreakEncoding(seed, random),
        MutationKind.Empty => EmptyTexts[random.Next(EmptyTexts.Length)],
        MutationKind.RepeatedMember => RepeatMember(seed, random),
        _ => Noise(seed, random),
    };

    /// <summary>
    /// Each arm must give valid JSON, because ReplaceNode parses it. The upper bound of Next is
    /// exclusive, so the numbers run from -5 to 49.
    /// </summary>
    private static string RandomValue(Random random) => random.Next(9) switch
    {
        0 => "null",
        1 => "true",
        2 => random.Next(-5, 50).ToString(System.Globalization.CultureInfo.InvariantCulture),
        3 => "\"\"",
        4 => "\"x-1|\"",
        5 => "[]",
        6 => "{}",
        7 => "[1,\"2\",null]",
        _ => "{\"data\":[{\"id\":7}]}",
    };

    // A random value (object member, array entry or the root) is swapped for the given JSON text.
    private static string ReplaceNode(string seed, Random random, string replacementJson)
    {
        JsonNode? root = TryParse(seed);
        // A seed that is malformed, or is the JSON literal null, has no tree to edit, so the
        // replacement becomes the whole document.
        if (root is null)
        {
            return replacementJson;
        }
        var slots = new List<(JsonNode parent, object key)>();
        Collect(root, slots);
        // The first test also guards the draw below, as indexing an empty list would throw.
        // Otherwise 1 case in 20 replaces the root.
        if (slots.Count == 0 || random.Next(20) == 0)
        {
            return replacementJson;
        }
        var (parent, key) = slots[random.Next(slots.Count)];
        // JSON null comes back as a C# null and is stored as a null value. This parse has the
        // default depth limit of 64, and Nest passes in fewer than 60 levels of its own.
        JsonNode? replacement = JsonNode.Parse(replacementJson);
        if (parent is JsonObject o)
        {
            o[(string)key] = replacement;
        }
        else
        {
            ((JsonArray)parent)[(int)key] = replacement;
        }
        return root.ToJsonString();
    }

    /// <summary>
    /// Lists the places below a node that hold a value, parents before their children. The key is a
    /// boxed string for an object and a boxed int for an array, which the casts in ReplaceNode rely
    /// on.
    /// </summary>
    private static void Collect(JsonNode node, List<(JsonNode, object)> slots)
    {
        switch (node)
        {
            case JsonObject o:
                foreach (var (name, child) in o.ToList())
                {
                    slots.Add((o, name));
                    // A null child has its slot already and nothing beneath it to walk.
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
    private static string Nest(string seed, Random random)
    {
        // Picks one of four bands with equal chance: 2 to 59, 60 to 69, 100 to 999, or 100,000
        // levels. The second straddles the default limit of 64 in System.Text.Json.
        int depth = random.Next(4) switch
        {
            0 => random.Next(2, 60),
            1 => random.Next(60, 70),
            2 => random.Next(100, 1000),
            _ => 100_000,
        };
        bool objects = random.Next(2) == 0;
        string open = objects ? "{\"data\":" : "[";
        string close = objects ? "}" : "]";
        string inner = random.Next(3) == 0 ? seed : "1";
        // Reserves the full size up front: 100,000 object levels around "1" take 8 + 1 characters
        // each, 900,001 in all.
        var sb = new StringBuilder((depth * (open.Length + close.Length)) + inner.Length);
        for (int i = 0; i < depth; i++)
        {
            sb.Append(open);
        }
        sb.Append(inner);
        // Unclosed nesting is its own kind of broken.
        int closes = random.Next(5) == 0 ? random.Next(depth) : depth;
        // In 1 case of 5 closes was drawn from 0 to depth - 1, so at least one closer is missing.
        for (int i = 0; i < closes; i++)
        {
            sb.Append(close);
        }
        string nested = sb.ToString();
        // Half the cases, and all those whose seed has no tree, return the nesting alone. In the
        // rest a slot of the seed gets it: 30 closed arrays around "1" are 61 characters and go
        // in, while a nesting of 60 levels or more is replaced by "1".
        return random.Next(2) == 0 || TryParse(seed) is null ? nested : ReplaceNode(seed, random, nested.Length < 4000 && closes == depth && depth < 60 ? nested : "1");
    }

    // As a lenient decoder would hand on invalid bytes (replacement characters), or lone surrogates the text cannot encode.
    private static string BreakEncoding(string seed, Random random)
    {
        // Case 0 does not use this position, but the draw still moves the generator on, so
        // shifting it into the other cases would change their output.
        int at = random.Next(seed.Length + 1);
        switch (random.Next(3))
        {
            case 0:
                byte[] bytes = Encoding.UTF8.GetBytes(seed);
                // Counted in bytes, not characters, so the insertion may split a multi-byte
                // character. GetString turns invalid bytes into U+FFFD instead of throwing.
                int byteAt = random.Next(bytes.Length + 1);
                byte[] bad = BadUtf8[random.Next(BadUtf8.Length)];
                return Encoding.UTF8.GetString([.. bytes[..byteAt], .. bad, .. bytes[byteAt..]]);
            case 1:
                // The surrogate goes into the string as a char, with no encoding step here, so the
                // returned text itself holds it.
                return seed[..at] + (random.Next(2) == 0 ? '\uD800' : '\uDFFF') + seed[at..];
            default:
                // Escapes inside a string: a lone surrogate and a NUL, both legal JSON.
                int quote = seed.IndexOf('"', at);
                // The search may stop at an opening or a closing quote. In {"id":7}, at = 0 puts
                // the escapes inside the name and at = 3 puts them after it. With no quote left,
                // the escape is added after the document.
                return quote < 0 ? seed + "\\uD800" : seed[..(quote + 1)] + "\\uDC00\\u0000" + seed[(quote + 1)..];
        }
    }

    private static string RepeatMember(string seed, Random random)
    {
        var starts = new List<int>();
        for (int i = 0; i < seed.Length; i++)
        {
            if (seed[i] == '{')
            {
                starts.Add(i);
            }
        }
        // Without a brace there is no object to add members to, and the draw below would index an
        // empty list.
        if (starts.Count == 0)
        {
            return "{\"data\":[],\"data\":[]}";
        }
        // Just past the chosen brace, so the new pair comes ahead of the object's own members.
        int at = starts[random.Next(starts.Count)] + 1;
        string[] names = ["data", "id", "name", "track", "rate", "list", "android", "type", "result", "tab_id"];
        string name = names[random.Next(names.Length)];
        // The two values are drawn separately and may differ: {"x":7} can become
        // {"id":true,"id":3,"x":7}. If the name is already in the object, it then occurs three
        // times.
        return seed[..at] + $"\"{name}\":{RandomValue(random)},\"{name}\":{RandomValue(random)}," + seed[at..];
    }

    private static string Noise(string seed, Random random)
    {
        var chars = seed.ToCharArray().ToList();
        const string alphabet = "{}[]\",:-|0123456789.eE\\ntrufalsTFI?\n\r\t ";
        int edits = random.Next(1, 8);
        for (int i = 0; i < edits; i++)
        {
            // Drawn against the current length, since earlier edits may have changed it; the + 1
            // allows a spot after the last character.
            int at = random.Next(chars.Count + 1);
            char c = alphabet[random.Next(alphabet.Length)];
            switch (random.Next(3))
            {
                case 0:
                    chars.Insert(at, c);
                    break;
                // At the very end this guard fails and control passes to default, whose own check
                // fails too, so the edit does nothing.
                case 1 when at < chars.Count:
                    chars.RemoveAt(at);
                    break;
                default:
                    if (at < chars.Count)
                    {
                        chars[at] = c;
                    }
                    break;
            }
        }
        return new string([.. chars]);
    }

    /// <summary>
    /// Gives null for malformed text, for nesting deeper than 256 and for the JSON literal null;
    /// callers handle all three alike.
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
