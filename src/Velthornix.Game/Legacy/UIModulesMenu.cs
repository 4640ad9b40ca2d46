using System.Collections;
using System.Globalization;
using Velthornix.Engine.Assets;
using Velthornix.Engine.Core;
using Velthornix.Engine.Logging;
using Velthornix.Engine.Routines;
using Velthornix.Engine.UI;
using Velthornix.Game.Backend;
using Velthornix.Game.Backend.Records;
using Velthornix.Game.Shell.Assets;
using Velthornix.Game.Shell.Helpers;
using Velthornix.Game.Shell.UI;

namespace Velthornix.Game.Legacy;

/// <summary>
/// The legacy modules menu: one button per slot of a shipset, weapons then subsystems under a heading, each with
/// its number and sale price. Lists are built by a routine that adds one button per frame; a new build stops the
/// one still running, so no routine writes into another's buttons.
/// </summary>
public class UIModulesMenu : UIWidget
{
    /// <summary>The template of module buttons.</summary>
    public const string ActionButtonTemplate = "ui/action-button";

    /// <summary>The template of ship buttons.</summary>
    public const string ShipActionButtonTemplate = "ui/ship-action-button";

    private static readonly Logger s_log = Log.For(nameof(UIModulesMenu));
    private static readonly Velthornix.Engine.Hosting.WorldLocal<HashSet<string>> s_missingTemplates = new(static () => new HashSet<string>(StringComparer.Ordinal));

    /// <summary>The heading between the weapon and the subsystem buttons.</summary>
    public Transform? subsystemLabel;

    /// <summary>The buttons now shown, indexed like the list they were built from (skipped items stay empty).</summary>
    public UIModuleActionButton?[] m_buttons = [];

    private Coroutine? m_build;

    /// <summary>Whether a build routine is still adding buttons.</summary>
    public bool IsBuilding => m_build is { IsDone: false };

    /// <summary>Removes the buttons and builds one per slot of <paramref name="shipSetInfo"/>; each calls <paramref name="callback"/>.</summary>
    public void Init(HttpShipset shipSetInfo, Action<UIModuleActionButton.ButtonType, Dictionary<string, string>>? callback)
    {
        ArgumentNullException.ThrowIfNull(shipSetInfo);
        RemoveButtons();
        StartBuild(CreateButtons(shipSetInfo, callback));
    }

    /// <summary>The routine that builds the slot buttons, one per frame.</summary>
    public IEnumerator CreateButtons(HttpShipset shipSetInfo, Action<UIModuleActionButton.ButtonType, Dictionary<string, string>>? callback)
    {
        ArgumentNullException.ThrowIfNull(shipSetInfo);
        var template = Template(ActionButtonTemplate);
        var weaponIds = shipSetInfo.weapons ?? [];
        var subsystemIds = shipSetInfo.subsystems ?? [];
        var buttons = new UIModuleActionButton?[weaponIds.Length + subsystemIds.Length];
        m_buttons = buttons;
        if (template is null)
        {
            yield break;
        }
        float sellTax = UserManager.Instance?.userInfo.sellTax ?? 0f;
        for (int i = 0; i < weaponIds.Length; i++)
        {
            var module = BackendManager.GetModule(weaponIds[i]);
            bool placeholder = Placeholders.IsEmptyModule(module);
            string name = placeholder ? LegacyText.T("empty") : Utilities.ItemNameToLocalizedName(module.name ?? "");
            string price = placeholder ? "0" : LegacyText.Plain(MoneyText.SaleValue(sellTax, module.price));
            buttons[i] = SlotButton(template, name, i + 1, price, weaponIds[i], callback, UIModuleActionButton.ButtonType.weapon, i);
            yield return null;
        }
        if (subsystemLabel is { } heading && heading)
        {
            heading.SetAsLastSibling();
            heading.gameObject.SetActive(true);
        }
        for (int k = 0; k < subsystemIds.Length; k++)
        {
            var module = BackendManager.GetModule(subsystemIds[k]);
            bool empty = subsystemIds[k] == "empty";
            string name = empty ? LegacyText.T("empty") : Utilities.ItemNameToLocalizedName(module.name ?? "");
            string price = empty ? "0" : LegacyText.Plain(MoneyText.SaleValue(sellTax, module.price));
            buttons[weaponIds.Length + k] = SlotButton(template, name, weaponIds.Length + k + 1, price, subsystemIds[k], callback, UIModuleActionButton.ButtonType.subsystem, k);
            yield return null;
        }
    }

    /// <summary>Destroys every button shown and hides the heading; a build still running stops.</summary>
    public virtual void RemoveButtons()
    {
        StopBuild();
        foreach (var button in m_buttons)
        {
            if (button is not null && button)
            {
                Destroy(button.gameObject);
            }
        }
        m_buttons = [];
        if (subsystemLabel is { } heading && heading)
        {
            heading.gameObject.SetActive(false);
        }
    }

