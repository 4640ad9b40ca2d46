using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Logging;
using Velthornix.Game.Shell.Assets;

namespace Velthornix.Game.Backend;

/// <summary>
/// Reads a charge template's damage from a pooled instance of it, handing the instance back at once, so repeated
/// evaluation (the hangar's figures) creates no objects after the first time.
/// </summary>
public static class ChargeDamage
{
    private static readonly Logger s_log = Log.For(nameof(ChargeDamage));

    // Paths that could not be read, reported once each per world.
    private static readonly WorldLocal<HashSet<string>> s_reported = new(static () => new HashSet<string>(StringComparer.Ordinal));

    /// <summary>
    /// The damage of the charge template at <paramref name="pathToCharge"/>; 0, logged once per path, when there is
    /// no such template or no charge on it.
    /// </summary>
    public static float Of(string? pathToCharge)
    {
        if (string.IsNullOrEmpty(pathToCharge))
        {
            return 0f;
        }
        var loader = ResourceLoader.Instance;
        GameObject instance;
        try
        {
            instance = loader.Load(pathToCharge, true);
        }
        catch (Exception e)
        {
            Report(pathToCharge, e.Message);
            return 0f;
        }
        var charge = instance.GetComponent<IChargeFigures>();
        if (charge is null)
        {
            loader.PutReusableInPool(instance);
            Report(pathToCharge, "the template has no charge");
            return 0f;
        }
        float damage = charge.ChargeDamage;
        charge.CompleteUsing();
        return damage;
    }

    private static void Report(string path, string reason)
    {
        if (s_reported.Value.Add(path))
        {
            s_log.Warning("Charge " + path + " can't be read: " + reason);
        }
    }
}
