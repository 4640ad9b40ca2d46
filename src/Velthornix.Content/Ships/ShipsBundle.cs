using System.Globalization;
using System.Numerics;
using Velthornix.Content.Maps;
using Velthornix.Content.Sources;
using Velthornix.Engine.Assets;
using Velthornix.Engine.Audio;
using Velthornix.Engine.Core;
using Velthornix.Engine.Maths;
using Velthornix.Engine.Networking;
using Velthornix.Engine.Physics;
using Velthornix.Engine.Rendering;
using Velthornix.Game.Match.World;
using Velthornix.Game.Presentation.Cameras;
using Velthornix.Game.Ships;

namespace Velthornix.Content.Ships;

/// <summary>
/// The bundle "ships": one template per catalogue ship, named as its template path's file part. A ship is a hull of
/// primitives by class in its faction's colours (special editions with gold trim), a convex hull collider on the layer
/// "ships", a rigid body, the battle ship and its flight model, its network view and adapter, a disabled bot pilot and
/// its HUD colour preset, and under it, in this order: the pick-up sphere (the
/// ship's first sphere collider: a disabled trigger on the layer "dynamic" that the local player's ship switches on),
/// the hull parts, the weapon mounting points, the special-weapon mounting points (destroyers, with the special weapon
/// "special-barrage"), the subsystems' mounting point, the "VFXs" object (per nozzle a flame, a flare, afterburner sparks and a trail), the manoeuvring
/// thrusters, the highlight lights, the shield object "Shield" (quality-gated) and the camera view points "view-chase",
/// "view-cockpit" and "view-orbit", which the ship lists as its view modes; the root carries the destroyed-ship and on-board fire effects, the decals and the shader swap.
/// </summary>
/// <remarks>The build fails, naming the ship, when its template path is not in this bundle or its hull has fewer weapon
/// mounting points than its record has weapon slots.</remarks>
public sealed class ShipsBundle : IBundleSource
{
    /// <summary>The special weapon of every destroyer.</summary>
    public const string DestroyerSpecialWeapon = "special-barrage";

    /// <summary>The pick-up sphere's object name.</summary>
    public const string PickupSphere = "PickupSphere";

    /// <summary>The name of the object whose children are the weapon mounting points.</summary>
    public const string WeaponMounts = "WeaponMounts";

    /// <summary>The name of the subsystems' mounting point.</summary>
    public const string SubsystemsMount = "Subsystems";

    /// <summary>The effects object a display ship switches off.</summary>
    public const string Effects = "VFXs";

    /// <summary>Pick-up sphere radius over the hull's length.</summary>
    public const float PickupRadiusPerLength = 0.6f;

    private readonly Func<ContentSources, ShipCatalogue> _catalogue;

    /// <summary>The ships of the catalogue in the sources, or of <paramref name="catalogue"/> when given.</summary>
    public ShipsBundle(Func<ContentSources, ShipCatalogue>? catalogue = null) => _catalogue = catalogue ?? ShipCatalogue.Read;

    /// <inheritdoc />
    public string BundleName => ShipCatalogue.ShipsBundle;

    /// <inheritdoc />
    public void AddAssets(BundleWriter bundle, ContentSources sources)
    {
        var catalogue = _catalogue(sources);
        var mounts = ShipMounts.Read(sources, catalogue);
        var t = new ContentTemplates();
        var materials = new ShipMaterials(t, BundleName, bundle);
        var shieldMaterial = t.Asset(ShipEffects.ShieldMaterial(), BundleName, "shield");
        bundle.Add(shieldMaterial.name, AssetKind.Material, shieldMaterial.ToJson());
        var shieldSounds = ShipEffects.AddSounds(t, bundle, BundleName);
        var shipSounds = ShipSounds.AddClips(t, bundle, BundleName);
        var done = new HashSet<string>(StringComparer.Ordinal);
        foreach (var ship in catalogue.Ships)
        {
            if (!done.Add(ship.Template))
            {
                // Two records may share a template, then also their mounts.
                var first = catalogue.Ships.First(s => s.Template == ship.Template);
                if (!mounts.For(first.Name).SequenceEqual(mounts.For(ship.Name)))
                {
                    throw new InvalidDataException($"The ships '{first.Name}' and '{ship.Name}' share a template but not their weapon mounts.");
                }
                continue;
            }
            bool placeholder = ship.Name == ShipCatalogue.EmptyShip;
            var hull = placeholder ? ShipHulls.Frame() : ShipHulls.Build(ship.Name, ship.ShipClass, ship.Mark, ship.Faction == (int)Faction.MARS);
            if (hull.WeaponMounts.Length < ship.WeaponSlots)
            {
                throw new InvalidDataException(
                    $"The ship '{ship.Name}' has {ship.WeaponSlots} weapon slots, but its hull has only {hull.WeaponMounts.Length} weapon mounting points.");
            }
            var meshes = new[] { ("body", hull.Body), ("trim", hull.Trim), ("canopy", hull.Canopy), ("engines", hull.Engines) }
                .Select(p => t.Asset(p.Item2, BundleName, ship.Template + "-" + p.Item1)).ToArray();
            foreach (var mesh in meshes)
            {
                bundle.Add(mesh.name, AssetKind.Mesh, mesh.ToBytes());
            }
            var look = placeholder ? materials.Frame : materials.For((Faction)ship.Faction, ship.IsSpecialEdition);
            var shield = t.Asset(ShipEffects.ShieldMesh(hull.Length), BundleName, ship.Template + "-shield");
            bundle.Add(shield.name, AssetKind.Mesh, shield.ToBytes());
            bundle.Add(ship.Template, AssetKind.Template, t.Write(() => BuildShip(ship, hull, meshes, look, shield, shieldMaterial, shieldSounds, shipSounds, mounts)));
        }
    }

