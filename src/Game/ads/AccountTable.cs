/*
 * Maps a build's account number to its analytics code and promotion server. The numeric value of
 * an account is its index in a private table, so a lookup is a range check and an array read.
 * Get_Data_From_Server.reassign_string makes that lookup and turns the returned server into a base
 * address. Enum and table therefore have to grow together and stay in the same order.
 */
namespace AirtimeRush;

/// <summary>
/// Selects the picture folder in Get_Data_From_Server: landscape reads "inst/", potrait reads
/// "potrait/inst/". The spelling also matches the settings text that Create compares with, so the
/// texts and this name belong together.
/// </summary>
public enum screen_type { landscape = 0, potrait = 1 }

/// <summary>Which promotion server an account uses: the primary one (local) or the alternate one (global).</summary>
public enum account_type { local_account = 0, global_account = 1 }

/// <summary>The maker's developer accounts; a build picks one.</summary>
public enum account
{
    /// <summary>
    /// Values run from 0 without gaps because TryGet uses them as row indexes; a new account takes
    /// the next number and needs a row at the end of the table.
    /// </summary>
    acc00 = 0,
    acc01 = 1,
    acc02 = 2,
    acc03 = 3,
    acc04 = 4,
    acc05 = 5,
    acc06 = 6,
    acc07 = 7,
    acc08 = 8,
    acc09 = 9,
    acc10 = 10,
    acc11 = 11,
    acc12 = 12,
    acc13 = 13,
    acc14 = 14,
    acc15 = 15,
    acc16 = 16,
    acc17 = 17,
    acc18 = 18,
    acc19 = 19,
    acc20 = 20,
    acc21 = 21,
    acc22 = 22,
    acc23 = 23,
    acc24 = 24,
    acc25 = 25,
    acc26 = 26,
    acc27 = 27,
    acc28 = 28,
    acc29 = 29,
    acc30 = 30,
    acc31 = 31,
    acc32 = 32,
    acc33 = 33,
    acc34 = 34,
    acc35 = 35,
    acc36 = 36,
    acc37 = 37,
    acc38 = 38,
    acc39 = 39,
    acc40 = 40,
    acc41 = 41,
}

/// <summary>Account code (the prefix of analytics event names) and promotion server of every account.</summary>
public static class AccountTable
{
    /// <summary>
    /// Row n belongs to the account with value n; acc36, for instance, reads row 36 and gets
    /// "ar36k" on the local server, although its neighbours are global. Inserting or removing a row
    /// in the middle would shift the later accounts to another code.
    /// </summary>
    private static readonly (string Code, account_type Server)[] Rows =
    {
        new("ar00a", account_type.local_account),
        new("ar01b", account_type.local_account),
        new("ar02c", account_type.local_account),
        new("ar03d", account_type.local_account),
        new("ar04e", account_type.local_account),
        new("ar05f", account_type.local_account),
        new("ar06g", account_type.local_account),
        new("ar07h", account_type.local_account),
        new("ar08i", account_type.local_account),
        new("ar09j", account_type.local_account),
        new("ar10k", account_type.local_account),
        new("ar11l", account_type.global_account),
        new("ar12m", account_type.global_account),
        new("ar13n", account_type.global_account),
        new("ar14o", account_type.global_account),
        new("ar15p", account_type.global_account),
        new("ar16q", account_type.global_account),
        new("ar17r", account_type.global_account),
        new("ar18s", account_type.global_account),
        new("ar19t", account_type.global_account),
        new("ar20u", account_type.global_account),
        new("ar21v", account_type.global_account),
        new("ar22w", account_type.global_account),
        new("ar23x", account_type.global_account),
        new("ar24y", account_type.global_account),
        new("ar25z", account_type.global_account),
        new("ar26a", account_type.global_account),
        new("ar27b", account_type.global_account),
        new("ar28c", account_type.global_account),
        new("ar29d", account_type.global_account),
        new("ar30e", account_type.global_account),
        new("ar31f", account_type.global_account),
        new("ar32g", account_type.global_account),
        new("ar33h", account_type.global_account),
        new("ar34i", account_type.global_account),
        new("ar35j", account_type.global_account),
        new("ar36k", account_type.local_account),
        new("ar37l", account_type.global_account),
        new("ar38m", account_type.global_account),
        new("ar39n", account_type.global_account),
        new("ar40o", account_type.global_account),
        new("ar41p", account_type.global_account),
    };

    public static int Count => Rows.Length;

    /// <summary>
    /// An enum variable can hold any integer, so the index is checked first: (account)42 is one
    /// past the last row, 41, and returns false with an empty code and the local server.
    /// reassign_string ignores those outputs on false and keeps its earlier values.
    /// </summary>
    public static bool TryGet(account a, out string code, out account_type server)
    {
        int i = (int)a;
        if (i < 0 || i >= Rows.Length)
        {
            code = "";
            server = account_type.local_account;
            return false;
        }
        (code, server) = Rows[i];
        return true;
    }
}
