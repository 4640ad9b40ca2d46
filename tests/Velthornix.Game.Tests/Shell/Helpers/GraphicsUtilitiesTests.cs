/*
 * Checks how GraphicsUtilities resolves graphics settings: a stored player preference wins,
 * otherwise the remote default applies where the setting has one. Tests change
 * RemoteSettingsVariables and the world's preferences independently, then read the properties to
 * see which source was used. Writing the graphics level or vertical sync also has to reach
 * ShellSeams.Quality at once. Each test creates a ShellWorld before touching settings, since
 * preferences are inspected through it.
 */
using Velthornix.Game.Backend;
using Velthornix.Game.Shell.Helpers;

namespace Velthornix.Game.Tests.Shell.Helpers;

public class GraphicsUtilitiesTests
{
    public enum Flag
    {
        VerticalSync,
        PostProcessing,
        Flares,
    }

    [Theory]
    [InlineData(Flag.VerticalSync, "verticalSync")]
    [InlineData(Flag.PostProcessing, "postProcessing")]
    [InlineData(Flag.Flares, "flares")]
    public void Switches_follow_the_remote_default_until_the_player_writes_them(Flag flag, string key)
    {
        using var world = new ShellWorld();

        // Going from true to false and back shows that a read neither caches nor stores the remote
        // value. The loop ends on true, so the write of false below has something to override.
        foreach (bool remote in new[] { true, false, true })
        {
            SetRemote(flag, remote);
            Assert.Equal(remote, Read(flag));
        }

        Write(flag, false);
        Assert.False(Read(flag)); // the remote default is still true
        // The fallback of -1 separates a stored 0 from a missing key.
        Assert.Equal(0, world.Preferences.GetInt(key, -1));

        Write(flag, true);
        // The sources are now reversed, with true stored and false remote, so the stored value is
        // shown to win in both directions.
        SetRemote(flag, false);
        Assert.True(Read(flag));
        Assert.Equal(1, world.Preferences.GetInt(key, -1));
    }

    /// <summary>
    /// The stored values include 2, -1 and 7 because the switch tests for exactly 1, not for any
    /// nonzero number.
    /// </summary>
    [Theory]
    [InlineData("verticalSync", 2)]
    [InlineData("postProcessing", -1)]
    [InlineData("flares", 0)]
    [InlineData("damageIndicator", 7)]
    public void A_stored_switch_other_than_1_reads_false(string key, int stored)
    {
        using var world = new ShellWorld();
        // With the remote default on, a false result must come from the stored number. Flares and
        // the damage indicator need no such setup, as they already read true when nothing is
        // stored.
        RemoteSettingsVariables.SettingsDefaultVerticalSync = true;
        RemoteSettingsVariables.SettingsDefaultPostProcessing = true;
        world.Preferences.SetInt(key, stored);

        bool value = key switch
        {
            "verticalSync" => GraphicsUtilities.CurrentVerticalSync,
            "postProcessing" => GraphicsUtilities.CurrentPostProcessing,
            "flares" => GraphicsUtilities.CurrentFlares,
            _ => GraphicsUtilities.DamageIndicator,
        };

        Assert.False(value);
    }

    [Fact]
    public void Fallbacks_of_a_fresh_install()
    {
        // Nothing is stored and no remote value is assigned here, so these are the values a new
        // player starts with. Zero and false are not universal: the ships level starts at 2, and
        // flares and the damage indicator start on.
        using var world = new ShellWorld();

        Assert.Equal(0, GraphicsUtilities.CurrentCameraViewMode);
        Assert.Equal(0, GraphicsUtilities.CurrentGraphicsLevel);
        Assert.Equal(2, GraphicsUtilities.CurrentShipsLevel);
        Assert.False(GraphicsUtilities.CurrentVerticalSync);
        Assert.False(GraphicsUtilities.CurrentPostProcessing);
        Assert.True(GraphicsUtilities.CurrentFlares);
        Assert.True(GraphicsUtilities.DamageIndicator);
    }

