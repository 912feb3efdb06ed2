namespace AirtimeRush.Engine;

/// <summary>Text files and downloads as UTF-8.</summary>
public static class Utf8Text
{
    /// <summary>The text of UTF-8 bytes; a leading byte order mark (many editors write one) is no part of it.</summary>
    public static string Decode(ReadOnlySpan<byte> bytes)
    {
        if (bytes.StartsWith(System.Text.Encoding.UTF8.Preamble)) bytes = bytes[3..];
        return System.Text.Encoding.UTF8.GetString(bytes);
    }
}
