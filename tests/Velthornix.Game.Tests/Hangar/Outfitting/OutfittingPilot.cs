using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Input;
using Velthornix.Engine.UI;
using Velthornix.Game.Backend;
using Velthornix.Game.Hangar;
using Velthornix.Game.Hangar.Outfitting;
using Velthornix.Game.Shell.UI;

namespace Velthornix.Game.Tests.Hangar.Outfitting;

/// <summary>
/// A harness pilot in the shipped hangar with its outfitting window, driven as a player drives it: the event system's
/// pointer clicks and wheels over the controls, Escape is pressed as a key; the first-time hints are silenced so they
/// stand over nothing. Steps are bounded by frames, except those that wait for the backend's answer: they are bounded
/// by real time, as the services answer at the machine's pace.
/// </summary>
internal sealed class OutfittingPilot
{
    /// <summary>The hint keys of the window.</summary>
    public static readonly string[] Hints =
        [UIOutfitting.MainHint, UIOutfitting.ConfiguringHint, UIOutfitting.ShipsHint, UIOutfitting.WeaponsHint, UIOutfitting.SubsystemsHint];

    private readonly SyntheticPointer _pointer = new();

    private OutfittingPilot(GameHarness harness, HarnessClient client)
    {
        H = harness;
        Client = client;
        client.Run(() => EventSystem.For(EngineWorld.Current).pointer = _pointer);
    }

    public GameHarness H { get; }

    public HarnessClient Client { get; }

    /// <summary>A new pilot in the hangar, its first refresh done and its ship on the stand.</summary>
    public static OutfittingPilot InHangar(GameHarness h, bool hints = false)
    {
        var client = h.AddClient();
        if (!hints)
        {
            foreach (var key in Hints)
            {
                client.Preferences.SetString(key, "");
            }
        }
        h.ReachHangar("the pilot reaches the hangar", client);
        h.Eventually("the stand shows the pilot's ship and the screen has faded in", () => client.Read(() => HangarShipBuilder.loadedShip is not null
            && UIOutfitting.Instance is not null
            && !(UIGlobalScreenFade.Instance is { } fade && fade.gameObject.activeInHierarchy && fade.canvasGroup!.blocksRaycasts)),
            detail: () => client.Describe() + client.Read(() => $" fade {UIGlobalScreenFade.Instance?.alpha}"));
        // A new pilot is greeted by today's bonus, over the main panel: closed first, as a player does.
        var daily = client.Read(() => EngineObject.FindObjectOfType<Velthornix.Game.Menus.UIDailyBonus>(includeInactive: true)!);
        h.Eventually("the entry check opens today's bonus", () => client.Read(() => daily.isOpen && daily.showProcess is null), detail: client.Describe);
        client.Run(daily.Close);
        h.Eventually("the daily bonus closes", () => client.Read(() => !daily.isOpen && daily.showProcess is null && daily.alpha == 0f), detail: client.Describe);
        return new OutfittingPilot(h, client);
    }

    /// <summary>A pilot driving <paramref name="client"/>'s world as it stands (another scene's window, for instance).</summary>
    public static OutfittingPilot Attach(GameHarness h, HarnessClient client) => new(h, client);

    public UIOutfitting Window => Client.Read(() => UIOutfitting.Instance!);

    public T Read<T>(Func<UIOutfitting, T> read) => Client.Read(() => read(UIOutfitting.Instance!));

    public void Run(Action<UIOutfitting> action) => Client.Run(() => action(UIOutfitting.Instance!));

    public int Level => Read(w => w.m_iternalWindows);

    /// <summary>Clicks the middle of <paramref name="target"/> (found in the pilot's world) with the pointer.</summary>
    public void Click(string what, Func<UIOutfitting, Component?> target) => Click(what, () => target(UIOutfitting.Instance!));

    /// <summary>Clicks the middle of <paramref name="target"/> (found in the pilot's world) with the pointer.</summary>
    public void Click(string what, Func<Component?> target)
    {
        var point = Client.Read(() =>
        {
            UISystem.Current.UpdateLayout();
            var component = target() ?? throw new InvalidOperationException($"There is no {what}.");
            Assert.True(component.gameObject.activeInHierarchy, $"{what} is not shown");
            var rect = RectTransform.Of(component.gameObject);
            return rect.canvas!.CanvasToScreen(rect.GetWorldRect().center);
        });
        _pointer.MoveTo(point);
        H.Steps.RunFrames(1);
        _pointer.Press();
        H.Steps.RunFrames(1);
        _pointer.Release();
        H.Steps.RunFrames(1);
    }

    /// <summary>Turns the wheel by <paramref name="notches"/> over <paramref name="target"/>'s middle.</summary>
    public void Wheel(Func<UIOutfitting, Component> target, float notches)
    {
        var point = Client.Read(() =>
        {
            UISystem.Current.UpdateLayout();
            var rect = RectTransform.Of(target(UIOutfitting.Instance!).gameObject);
            return rect.canvas!.CanvasToScreen(rect.GetWorldRect().center);
        });
        _pointer.MoveTo(point);
        H.Steps.RunFrames(1);
        _pointer.Scroll(new Vector2(0f, notches));
        H.Steps.RunFrames(2);
    }

