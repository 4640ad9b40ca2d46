/*
 * Creates two pieces of hangar interface in code: the pilot strip on the top bar and the three-tab
 * profile window. BuildPanel and Build are independent; each places rectangles, adds the component
 * that runs them and stores labels, images and buttons in that component's fields. Texts that show
 * pilot data start empty, to be filled through those fields. Build uses BuildLicense and
 * BuildStandings for the main page and takes the statistics page from HangarResultsBuilder. No
 * reference to the built objects is kept here, so callers must hold what is returned.
 */
using System.Numerics;
using Velthornix.Engine.Assets;
using Velthornix.Engine.Core;
using Velthornix.Engine.Localization;
using Velthornix.Engine.UI;
using Velthornix.Game.Menus;
using Velthornix.Game.Shell.Helpers;
using Velthornix.Game.Shell.Icons;
using Velthornix.Game.Shell.ScreenBuilder;
using Velthornix.Game.Shell.UI;

namespace Velthornix.Game.Scenes.Hangar;

/// <summary>
/// The top bar's pilot panel (name, experience ring and text, "RANK" and its number, the currencies; the pilot side
/// opens the profile, the currencies the currency notice) and the profile window: main (licence card and standings),
/// statistics and achievements.
/// </summary>
public static class HangarCharacterBuilder
{
    /// <summary>The window's size on the reference canvas.</summary>
    public static readonly Vector2 Size = new(1500f, 900f);

    /// <summary>The count-up's duration, seconds.</summary>
    public const float CountUp = 1f;

    /// <summary>The panel on the top bar's panel <paramref name="bar"/>; its profile button is returned to be bound.</summary>
    public static UICharacterPanel BuildPanel(RectTransform bar, out Button profileButton, out Button currencyButton)
    {
        // Positions below give an element's centre relative to its anchor. The pilot's elements
        // hang from the left edge and the currencies from the right, so each group keeps its
        // distance from its own edge when the bar's width changes.
        var root = Screens.Fill(bar, "Pilot");
        var panel = root.gameObject.AddComponent<UICharacterPanel>();
        panel.animationSpeed = CountUp;
        // Covers 20 to 800 units from the left edge, which takes in the ring, name, experience and
        // rank. It gets no listener here; the caller has to add one.
        profileButton = Invisible(root, "ProfileButton", new Vector2(0f, 0.5f), new Vector2(410f, 0f), new Vector2(780f, 100f));
        currencyButton = Invisible(root, "CurrencyButton", new Vector2(1f, 0.5f), new Vector2(-340f, 0f), new Vector2(660f, 100f));

        var ringRect = Screens.Place(root, "ExpRing", new Vector2(0f, 0.5f), new Vector2(62f, 0f), new Vector2(76f, 76f));
        var ringBack = ringRect.gameObject.AddComponent<Image>();
        ringBack.sprite = RingSprite();
        ringBack.color = UiLook.ButtonFace;
        // Both ring images opt out of pointer hits, so a click on the ring is left to the profile
        // button's area.
        ringBack.raycastTarget = false;
        var fill = Screens.Fill(ringRect, "Fill").gameObject.AddComponent<Image>();
        fill.sprite = RingSprite();
        fill.color = UiLook.Accent;
        // The same ring sprite lies on top of the dim one and is revealed by angle, so the accent
        // colour shows just the earned share. At fillAmount 0 only the dim ring is visible.
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Radial360;
        fill.fillAmount = 0f;
        fill.raycastTarget = false;
        panel.expRadialLabel = fill;

        panel.nameLabel = UiLook.Label(root, "Name", "", UiLook.HeadingSize, TextAnchor.MiddleLeft, new Vector2(0f, 0.5f), new Vector2(335f, 16f), new Vector2(450f, 56f), UiLook.Text, bold: true);
        panel.expLabel = UiLook.Label(root, "Experience", "", UiLook.CaptionSize + 4, TextAnchor.MiddleLeft, new Vector2(0f, 0.5f), new Vector2(335f, -30f), new Vector2(450f, 34f), UiLook.Text);
        // The pattern rejects both null and an empty translation, and the caption then falls back
        // to the plain word.
        UiLook.Caption(root, "RankCaption", LocalizationManager.GetTermTranslation("rank") is { Length: > 0 } rank ? rank : "rank", TextAnchor.MiddleRight, new Vector2(0f, 0.5f), new Vector2(580f, 0f), new Vector2(120f, 50f));
        panel.rankLabel = UiLook.Label(root, "Rank", "", UiLook.HeadingSize, TextAnchor.MiddleLeft, new Vector2(0f, 0.5f), new Vector2(710f, 0f), new Vector2(90f, 70f), UiLook.Accent);

        // Amounts are right-aligned and end 22 units before their unit caption (-430 against
        // -408), so longer numbers grow to the left, away from it.
        panel.crLabel = UiLook.Label(root, "Credits", "", UiLook.HeadingSize, TextAnchor.MiddleRight, new Vector2(1f, 0.5f), new Vector2(-560f, 0f), new Vector2(260f, 70f), UiLook.CR, bold: true);
        UiLook.Caption(root, "CreditsCaption", "CR", TextAnchor.MiddleLeft, new Vector2(1f, 0.5f), new Vector2(-368f, 0f), new Vector2(80f, 50f));
        panel.cryLabel = UiLook.Label(root, "Crystallit", "", UiLook.HeadingSize, TextAnchor.MiddleRight, new Vector2(1f, 0.5f), new Vector2(-210f, 0f), new Vector2(220f, 70f), UiLook.CRY, bold: true);
        UiLook.Caption(root, "CrystallitCaption", "CRY", TextAnchor.MiddleLeft, new Vector2(1f, 0.5f), new Vector2(-36f, 0f), new Vector2(80f, 50f));
        // This button already has its action when it is returned; a listener added by the caller
        // runs in addition to this one.
        currencyButton.onClick.AddListener(panel.BuyCRAndCRY);
        return panel;
    }

