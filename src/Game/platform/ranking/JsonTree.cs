using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Vantics.Game.Ranking;

/// <summary>JSON from outside (a server's answer, a recorded one) read into a tree that can never throw later.</summary>
public static class JsonTree
{
    /// <summary>Deeper than the hosted trees allow; anything past this is garbage, not a ranking, and is read as null.</summary>
    public const int MaxDepth = 64;

    /// <summary>
    /// Builds the whole tree now, so nothing can throw later when a caller reads a string: a lazily parsed
    /// string holding a lone surrogate escape ("\ud800") throws on first access. Such strings get U+FFFD.
    /// </summary>
    public static bool TryParse(ReadOnlySpan<byte> utf8, out JsonNode value)
    {
        value = null;
        try
        {
            // The reader may go as deep as the bytes allow (it keeps no stack of its own); what lies past
            // our depth is skipped and read as null, so one deep row does not spoil the rest of an answer.
            var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { MaxDepth = Math.Max(MaxDepth, utf8.Length + 1) });
            if (!reader.Read()) return false;
            value = Build(ref reader, 0);
            return !reader.Read(); // the reader throws on trailing garbage; this is belt and braces
        }
        catch (JsonException) { value = null; return false; }
        catch (InvalidOperationException) { value = null; return false; }
    }

    static JsonNode Build(ref Utf8JsonReader r, int depth)
    {
        if (depth >= MaxDepth && r.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray)
        {
            r.Skip();
            return null;
        }
        switch (r.TokenType)
        {
            case JsonTokenType.StartObject:
                var obj = new JsonObject();
                while (r.Read() && r.TokenType == JsonTokenType.PropertyName)
                {
                    var key = Text(ref r);
                    r.Read();
                    obj[key] = Build(ref r, depth + 1); // a repeated key: the last one wins, as in JavaScript
                }
                return obj;
            case JsonTokenType.StartArray:
                var arr = new JsonArray();
                while (r.Read() && r.TokenType != JsonTokenType.EndArray) arr.Add(Build(ref r, depth + 1));
                return arr;
            case JsonTokenType.String: return JsonValue.Create(Text(ref r));
            case JsonTokenType.Number: return JsonNode.Parse(r.ValueSpan); // exact digits kept, even past double's range
            case JsonTokenType.True: return JsonValue.Create(true);
            case JsonTokenType.False: return JsonValue.Create(false);
            case JsonTokenType.Null: return null;
            default: throw new JsonException("unexpected token");
        }
    }

    static string Text(ref Utf8JsonReader r)
    {
        try { return r.GetString(); }
        catch (InvalidOperationException) { return LenientUnescape(r.ValueSpan, r.ValueIsEscaped); }
    }

    /// <summary>Decodes a JSON string body the reader refused (lone surrogates, bad UTF-8), with U+FFFD for what is broken.</summary>
    static string LenientUnescape(ReadOnlySpan<byte> raw, bool escaped)
    {
        var sb = new StringBuilder(raw.Length);
        int runStart = 0, i = 0;
        while (escaped && i < raw.Length)
        {
            if (raw[i] != (byte)'\\') { i++; continue; }
            sb.Append(Encoding.UTF8.GetString(raw[runStart..i]));
            byte e = i + 1 < raw.Length ? raw[i + 1] : (byte)0;
            int len = 2;
            switch (e)
            {
                case (byte)'"': sb.Append('"'); break;
                case (byte)'\\': sb.Append('\\'); break;
                case (byte)'/': sb.Append('/'); break;
                case (byte)'b': sb.Append('\b'); break;
                case (byte)'f': sb.Append('\f'); break;
                case (byte)'n': sb.Append('\n'); break;
                case (byte)'r': sb.Append('\r'); break;
                case (byte)'t': sb.Append('\t'); break;
                case (byte)'u' when i + 6 <= raw.Length && int.TryParse(Encoding.ASCII.GetString(raw.Slice(i + 2, 4)),
                        System.Globalization.NumberStyles.AllowHexSpecifier, null, out int code):
                    sb.Append((char)code); len = 6; break;
                default: sb.Append('\uFFFD'); break;
            }
            i += len;
            runStart = i;
        }
        if (runStart < raw.Length) sb.Append(Encoding.UTF8.GetString(raw[runStart..]));
        for (int k = 0; k < sb.Length; k++)
        {
            if (char.IsHighSurrogate(sb[k]) && k + 1 < sb.Length && char.IsLowSurrogate(sb[k + 1])) { k++; continue; }
            if (char.IsSurrogate(sb[k])) sb[k] = '\uFFFD';
        }
        return sb.ToString();
    }
}