    /// <summary>Presses Escape for one frame.</summary>
    public void Escape()
    {
        Client.Run(() =>
        {
            var input = InputState.For(EngineWorld.Current);
            input.BeginFrame();
            input.SetKey(KeyCode.Escape, true, pressed: true);
        });
        H.Steps.RunFrames(1);
        Client.Run(() =>
        {
            var input = InputState.For(EngineWorld.Current);
            input.BeginFrame();
            input.SetKey(KeyCode.Escape, false);
        });
        H.Steps.RunFrames(1);
    }

    /// <summary>
    /// Steps until no fade, resize or back transition of the window or its panels runs and no operation waits for the
    /// backend under the processing overlay (a dialog standing over it counts as settled).
    /// </summary>
    public void Settle(string name)
    {
        // Still for a few frames in a row: a wait on fades that have all ended continues on the next frame.
        int still = 0;
        H.Eventually(name, () => (still = Client.Read(Still) ? still + 1 : 0) >= 4, null, Client.Describe);
    }

    private static bool Still()
    {
        var w = UIOutfitting.Instance!;
        return w.showProcess is null && !w.m_blockBackButton
            && Idle(w.itemsList) && Idle(w.itemInfo) && Idle(w.uiScreenModules) && Idle(w.main) && Idle(w.backButton) && Idle(w.battleButton)
            && w.itemInfo?.rectResizer?.resizeProcess is null
            && Idle(w.itemInfo?.shipsetInfo) && Idle(w.itemInfo?.shipInfo) && Idle(w.itemInfo?.moduleInfo)
            && UIGlobalOverlayProcessing.Instance?.showProcess is null
            && UIGlobalDialogWindow.Instance?.showProcess is null
            // The processing overlay stands while an operation waits for the backend, unless a dialog asks.
            && (UIGlobalOverlayProcessing.Instance is not { } overlay || !overlay.gameObject.activeInHierarchy || overlay.alpha == 0f
                || UIGlobalDialogWindow.Instance is { isOpen: true });
    }

    private static bool Idle(UIObject? o) => o is null || !o || o.showProcess is null;

    /// <summary>The alpha of a panel of the window (0 for one that is missing).</summary>
    public float Alpha(Func<UIOutfitting, UIObject?> panel) => Read(w => panel(w) is { } p && p ? p.alpha : 0f);

    /// <summary>The camera's pose targets: orbit flag, root position and rotation, orbit rotation.</summary>
    public string CameraPose() => Client.Read(() => Pose(HangarCamera.Instance!));

    /// <summary>A rig's pose targets: orbit flag, root position and rotation, orbit rotation.</summary>
    public static string Pose(HangarCamera rig) =>
        FormattableString.Invariant($"{rig.m_useCameraOrbit} {Round(rig.rootPosition)} {Round(rig.rootRotation)} {Round(rig.targetRotation)}");

    /// <summary>Whether <paramref name="rig"/>'s targets are those <paramref name="view"/> sets: calling it again changes nothing.</summary>
    public static bool Is(HangarCamera rig, Action<HangarCamera> view)
    {
        string before = Pose(rig);
        view(rig);
        return Pose(rig) == before;
    }

    /// <summary>Whether the camera's targets are those <paramref name="view"/> sets: calling it again changes nothing.</summary>
    public bool CameraIs(Action<HangarCamera> view)
    {
        string before = CameraPose();
        Client.Run(() => view(HangarCamera.Instance!));
        return CameraPose() == before;
    }

    private static string Round(Vector3 v) => FormattableString.Invariant($"({v.X:F2},{v.Y:F2},{v.Z:F2})");

    /// <summary>The profile's current shipset.</summary>
    public Velthornix.Game.Backend.Records.HttpShipset? Current => Client.Read(() => UserManager.Instance!.GetCurrentShipSet());

    /// <summary>The dialog's label and content when it is open, else null.</summary>
    public (string Label, string Content)? Dialog => Client.Read(() =>
        UIGlobalDialogWindow.Instance is { isOpen: true } d ? (d.labelText?.text ?? "", d.contentText?.text ?? "") : ((string, string)?)null);

    /// <summary>Answers the open dialog with its action (true) or close (false) button, by the pointer.</summary>
    public void Answer(bool action)
    {
        H.Eventually("a dialog stands", () => Client.Read(() => UIGlobalDialogWindow.Instance is { isOpen: true, showProcess: null }), null, Client.Describe);
        Click(action ? "the dialog's action button" : "the dialog's close button", _ =>
        {
            var d = UIGlobalDialogWindow.Instance!;
            return (action ? d.actionButton : d.closeButton)?.transform;
        });
        H.Steps.RunFrames(2);
    }
}
