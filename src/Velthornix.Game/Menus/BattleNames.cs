using System.Text;
using Velthornix.Engine.UI;

namespace Velthornix.Game.Menus;

/// <summary>Peer names as the battle menus show them inside rich text.</summary>
public static class BattleNames
{
    /// <summary>The longest nickname shown, in characters.</summary>
    public const int NicknameLength = 24;

    /// <summary>A nickname shown literally: control characters dropped, cut at <see cref="NicknameLength"/>, escaped.</summary>
    public static string Nickname(string? nickname)
    {
        var plain = WithoutControls(nickname);
        if (plain.Length > NicknameLength)
        {
            plain = plain[..NicknameLength];
        }
        return RichText.Escape(plain);
    }

    /// <summary>A catalogue text shown literally: control characters dropped, escaped, not cut.</summary>
    public static string Literal(string? text) => RichText.Escape(WithoutControls(text));

    private static string WithoutControls(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return "";
        }
        bool any = false;
        foreach (char c in text)
        {
            if (char.IsControl(c))
            {
                any = true;
                break;
            }
        }
        if (!any)
        {
            return text;
        }
        var sb = new StringBuilder(text.Length);
        foreach (char c in text)
        {
            if (!char.IsControl(c))
            {
                sb.Append(c);
            }
        }
        return sb.ToString();
    }
}
