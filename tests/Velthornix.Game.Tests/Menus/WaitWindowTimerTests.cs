/*
 * Runs the matchmaking wait window's timer in a headless menu scene and compares its label with
 * the elapsed time after every frame. The content, catalogue and scene registration come first,
 * then the scene load, and only then is the window instance read. One window serves three searches
 * in a row, so a start time carried over from an earlier search would show in the later ones.
 */
using System.Globalization;
using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Rendering;
using Velthornix.Engine.Scenes;
using Velthornix.Engine.Timing;
using Velthornix.Engine.UI;
using Velthornix.Game.Backend;
using Velthornix.Game.Match.World;
using Velthornix.Game.Menus;
using Velthornix.Game.Scenes;
using Velthornix.Game.Shell.Assets;
using Velthornix.Game.Shell.Helpers;

namespace Velthornix.Game.Tests.Menus;

/// <summary>The wait window's timer on the shipped hangar without services, frame by frame through searches in a row.</summary>
public sealed class WaitWindowTimerTests
{
    [Fact]
    public void Every_search_shows_its_own_waiting_time_each_frame_past_the_first_hour_and_again_from_zero()
    {
        var culture = CultureInfo.CurrentCulture;
        // The culture belongs to the running thread, so it is pinned for the label texts and put
        // back in the finally block even when an assertion throws.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            using var host = new HeadlessHost();
            GameLayers.Apply(host.World);
            Screen.SetSize(host.World, 1280, 720);
            UISystem.For(host.World).ScreenSize = new Vector2(1280f, 720f);
            ShellContent.builtinResources = ShellContent.LoadBuiltinResources(Path.Combine(TestContent.Root, "Resources"));
            LocalizationContent.Load();
            BackendManager.LoadStartupCatalogue(null, "");
            GameScenes.RegisterAll();
            SceneManager.LoadScene(Utilities.MENU_SCENE);
            host.Step();
            if (GameObject.Find("Hangar") is { } hub)
            {
                // Removed at once rather than at the end of a frame, so none of the 30 frames
                // below run with it.
                EngineObject.DestroyImmediate(hub);
            }
            host.StepFrames(30, 1f / 60f);
            var window = UIGameSearchWindow.Instance!;

            // (search, seconds of frames to watch, frame length): the first runs past the hour, the others start at 0:00.
            (string Search, float Seconds, float Frame)[] searches = [("first", 3725f, 0.35f), ("second", 130f, 0.35f), ("third", 5f, 1f / 60f)];
            foreach (var (search, seconds, frame) in searches)
            {
                window.ShowSearching();
                // The cast drops the fraction: 3725 / 0.35 gives 10642 frames, about 3724.7 s or
                // 62:04, which is past the hour.
                int frames = (int)(seconds / frame);
                for (int i = 0; i < frames; i++)
                {
                    host.Step(frame);
                    // The expected text uses the window's own start time and formatter, so this
                    // checks that the label keeps up, while the literal at the end checks the
                    // restart.
                    string expected = UIGameSearchWindow.FormatElapsed(Time.time - window.timer);
                    if (window.timerLabel!.text != expected)
                    {
                        Assert.Fail($"{search} search, frame {i}: '{window.timerLabel.text}', not '{expected}'");
                    }
                }
                Assert.True(window.isOpen, search);
            }
            // The third search ran just under five seconds, which whole seconds show as 0:04.
            Assert.Equal("0:04", window.timerLabel!.text);
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }
}
