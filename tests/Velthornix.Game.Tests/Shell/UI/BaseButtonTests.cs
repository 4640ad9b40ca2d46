/*
 * Covers the rank text, warning colour, icon request and press callback of a module button.
 * LoadRanks first fills the backend with a small catalogue, then Init compares the module's rank
 * with the ship's and draws the result. The icon source is a static hook, replaced for the
 * duration of Init.
 */
using Velthornix.Engine.Core;
using Velthornix.Engine.Maths;
using Velthornix.Engine.UI;
using Velthornix.Game.Backend;
using Velthornix.Game.Backend.Records;
using Velthornix.Game.Shell.UI;

namespace Velthornix.Game.Tests.Shell.UI;

/// <summary>Module buttons read the catalogue's ranks and the rank display tunable.</summary>
public sealed class BaseButtonTests
{
    private static void LoadRanks()
    {
        var data = new HttpFullGameData();
        // Gives every public array field an empty array, so that loading the catalogue does not
        // meet null lists. The ranks must be assigned after this loop, which would otherwise blank
        // them.
        foreach (var field in typeof(HttpFullGameData).GetFields().Where(f => f.FieldType.IsArray))
        {
            field.SetValue(data, Array.CreateInstance(field.FieldType.GetElementType()!, 0));
        }
        // Five ranks, for example n = 3 gives id "r3", name "3" and 3000 experience.
        data.ranks = Enumerable.Range(1, 5).Select(n => new HttpRank { _id = "r" + n, name = n.ToString(), exp = n * 1000 }).ToArray();
        BackendManager.LoadLocalFullGameData(data);
    }

    /// <summary>
    /// Rank 5 on a rank 3 ship is an error and rank 2 on a rank 4 ship is not. The empty weapon has
    /// a higher rank than its ship too, yet shows no rank and no error.
    /// </summary>
    [Theory]
    // module, module rank, ship rank, Roman display -> rank text, red, error flag.
    [InlineData("laser-1", "r5", "r3", true, "V", true)]
    [InlineData("laser-1", "r5", "r3", false, "5", true)]
    [InlineData("laser-1", "r2", "r4", true, "II", false)]
    [InlineData(UIBaseButton.EmptyWeapon, "r5", "r1", true, "", false)]
    public void A_module_above_its_ship_rank_shows_red_and_marks_an_error(string module, string moduleRank, string shipRank, bool roman, string text, bool error)
    {
        using var host = new UiHost();
        LoadRanks();
        RemoteSettingsVariables.RomanRankView = roman;
        var b = new GameObject("slot").AddComponent<UIBaseButton>();
        b.rankLabel = new GameObject("rank").AddComponent<Text>();
        b.label = new GameObject("label").AddComponent<Text>();
        var asked = new List<string>();
        // Records the requested name and never calls done, so Init must cope with an icon that has
        // not arrived.
        UIBaseButton.IconSource = (name, done) => asked.Add(name);
        try
        {
            b.Init(new HttpShip { rankId = shipRank }, new HttpModule { name = module, rankId = moduleRank }, 3);
        }
        finally
        {
            // The hook is static and would outlive this test, so it is cleared even when Init
            // throws.
            UIBaseButton.IconSource = null;
        }
        Assert.Equal(text, b.rankLabel.text);
        Assert.Equal(error ? Color.red : Color.white, b.rankLabel.color);
        Assert.Equal(error, b.HasOutfitingErrors());
        // An empty slot asks for the EmptyShip icon instead of one under its own name.
        Assert.Equal(module == UIBaseButton.EmptyWeapon ? UIBaseButton.EmptyShip : module, Assert.Single(asked));
        (int, HttpModule?) pressed = default;
        b.SetCallback((slot, m) => pressed = (slot, m));
        b.OnButtonPressed();
        Assert.Equal(3, pressed.Item1);
        Assert.Same(b.content, pressed.Item2);
    }
}
