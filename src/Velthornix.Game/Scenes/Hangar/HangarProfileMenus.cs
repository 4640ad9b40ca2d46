using System.Numerics;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.UI;
using Velthornix.Game.Menus;
using Velthornix.Game.Shell.ScreenBuilder;
using Velthornix.Game.Shell.UI;

namespace Velthornix.Game.Scenes.Hangar;

/// <summary>
/// The hangar's settings, profile and social windows on their own canvas, and their buttons in the top bar. The top
/// bar's messages, pilots community and settings buttons stand where the toast's marker points for each
/// (<see cref="ToastOrigin"/> plus -390, -260 and -130); the marker's fourth place, 0, is the exit, which has no
/// button (Escape leaves). The pilot's panel on the top bar opens the profile.
/// </summary>
public static class HangarProfileMenus
{
    /// <summary>The windows canvas's sort order: above the hangar's panels, under the search window and the overlays.</summary>
    public const int CanvasOrder = 5;

    /// <summary>The toast's origin on the reference canvas, from its top left corner (the toast's top right corner).</summary>
    public static readonly Vector2 ToastOrigin = new(1240f, -112f);

    /// <summary>The top bar buttons' size.</summary>
    public static readonly Vector2 TopButtonSize = new(120f, 76f);

    /// <summary>Builds the windows and the top bar's buttons; <paramref name="topBar"/> is the top bar's panel.</summary>
    public static void Build(RectTransform topBar)
    {
        ArgumentNullException.ThrowIfNull(topBar);
        var world = EngineWorld.Current;
        Canvas canvas;
        UISettings settings;
        UIPilotsCommunity community;
        UIMessages messages;
        UICharacter character;
        UICharacterPanel panel;
        Button profileButton;
        using (world.SuspendActivation())
        {
            panel = HangarCharacterBuilder.BuildPanel(topBar, out profileButton, out _);
            canvas = Screens.Canvas("Profile Canvas", CanvasOrder);
            character = HangarCharacterBuilder.Build(canvas, out _);
            var toast = HangarMessagesBuilder.BuildToast(canvas);
            messages = HangarMessagesBuilder.Build(canvas, toast);
            community = HangarCommunityBuilder.Build(canvas);
            settings = HangarSettingsBuilder.Build(canvas);
            // The toast stands over the windows.
            toast.transform.SetAsLastSibling();
        }
        world.ActivateTree(canvas.gameObject);
        world.ActivateTree(panel.gameObject);
        profileButton.onClick.AddListener(character.ShowCharacterFormHangar);
        var messagesButton = TopButton(topBar, "MessagesButton", HangarControls.Term("messages", "Messages"), -390f, messages.ShowChatFromHangar);
        messages.button = HangarMessagesBuilder.ButtonAnimator(messagesButton);
        messages.m_trigger = null;
        messages.UpdateNotification();
        TopButton(topBar, "CommunityButton", HangarControls.Term("pilots", "Pilots"), -260f, community.ShowPilotsCommunityFromHangar);
        TopButton(topBar, "SettingsButton", HangarControls.Term("settings", "Settings"), -130f, settings.ShowSettingsFromHangar);
    }

    /// <summary>A top bar button whose centre stands <paramref name="markerX"/> from the toast's origin.</summary>
    public static Button TopButton(RectTransform topBar, string name, string label, float markerX, Action onClick)
    {
        // The top bar spans the canvas's width from its top edge, so its left edge is the canvas's.
        var button = UiLook.Button(topBar, name, "", new Vector2(0f, 0.5f), new Vector2(ToastOrigin.X + markerX, 0f), TopButtonSize, onClick, out var text);
        text.fontSize = UiLook.CaptionSize - 2;
        text.text = label.ToUpperInvariant();
        return button;
    }
}
