using System.Globalization;
using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Localization;
using Velthornix.Engine.Rendering;
using Velthornix.Engine.UI;
using Velthornix.Game.Backend;
using Velthornix.Game.Backend.Records;
using Velthornix.Game.Hangar.Outfitting;
using Velthornix.Game.Scenes.Hangar;
using Velthornix.Game.Shell.Assets;
using Velthornix.Game.Shell.ScreenBuilder;

namespace Velthornix.Game.Tests.Hangar.Outfitting;

/// <summary>
/// A headless world over the shipped content (resources, English terms, catalogue) with the outfitting panels as the
/// scene builds them on a 1920x1080 canvas, a profile holder and a pointer for the event system.
/// </summary>
internal sealed class OutfittingWorld : IDisposable
{
    public const float Dt = 0.02f;

    public OutfittingWorld()
    {
        Host = new HeadlessHost();
        Screen.SetSize(Host.World, 1920, 1080);
        UISystem.For(Host.World).ScreenSize = new Vector2(1920f, 1080f);
        ShellContent.builtinResources = ShellContent.LoadBuiltinResources(Path.Combine(TestContent.Root, "Resources"));
        LocalizationContent.Load();
        LocalizationManager.CurrentLanguage = "English";
        BackendManager.LoadStartupCatalogue(null, "");
        Log = new WorldLogSink();
        Users = new GameObject("Users").AddComponent<UserManager>();
        Pointer = new SyntheticPointer();
        EventSystem.For(Host.World).pointer = Pointer;
        var world = EngineWorld.Current;
        using (world.SuspendActivation())
        {
            Canvas = Screens.Canvas("Outfitting Canvas", 0);
            List = OutfittingPanels.ItemsList(Canvas, new Vector2(0f, 0.5f), new Vector2(260f, -40f), new Vector2(460f, 820f), out BuyNewSlot);
            Info = OutfittingPanels.ItemInfo(Canvas, new Vector2(1f, 1f), new Vector2(-320f, -120f), 900f);
            Modules = OutfittingPanels.ScreenModules(Canvas, new Vector2(0.5f, 0f), new Vector2(0f, 300f), new Vector2(900f, 520f));
        }
        world.ActivateTree(Canvas.gameObject);
        Step();
    }

    public HeadlessHost Host { get; }

    public WorldLogSink Log { get; }

    public UserManager Users { get; }

    public UserInfo Profile => Users.userInfo;

    public SyntheticPointer Pointer { get; }

    public Canvas Canvas { get; }

    public UIItemsList List { get; }

    public Button BuyNewSlot;

    public UIItemInfo Info { get; }

    public UIScreenModules Modules { get; }

    public static HttpShip Ship(string name) => BackendManager.GetAllShips().Single(s => s.name == name);

    public static HttpModule Module(string name) =>
        BackendManager.GetWeaponModules().Concat(BackendManager.GetSubsystemModules()).Single(m => m.name == name);

    /// <summary>Makes <paramref name="shipset"/> the profile's only and current shipset.</summary>
    public HttpShipset Current(HttpShipset shipset)
    {
        shipset._id ??= "set-1";
        shipset.active = true;
        Profile.shipSets = [shipset];
        Profile.currentShipSetId = shipset._id;
        return shipset;
    }

    /// <summary>A shipset of the named ship with the named modules (missing slots hold the placeholders).</summary>
    public static HttpShipset Shipset(string ship, string[] weapons, string[] subsystems)
    {
        var set = new HttpShipset(Ship(ship));
        for (int i = 0; i < weapons.Length && i < set.weapons!.Length; i++)
        {
            set.weapons[i] = Module(weapons[i])._id!;
        }
        for (int i = 0; i < subsystems.Length && i < set.subsystems!.Length; i++)
        {
            set.subsystems[i] = Module(subsystems[i])._id!;
        }
        return set;
    }

    /// <summary>Activates <paramref name="target"/> and every object above it, at full alpha, so its routines run.</summary>
    public static void Reveal(Component target)
    {
        for (var t = target.transform; t is not null; t = t.parent)
        {
            if (t.gameObject.GetComponent<CanvasGroup>() is { } group)
            {
                group.alpha = 1f;
                group.interactable = true;
                group.blocksRaycasts = true;
            }
            t.gameObject.SetActive(true);
        }
    }

    public void Step(int frames = 1) => Host.StepFrames(frames, Dt);

    public void Run(float seconds) => Step((int)MathF.Ceiling(seconds / Dt));

    /// <summary>Presses and releases the pointer over the centre of <paramref name="target"/>.</summary>
    public void Click(Component target)
    {
        // Two frames first: what was just built or shown is placed by the next layout passes.
        Step(2);
        Pointer.MoveTo(ScreenCentre(target));
        Step();
        Pointer.Press();
        Step();
        Pointer.Release();
        Step();
    }

    /// <summary>The screen point of a rectangle's centre.</summary>
    public static Vector2 ScreenCentre(Component target)
    {
        var rect = RectTransform.Of(target.gameObject)!;
        var r = rect.GetWorldRect();
        return new Vector2(r.xMin + r.width / 2f, r.yMin + r.height / 2f) * (rect.canvas?.scaleFactor ?? 1f);
    }

    public static string F2(float value) => value.ToString("F2", CultureInfo.CurrentCulture);

    public void Dispose()
    {
        Log.Dispose();
        Host.Dispose();
    }
}