    /// <summary>Builds the profile window, hidden, under <paramref name="canvas"/>; the statistics page is returned to be filled.</summary>
    public static UICharacter Build(Component canvas, out RectTransform statisticsPage)
    {
        // The frame arrives with its canvas group at 0 and a close button that has no action,
        // hence the listener added next.
        var content = HangarControls.Window<UICharacter>(canvas, nameof(UICharacter), HangarControls.Term("character", "Pilot"), Size, out var window, out var close);
        close.onClick.AddListener(window.Hide);
        var tabs = HangarControls.Tabs(content,
        [
            ("MainTab", HangarControls.Term("profile", "Profile")), ("StatisticsTab", HangarControls.Term("statistics", "Statistics")),
            ("AchievementsTab", HangarControls.Term("achievements", "Achievements")),
        ], width: 300f);
        (window.mainButton, window.statisticsButton, window.achievementsButton) = (tabs[0], tabs[1], tabs[2]);
        // The indexes follow the order of the tab list above, so reordering that list means
        // changing the field assignment and these three listeners too.
        tabs[0].onClick.AddListener(window.ShowMain);
        tabs[1].onClick.AddListener(window.ShowStatistics);
        tabs[2].onClick.AddListener(window.ShowAchievements);
        window.mainContainer = HangarControls.Page(content, "Main");
        // The two cards share the page side by side: the licence hangs from the left edge and the
        // standings from the right, each 20 units in. Widening either one eats into the space
        // between them.
        BuildLicense(window.mainContainer);
        BuildStandings(window.mainContainer);
        // The statistics tab is the pilot statistics panel itself.
        statisticsPage = HangarControls.PageRect(content, "Statistics");
        // Only a bare rectangle is made for this page, because the object returned here serves as
        // the container; HangarControls.Page would have added a UIObject of its own.
        window.statisticsContainer = HangarResultsBuilder.BuildBattleStatistics(statisticsPage);
        window.achievementsContainer = HangarControls.Page(content, "Achievements");
        return window;
    }

    private static void BuildLicense(UIObject page)
    {
        var fill = UiLook.Panel(page, "License", new Vector2(0f, 1f), new Vector2(340f, -260f), new Vector2(640f, 500f));
        // Relies on UiLook.Panel having put an Image on the rectangle it returns. The
        // null-forgiving mark checks nothing at run time.
        var card = fill.gameObject.GetComponent<Image>()!;
        var license = fill.gameObject.AddComponent<UIPilotLicense>();
        license.background = card;
        license.basicLicenseColor = UiLook.PanelFill;
        license.advancedLicenseColor = UiLook.ButtonAccentFace;
        UiLook.Caption(fill, "Caption", HangarControls.Term("pilot-license", "Pilot licence"), TextAnchor.MiddleLeft, new Vector2(0f, 1f), new Vector2(320f, -36f), new Vector2(600f, 40f));
        // Both logos take the same square, and the Activate and Extend buttons likewise share one
        // spot, so only one of each pair can be shown without overlap.
        license.logoBasic = Logo(fill, "LogoBasic", "license-basic");
        license.logoAdvanced = Logo(fill, "LogoAdvanced", "license-advanced");
        // Measured from the card's top, the logo ends at 215, this block covers 215 to 365 and the
        // buttons start at 404. Making one part taller means moving the others.
        var texts = Screens.Place(fill, "Texts", new Vector2(0.5f, 0.5f), new Vector2(0f, -40f), new Vector2(600f, 150f));
        // One group spans both text lines, so they can be faded together without touching the logo
        // or the buttons.
        license.textsCanvasGroup = Screens.Group(texts, 1f);
        license.licenseTypeLabel = Described(texts, "Type", "license-type", new Vector2(0f, 40f));
        license.licenseValidityLabel = Described(texts, "Validity", "license-validity", new Vector2(0f, -30f));
        license.activateButton = UiLook.Button(fill, "Activate", HangarControls.Term("activate-license", "Activate"), new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(320f, 72f), license.ActivateAdvancedLicense, out _, main: true).gameObject;
        license.activateButton.GetComponentInChildren<Text>()!.fontSize = UiLook.BodySize;
        // Runs the same method as the Activate button, so a change to ActivateAdvancedLicense
        // affects both.
        license.extendButton = UiLook.Button(fill, "Extend", HangarControls.Term("extend-license", "Extend"), new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(320f, 72f), license.ActivateAdvancedLicense, out _).gameObject;
    }