    /// <summary>A new button from <paramref name="template"/> under <paramref name="parrent"/> at scale 1, with its callback, parameters, label and description, unlocked.</summary>
    public UIModuleActionButton CreateButton(Transform parrent, GameObject template, string moduleName, string moduleDescription,
        Dictionary<string, string> buttonParams, Action<UIModuleActionButton.ButtonType, Dictionary<string, string>>? callback)
    {
        ArgumentNullException.ThrowIfNull(template);
        var copy = Instantiate(template);
        copy.SetActive(false);
        copy.transform.SetParent(parrent, false);
        copy.transform.localScale = System.Numerics.Vector3.One;
        var button = copy.GetComponent<UIModuleActionButton>() ?? copy.AddComponent<UIModuleActionButton>();
        button.SetExtendedCallback(callback);
        button.m_buttonParams = buttonParams;
        button.SetText(moduleName);
        button.SetDescription(moduleDescription);
        button.LockButton(false);
        return button;
    }

    /// <summary>As the other form, and sets the icon.</summary>
    public UIModuleActionButton CreateButton(Sprite? icon, Transform parrent, GameObject template, string moduleName, string moduleDescription,
        Dictionary<string, string> buttonParams, Action<UIModuleActionButton.ButtonType, Dictionary<string, string>>? callback)
    {
        var button = CreateButton(parrent, template, moduleName, moduleDescription, buttonParams, callback);
        button.SetIcon(icon);
        return button;
    }

    /// <summary>Starts <paramref name="routine"/> as the list's build, stopping the one still running.</summary>
    protected void StartBuild(IEnumerator routine)
    {
        StopBuild();
        m_build = StartCoroutine(routine);
    }

    /// <summary>Stops the running build, if any.</summary>
    protected void StopBuild()
    {
        if (m_build is not null)
        {
            StopCoroutine(m_build);
            m_build = null;
        }
    }

    /// <summary>The template at <paramref name="path"/>, or null (logged once per path) when the content lacks it.</summary>
    protected static GameObject? Template(string path)
    {
        try
        {
            return ResourceLoader.Instance.Load(path, false);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            if (s_missingTemplates.Value.Add(path))
            {
                s_log.Warning($"The template '{path}' can't be loaded ({e.Message}); its list stays empty");
            }
            return null;
        }
    }

    /// <summary>The description "{generation}: {n}\n{price}: {p}" of the list buttons.</summary>
    protected static string GenerationAndPrice(string generation, string price) =>
        string.Format(CultureInfo.CurrentCulture, "{0}: {1}\n{2}: {3}", LegacyText.T("generation"), generation, LegacyText.T("price"), price);

    /// <summary>The pilot's rank number, from the rank of the profile's experience.</summary>
    protected static int PilotRankNumber() => Placeholders.RankNumber(BackendManager.GetRank(UserManager.Instance?.userInfo.exp ?? 0).name);

    private UIModuleActionButton SlotButton(GameObject template, string name, int number, string price, string moduleId,
        Action<UIModuleActionButton.ButtonType, Dictionary<string, string>>? callback, UIModuleActionButton.ButtonType type, int slot)
    {
        string description = string.Format(CultureInfo.CurrentCulture, "{0}: {1}\n{2}: {3}", LegacyText.T("weapon-mounting-point"), number, LegacyText.T("price"), price);
        var parameters = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["params"] = moduleId,
            ["slot"] = slot.ToString(CultureInfo.InvariantCulture),
        };
        var button = CreateButton(transform, template, name, description, parameters, callback);
        button.type = type;
        return button;
    }
}

/// <summary>The legacy module shop list: the catalogue's weapons or subsystems by price, locked above the pilot's rank.</summary>
public class UIModulesList : UIModulesMenu
{
    /// <summary>Holds the buttons.</summary>
    public Transform? container;

    /// <summary>The list's title.</summary>
    public Text? label;

    /// <summary>Back.</summary>
    public UIActionButton? actionButton;

    /// <summary>Builds the list of <paramref name="buttonType"/> (none for ships); the back button calls <paramref name="backCallback"/>.</summary>
    public void Init(Action<Dictionary<string, string>>? backCallback, UIModuleActionButton.ButtonType buttonType,
        Action<UIModuleActionButton.ButtonType, Dictionary<string, string>>? buttonCallback, Action? completeCallback)
    {
        SetBackButtonCallback(backCallback);
        if (buttonType == UIModuleActionButton.ButtonType.ship)
        {
            return;
        }
        RemoveButtons();
        if (container is { } c && c)
        {
            c.gameObject.SetActive(true);
        }
        StartBuild(buttonType == UIModuleActionButton.ButtonType.weapon
            ? CreateWeaponsList(completeCallback, buttonCallback)
            : CreateSubsystemsList(completeCallback, buttonCallback));
    }

