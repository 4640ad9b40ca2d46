using System.Globalization;
using System.Text;
using Velthornix.Content.Sources;
using Velthornix.Engine.Assets;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Templates;
using Velthornix.Game.Backend;
using Velthornix.Game.Backend.Records;
using Velthornix.Game.Shell.Assets;
using Velthornix.Game.Ships;

namespace Velthornix.Game.Tests.Backend;

/// <summary>
/// A headless world with the shipped catalogue loaded and, in the built-in resources, a "charges" template for every
/// projectile's charge whose damage is the midpoint of that projectile's damage range.
/// </summary>
internal sealed class ShipsetHost : IDisposable
{
    public ShipsetHost()
    {
        Host = new HeadlessHost();
        Host.World.MakeCurrent();
        var data = ShippedCatalogue();
        BackendManager.LoadLocalFullGameData(data);
        ShellContent.componentTypes.Register(typeof(Charge));
        var charges = new BundleWriter();
        foreach (var group in data.projectiles!.GroupBy(p => p.pathToCharge))
        {
            var projectile = group.First();
            var source = new GameObject(group.Key!);
            source.AddComponent<Charge>().damage = (float)((projectile.damageMin + projectile.damageMax) / 2);
            charges.Add(group.Key!["charges/".Length..], AssetKind.Template, TemplateSerializer.SerializeToUtf8Bytes(source));
            EngineObject.DestroyImmediate(source);
        }
        var builtin = new BuiltinResources();
        builtin.Add("charges", charges.ToBytes());
        ShellContent.builtinResources = builtin;
        Log = new WorldLogSink();
    }

    public HeadlessHost Host { get; }

    public WorldLogSink Log { get; }

    /// <summary>The catalogue the content build ships, freshly decoded.</summary>
    public static HttpFullGameData ShippedCatalogue() =>
        BackendJson.Decode<HttpFullGameData>(Encoding.UTF8.GetString(ContentSources.Embedded.Read(Catalogue.GamePath)))!;

    /// <summary>The id of the catalogue ship of that name.</summary>
    public static string Ship(string name) => BackendManager.GetAllShips().Single(s => s.name == name)._id!;

    /// <summary>The ids of the catalogue modules of those names ("" stays "": an unknown id).</summary>
    public static string[] Modules(params string[] names) =>
        names.Select(n => BackendManager.GetWeaponModules().Concat(BackendManager.GetSubsystemModules()).SingleOrDefault(m => m.name == n)?._id ?? n).ToArray();

    /// <summary>A shipset of the named ship with the named modules, in slot order.</summary>
    public static HttpShipset Shipset(string ship, string[] weapons, string[] subsystems) => new()
    {
        shipId = Ship(ship),
        weapons = Modules(weapons),
        subsystems = Modules(subsystems),
    };

    public static string Format(double value) => value.ToString("R", CultureInfo.InvariantCulture);

    public void Dispose()
    {
        Log.Dispose();
        Host.Dispose();
    }
}
