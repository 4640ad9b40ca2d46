using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Maths;
using Velthornix.Engine.UI;
using Velthornix.Game.Menus;
using Velthornix.Game.Shell.Assets;
using Velthornix.Game.Shell.ScreenBuilder;
using Velthornix.Game.Shell.UI;

namespace Velthornix.Game.Scenes.Hangar;

/// <summary>
/// The pilots community window: five tabs; the pilots and weekly-top pages each hold a leaderboard list under its
/// column headers, whose rows come from the template <see cref="RowTemplatePath"/>.
/// </summary>
public static class HangarCommunityBuilder
{
    /// <summary>The leaderboard row template (a bundle and an asset name).</summary>
    public const string RowTemplatePath = "ui/leaderboard-row";

    /// <summary>The window's size on the reference canvas.</summary>
    public static readonly Vector2 Size = new(1500f, 900f);

    /// <summary>A row's width and height.</summary>
    public static readonly Vector2 RowSize = new(1380f, 56f);

    /// <summary>The columns of a row: name, centre from the row's left edge, width.</summary>
    public static IReadOnlyList<(string Name, float X, float Width)> Columns { get; } =
        [("Number", 50f, 80f), ("Name", 360f, 520f), ("Battles", 730f, 200f), ("Wins", 930f, 200f), ("Kills", 1130f, 200f), ("Bounty", 1290f, 160f)];

    /// <summary>The column headers' terms, in column order.</summary>
    public static IReadOnlyList<(string Term, string Fallback)> Headers { get; } =
        [("community-place", "#"), ("community-name", "Pilot"), ("community-battles", "Battles"), ("community-wins", "Wins"), ("community-kills", "Kills"), ("community-bounty", "Bounty")];

    /// <summary>The first three places' row colours.</summary>
    public static readonly Color FirstPlace = UiLook.CR.WithAlpha(0.35f);

    /// <summary>The second place's row colour.</summary>
    public static readonly Color SecondPlace = UiLook.Text.WithAlpha(0.25f);

    /// <summary>The third place's row colour.</summary>
    public static readonly Color ThirdPlace = UiLook.Negative.WithAlpha(0.25f);

    /// <summary>Builds the window, hidden, under <paramref name="canvas"/>.</summary>
    public static UIPilotsCommunity Build(Component canvas)
    {
        var content = HangarControls.Window<UIPilotsCommunity>(canvas, nameof(UIPilotsCommunity), HangarControls.Term("pilots-community", "Pilots community"), Size, out var window, out var close);
        close.onClick.AddListener(window.Hide);
        var tabs = HangarControls.Tabs(content,
        [
            ("SquadTab", HangarControls.Term("squad", "Squad")), ("FriendsTab", HangarControls.Term("friends", "Friends")),
            ("PilotsTab", HangarControls.Term("pilots", "Pilots")), ("WeeklyTopTab", HangarControls.Term("weekly-tournament", "Weekly tournament")),
            ("ClansTab", HangarControls.Term("clans", "Clans")),
        ], width: 260f);
        (window.squadButton, window.friendsButton, window.pilotsButton, window.weeklyTopButton, window.clansButton) = (tabs[0], tabs[1], tabs[2], tabs[3], tabs[4]);
        tabs[0].onClick.AddListener(window.ShowSquad);
        tabs[1].onClick.AddListener(window.ShowFriends);
        tabs[2].onClick.AddListener(window.ShowPilots);
        tabs[3].onClick.AddListener(window.ShowWeeklyTop);
        tabs[4].onClick.AddListener(window.ShowClans);
        window.squadContainer = HangarControls.Page(content, "Squad");
        window.friendsContainer = HangarControls.Page(content, "Friends");
        window.pilotsContainer = Leaderboard(content, "Pilots");
        window.weeklyTopContainer = Leaderboard(content, "WeeklyTop");
        window.clansContainer = HangarControls.Page(content, "Clans");
        return window;
    }

    /// <summary>Lays out one row's columns under <paramref name="row"/>; returns the texts in column order.</summary>
    public static Text[] RowTexts(Component row, int size, Color color, bool bold)
    {
        var texts = new Text[Columns.Count];
        for (int i = 0; i < Columns.Count; i++)
        {
            var (name, x, width) = Columns[i];
            texts[i] = UiLook.Label(row, name, "", size, i == 1 ? TextAnchor.MiddleLeft : TextAnchor.MiddleCenter,
                new Vector2(0f, 0.5f), new Vector2(x, 0f), new Vector2(width, RowSize.Y), color, bold);
        }
        return texts;
    }

    private static UIObject Leaderboard(RectTransform content, string name)
    {
        var page = HangarControls.Page(content, name);
        var header = Screens.Place(page, "Header", new Vector2(0f, 1f), new Vector2(RowSize.X / 2f + 20f, -RowSize.Y / 2f), RowSize);
        var captions = RowTexts(header, UiLook.CaptionSize, UiLook.TextDim, bold: true);
        for (int i = 0; i < captions.Length; i++)
        {
            captions[i].text = HangarControls.Term(Headers[i].Term, Headers[i].Fallback).ToUpperInvariant();
        }
        var rows = Screens.Place(page, "Rows", new Vector2(0.5f, 1f), new Vector2(0f, -RowSize.Y - 310f), new Vector2(RowSize.X, 620f));
        Screens.List(rows, 4f);
        var list = page.gameObject.AddComponent<UIPilotsBattleStatystics>();
        list.templatePath = RowTemplatePath;
        list.container = rows.transform;
        // Its rows are made once the leaderboard answers; the row template is read meanwhile.
        ResourceLoader.ReadTemplateAhead(RowTemplatePath);
        return page;
    }
}