    /// <summary>Linear drag of every ship's body.</summary>
    public const float FlightDrag = 1f;

    /// <summary>Angular drag of every ship's body.</summary>
    public const float FlightAngularDrag = 1f;

    /// <summary>The shortest distance the chase view keeps behind a ship.</summary>
    public const float ChaseDistance = 14f;

    /// <summary>The shortest distance the orbit view keeps from a ship.</summary>
    public const float OrbitDistance = 22f;

    /// <summary>
    /// Radius of gyration about the pitch and yaw axes over the hull's length. A fighter's mass sits along its
    /// fuselage (engines, reactor, cockpit, guns), not spread evenly through its wings as a solid hull of one density
    /// would have it (about 0.3 to 0.4 of the length for our hulls); 0.17 is what a fighter aircraft has, and it lets
    /// the catalogue's steering torques bring a fighter near its turn-rate cap.
    /// </summary>
    public const float PitchYawGyrationPerLength = 0.17f;

    /// <summary>The fuselage volume's radius over the hull's length.</summary>
    public const float FuselageRadiusPerLength = 0.3f;

    /// <summary>Radius of gyration about the roll axis over the hull's length: the mass lies close to the fuselage's axis.</summary>
    public const float RollGyrationPerLength = 0.1f;

    private static GameObject BuildShip(ShipCatalogue.ShipRecord record, ShipHull hull, MeshData[] meshes, ShipLook look, MeshData shield,
        MaterialData shieldMaterial, AudioClip[] shieldSounds, ShipSounds.Clips shipSounds, ShipMounts slotTypes)
    {
        var faction = Enum.IsDefined((Faction)record.Faction) ? (Faction)record.Faction : Faction.NO_FRACTION;
        var root = new GameObject(record.Template) { layer = GameLayers.Ships };
        // Space is given a little friction, so a ship's speed and spin settle under its thrust and torques.
        var body = root.AddComponent<Rigidbody>();
        body.drag = FlightDrag;
        body.angularDrag = FlightAngularDrag;
        // The inertia of a fighter's mass distribution, not of the collider's solid shape.
        body.gyrationRadii = new Vector3(PitchYawGyrationPerLength, PitchYawGyrationPerLength, RollGyrationPerLength) * hull.Length;
        var collider = root.AddComponent<MeshCollider>();
        collider.sharedMesh = meshes[0];
        collider.convex = true;
        // A round volume along the fuselage besides the hull's own shape: seen nose-on, a dart's hull is a sliver of
        // wing a few tenths of a metre thick, which head-on shots (the way bots and pilots meet) pass by.
        var fuselage = root.AddComponent<CapsuleCollider>();
        fuselage.direction = 2;
        fuselage.radius = hull.Length * FuselageRadiusPerLength;
        fuselage.height = hull.Length;

        // The first sphere collider under the ship: the pick-up sphere.
        var pickup = Child(root, PickupSphere, GameLayers.Dynamic);
        var sphere = pickup.AddComponent<SphereCollider>();
        sphere.radius = hull.Length * PickupRadiusPerLength;
        sphere.isTrigger = true;
        sphere.enabled = false;

        var hullObject = Child(root, "Hull", GameLayers.Ships);
        Model(hullObject, "Body", meshes[0], look.Body);
        Model(hullObject, "Trim", meshes[1], look.Trim);
        Model(hullObject, "Canopy", meshes[2], look.Canopy);
        Model(hullObject, "Engines", meshes[3], look.Engines);

        var weaponMounts = Child(root, WeaponMounts, GameLayers.Ships);
        var mounts = hull.WeaponMounts.Select((p, i) => Point(weaponMounts, "WeaponMount_" + Number(i), p)).ToArray();
        for (int i = 0; i < mounts.Length; i++)
        {
            mounts[i].AddComponent<WeaponSlotFilter>().slotType = (WeaponSlotType)slotTypes.SlotType(record.Name, i);
        }
        var specials = hull.SpecialWeaponMounts.Select((p, i) => Point(root, "SpecialWeaponMount_" + Number(i), p)).ToArray();
        var subsystems = Point(root, SubsystemsMount, hull.SubsystemMount);

        var effects = Child(root, Effects, GameLayers.Ships);
        for (int i = 0; i < hull.Nozzles.Length; i++)
        {
            var flame = Point(effects, "EngineFlame_" + Number(i), hull.Nozzles[i]);
            flame.transform.localRotation = Velthornix.Engine.Maths.Rotation.LookRotation(-Vector3.UnitZ);
            ShipEffects.Nozzle(flame, faction, hull.Length);
        }
        ShipEffects.Thrusters(root, hull.Length);
        ShipEffects.Highlights(root, hull.Length);
        ShipEffects.Shield(root, shield, shieldMaterial, shieldSounds);

        var view = root.AddComponent<NetworkView>();
        var fighter = root.AddComponent<SpaceShipFighter>();
        // The pilot's views, placed for this hull: chase behind and above (the default), the cockpit on the pivot, the
        // orbit farther out; the smallest hulls keep the rig's own distances, longer ones are followed from farther.
        float chase = MathF.Max(ChaseDistance, hull.Length * 1.6f);
        float orbit = MathF.Max(OrbitDistance, hull.Length * 2.5f);
        fighter.cameraViewModes =
        [
            ViewPoint(root, PlayerBundle.ChaseView, new Vector3(0f, chase * 0.25f, -chase), showShip: true, isDefault: true),
            ViewPoint(root, PlayerBundle.CockpitView, hull.Cockpit, showShip: false, isDefault: false),
            ViewPoint(root, PlayerBundle.OrbitView, new Vector3(0f, orbit * 0.14f, -orbit), showShip: true, isDefault: false),
        ];
        fighter.faction = faction;
        fighter.weaponSlots = record.WeaponSlots;
        fighter.subsystemSlots = record.SubsystemSlots;
        fighter.weaponMountingPoints = mounts.Select(m => m.transform).ToArray();
        fighter.specialWeaponMountingPoints = specials.Select(m => m.transform).ToArray();
        fighter.subsystemsMountingPoint = subsystems.transform;
        if (record.ShipClass == ShipHulls.Destroyer)
        {
            fighter.specialWeaponIds = [DestroyerSpecialWeapon];
        }
        var flight = root.AddComponent<SpaceShipPhysicalBasedModel>();
        // Destroyers steer as heavy ships that right themselves; the rest as fighters. The roll answers half the
        // sideways offset of the wanted direction.
        flight.flyMode = record.ShipClass == ShipHulls.Destroyer ? PhysicsFlyMode.HeavyShip : PhysicsFlyMode.Fighter;
        flight.zAxisPower = AnimationCurve.Linear(0f, 0f, 1f, 0.5f);
        flight.useAutoHorizont = true;
        var adapter = root.AddComponent<SpaceShipNetworkBehaviour>();
        // The bot pilot is on every ship; the network adapter enables it only on a bot this client controls.
        root.AddComponent<AIShipFighter>().enabled = false;
        // Every battle ship carries its kits.
        root.AddComponent<ConsumablesManager>().spaceShip = fighter;
        view.observedComponents.Add(adapter);
        view.observedComponents.Add(fighter);
        view.synchronization = ViewSynchronization.Unreliable;
        root.AddComponent<SpaceShipHUDPreset>().preset = SpaceShipHUDPreset.ForFaction(faction);
        ShipEffects.Root(root);
        ShipSounds.Add(root, shipSounds);
        adapter.PrepareTemplate();
        fighter.PrepareTemplate();
        return root;
    }

