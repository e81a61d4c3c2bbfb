/*
 * Strips colour tags from a string in two passes over the same text. The first pass adds up the
 * characters that tags occupy, and the second fills a string of exactly the remaining length. Both
 * passes find tags through TagLength, so they agree on what is removed. Tags are matched one by
 * one and never paired, so a lone closing tag goes too.
 */
using System.Buffers;

namespace Sawmill.Engine.Diagnostics;

/// <summary>Rich-text helpers for log lines shown outside the game's own console.</summary>
public static class RichText
{
    private const string CloseTag = "</color>";
    private const string OpenPrefix = "<color=";

    private static readonly SearchValues<char> _hexDigits = SearchValues.Create("0123456789abcdefABCDEF");
    private static readonly SearchValues<char> _letters =
        SearchValues.Create("abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ");

    /// <summary>
    /// Removes &lt;color=#RRGGBB&gt;, &lt;color=#RRGGBBAA&gt;, &lt;color=name&gt; and &lt;/color&gt; tags,
    /// nested or not, and keeps every other character as it was. Returns the input itself when it has no tag.
    /// </summary>
    public static string StripColorTags(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var removed = CountTagChars(text);
        if (removed == 0)
        {
            return text;
        }

        // The length is fixed before filling, so this walk must skip exactly what CountTagChars
        // counted: a<b</color> has 11 characters, 8 are removed, and a<b fills the 3 left.
        return string.Create(text.Length - removed, text, static (destination, source) =>
        {
            var written = 0;
            var span = source.AsSpan();
            var i = 0;
            while (i < span.Length)
            {
                var next = span[i..].IndexOf('<');
                if (next < 0)
                {
                    span[i..].CopyTo(destination[written..]);
                    return;
                }

                span.Slice(i, next).CopyTo(destination[written..]);
                written += next;
                i += next;
                var tag = TagLength(span[i..]);
                if (tag > 0)
                {
                    i += tag;
                }
                else
                {
                    // A '<' that opens no tag is ordinary text, and stepping past it keeps the
                    // loop moving.
                    destination[written++] = '<';
                    i++;
                }
            }
        });
    }

    private static int CountTagChars(ReadOnlySpan<char> text)
    {
        var removed = 0;
        var i = 0;
        while (true)
        {
            var next = text[i..].IndexOf('<');
            if (next < 0)
            {
                return removed;
            }

            i += next;
            var tag = TagLength(text[i..]);
            removed += tag;
            // Advancing by only 1 lets a tag nested in a broken one be found: <color=<color=red>
            // loses 11 characters and leaves <color=.
            i += tag > 0 ? tag : 1;
        }
    }

    /// <summary>Length of the colour tag at the start of <paramref name="text"/>, or 0 when there is none.</summary>
    private static int TagLength(ReadOnlySpan<char> text)
    {
        if (text.StartsWith(CloseTag, StringComparison.OrdinalIgnoreCase))
        {
            return CloseTag.Length;
        }

        if (!text.StartsWith(OpenPrefix, StringComparison.OrdinalIgnoreCase))
        {
            return 0;
        }

        var value = text[OpenPrefix.Length..];
        var end = value.IndexOf('>');
        if (end < 0)
        {
            return 0;
        }

        // For <color=#FF0000> this is 7 + 7 + 1 = 15, the last 1 being the '>'.
        return IsColorValue(value[..end]) ? OpenPrefix.Length + end + 1 : 0;
    }

    /// <summary>
    /// An empty value, a three-digit hex or a name with a digit or space is refused, so such a tag
    /// stays in the text.
    /// </summary>
    private static bool IsColorValue(ReadOnlySpan<char> value)
    {
        if (value.Length > 0 && value[0] == '#')
        {
            var hex = value[1..];
            return (hex.Length == 6 || hex.Length == 8) && !hex.ContainsAnyExcept(_hexDigits);
        }

        return value.Length > 0 && !value.ContainsAnyExcept(_letters);
    }
}