    [Fact]
    public void Levels_follow_the_remote_defaults_until_written()
    {
        using var world = new ShellWorld();
        RemoteSettingsVariables.SettingsDefaultGraphicsLevel = 2;
        RemoteSettingsVariables.SettingsDefaultShipDetailLevel = 1;
        Assert.Equal(2, GraphicsUtilities.CurrentGraphicsLevel);
        Assert.Equal(1, GraphicsUtilities.CurrentShipsLevel);

        GraphicsUtilities.CurrentGraphicsLevel = 1;
        GraphicsUtilities.CurrentShipsLevel = 0;
        GraphicsUtilities.CurrentCameraViewMode = 3;
        // Both remote defaults move to values different from the stored ones, so a property that
        // still followed them would fail below.
        RemoteSettingsVariables.SettingsDefaultGraphicsLevel = 0;
        RemoteSettingsVariables.SettingsDefaultShipDetailLevel = 2;

        Assert.Equal(1, GraphicsUtilities.CurrentGraphicsLevel);
        Assert.Equal(0, GraphicsUtilities.CurrentShipsLevel);
        Assert.Equal(3, GraphicsUtilities.CurrentCameraViewMode);
        Assert.Equal(1, world.Preferences.GetInt("graphicsLevel"));
        // A stored 0 is a real choice here, so the fallback must be a value other than 0 to prove
        // that the key was written.
        Assert.Equal(0, world.Preferences.GetInt("shipsLevel", -1));
        Assert.Equal(3, world.Preferences.GetInt("cameraView"));
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void Switching_the_quality_level_reapplies_the_vertical_sync(bool vsync, int count)
    {
        using var world = new ShellWorld();
        RemoteSettingsVariables.SettingsDefaultVerticalSync = vsync;
        var quality = ShellSeams.Quality;
        // Starting from the opposite count, 1 when 0 is expected and the reverse, means the check
        // cannot pass unless the level change sets it.
        quality.vSyncCount = 1 - count;

        // Only the level is written, yet the sync count must follow the remote setting: with vsync
        // true it goes from 0 to 1.
        GraphicsUtilities.CurrentGraphicsLevel = 2;

        Assert.Equal(2, quality.GetQualityLevel());
        Assert.Equal(count, quality.vSyncCount);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Writing_the_vertical_sync_applies_it_at_once(bool vsync, int count)
    {
        using var world = new ShellWorld();
        // The opposite starting count makes the assignment below responsible for the result, with
        // no frame stepped in between.
        ShellSeams.Quality.vSyncCount = 1 - count;

        GraphicsUtilities.CurrentVerticalSync = vsync;

        Assert.Equal(count, ShellSeams.Quality.vSyncCount);
    }

    private static void SetRemote(Flag flag, bool value)
    {
        switch (flag)
        {
            case Flag.VerticalSync:
                RemoteSettingsVariables.SettingsDefaultVerticalSync = value;
                break;
            case Flag.PostProcessing:
                RemoteSettingsVariables.SettingsDefaultPostProcessing = value;
                break;
            // The default branch handles Flares, here and in Read and Write, so a new Flag member
            // needs its own case in each of the three or it would silently act on flares.
            default:
                RemoteSettingsVariables.SettingsDefaultFlares = value;
                break;
        }
    }

    private static bool Read(Flag flag) => flag switch
    {
        Flag.VerticalSync => GraphicsUtilities.CurrentVerticalSync,
        Flag.PostProcessing => GraphicsUtilities.CurrentPostProcessing,
        _ => GraphicsUtilities.CurrentFlares,
    };

    private static void Write(Flag flag, bool value)
    {
        switch (flag)
        {
            case Flag.VerticalSync:
                GraphicsUtilities.CurrentVerticalSync = value;
                break;
            case Flag.PostProcessing:
                GraphicsUtilities.CurrentPostProcessing = value;
                break;
            default:
                GraphicsUtilities.CurrentFlares = value;
                break;
        }
    }
}
