using Velthornix.Engine.Assets;
using Velthornix.Engine.Maths;
using Velthornix.Game.Shell.Icons;

namespace Velthornix.Game.Backend;

/// <summary>How a mission reward kind is shown: its colour and shop icon. Main thread only.</summary>
public static class MissionRewardTypeMethods
{
    private static readonly Color Crystal = new(0f, 0.8f, 1f, 1f);
    private static readonly Color Supply = new(0f, 0.6f, 1f, 1f);

    /// <summary>The colour a mission reward of this kind is shown in.</summary>
    public static Color GetRewardColor(this MissionRewardType type) => type switch
    {
        MissionRewardType.REPAIRKIT or MissionRewardType.SHIELDKIT => Supply,
        MissionRewardType.CRY or MissionRewardType.EXP => Crystal,
        _ => Color.white,
    };

    /// <summary>The shop icon of a mission reward of this kind, named as the member.</summary>
    public static Sprite? GetIcon(this MissionRewardType type) => ShopSprite(type.ToString());

    private static Sprite? ShopSprite(string name) => UISpriteIconCollection.Instance?.GetShopSprite(name);
}