    private static GameObject Logo(RectTransform card, string name, string sprite)
    {
        var image = Screens.Place(card, name, new Vector2(0.5f, 1f), new Vector2(0f, -140f), new Vector2(150f, 150f)).gameObject.AddComponent<Image>();
        // The cast yields null when the loaded asset is not a sprite; the image is then created
        // without one instead of failing here.
        image.sprite = ShellSeams.Assets.Load("ui", sprite, typeof(Sprite)) as Sprite;
        image.raycastTarget = false;
        return image.gameObject;
    }

    /// <summary>
    /// The label starts blank and is handed to a loader along with the term. The text is meant to
    /// come from that loader, so wording changes belong in the term's translation.
    /// </summary>
    private static UIDynamicDescriptionLoader Described(RectTransform parent, string name, string term, Vector2 position)
    {
        var label = UiLook.Label(parent, name, "", UiLook.BodySize, TextAnchor.MiddleCenter, new Vector2(0.5f, 0.5f), position, new Vector2(600f, 56f));
        var loader = label.gameObject.AddComponent<UIDynamicDescriptionLoader>();
        loader.descriptionCode = term;
        loader.currentText = label;
        loader.upperText = true;
        loader.labelValue = "";
        return loader;
    }

    private static void BuildStandings(UIObject page)
    {
        var fill = UiLook.Panel(page, "Standings", new Vector2(1f, 1f), new Vector2(-360f, -260f), new Vector2(680f, 500f));
        UiLook.Caption(fill, "Caption", HangarControls.Term("standings", "Standings"), TextAnchor.MiddleLeft, new Vector2(0f, 1f), new Vector2(320f, -36f), new Vector2(600f, 40f));
        // Three rows of 130 take 390 of the 420 units, which leaves 30 for the two gaps between
        // them; further rows need a taller list.
        var list = Screens.Place(fill, "Items", new Vector2(0.5f, 1f), new Vector2(0f, -270f), new Vector2(640f, 420f));
        Screens.List(list, UiLook.Spacing);
        var info = fill.gameObject.AddComponent<UIStandingInfo>();
        info.standingRectTransfrom = list.transform;
        // This single row is the pattern for standings: its parts are wired into the item's fields
        // with blank texts, and the item goes to UIStandingInfo at the end. A new element needs
        // both a place here and a field on UIStandingItem.
        var row = UiLook.ListRow(list, "StandingTemplate", 130f);
        var item = row.gameObject.AddComponent<UIStandingItem>();
        var icon = Screens.Place(row, "Icon", new Vector2(0f, 0.5f), new Vector2(60f, 0f), new Vector2(80f, 80f)).gameObject.AddComponent<Image>();
        icon.raycastTarget = false;
        item._corpIcon = icon;
        item._corpName = UiLook.Label(row, "Name", "", UiLook.BodySize, TextAnchor.MiddleLeft, new Vector2(0f, 1f), new Vector2(300f, -28f), new Vector2(360f, 40f), bold: true);
        item._corpDesc = UiLook.Label(row, "Description", "", UiLook.CaptionSize, TextAnchor.UpperLeft, new Vector2(0f, 0f), new Vector2(300f, 36f), new Vector2(360f, 56f), UiLook.TextDim);
        item._standingValue = UiLook.Label(row, "Value", "", UiLook.HeadingSize, TextAnchor.MiddleRight, new Vector2(1f, 1f), new Vector2(-90f, -32f), new Vector2(150f, 48f), bold: true);
        // The range runs equally far below and above zero, so a neutral standing puts the handle
        // in the middle and hostile values fall to the left.
        item._standingSlider = HangarControls.Slider(Screens.Place(row, "Slider", new Vector2(1f, 0f), new Vector2(-90f, 32f), new Vector2(150f, 40f)), -UIStandingItem.StandingMaxValue, UIStandingItem.StandingMaxValue);
        // The slider only displays the value; the player must not be able to drag it.
        item._standingSlider.interactable = false;
        info.standingItem = item;
    }

    /// <summary>
    /// Makes a clickable area with nothing to see. The fully transparent image is still needed: it
    /// gives the pointer something to hit and the button a target graphic, so removing it would
    /// leave the area dead.
    /// </summary>
    private static Button Invisible(Component parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rect = Screens.Place(parent, name, anchor, position, size);
        var image = rect.gameObject.AddComponent<Image>();
        image.color = UiLook.PanelFill.WithAlpha(0f);
        var button = rect.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        return button;
    }

    /// <summary>
    /// Called for both the dim ring and its fill, so the two shapes match; if the asset is not a
    /// sprite, both images get null.
    /// </summary>
    private static Sprite? RingSprite() => ShellSeams.Assets.Load("ui", "ring", typeof(Sprite)) as Sprite;
}
