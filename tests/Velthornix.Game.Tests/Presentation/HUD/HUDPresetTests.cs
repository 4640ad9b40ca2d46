/*
 * Checks how the HUD preset controller recolours elements and swaps faction sprites. Each test
 * opens a HudRootWorld, calls Elements to hang three elements under the HUD root and register them
 * with the controller, then switches presets and reads the Image components back. The covered
 * cases are a round trip between two presets, an element that opts out of colouring, and the
 * fallback to USC when a preset is unavailable.
 */
using Velthornix.Engine.Core;
using Velthornix.Engine.Maths;
using Velthornix.Engine.UI;
using Velthornix.Game.Presentation.HUD;
using Velthornix.Game.Ships;

namespace Velthornix.Game.Tests.Presentation.HUD;

public class HUDPresetTests
{
    /// <summary>
    /// The scans at the end are what make the controller aware of the new elements, so a test has
    /// to call this before its first SetPreset.
    /// </summary>
    private static (HUDCustomizeElement Tinted, HUDCustomizeElement Exempt, HUDCustomizeFactionElement Faction, Velthornix.Engine.Assets.Sprite Usc, Velthornix.Engine.Assets.Sprite Mars) Elements(HudRootWorld w)
    {
        var tinted = HudRootWorld.Child(w.Hud.gameObject, "tinted");
        tinted.AddComponent<Image>();
        var a = tinted.AddComponent<HUDCustomizeElement>();
        var exempt = HudRootWorld.Child(w.Hud.gameObject, "exempt");
        // Black is the colour the exemption test later expects to survive, so it has to differ
        // from the preset and group colours used there.
        exempt.AddComponent<Image>().color = Color.black;
        var b = exempt.AddComponent<HUDCustomizeElement>();
        b.dontChangeColor = true;
        var faction = HudRootWorld.Child(w.Hud.gameObject, "faction");
        faction.AddComponent<Image>();
        var f = faction.AddComponent<HUDCustomizeFactionElement>();
        // The two sprites are separate one-pixel instances, white and red, so that Assert.Same can
        // tell by reference which variant is shown.
        var usc = Velthornix.Engine.Assets.Sprite.Create(Velthornix.Engine.Assets.Texture2D.FromPng(Velthornix.Content.Imaging.PngEncoder.Encode(1, 1, [255, 255, 255, 255])));
        var mars = Velthornix.Engine.Assets.Sprite.Create(Velthornix.Engine.Assets.Texture2D.FromPng(Velthornix.Content.Imaging.PngEncoder.Encode(1, 1, [255, 0, 0, 255])));
        f.variants.Add(new HUDCustomizeFactionReference { preset = HudColorPreset.USC, sprite = usc });
        f.variants.Add(new HUDCustomizeFactionReference { preset = HudColorPreset.MARS, sprite = mars });
        w.Presets.FindAllElements();
        w.Presets.FindAllFactionsElements();
        return (a, b, f, usc, mars);
    }

    [Fact]
    public void Usc_then_mars_then_usc_swaps_colours_and_sprites_back()
    {
        using var w = new HudRootWorld();
        var e = Elements(w);
        w.Presets.SetPreset(HudColorPreset.USC);
        w.Presets.SetPreset(HudColorPreset.MARS);
        Assert.Equal(HUDCustomizeController.MarsColor, e.Tinted.GetComponent<Image>()!.color);
        Assert.Same(e.Mars, e.Faction.GetComponent<Image>()!.sprite);
        w.Presets.SetPreset(HudColorPreset.USC);
        Assert.Equal(HUDCustomizeController.UscColor, e.Tinted.GetComponent<Image>()!.color);
        Assert.Same(e.Usc, e.Faction.GetComponent<Image>()!.sprite);
        Assert.Equal(HudColorPreset.USC, w.Presets.GetCurrentPreset()!.presetType);
    }

    [Fact]
    public void An_exempt_element_keeps_its_colour_under_presets_and_groups()
    {
        using var w = new HudRootWorld();
        var e = Elements(w);
        w.Presets.SetPreset(HudColorPreset.MARS);
        // A group is a second route to an element's colour, beside the presets. Ending on black
        // rules out both the MARS tint and the group's white.
        var group = e.Exempt.gameObject.AddComponent<HUDCustomizeGroup>();
        group.customizeElemets.Add(e.Exempt);
        group.SetColor(Color.white);
        Assert.Equal(Color.black, e.Exempt.GetComponent<Image>()!.color);
    }

    [Fact]
    public void A_ship_without_a_preset_and_a_type_missing_from_the_table_fall_back_to_usc()
    {
        using var w = new HudRootWorld();
        var e = Elements(w);
        // Immediate destruction matters here: Init runs in the same frame and must already find
        // the ship without its preset component.
        EngineObject.DestroyImmediate(w.Ship.GetComponent<SpaceShipHUDPreset>());
        w.Hud.Init();
        Assert.Equal(HudColorPreset.USC, w.Presets.GetCurrentPreset()!.presetType);
        // Only the table entry goes. The faction element still holds its MARS sprite, so getting
        // the USC sprite back shows that the fallback replaces the requested type for sprites as
        // well as colours.
        w.Presets.presetList.RemoveAll(p => p.presetType == HudColorPreset.MARS);
        w.Presets.SetPreset(HudColorPreset.MARS);
        Assert.Equal(HUDCustomizeController.UscColor, e.Tinted.GetComponent<Image>()!.color);
        Assert.Same(e.Usc, e.Faction.GetComponent<Image>()!.sprite);
    }
}
