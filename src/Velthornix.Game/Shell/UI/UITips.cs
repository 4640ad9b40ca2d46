using System.Globalization;
using Velthornix.Engine.Core;
using Velthornix.Engine.Localization;
using Velthornix.Engine.Maths;
using Velthornix.Engine.UI;

namespace Velthornix.Game.Shell.UI;

/// <summary>Writes a random loading hint ("Tips/Tip01" onwards, numbered without gaps) into the text on its object.</summary>
public class UITips : Behaviour
{
    /// <summary>The highest hint number looked for.</summary>
    public const int MaxTips = 98;

    /// <summary>Not used.</summary>
    public string[] tipsId = [];

    /// <summary>The draw of the hint (the world's when not set); replace it for a repeatable choice.</summary>
    public Random? random;

    /// <summary>The term of hint <paramref name="n"/>: "Tips/Tip" and the number in at least two digits.</summary>
    public static string TipTerm(int n) => "Tips/Tip" + n.ToString("D2", CultureInfo.InvariantCulture);

    /// <summary>Counts the hints up to the first without a translation and shows one of them at random; none: empty text.</summary>
    public void UpdateTip()
    {
        int count = 0;
        for (int n = 1; n <= MaxTips; n++)
        {
            // The first number without a hint ends the count; probing it is expected, so it is not logged as missing.
            if (!LocalizationManager.Package.HasTranslation(TipTerm(n)))
            {
                break;
            }
            count = n;
        }
        var text = gameObject.GetComponent<Text>();
        if (text is null)
        {
            return;
        }
        text.text = count == 0 ? "" : LocalizationManager.GetTermTranslation(TipTerm((random ??= WorldRandom.Current).Next(1, count + 1)));
    }
}
