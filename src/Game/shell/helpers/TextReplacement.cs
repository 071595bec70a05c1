using System.Globalization;

namespace DerirIvav;

/// <summary>Fills the tokens of localised texts ("{currency}", "{xnum}" ...); translators sometimes write them upper-case.</summary>
public static class TextReplacement
{
    public enum Token { Currency = 0, XNum = 1, Type = 2, Countdown = 3, TeamName = 4 }

    private static readonly string[] s_tokenStrings = ["{currency}", "{xnum}", "{type}", "{countdown}", "{teamname}"];

    public static string TokenText(Token token) => s_tokenStrings[(int)token];

    /// <summary>Every occurrence of the token as written, or of its upper-case form when only that one is there.</summary>
    public static string ReplaceText(string stringToReplace, Token token, string replacement, bool stringUppercase)
    {
        string text = s_tokenStrings[(int)token];
        string result = stringToReplace ?? "";
        if (result.Contains(text, StringComparison.Ordinal)) result = result.Replace(text, replacement ?? "", StringComparison.Ordinal);
        else
        {
            string upper = text.ToUpperInvariant();
            if (result.Contains(upper, StringComparison.Ordinal)) result = result.Replace(upper, replacement ?? "", StringComparison.Ordinal);
        }
        return stringUppercase ? result.ToUpper(CultureInfo.CurrentCulture) : result;
    }

    public static string ReplaceText(string stringToReplace, Token token, int replacement, bool stringUppercase) =>
        ReplaceText(stringToReplace, token, replacement.ToString(CultureInfo.InvariantCulture), stringUppercase);
}
