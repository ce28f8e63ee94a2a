namespace ScrapHook.Toolkit.Util;

public static class StringExtensions
{
    /// <summary>
    /// Turns the five predefined XML entities back into their characters, once, ampersand last, so an entry file
    /// may spell a markup character as an escaped entity and still show the character.
    /// </summary>
    public static string UnescapeXML(this string s)
    {
        if (string.IsNullOrEmpty(s))
            return s;
        return s.Replace("&apos;", "'", StringComparison.Ordinal)
            .Replace("&quot;", "\"", StringComparison.Ordinal)
            .Replace("&gt;", ">", StringComparison.Ordinal)
            .Replace("&lt;", "<", StringComparison.Ordinal)
            .Replace("&amp;", "&", StringComparison.Ordinal);
    }
}
