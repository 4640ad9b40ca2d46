using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Physics;

namespace Velthornix.Game.Match.World;

/// <summary>
/// The game's physics layers, the layer masks it queries with, and its collision matrix: every pair of layers meets,
/// except that "ai" meets only "ships", and "near-pass" meets only "ships" and "no-radar".
/// </summary>
public static class GameLayers
{
    /// <summary>Asteroids and other scenery.</summary>
    public const int World = 8;

    /// <summary>Ships.</summary>
    public const int Ships = 9;

    /// <summary>Objects radar does not show (charges).</summary>
    public const int NoRadar = 10;

    /// <summary>What the bots sense with (their spheres, information points).</summary>
    public const int Ai = 11;

    /// <summary>Objects that set off zones (the pick-up sphere, shield flashes).</summary>
    public const int Dynamic = 12;

    /// <summary>The near-pass sensors.</summary>
    public const int NearPass = 15;

    /// <summary>The layers "world" and "ships" (768).</summary>
    public const int WorldAndShipsMask = (1 << World) | (1 << Ships);

    /// <summary>Every layer but "no-radar" (-1025).</summary>
    public const int AllButNoRadarMask = ~(1 << NoRadar);

    /// <summary>The layer "ai" alone (2048).</summary>
    public const int AiMask = 1 << Ai;

    /// <summary>What a warp checks its way against (36375): the engine's layers 0, 1, 2 and 4, "ships", "no-radar", "ai" and "near-pass".</summary>
    public const int WarpMask = (1 << 0) | (1 << 1) | (1 << 2) | (1 << 4) | (1 << Ships) | (1 << NoRadar) | (1 << Ai) | (1 << NearPass);

    // The names are the same for every world: they are process-wide, like the engine's own layer names.
    private static readonly (int Layer, string Name)[] s_names =
    [
        (World, "world"), (Ships, "ships"), (NoRadar, "no-radar"), (Ai, "ai"), (Dynamic, "dynamic"), (NearPass, "near-pass"),
    ];

    // Process-wide, as the names it guards.
    private static readonly Lock s_nameLock = new();
    private static bool s_named;

    /// <summary>Whether objects on layers <paramref name="a"/> and <paramref name="b"/> collide and trigger each other in the game.</summary>
    public static bool Meet(int a, int b)
    {
        if (a is < 0 or > 31 || b is < 0 or > 31)
        {
            throw new ArgumentOutOfRangeException(a is < 0 or > 31 ? nameof(a) : nameof(b), "A layer is a number from 0 to 31.");
        }
        return MeetsFrom(a, b) && MeetsFrom(b, a);
    }

    /// <summary>
    /// Names the game's layers (once per process) and sets the whole collision matrix of <paramref name="world"/>'s
    /// physics to the game's.
    /// </summary>
    public static void Apply(EngineWorld world)
    {
        ArgumentNullException.ThrowIfNull(world);
        NameLayers();
        var physics = PhysicsWorld.For(world);
        for (int a = 0; a < 32; a++)
        {
            for (int b = a; b < 32; b++)
            {
                physics.IgnoreLayerCollision(a, b, !Meet(a, b));
            }
        }
    }

    private static bool MeetsFrom(int layer, int other) => layer switch
    {
        Ai => other == Ships,
        NearPass => other is Ships or NoRadar,
        _ => true,
    };

    private static void NameLayers()
    {
        lock (s_nameLock)
        {
            if (s_named)
            {
                return;
            }
            foreach (var (layer, name) in s_names)
            {
                LayerMask.SetLayerName(layer, name);
            }
            s_named = true;
        }
    }
}