    private static string Number(int i) => i.ToString(CultureInfo.InvariantCulture);

    private static GameObject Child(GameObject parent, string name, int layer)
    {
        var o = new GameObject(name) { layer = layer };
        o.transform.SetParent(parent.transform, false);
        return o;
    }

    private static GameObject Point(GameObject parent, string name, Vector3 at)
    {
        var o = Child(parent, name, GameLayers.Ships);
        o.transform.localPosition = at;
        return o;
    }

    // A view point child with its view mode; the chase and orbit views take the point as their camera offset.
    private static PlayerCameraViewMode ViewPoint(GameObject root, string name, Vector3 at, bool showShip, bool isDefault)
    {
        var view = Point(root, name, at).AddComponent<PlayerCameraViewMode>();
        PlayerBundle.Configure(view, name, showShip, isDefault);
        if (view.moveType == PlayerCameraTranslationType.SMOOTH)
        {
            view.cameraPosition = at;
        }
        return view;
    }

    /// <summary>A model child; its renderer gets its material now, so the ship lists it among the renderers it shows and hides.</summary>
    internal static void Model(GameObject parent, string name, MeshData mesh, MaterialData material)
    {
        var o = Child(parent, name, parent.layer);
        var model = o.AddComponent<MeshModel>();
        model.mesh = mesh;
        model.material = material;
        o.GetComponent<MeshRenderer>()!.sharedMaterial = MeshModel.MaterialOf(material);
    }
}

