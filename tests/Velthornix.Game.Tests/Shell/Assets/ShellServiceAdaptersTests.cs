/*
 * Checks that after ShellServiceAdapters.Install, quality values set through ShellSeams reach the
 * engine's QualitySettings.
 */
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Rendering;
using Velthornix.Game.Shell.Assets;
using Velthornix.Game.Shell.Helpers;

namespace Velthornix.Game.Tests.Shell.Assets;

public sealed class ShellServiceAdaptersTests
{
    [Fact]
    public void The_graphics_settings_drive_the_engine_quality_levels_once_installed()
    {
        using var host = new HeadlessHost();
        // The engine's quality level is the window's, one per process: put it back afterwards.
        int before = QualitySettings.GetQualityLevel();
        try
        {
            ShellServiceAdapters.Install();
            // Picks a level that differs from the current one, 1 if it was 2 and otherwise 2, so
            // the check cannot pass on an unchanged value.
            ShellSeams.Quality.SetQualityLevel(before == 2 ? 1 : 2);
            Assert.Equal(before == 2 ? 1 : 2, QualitySettings.GetQualityLevel());
            ShellSeams.Quality.vSyncCount = 1;
            Assert.Equal(1, QualitySettings.vSyncCount);
        }
        finally
        {
            QualitySettings.SetQualityLevel(before);
        }
    }
}
