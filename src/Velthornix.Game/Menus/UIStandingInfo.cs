using Velthornix.Engine.Core;
using Velthornix.Game.Backend;
using Velthornix.Game.Backend.Records;
using HangarHub = Velthornix.Game.Hangar.Hangar;

namespace Velthornix.Game.Menus;

/// <summary>
/// The faction standings: one item per standing of every character record, from the template. The list is built from
/// the profile when it first wakes, since it stands in a window that wakes its contents only when first shown.
/// </summary>
public class UIStandingInfo : Behaviour
{
    /// <summary>The items' parent.</summary>
    public Transform? standingRectTransfrom;

    /// <summary>The template, kept inactive.</summary>
    public UIStandingItem? standingItem;

    /// <summary>The items shown.</summary>
    public List<UIStandingItem> standingItemList = [];

    private bool _subscribed;

    /// <summary>Follows the hub's character records, keeps the template inactive and shows the profile held.</summary>
    protected override void Awake()
    {
        if (!_subscribed)
        {
            HangarHub.onCharacterDataEvent += HangarOnOnCharacterDataEvent;
            _subscribed = true;
        }
        if (standingItem is { } template && template)
        {
            template.gameObject.SetActive(false);
        }
        if (UserManager.Instance is { } users && users)
        {
            GenerateStandingInfo(new HttpCharacter(users.userInfo));
        }
    }

    /// <summary>Stops following the hub.</summary>
    protected override void OnDestroy()
    {
        if (_subscribed)
        {
            HangarHub.onCharacterDataEvent -= HangarOnOnCharacterDataEvent;
            _subscribed = false;
        }
    }

    /// <summary>Rebuilds the list from <paramref name="character"/>.</summary>
    public void HangarOnOnCharacterDataEvent(HttpCharacter character) => GenerateStandingInfo(character);

    /// <summary>Replaces the items by one per standing of <paramref name="character"/>, in order.</summary>
    public void GenerateStandingInfo(HttpCharacter character)
    {
        ArgumentNullException.ThrowIfNull(character);
        foreach (var item in standingItemList)
        {
            if (item)
            {
                EngineObject.Destroy(item.gameObject);
            }
        }
        standingItemList.Clear();
        if (standingItem is not { } template || !template || standingRectTransfrom is not { } parent || !parent)
        {
            return;
        }
        foreach (var standing in character.standing ?? [])
        {
            if (standing is null)
            {
                continue;
            }
            var item = EngineObject.Instantiate(template, parent);
            item.gameObject.SetActive(true);
            item.Setup(standing);
            standingItemList.Add(item);
        }
    }
}
