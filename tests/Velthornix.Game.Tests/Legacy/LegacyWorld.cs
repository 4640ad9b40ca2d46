using System.Globalization;
using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Rendering;
using Velthornix.Engine.Scenes;
using Velthornix.Engine.UI;
using Velthornix.Game.Backend;
using Velthornix.Game.Backend.Records;
using Velthornix.Game.Legacy;
using Velthornix.Game.Match.World;
using Velthornix.Game.Scenes;
using Velthornix.Game.Scenes.Legacy;
using Velthornix.Game.Shell.Assets;

namespace Velthornix.Game.Tests.Legacy;

/// <summary>
/// A shipped legacy scene ("legacy-main-menu" unless told) from the shipped bundles and catalogue in a headless world without services,
/// culture pinned to the invariant one, with a profile of <see cref="Ships"/>' first interceptor.
/// </summary>
internal sealed class LegacyWorld : IDisposable
{
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;

    public LegacyWorld(bool loadScene = true, string sceneName = LegacyMainMenuSceneBuilder.SceneName)
    {
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        Host = new HeadlessHost();
        GameLayers.Apply(Host.World);
        Screen.SetSize(Host.World, 1600, 1000);
        UISystem.For(Host.World).ScreenSize = new Vector2(1600f, 1000f);
        ShellContent.builtinResources = ShellContent.LoadBuiltinResources(Path.Combine(TestContent.Root, "Resources"));
        LocalizationContent.Load();
        BackendManager.LoadStartupCatalogue(null, "");
        var profile = new GameObject("user");
        Users = profile.AddComponent<UserManager>();
        EngineObject.DontDestroyOnLoad(profile);
        var ship = Ships().First();
        var shipset = new HttpShipset(ship) { _id = "set-1", active = true };
        Users.userInfo.name = "Pilot";
        Users.userInfo.shipSets = [shipset];
        Users.userInfo.currentShipSetId = shipset._id;
        Users.userInfo.credits = 40000;
        GameScenes.RegisterAll();
        if (loadScene)
        {
            SceneManager.LoadScene(sceneName);
            Step(3);
        }
    }

    public HeadlessHost Host { get; }

    public UserManager Users { get; }

    public UIMainMenuController Menu => UIMainMenuController.Instance!;

    public HangarShipManager Stand => HangarManager.Instance!.hangarShipManager!;

    /// <summary>The catalogue's ships but the placeholder, by price.</summary>
    public static List<HttpShip> Ships() => [.. BackendManager.GetAllShips().Where(s => s.name != CatalogueNames.EmptyShip).OrderBy(s => s.price)];

    /// <summary>The first catalogue module whose type is named <paramref name="typeName"/>.</summary>
    public static HttpModule Module(string typeName) => BackendManager.GetWeaponModules().Concat(BackendManager.GetSubsystemModules())
        .First(m => m.moduleTypeId is { } t && BackendManager.GetModuleType(t).name == typeName && m.name is not (CatalogueNames.EmptyWeapon or CatalogueNames.EmptySubsystem));

    /// <summary>
    /// The hangar's pilots community window, which this scene does not hold, added to the current scene on a canvas of
    /// its own by the hangar's builder, as the hangar adds it.
    /// </summary>
    public static Velthornix.Game.Menus.UIPilotsCommunity AddCommunityWindow()
    {
        var world = EngineWorld.Current;
        Canvas canvas;
        Velthornix.Game.Menus.UIPilotsCommunity window;
        using (world.SuspendActivation())
        {
            canvas = Velthornix.Game.Shell.ScreenBuilder.Screens.Canvas("Community Canvas", 5);
            window = Velthornix.Game.Scenes.Hangar.HangarCommunityBuilder.Build(canvas);
        }
        world.ActivateTree(canvas.gameObject);
        return window;
    }

    /// <summary>The community window's five tabs in order: whether each button is pressable, and its page's alpha.</summary>
    public static (bool[] Pressable, float[] Alpha) CommunityTabs(Velthornix.Game.Menus.UIPilotsCommunity window) =>
        ([window.squadButton!.interactable, window.friendsButton!.interactable, window.pilotsButton!.interactable, window.weeklyTopButton!.interactable, window.clansButton!.interactable],
         [window.squadContainer!.alpha, window.friendsContainer!.alpha, window.pilotsContainer!.alpha, window.weeklyTopContainer!.alpha, window.clansContainer!.alpha]);

    public void Step(int frames = 1) => Host.StepFrames(frames, 0.02f);

    public void Run(float seconds) => Step((int)MathF.Ceiling(seconds / 0.02f));

    public void Dispose()
    {
        Host.Dispose();
        CultureInfo.CurrentCulture = _culture;
    }
}