/// <summary>The four materials of a ship's parts.</summary>
internal sealed record ShipLook(MaterialData Body, MaterialData Trim, MaterialData Canopy, MaterialData Engines);

/// <summary>
/// The ships' materials, shared by every ship that uses them: USI steel blue, MARS rust red, each with its own dark trim
/// and engine glow; special editions take gold trim. Shaded "Standard", the shader name the ships' renderer lists look for.
/// </summary>
internal sealed class ShipMaterials
{
    /// <summary>The shader name of the ships' materials.</summary>
    public const string Shader = "Standard";

    private readonly Dictionary<string, MaterialData> _made = new(StringComparer.Ordinal);
    private readonly ContentTemplates _templates;
    private readonly string _bundleName;
    private readonly BundleWriter _bundle;

    public ShipMaterials(ContentTemplates templates, string bundleName, BundleWriter bundle)
    {
        _templates = templates;
        _bundleName = bundleName;
        _bundle = bundle;
    }

    /// <summary>USI steel blue.</summary>
    public static Color UsiHull => new(0.34f, 0.47f, 0.63f, 1f);

    /// <summary>MARS rust red.</summary>
    public static Color MarsHull => new(0.6f, 0.22f, 0.13f, 1f);

    /// <summary>Special-edition gold.</summary>
    public static Color Gold => new(0.86f, 0.68f, 0.2f, 1f);

    /// <summary>The placeholder ship's grey frame.</summary>
    public ShipLook Frame
    {
        get
        {
            var grey = Make("frame", new Color(0.45f, 0.45f, 0.45f, 1f), Color.black);
            return new ShipLook(grey, grey, grey, grey);
        }
    }

    /// <summary>The look of a faction's ships (USI for any faction but MARS).</summary>
    public ShipLook For(Faction faction, bool specialEdition)
    {
        bool mars = faction == Faction.MARS;
        string f = mars ? "mars" : "usi";
        var body = Make("hull-" + f, mars ? MarsHull : UsiHull, Color.black);
        var trim = specialEdition
            ? Make("trim-gold", Gold, new Color(0.2f, 0.14f, 0.02f, 1f))
            : Make("trim-" + f, mars ? new Color(0.3f, 0.13f, 0.1f, 1f) : new Color(0.2f, 0.26f, 0.34f, 1f), Color.black);
        var canopy = Make("canopy-" + f, new Color(0.08f, 0.12f, 0.16f, 1f), mars ? new Color(0.45f, 0.2f, 0.05f, 1f) : new Color(0.1f, 0.35f, 0.5f, 1f));
        var engines = Make("engines-" + f, new Color(0.15f, 0.15f, 0.17f, 1f), mars ? new Color(0.9f, 0.4f, 0.1f, 1f) : new Color(0.25f, 0.55f, 1f, 1f));
        return new ShipLook(body, trim, canopy, engines);
    }

    private MaterialData Make(string name, Color color, Color emission)
    {
        if (!_made.TryGetValue(name, out var m))
        {
            m = _templates.Asset(new MaterialData { shader = Shader, color = color, emission = emission }, _bundleName, name);
            _bundle.Add(name, AssetKind.Material, m.ToJson());
            _made[name] = m;
        }
        return m;
    }
}
