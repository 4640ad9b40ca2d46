using System.Text.Json;

namespace Velthornix.Content.Sources;

/// <summary>The items of the game catalogue that content is made for: ships and modules by name.</summary>
public sealed class Catalogue
{
    /// <summary>The source path of the catalogue.</summary>
    public const string GamePath = "data/catalogue/game.json";

    /// <summary>The source path of the item names and descriptions.</summary>
    public const string DescriptionsPath = "data/catalogue/descriptions.json";

    private Catalogue(IReadOnlyList<ShipItem> ships, IReadOnlyList<ModuleItem> modules)
    {
        Ships = ships;
        Modules = modules;
    }

    /// <summary>Every ship, in catalogue order.</summary>
    public IReadOnlyList<ShipItem> Ships { get; }

    /// <summary>Every module, in catalogue order.</summary>
    public IReadOnlyList<ModuleItem> Modules { get; }

    /// <summary>A ship: name, class name and faction number (0, 1, or -1 for none).</summary>
    public sealed record ShipItem(string Name, string ShipClass, int Faction);

    /// <summary>A module: name and module type name.</summary>
    public sealed record ModuleItem(string Name, string ModuleType);

    /// <summary>Reads the catalogue from the sources.</summary>
    /// <exception cref="InvalidDataException">The catalogue lacks a field the build needs.</exception>
    public static Catalogue Read(ContentSources sources)
    {
        using var doc = sources.ReadJson(GamePath);
        try
        {
            var root = doc.RootElement;
            var classes = root.GetProperty("shipclasses").EnumerateArray()
                .ToDictionary(c => c.GetProperty("_id").GetString()!, c => c.GetProperty("name").GetString()!, StringComparer.Ordinal);
            var types = root.GetProperty("mouduletypes").EnumerateArray()
                .ToDictionary(c => c.GetProperty("_id").GetString()!, c => c.GetProperty("name").GetString()!, StringComparer.Ordinal);
            var ships = root.GetProperty("ships").EnumerateArray().Select(s => new ShipItem(
                s.GetProperty("name").GetString()!,
                classes.GetValueOrDefault(s.GetProperty("shipClassId").GetString() ?? "", ""),
                s.TryGetProperty("fraction", out var f) && f.ValueKind == JsonValueKind.Number ? f.GetInt32() : -1)).ToList();
            var modules = root.GetProperty("modules").EnumerateArray().Select(m => new ModuleItem(
                m.GetProperty("name").GetString()!,
                types.GetValueOrDefault(m.GetProperty("moduleTypeId").GetString() ?? "", ""))).ToList();
            return new Catalogue(ships, modules);
        }
        catch (Exception ex) when (ex is KeyNotFoundException or InvalidOperationException)
        {
            throw new InvalidDataException($"The catalogue '{GamePath}' lacks a field the content build needs: {ex.Message}", ex);
        }
    }
}