    /// <summary>The weapons list routine.</summary>
    public IEnumerator CreateWeaponsList(Action? completeCallback, Action<UIModuleActionButton.ButtonType, Dictionary<string, string>>? buttonCallback) =>
        CreateList(true, completeCallback, buttonCallback);

    /// <summary>The subsystems list routine.</summary>
    public IEnumerator CreateSubsystemsList(Action? completeCallback, Action<UIModuleActionButton.ButtonType, Dictionary<string, string>>? buttonCallback) =>
        CreateList(false, completeCallback, buttonCallback);

    /// <summary>Sets the back button's callback.</summary>
    public void SetBackButtonCallback(Action<Dictionary<string, string>>? buttonCallback)
    {
        if (UIMainMenuController.Live(actionButton) is { } back)
        {
            back.SetCallback(buttonCallback);
        }
    }

    /// <inheritdoc />
    public override void RemoveButtons()
    {
        base.RemoveButtons();
        if (container is { } c && c)
        {
            c.gameObject.SetActive(false);
        }
    }

    /// <summary>The catalogue's modules of one kind in the list's order: price ascending, equal prices by type id descending (ordinal).</summary>
    public static List<HttpModule> Sorted(IEnumerable<HttpModule> modules) =>
        [.. modules.OrderBy(m => m.price).ThenByDescending(m => m.moduleTypeId ?? "", StringComparer.Ordinal)];

    private IEnumerator CreateList(bool weaponsList, Action? completeCallback, Action<UIModuleActionButton.ButtonType, Dictionary<string, string>>? buttonCallback)
    {
        if (label is not null && label)
        {
            label.text = LegacyText.T(weaponsList ? "weapons" : "subsystems");
        }
        var template = Template(ActionButtonTemplate);
        var modules = Sorted(weaponsList ? BackendManager.GetWeaponModules() : BackendManager.GetSubsystemModules());
        var buttons = new UIModuleActionButton?[modules.Count];
        m_buttons = buttons;
        int rank = PilotRankNumber();
        string placeholder = weaponsList ? CatalogueNames.EmptyWeapon : CatalogueNames.EmptySubsystem;
        var parent = container is { } c && c ? c : transform;
        for (int i = 0; template is not null && i < modules.Count; i++)
        {
            var module = modules[i];
            if (module.name == placeholder)
            {
                continue;
            }
            string name = weaponsList ? LegacyText.T(module.name ?? "") : Utilities.ItemNameToLocalizedName(module.name ?? "");
            int generation = Placeholders.RankNumberOf(module.rankId);
            var parameters = new Dictionary<string, string>(StringComparer.Ordinal)
            {
                ["params"] = module._id ?? "",
                ["slot"] = i.ToString(CultureInfo.InvariantCulture),
            };
            var button = CreateButton(parent, template, name, GenerationAndPrice(LegacyText.Plain(generation), LegacyText.Plain(module.price)), parameters, buttonCallback);
            button.type = weaponsList ? UIModuleActionButton.ButtonType.weapon : UIModuleActionButton.ButtonType.subsystem;
            button.LockButton(rank < generation);
            button.gameObject.SetActive(true);
            buttons[i] = button;
            yield return null;
        }
        completeCallback?.Invoke();
    }
}

/// <summary>The legacy menu of the pilot's shipsets, with the add-slot button last.</summary>
public class UIShipsMenu : UIModulesMenu
{
    /// <summary>Holds the buttons.</summary>
    public Transform? container;

    /// <summary>The add-slot button.</summary>
    public UIModuleActionButton? addButton;

    /// <summary>Builds one button per shipset of the profile; the add button calls <paramref name="addButtonCallback"/>.</summary>
    public void Init(Action<Dictionary<string, string>>? addButtonCallback, Action<UIModuleActionButton.ButtonType, Dictionary<string, string>>? buttonCallback, Action? completeCallback)
    {
        if (UIMainMenuController.Live(addButton) is { } add)
        {
            add.SetCallback(addButtonCallback);
        }
        RemoveButtons();
        StartBuild(CreateShipsList(completeCallback, buttonCallback));
    }

