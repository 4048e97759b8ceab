using System.Text;
using System.Text.RegularExpressions;

namespace Kiro;

/// <summary>
/// The line-breaking rules shared by the text widget and the TextHyphenation component: cutting a
/// text into unbreakable pieces (words, space runs, single ideographs, markup tags) with the
/// kinsoku rules, and filling lines of a width with those pieces.
/// </summary>
public static class TextHyphenationRules
{
    public static readonly Regex RITCH_TEXT_REPLACE =
        new(@"(\<color=.*?\>|</color>|\<size=.*?\>|</size>|<b>|</b>|<i>|</i>)", RegexOptions.CultureInvariant);

    /// <summary>Characters that may not start a line.</summary>
    public const string HYP_FRONT =
        "\u002C\u0029\u005D\uFF5D\uFF0C\u3001\u3002\uFF09\u3015\u3009\u300B\u300D\u300F\u3011\u3019\u3017\u301F\u2019\u201D\uFF60\u00BB\u201C" +
        "\u30A1\u30A3\u30A5\u30A7\u30A9\u30C3\u30E3\u30E5\u30E7\u30EE\u30F5\u30F6\u3063\u3041\u3043\u3045\u3047\u3049\u3063\u3083\u3085\u3087\u308E" +
        "\u2010\u30A0\u2013\u301C\u30FC\u003F\u0021\uFF01\uFF1F\u203C\u2047\u2048\u2049\u30FB\u003A\u003B\u3002\u002E";

    /// <summary>Characters that may not end a line.</summary>
    public const string HYP_BACK =
        "\u0028\uFF08\u005B\uFF5B\u3014\u3008\u300A\u300C\u300E\u3010\u3018\u3016\u301D\u2018\u201C\uFF5F\u00AB\u201E";

    private static HashSet<char>? frontmap, backmap;

    public static bool IsNoStart(char c) => (frontmap ??= new HashSet<char>(HYP_FRONT)).Contains(c);
    public static bool IsNoEnd(char c) => (backmap ??= new HashSet<char>(HYP_BACK)).Contains(c);

    private static int ClassOf(char c, int previous)
    {
        if (c == ' ') return 1;
        // The game's icons read as part of the word beside them ("\uE000:30", a coloured hex and its name).
        if (Kiro.UI.IconGlyphs.IsIcon(c)) return 2;
        if (c < '\u0100' || (c >= '\u0400' && c <= '\u04FF') || (c >= '\uAC00' && c <= '\uD79F')) return 2;
        return ~previous; // ideographs and kana: always a class of their own
    }

    /// <summary>The unbreakable pieces of a text; with rich text the colour/size/bold/italic tags are pieces of their own.</summary>
    public static List<string> SplitWrap(string txt, bool richText)
    {
        var pieces = new List<string>();
        if (string.IsNullOrEmpty(txt)) return pieces;
        var matches = richText ? RITCH_TEXT_REPLACE.Matches(txt) : null;
        var nextMatch = 0;
        var buffer = new StringBuilder();
        var prevClass = 0;
        var prevNoEnd = false;

        void Close()
        {
            if (buffer.Length == 0) return;
            pieces.Add(buffer.ToString());
            buffer.Clear();
        }

        for (var i = 0; i < txt.Length; i++)
        {
            while (matches != null && nextMatch < matches.Count && matches[nextMatch].Index < i) nextMatch++;
            if (matches != null && nextMatch < matches.Count && matches[nextMatch].Index == i)
            {
                var m = matches[nextMatch++];
                i = m.Index + m.Length - 1;
                // A tag inside a word stays in it, so a coloured part never parts from the rest of its word.
                if (buffer.Length > 0 && prevClass == 2 && i + 1 < txt.Length && txt[i + 1] > ' ' && ClassOf(txt[i + 1], prevClass) == 2)
                {
                    buffer.Append(m.Value);
                    continue;
                }
                Close();
                pieces.Add(m.Value);
                continue;
            }
            var c = txt[i];
            if (c == '\n')
            {
                Close();
                pieces.Add("\n");
                continue;
            }
            if (char.IsLowSurrogate(c) && i > 0 && char.IsHighSurrogate(txt[i - 1]) && buffer.Length > 0)
            {
                // The second half of a character outside the basic plane: a line may never split it.
                buffer.Append(c);
                continue;
            }
            var cls = ClassOf(c, prevClass);
            var compare = prevNoEnd ? cls : prevClass;
            if (cls != compare)
            {
                if (IsNoStart(c)) cls = compare; // joins the piece before it
                else Close();
            }
            buffer.Append(c);
            prevNoEnd = IsNoEnd(c);
            prevClass = cls;
        }
        Close();
        return pieces;
    }

    /// <summary>Width of a piece as the wrapper counts it: control characters and markup take none.</summary>
    public static float PieceWidth(string piece, Func<string, float> measure, bool richText = false)
    {
        if (piece.Length == 0 || piece[0] < ' ') return 0;
        if (piece[0] == '<' && RITCH_TEXT_REPLACE.IsMatch(piece)) return 0;
        // With rich text a word may hold tags (see SplitWrap); they take no room.
        return measure(richText && piece.Contains('<') ? RITCH_TEXT_REPLACE.Replace(piece, "") : piece);
    }

    /// <summary>Fills lines of `rectwidth` with the pieces, inserting line feeds where a line would overflow.</summary>
    public static string WrapText(List<string> pieces, Func<string, float> measure, float rectwidth, bool richText = false)
    {
        var result = new StringBuilder();
        var line = new StringBuilder();
        float w = 0;
        foreach (var piece in pieces)
        {
            var width = PieceWidth(piece, measure, richText);
            if (width == 0 && piece.Contains('\n'))
            {
                result.Append(line);
                line.Clear();
                w = 0;
            }
            else if (w > 0 && w + width > rectwidth)
            {
                result.Append(line).Append('\n');
                line.Clear();
                w = 0;
            }
            if (w == 0 && piece.Length > 0 && piece[0] == ' ') line.Append(piece, 1, piece.Length - 1);
            else line.Append(piece);
            w += width;
        }
        result.Append(line);
        return result.ToString();
    }

    public static string WrapText(string text, bool richText, Func<string, float> measure, float rectwidth) =>
        WrapText(SplitWrap(text, richText), measure, rectwidth, richText);
}
