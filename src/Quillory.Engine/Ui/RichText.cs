using System.Globalization;
using Quillory.Engine.Mathx;

namespace Quillory.Engine.Ui;

/// <summary>One piece of styled text: a word, a run of spaces, a line break or an inline sprite.</summary>
public readonly record struct RichToken(string Text, Colorf? Color, bool Bold, float SizeScale, int SpriteIndex, bool IsSpace, bool IsBreak);

/// <summary>
/// Reads the interface's text markup: &lt;color=#RRGGBB&gt; or #RRGGBBAA … &lt;/color&gt;,
/// &lt;b&gt; … &lt;/b&gt;, &lt;size=50%&gt; (or a size in pixels) … &lt;/size&gt;, and &lt;sprite=N&gt;
/// (inline sprite N of <see cref="UiText.InlineSprites"/>). Tags nest; an unknown or malformed tag is
/// shown as plain text, so any string is safe to display.
/// </summary>
public static class RichText
{
    public static List<RichToken> Parse(string text, bool markup, float baseSize)
    {
        var tokens = new List<RichToken>();
        var colors = new Stack<Colorf>();
        var sizes = new Stack<float>();
        int bold = 0;
        var word = new System.Text.StringBuilder();
        bool wordIsSpace = false;

        void Flush()
        {
            if (word.Length == 0) return;
            tokens.Add(new RichToken(word.ToString(), colors.Count > 0 ? colors.Peek() : null, bold > 0,
                sizes.Count > 0 ? sizes.Peek() : 1f, -1, wordIsSpace, false));
            word.Clear();
        }

        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            if (markup && c == '<')
            {
                int end = text.IndexOf('>', i + 1);
                // The text so far keeps the style it was written in, so flush it before the tag applies.
                if (end > i && IsTag(text.Substring(i + 1, end - i - 1)))
                {
                    Flush();
                    TryTag(text.Substring(i + 1, end - i - 1), colors, sizes, ref bold, baseSize, out int sprite);
                    if (sprite >= 0)
                        tokens.Add(new RichToken("", null, bold > 0, sizes.Count > 0 ? sizes.Peek() : 1f, sprite, false, false));
                    i = end + 1;
                    continue;
                }
            }
            if (c == '\n')
            {
                Flush();
                tokens.Add(new RichToken("", null, false, sizes.Count > 0 ? sizes.Peek() : 1f, -1, false, true));
                i++;
                continue;
            }
            bool isSpace = c == ' ';
            if (word.Length > 0 && isSpace != wordIsSpace) Flush();
            else if (word.Length > 0 && !isSpace && IsCjkBreak(word[word.Length - 1], c)) Flush();
            wordIsSpace = isSpace;
            word.Append(c);
            i++;
        }
        Flush();
        return tokens;
    }

    /// <summary>
    /// Whether a line may break between two characters of a script written without spaces (Chinese,
    /// Japanese): between any two such characters, except before closing punctuation, small kana
    /// and the long-vowel mark, or after an opening bracket.
    /// </summary>
    public static bool IsCjkBreak(char prev, char next) =>
        IsCjk(prev) && IsCjk(next) && NoLineStart.IndexOf(next) < 0 && NoLineEnd.IndexOf(prev) < 0;

    private const string NoLineStart = "、。，．・：；？！ー～…」』）】〕》〉ぁぃぅぇぉっゃゅょゎァィゥェォッャュョヮヵヶ々";
    private const string NoLineEnd = "「『（【〔《〈";

    private static bool IsCjk(char c) =>
        c is >= '\u3000' and <= '\u30FF' or >= '\u3400' and <= '\u9FFF' or >= '\uF900' and <= '\uFAFF' or >= '\uFF00' and <= '\uFFEF';

    /// <summary>Removes the markup, leaving the text a reader sees (sprites dropped).</summary>
    public static string Strip(string text)
    {
        var sb = new System.Text.StringBuilder();
        foreach (var t in Parse(text, true, 1f))
            sb.Append(t.IsBreak ? "\n" : t.Text);
        return sb.ToString();
    }

    private static bool IsTag(string tag)
    {
        var colors = new Stack<Colorf>();
        var sizes = new Stack<float>();
        int bold = 0;
        return TryTag(tag, colors, sizes, ref bold, 1f, out _);
    }

    private static bool TryTag(string tag, Stack<Colorf> colors, Stack<float> sizes, ref int bold, float baseSize, out int sprite)
    {
        sprite = -1;
        var t = tag.Trim();
        switch (t.ToLowerInvariant())
        {
            case "b": bold++; return true;
            case "/b": if (bold > 0) bold--; return true;
            case "/color": if (colors.Count > 0) colors.Pop(); return true;
            case "/size": if (sizes.Count > 0) sizes.Pop(); return true;
        }
        int eq = t.IndexOf('=');
        if (eq <= 0) return false;
        var name = t[..eq].Trim().ToLowerInvariant();
        var val = t[(eq + 1)..].Trim().Trim('"');
        switch (name)
        {
            case "color":
                if (!TryHex(val, out var col)) return false;
                colors.Push(col);
                return true;
            case "size":
                if (val.EndsWith('%') && float.TryParse(val[..^1], NumberStyles.Float, CultureInfo.InvariantCulture, out var pct) && pct > 0)
                {
                    sizes.Push(pct / 100f);
                    return true;
                }
                if (float.TryParse(val.TrimEnd('p', 'x'), NumberStyles.Float, CultureInfo.InvariantCulture, out var px) && px > 0 && baseSize > 0)
                {
                    sizes.Push(px / baseSize);
                    return true;
                }
                return false;
            case "sprite":
                if (!int.TryParse(val, NumberStyles.Integer, CultureInfo.InvariantCulture, out var idx) || idx < 0) return false;
                sprite = idx;
                return true;
        }
        return false;
    }

    private static bool TryHex(string v, out Colorf c)
    {
        c = Colorf.White;
        if (!v.StartsWith('#')) return false;
        var h = v[1..];
        if (h.Length != 6 && h.Length != 8) return false;
        foreach (var ch in h) if (!Uri.IsHexDigit(ch)) return false;
        c = Colorf.FromHex(h);
        return true;
    }
}