    /// <summary>The shipsets routine.</summary>
    public IEnumerator CreateShipsList(Action? completeCallback, Action<UIModuleActionButton.ButtonType, Dictionary<string, string>>? buttonCallback)
    {
        if (container is { } c && c)
        {
            c.gameObject.SetActive(true);
        }
        var template = Template(ShipActionButtonTemplate);
        var shipsets = UserManager.Instance?.GetShipSets() ?? [];
        var buttons = new UIModuleActionButton?[shipsets.Length];
        m_buttons = buttons;
        int rank = PilotRankNumber();
        float sellTax = UserManager.Instance?.userInfo.sellTax ?? 0f;
        var parent = container is { } p && p ? p : transform;
        for (int i = 0; template is not null && i < shipsets.Length; i++)
        {
            var shipset = shipsets[i];
            if (shipset is null)
            {
                continue;
            }
            var ship = BackendManager.GetShip(shipset.shipId);
            bool empty = Placeholders.IsEmptyShip(ship);
            string name = empty ? LegacyText.T("empty") : Utilities.ItemNameToLocalizedName(ship.name ?? "");
            int generation = empty ? 0 : Placeholders.RankNumberOf(ship.rankId);
            var icon = UISpriteIcons.Shop(empty ? CatalogueNames.EmptyShip : ship.name);
            var parameters = new Dictionary<string, string>(StringComparer.Ordinal)
            {
                ["params"] = shipset._id ?? "",
                ["slot"] = i.ToString(CultureInfo.InvariantCulture),
            };
            string price = LegacyText.Plain(MoneyText.SaleValue(sellTax, shipset.CalculateCRPrice()));
            var button = CreateButton(icon, parent, template, name, GenerationAndPrice(LegacyText.Plain(generation), price), parameters, buttonCallback);
            button.type = UIModuleActionButton.ButtonType.ship;
            button.LockButton(rank < generation);
            button.gameObject.SetActive(true);
            buttons[i] = button;
            yield return null;
        }
        if (UIMainMenuController.Live(addButton) is { } add)
        {
            add.transform.SetAsLastSibling();
        }
        completeCallback?.Invoke();
    }

    /// <inheritdoc />
    public override void RemoveButtons()
    {
        base.RemoveButtons();
        if (container is { } c && c)
        {
            c.gameObject.SetActive(false);
        }
    }
}

/// <summary>The legacy ship shop list: every catalogue ship but the placeholder, by price, locked above the pilot's rank.</summary>
public class UIShipsList : UIModulesMenu
{
    /// <summary>The federation's buttons.</summary>
    public Transform? federtaion;

    /// <summary>The pirates' place (no buttons).</summary>
    public Transform? pirates;

    /// <summary>The third faction's place (no buttons).</summary>
    public Transform? taidilians;

    /// <summary>Back.</summary>
    public UIActionButton? actionButton;

    /// <summary>Builds the ship list; the back button calls <paramref name="backButtonCallback"/>.</summary>
    public void Init(Action<Dictionary<string, string>>? backButtonCallback, Action<UIModuleActionButton.ButtonType, Dictionary<string, string>>? buttonCallback, Action? completeCallback)
    {
        RemoveButtons();
        StartBuild(CreateShipsList(completeCallback, buttonCallback));
        SetBackButtonCallback(backButtonCallback);
    }

    /// <summary>The ship list routine.</summary>
    public IEnumerator CreateShipsList(Action? completeCallback, Action<UIModuleActionButton.ButtonType, Dictionary<string, string>>? buttonCallback)
    {
        if (federtaion is { } f && f)
        {
            f.gameObject.SetActive(true);
        }
        var template = Template(ShipActionButtonTemplate);
        var ships = BackendManager.GetAllShips().OrderBy(s => s.price).ToList();
        var buttons = new UIModuleActionButton?[ships.Count];
        m_buttons = buttons;
        int rank = PilotRankNumber();
        var parent = federtaion is { } p && p ? p : transform;
        for (int i = 0; template is not null && i < ships.Count; i++)
        {
            var ship = ships[i];
            if (Placeholders.IsEmptyShip(ship))
            {
                continue;
            }
            int generation = Placeholders.RankNumberOf(ship.rankId);
            var parameters = new Dictionary<string, string>(StringComparer.Ordinal) { ["params"] = ship._id ?? "" };
            var button = CreateButton(UISpriteIcons.Shop(ship.name), parent, template, Utilities.ItemNameToLocalizedName(ship.name ?? ""),
                GenerationAndPrice(LegacyText.Plain(generation), LegacyText.Plain(ship.price)), parameters, buttonCallback);
            button.type = UIModuleActionButton.ButtonType.ship;
            button.LockButton(rank < generation);
            button.gameObject.SetActive(true);
            buttons[i] = button;
            yield return null;
        }
        completeCallback?.Invoke();
    }

    /// <summary>Sets the back button's callback.</summary>
    public void SetBackButtonCallback(Action<Dictionary<string, string>>? buttonCallback)
    {
        if (UIMainMenuController.Live(actionButton) is { } back)
        {
            back.SetCallback(buttonCallback);
        }
    }

    /// <inheritdoc />
    public override void RemoveButtons()
    {
        base.RemoveButtons();
        if (federtaion is { } f && f)
        {
            f.gameObject.SetActive(false);
        }
    }
}
