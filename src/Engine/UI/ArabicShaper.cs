using System.Text;

namespace AirtimeRush.Engine;

/// <summary>
/// Turns Arabic text in logical (typed) order into what a left-to-right glyph drawer must draw:
/// letters in their contextual presentation forms (isolated, initial, medial, final), lam-alef
/// ligatures, and the characters in display order. The drawer has no shaping of its own, so this
/// is all of it.
///
/// Joining follows the Unicode joining classes: dual-joining letters connect on both sides,
/// right-joining letters (alef, dal, reh, waw...) only to the letter before them, marks (tashkeel)
/// are transparent and never break a join, everything else breaks it.
///
/// Ordering is a small right-to-left paragraph: the line is reversed, except that runs of
/// left-to-right text (Latin letters, digits, and the spaces and punctuation between them) keep
/// their own order. Marks stay right after their base letter, so a drawer with zero-advance marks
/// puts them over the right letter. Brackets in the right-to-left part are mirrored.
/// </summary>
public static class ArabicShaper
{
    private enum Joining : byte { None, Right, Dual, Causing, Transparent }

    // Per letter: isolated, final, initial, medial (0 where the form does not exist).
    private readonly record struct Forms(char Isolated, char Final, char Initial, char Medial);

    private static readonly Dictionary<char, Forms> FormTable = BuildForms();

    private static Dictionary<char, Forms> BuildForms()
    {
        var t = new Dictionary<char, Forms>();
        void R(char c, int iso) => t[c] = new Forms((char)iso, (char)(iso + 1), '\0', '\0');
        void D(char c, int iso) => t[c] = new Forms((char)iso, (char)(iso + 1), (char)(iso + 2), (char)(iso + 3));

        t['\u0621'] = new Forms('\uFE80', '\0', '\0', '\0'); // hamza: never joins
        R('\u0622', 0xFE81); R('\u0623', 0xFE83); R('\u0624', 0xFE85); R('\u0625', 0xFE87);
        D('\u0626', 0xFE89); R('\u0627', 0xFE8D); D('\u0628', 0xFE8F); R('\u0629', 0xFE93);
        D('\u062A', 0xFE95); D('\u062B', 0xFE99); D('\u062C', 0xFE9D); D('\u062D', 0xFEA1);
        D('\u062E', 0xFEA5); R('\u062F', 0xFEA9); R('\u0630', 0xFEAB); R('\u0631', 0xFEAD);
        R('\u0632', 0xFEAF); D('\u0633', 0xFEB1); D('\u0634', 0xFEB5); D('\u0635', 0xFEB9);
        D('\u0636', 0xFEBD); D('\u0637', 0xFEC1); D('\u0638', 0xFEC5); D('\u0639', 0xFEC9);
        D('\u063A', 0xFECD); D('\u0641', 0xFED1); D('\u0642', 0xFED5); D('\u0643', 0xFED9);
        D('\u0644', 0xFEDD); D('\u0645', 0xFEE1); D('\u0646', 0xFEE5); D('\u0647', 0xFEE9);
        R('\u0648', 0xFEED); D('\u064A', 0xFEF1);
        // Alef maksura joins on both sides; its initial and medial forms live in the FB block.
        t['\u0649'] = new Forms('\uFEEF', '\uFEF0', '\uFBE8', '\uFBE9');
        // Persian and Urdu letters.
        D('\u067E', 0xFB56); D('\u0686', 0xFB7A); R('\u0698', 0xFB8A);
        D('\u06A9', 0xFB8E); D('\u06AF', 0xFB92); D('\u06CC', 0xFBFC);
        return t;
    }

    private static Joining JoiningOf(char c)
    {
        if (IsMark(c)) return Joining.Transparent;
        if (c == '\u0640' || c == '\u200D') return Joining.Causing; // tatweel, zero-width joiner
        // Alef wasla joins like alef, but common fonts lack its presentation forms: it is drawn as itself.
        if (c == '\u0671') return Joining.Right;
        if (FormTable.TryGetValue(c, out var f))
        {
            if (f.Final == '\0') return Joining.None;
            return f.Initial == '\0' ? Joining.Right : Joining.Dual;
        }
        return Joining.None;
    }

    /// <summary>Combining marks: harakat, shadda, sukun, superscript alef, Quranic marks.</summary>
    public static bool IsMark(char c) =>
        c is >= '\u064B' and <= '\u065F' or '\u0670' or >= '\u0610' and <= '\u061A'
            or >= '\u06D6' and <= '\u06DC' or >= '\u06DF' and <= '\u06E4' or '\u06E7' or '\u06E8'
            or >= '\u06EA' and <= '\u06ED';

    /// <summary>True for characters of the Arabic blocks (letters, marks, presentation forms, Arabic punctuation).</summary>
    public static bool IsArabic(char c) =>
        c is >= '\u0600' and <= '\u06FF' or >= '\u0750' and <= '\u077F' or >= '\uFB50' and <= '\uFDFF' or >= '\uFE70' and <= '\uFEFF';

    /// <summary>True when the text holds any Arabic character.</summary>
    public static bool ContainsArabic(string text)
    {
        foreach (var c in text)
            if (IsArabic(c)) return true;
        return false;
    }

    /// <summary>Shapes and reorders one line (or several separated by '\n', each ordered on its own).</summary>
    public static string Shape(string logical)
    {
        if (string.IsNullOrEmpty(logical)) return logical ?? "";
        if (logical.Contains('\n'))
        {
            var lines = logical.Split('\n');
            for (int i = 0; i < lines.Length; i++) lines[i] = Reorder(JoinForms(lines[i]));
            return string.Join('\n', lines);
        }
        return Reorder(JoinForms(logical));
    }

