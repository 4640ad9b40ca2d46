using Velthornix.Engine.Logging;
using Velthornix.Game.Ships;

namespace Velthornix.Game.Presentation.HUD;

/// <summary>
/// The control operations a HUD trigger may name, by their names in the HUD templates: the seven argument-free
/// operations of <see cref="PlayerInput"/>. A fixed table, looked up once per trigger; no reflection.
/// </summary>
public static class HUDTriggerOperations
{
    private static readonly Logger s_log = Log.For("HUDTrigger");

    // Process-wide by nature: an immutable table of delegates over no state.
    private static readonly Dictionary<string, Action<PlayerInput>> s_operations = new(StringComparer.Ordinal)
    {
        [nameof(PlayerInput.Fire)] = static p => p.Fire(),
        [nameof(PlayerInput.FireMissiles)] = static p => p.FireMissiles(),
        [nameof(PlayerInput.ThrottleUp)] = static p => p.ThrottleUp(),
        [nameof(PlayerInput.ThrottleDown)] = static p => p.ThrottleDown(),
        [nameof(PlayerInput.ForsageStart)] = static p => p.ForsageStart(),
        [nameof(PlayerInput.SpecialWeapon)] = static p => p.SpecialWeapon(),
        [nameof(PlayerInput.UpdateTarget)] = static p => p.UpdateTarget(),
    };

    /// <summary>The names the table knows.</summary>
    public static IReadOnlyCollection<string> Names => s_operations.Keys;

    /// <summary>The operation named <paramref name="methodName"/>, or none for a name the table lacks.</summary>
    public static Action<PlayerInput>? Find(string? methodName) =>
        methodName != null && s_operations.TryGetValue(methodName, out var op) ? op : null;

    /// <summary>
    /// Resolves <paramref name="methodName"/> for a trigger that caches it: an unknown name is logged the first time
    /// (<paramref name="logged"/> remembers it) and resolves to none.
    /// </summary>
    public static Action<PlayerInput>? Resolve(string? methodName, string owner, ref bool logged)
    {
        var op = Find(methodName);
        if (op == null && !logged)
        {
            logged = true;
            s_log.Error($"HUD trigger '{owner}' names an unknown control operation '{methodName}'; it is ignored");
        }
        return op;
    }
}
