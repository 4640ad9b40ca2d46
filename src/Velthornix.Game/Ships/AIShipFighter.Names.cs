using System.Globalization;
using Velthornix.Engine.Assets;
using Velthornix.Engine.Hosting;
using Velthornix.Game.Shell.Assets;

namespace Velthornix.Game.Ships;

public partial class AIShipFighter
{
    /// <summary>The text asset of the bundle <see cref="AIShipConfig.BundleName"/> that lists the bot names, one a line.</summary>
    public const string NamesAsset = "bot-names";

    /// <summary>The longest bot name.</summary>
    public const int MaxNameLength = 24;

    /// <summary>A bot name's number suffix when every name is taken: 1 to this, inclusive.</summary>
    public const int MaxNameSuffix = 9998;

    private static readonly WorldLocal<IReadOnlyList<string>?> s_names = new();

    /// <summary>The bot display names: the content's list, loaded on first use (empty when the content has none).</summary>
    public static IReadOnlyList<string> Names
    {
        get => s_names.Value ??= LoadNames();
        set => s_names.Value = value;
    }

    /// <summary>
    /// A bot name: a name of <see cref="Names"/> not yet in <paramref name="reservedNames"/>, which is then reserved
    /// there; when all are taken, any name followed by a number from 1 to 9998, not reserved.
    /// </summary>
    public static string GetRandomBotName(List<string> reservedNames)
    {
        ArgumentNullException.ThrowIfNull(reservedNames);
        var names = Names;
        var draws = WorldRandom;
        var candidates = new List<string>(names.Count);
        foreach (var name in names)
        {
            if (!reservedNames.Contains(name))
            {
                candidates.Add(name);
            }
        }
        if (candidates.Count > 0)
        {
            string picked = candidates[draws.Range(0, candidates.Count)];
            reservedNames.Add(picked);
            return picked;
        }
        string stem = names.Count > 0 ? names[draws.Range(0, names.Count)] : "Pilot";
        return stem + draws.Range(1, MaxNameSuffix + 1).ToString(CultureInfo.InvariantCulture);
    }

    private static List<string> LoadNames()
    {
        TextAsset? asset;
        try
        {
            asset = AssetBundlesResources.Load<TextAsset>(AIShipConfig.BundleName, NamesAsset);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            asset = null;
        }
        var names = new List<string>();
        if (asset is null)
        {
            return names;
        }
        foreach (var line in asset.text.Split('\n'))
        {
            string name = line.Trim();
            if (name.Length > 0 && name.Length <= MaxNameLength && !names.Contains(name))
            {
                names.Add(name);
            }
        }
        return names;
    }
}
