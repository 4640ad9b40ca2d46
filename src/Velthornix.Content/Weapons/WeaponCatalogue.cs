using System.Globalization;
using System.Text.Json;
using Velthornix.Content.Sources;
using Velthornix.Engine.Assets;

namespace Velthornix.Content.Weapons;

/// <summary>
/// The weapon modules of the catalogue with their projectile records, as the weapons and charges content needs them:
/// the template name, the weapon family (the name without its mark or edition), the slot type, the charge and the
/// damage range. The placeholder "empty-weapon" (a module without a projectile record) is left out.
/// </summary>
public sealed class WeaponCatalogue
{
    /// <summary>The weapons' bundle.</summary>
    public const string WeaponsBundle = "weapons";

    /// <summary>The charges' bundle.</summary>
    public const string ChargesBundle = "charges";

    /// <summary>The placeholder weapon, never built.</summary>
    public const string EmptyWeapon = "empty-weapon";

    private WeaponCatalogue(IReadOnlyList<WeaponRecord> weapons) => Weapons = weapons;

    /// <summary>The weapon modules, in catalogue order.</summary>
    public IReadOnlyList<WeaponRecord> Weapons { get; }

    /// <summary>
    /// One weapon module: its name, template (the file part of its <c>pathToPrefab</c>), family, slot type, charge
    /// (the file part of the projectile's <c>pathToCharge</c>), damage range and splash radius.
    /// </summary>
    public sealed record WeaponRecord(string Name, string Template, string Family, int SlotType, string Charge,
        double DamageMin, double DamageMax, double DamageRadius, double TrackingSpeed);

    /// <summary>The family of a weapon or charge name: without "-special-edition", "-mk" and its number, and "-charge".</summary>
    public static string FamilyOf(string name)
    {
        string family = name;
        if (family.EndsWith("-special-edition", StringComparison.Ordinal))
        {
            family = family[..^"-special-edition".Length];
        }
        int mark = family.LastIndexOf("-mk", StringComparison.Ordinal);
        if (mark > 0 && int.TryParse(family.AsSpan(mark + 3), NumberStyles.None, CultureInfo.InvariantCulture, out _))
        {
            family = family[..mark];
        }
        if (family.EndsWith("-charge", StringComparison.Ordinal))
        {
            family = family[..^"-charge".Length];
        }
        return family;
    }

    /// <summary>Reads and checks the catalogue's weapons.</summary>
    /// <exception cref="InvalidDataException">
    /// A weapon module's template path is not in "weapons", its projectile record is missing, or its charge path is
    /// not a charge's content name; the message names the record.
    /// </exception>
    public static WeaponCatalogue Read(ContentSources sources)
    {
        using var doc = sources.ReadJson(Catalogue.GamePath);
        var root = doc.RootElement;
        var projectiles = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        foreach (var p in root.GetProperty("projectiles").EnumerateArray())
        {
            projectiles[Text(p, "_id") ?? ""] = p;
        }
        var weapons = new List<WeaponRecord>();
        foreach (var m in root.GetProperty("modules").EnumerateArray())
        {
            if (!(m.TryGetProperty("isWeapon", out var w) && w.ValueKind == JsonValueKind.True))
            {
                continue;
            }
            string name = Text(m, "name") ?? throw new InvalidDataException($"A weapon module of '{Catalogue.GamePath}' has no name.");
            if (name == EmptyWeapon)
            {
                continue;
            }
            string template = FilePart(name, "weapon module", Text(m, "pathToPrefab"), WeaponsBundle);
            if (!projectiles.TryGetValue(Text(m, "moduleDetailId") ?? "", out var p))
            {
                throw new InvalidDataException($"The weapon module '{name}' names a projectile record the catalogue does not have.");
            }
            string charge = FilePart(name, "projectile's charge", Text(p, "pathToCharge"), ChargesBundle);
            weapons.Add(new WeaponRecord(name, template, FamilyOf(name), Int(p, "slotType"), charge,
                Number(p, "damageMin"), Number(p, "damageMax"), Number(p, "damageRadius"), Number(p, "trackingSpeed")));
        }
        return new WeaponCatalogue(weapons);
    }

    private static string FilePart(string record, string what, string? path, string bundle)
    {
        string prefix = bundle + "/";
        if (path is null || !path.StartsWith(prefix, StringComparison.Ordinal))
        {
            throw new InvalidDataException($"The {what} path '{path}' of '{record}' is not in the bundle '{bundle}'.");
        }
        string file = path[prefix.Length..];
        var problem = ContentName.CheckSingleName(file);
        return problem is null ? file : throw new InvalidDataException($"The {what} path '{path}' of '{record}' is not a content name: {problem}");
    }

    private static string? Text(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    private static int Int(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetInt32() : 0;

    private static double Number(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetDouble() : 0;
}
