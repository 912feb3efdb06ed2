using System.Text;

namespace AirtimeRush;

/// <summary>Reading the promotion server's plain-text files, and the checks on what comes from it.</summary>
public static class PromoText
{
    /// <summary>Longest link kept from a download.</summary>
    public const int MaxLinkLength = 512;

    /// <summary>Longest display name kept from a download.</summary>
    public const int MaxNameLength = 40;

    public const int MaxCountryLength = 64;

    public const int MaxIdLength = 100;

    private static readonly char[] ListSeparators = { ',', '\n' };
    private static readonly char[] CommaOnly = { ',' };
    private static readonly char[] GeoSeparators = { ',', ':', '"' };

    /// <summary>Entries of a list, link file or id list: split at "," and line breaks, empty pieces dropped.</summary>
    public static string[] SplitList(string body) => Pieces(body, ListSeparators, trimCarriageReturn: true);

    /// <summary>The top-new-games reading of the interstitial list: commas only, line breaks stay in the pieces.</summary>
    public static string[] SplitCommas(string body) => Pieces(body, CommaOnly, trimCarriageReturn: false);

    /// <summary>Pieces of the geo look-up's JSON answer: split at ",", ":" and the double quote.</summary>
    public static string[] SplitGeo(string body) => Pieces(body, GeoSeparators, trimCarriageReturn: false);

    private static string[] Pieces(string body, char[] separators, bool trimCarriageReturn)
    {
        var parts = body.Split(separators, StringSplitOptions.RemoveEmptyEntries);
        if (!trimCarriageReturn) return parts;
        // A file saved with Windows line ends keeps its "\r" on every entry; it is no part of a link or id.
        var list = new List<string>(parts.Length);
        foreach (var p in parts)
        {
            var t = p.TrimEnd('\r');
            if (t.Length > 0) list.Add(t);
        }
        return list.ToArray();
    }

    /// <summary>
    /// The package id a store link promotes: the second piece of the link split at "=" (empty pieces
    /// dropped), or null when there is none.
    /// </summary>
    public static string? PackageIdOf(string? link)
    {
        if (string.IsNullOrEmpty(link)) return null;
        var parts = link.Split('=', StringSplitOptions.RemoveEmptyEntries);
        return parts.Length >= 2 ? parts[1] : null;
    }

    /// <summary>A downloaded entry is used only when it promotes another game (a link without "=" is not used either).</summary>
    public static bool PromotesAnotherGame(string? link, string ownPackageId)
    {
        var id = PackageIdOf(link);
        return id != null && id != ownPackageId;
    }

    /// <summary>
    /// Whether downloaded text may become part of an address: 1 to 100 characters of letters, digits,
    /// ".", "_" and "-", and no "..".
    /// </summary>
    public static bool IsSafeId(string? s)
    {
        if (string.IsNullOrEmpty(s) || s.Length > MaxIdLength || s.Contains("..", StringComparison.Ordinal)) return false;
        foreach (char c in s)
        {
            bool ok = c is (>= 'a' and <= 'z') or (>= 'A' and <= 'Z') or (>= '0' and <= '9') or '.' or '_' or '-';
            if (!ok) return false;
        }
        return true;
    }

    /// <summary>
    /// The two pieces of a catalogue id: characters are taken one by one, the first "-" is kept, the
    /// second ends the piece and is skipped. "a-b-c-d" gives "a-b" and "c-d"; "a-b" gives "a-b" and "".
    /// </summary>
    public static (string part1, string part2) CutId(string id)
    {
        int pos = 0;
        string p1 = ReadPiece(id, ref pos);
        string p2 = ReadPiece(id, ref pos);
        return (p1, p2);
    }

    private static string ReadPiece(string id, ref int pos)
    {
        var sb = new StringBuilder();
        bool dashSeen = false;
        while (pos < id.Length)
        {
            char c = id[pos++];
            if (c == '-')
            {
                if (dashSeen) break;
                dashSeen = true;
            }
            sb.Append(c);
        }
        return sb.ToString();
    }

    /// <summary>Downloaded text as it is kept: control characters dropped, cut to <paramref name="max"/>.</summary>
    public static string Clean(string s, int max)
    {
        var sb = new StringBuilder(Math.Min(s.Length, max));
        foreach (char c in s)
        {
            if (sb.Length >= max) break;
            if (!char.IsControl(c)) sb.Append(c);
        }
        return sb.ToString();
    }
}