    /// <summary>Contextual forms and lam-alef ligatures, still in logical order.</summary>
    public static string JoinForms(string s)
    {
        var sb = new StringBuilder(s.Length);
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            var j = JoiningOf(c);
            if (j is Joining.Transparent or Joining.Causing || !FormTable.TryGetValue(c, out var forms))
            {
                sb.Append(c);
                continue;
            }
            if (j == Joining.None)
            {
                sb.Append(forms.Isolated);
                continue;
            }

            int prev = PrevJoiner(s, i);
            bool joinsBefore = prev >= 0 && JoiningOf(s[prev]) is Joining.Dual or Joining.Causing;

            if (c == '\u0644')
            {
                int next = NextJoiner(s, i);
                if (next >= 0 && LamAlef(s[next], joinsBefore) is char lig && lig != '\0')
                {
                    sb.Append(lig);
                    // Marks between lam and alef follow the ligature; the alef itself is used up.
                    for (int k = i + 1; k < next; k++) sb.Append(s[k]);
                    i = next;
                    continue;
                }
            }

            bool joinsAfter = false;
            if (j == Joining.Dual)
            {
                int next = NextJoiner(s, i);
                joinsAfter = next >= 0 && JoiningOf(s[next]) is Joining.Right or Joining.Dual or Joining.Causing;
            }

            char form = (joinsBefore, joinsAfter) switch
            {
                (true, true) => forms.Medial,
                (true, false) => forms.Final,
                (false, true) => forms.Initial,
                _ => forms.Isolated,
            };
            sb.Append(form == '\0' ? c : form);
        }
        return sb.ToString();
    }

    private static char LamAlef(char alef, bool joinedBefore)
    {
        int iso = alef switch
        {
            '\u0622' => 0xFEF5,
            '\u0623' => 0xFEF7,
            '\u0625' => 0xFEF9,
            '\u0627' => 0xFEFB,
            _ => 0,
        };
        if (iso == 0) return '\0';
        return (char)(joinedBefore ? iso + 1 : iso);
    }

    private static int PrevJoiner(string s, int i)
    {
        for (int k = i - 1; k >= 0; k--)
            if (!IsMark(s[k])) return k;
        return -1;
    }

    private static int NextJoiner(string s, int i)
    {
        for (int k = i + 1; k < s.Length; k++)
            if (!IsMark(s[k])) return k;
        return -1;
    }

    // ---- display order ----

    private enum Dir : byte { Rtl, Ltr, Number, Neutral, Mark }

    private static Dir DirOf(char c)
    {
        if (IsMark(c)) return Dir.Mark;
        if (c is >= '0' and <= '9' or >= '\u0660' and <= '\u0669' or >= '\u06F0' and <= '\u06F9') return Dir.Number;
        if (IsArabic(c)) return Dir.Rtl;
        if (char.IsLetter(c)) return Dir.Ltr;
        return Dir.Neutral;
    }

    /// <summary>
    /// Display order for a right-to-left line. Characters get a level: right-to-left (Arabic and the
    /// neutrals that do not sit between two left-to-right characters) or left-to-right (Latin
    /// letters, numbers with their separators, and neutrals between them). The line is then
    /// reversed by clusters, and each left-to-right run is put back in its own order.
    /// </summary>
    public static string Reorder(string s)
    {
        int n = s.Length;
        if (n == 0) return s;
        var dirs = new Dir[n];
        for (int i = 0; i < n; i++) dirs[i] = DirOf(s[i]);

        // Marks take the direction of their base.
        for (int i = 0; i < n; i++)
            if (dirs[i] == Dir.Mark) dirs[i] = i > 0 ? dirs[i - 1] : Dir.Rtl;

        // Number separators between digits belong to the number (12.5, 1,000, 10:30).
        for (int i = 1; i < n - 1; i++)
            if (dirs[i] == Dir.Neutral && s[i] is '.' or ',' or ':' or '/' or '\u066B' or '\u066C'
                && dirs[i - 1] == Dir.Number && dirs[i + 1] == Dir.Number)
                dirs[i] = Dir.Number;

        var ltr = new bool[n];
        for (int i = 0; i < n; i++) ltr[i] = dirs[i] is Dir.Ltr or Dir.Number;

        // Neutrals between two left-to-right characters join them; others stay right-to-left.
        for (int i = 0; i < n; i++)
        {
            if (dirs[i] != Dir.Neutral) continue;
            int k = i;
            while (k < n && dirs[k] == Dir.Neutral) k++;
            bool before = i > 0 && ltr[i - 1];
            bool after = k < n && ltr[k];
            // Between a Latin word and a number (or two of either), the run stays one left-to-right run.
            if (before && after)
                for (int m = i; m < k; m++) ltr[m] = true;
            i = k - 1;
        }

        var sb = new StringBuilder(n);
        int end = n;
        while (end > 0)
        {
            int start = end - 1;
            if (ltr[start])
            {
                while (start > 0 && ltr[start - 1]) start--;
                sb.Append(s, start, end - start);
            }
            else
            {
                // One right-to-left cluster: a base with the marks that follow it.
                while (start > 0 && IsMark(s[start]) && !ltr[start - 1]) start--;
                sb.Append(Mirror(s[start]));
                for (int m = start + 1; m < end; m++) sb.Append(s[m]);
            }
            end = start;
        }
        return sb.ToString();
    }

    private static char Mirror(char c) => c switch
    {
        '(' => ')',
        ')' => '(',
        '[' => ']',
        ']' => '[',
        '{' => '}',
        '}' => '{',
        '<' => '>',
        '>' => '<',
        '«' => '»',
        '»' => '«',
        _ => c,
    };
}
