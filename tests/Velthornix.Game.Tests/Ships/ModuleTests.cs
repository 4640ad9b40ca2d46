/*
 * Checks what ship modules do when Init installs them on a ship: which figures they change, how
 * far their factors are limited, and whether the ship's installed event comes before or after the
 * change. The constructor builds a ship with known figures and turns each installed event into a
 * line of text holding the figures at that moment. Mount hangs a configured but uninitialised
 * module on the ship; a test then calls Init and reads the ship, its flight model or the recorded
 * lines. xUnit creates the class anew for each case, so changes made by one case do not reach the
 * next.
 */
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Physics;
using Velthornix.Engine.Rendering;
using Velthornix.Game.Ships;

namespace Velthornix.Game.Tests.Ships;

public sealed class ModuleTests : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly SpaceShip _ship;
    private readonly SpaceShipPhysicalBasedModel _model;
    private readonly Rigidbody _body;
    private readonly List<string> _installed = [];

    public ModuleTests()
    {
        _host = new HeadlessHost();
        _host.Step(0f);
        var go = new GameObject("ship");
        _body = go.AddComponent<Rigidbody>();
        go.AddComponent<SphereCollider>().radius = 1f;
        _ship = go.AddComponent<SpaceShip>();
        _model = go.AddComponent<SpaceShipPhysicalBasedModel>();
        _ship.spaceShipPhysicalBasedModel = _model;
        // The ship's and model's starting figures differ from one another, so a module that
        // changes the wrong one gives a visibly wrong number. The afterburner power of 3 lies
        // above one, which leaves that injector something to boost.
        _ship.mass = 200f;
        _ship.shieldCapacity = 100f;
        _ship.shieldRecoveryValue = 10f;
        (_model.pitch, _model.yaw, _model.roll) = (4f, 5f, 6f);
        (_model.maxPitch, _model.maxYaw, _model.maxRoll) = (1000f, 1200f, 1500f);
        _model.engiePower = 50f;
        _model.forsagePower = 3f;
        // What a listener sees when the event arrives: the figures the order rule is about.
        _ship.OnModuleInstoldEvent += (module, slot) =>
            _installed.Add($"{module.itemName} {slot} mass {_ship.mass} shield {_ship.shieldCapacity} engine {_model.engiePower} recovery {_ship.shieldRecoveryValue}");
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Module, factor, and the multiplier expected from 1 + factor with the factor held between
    /// 0.01 and 1. So 0.5 gives 1.5, 3 is cut to 1 and gives 2, while 0, -1, 0.005 and NaN end at
    /// the lower limit and give 1.01.
    /// </summary>
    public static TheoryData<string, float, float> Boosts => new()
    {
        { nameof(ThrustersInjector), 0.5f, 1.5f },
        { nameof(ThrustersInjector), 0f, 1.01f },
        { nameof(EngineInjector), 3f, 2f },
        { nameof(EngineInjector), -1f, 1.01f },
        { nameof(ShieldRecharger), 1f, 2f },
        { nameof(ShieldRecharger), 0.005f, 1.01f },
        { nameof(EngineInjector), float.NaN, 1.01f },
    };

    [Theory]
    [MemberData(nameof(Boosts))]
    public void A_boost_multiplies_its_figures_by_one_plus_the_factor_clamped_to_a_hundredth_and_one(string kind, float boostFactor, float k)
    {
        var module = Mount(kind, boostFactor);

        module.Init(_ship, 0);

        float[] figures = [_model.pitch, _model.yaw, _model.roll, _model.maxPitch, _model.maxYaw, _model.maxRoll];
        // Thrusters scale the three turn figures and their three maxima together; for the other
        // kinds all six must stay as the constructor set them. The arrays are compared without a
        // tolerance, unlike the two figures below.
        float[] expected = kind == nameof(ThrustersInjector)
            ? [4f * k, 5f * k, 6f * k, 1000f * k, 1200f * k, 1500f * k]
            : [4f, 5f, 6f, 1000f, 1200f, 1500f];
        Assert.Equal(expected, figures);
        Assert.Equal(kind == nameof(EngineInjector) ? 50f * k : 50f, _model.engiePower, 4);
        Assert.Equal(kind == nameof(ShieldRecharger) ? 10f * k : 10f, _ship.shieldRecoveryValue, 4);
        // One boost changes nothing else.
        Assert.Equal((200f, 100f, 3f), (_ship.mass, _ship.shieldCapacity, _model.forsagePower));
    }

    /// <summary>
    /// The expected power is 1 + (power - 1) * (1 + factor), with the factor capped at 1. A power
    /// of 3 with 0.5 gives 1 + 2 * 1.5 = 4, and with 5 it gives 1 + 2 * 2 = 5. A power of 1 has no
    /// excess to scale, and 0.5 is pushed further down: 1 - 0.5 * 2 = 0.
    /// </summary>
    [Theory]
    [InlineData(3f, 0.5f, 4f)]
    [InlineData(3f, 5f, 5f)]
    [InlineData(1f, 1f, 1f)]
    [InlineData(1f, 0f, 1f)]
    [InlineData(0.5f, 1f, 0f)]
    public void An_afterburner_injector_boosts_only_the_power_above_one(float forsagePower, float boostFactor, float expected)
    {
        _model.forsagePower = forsagePower;

        Mount(nameof(AfterburnerInjector), boostFactor).Init(_ship, 0);

        Assert.Equal(expected, _model.forsagePower, 5);
    }

    /// <summary>
    /// The mass is multiplied by 1 - factor, with the factor held between 0 and 0.99: 0.25 leaves
    /// 200 * 0.75 = 150, while 1 and 7 both leave 200 * 0.01 = 2. Negative and NaN factors count as
    /// 0, so the mass never grows or turns into NaN.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 150f)]
    [InlineData(0f, 200f)]
    [InlineData(1f, 2f)]
    [InlineData(7f, 2f)]
    [InlineData(-0.5f, 200f)]
    [InlineData(float.NaN, 200f)]
    public void A_hull_optimisation_leaves_at_least_a_hundredth_and_at_most_all_of_the_mass(float massFactor, float mass)
    {
        Mount(nameof(HullOptimization), massFactor).Init(_ship, 0);

        Assert.Equal(mass, _ship.mass, 4);
    }

    /// <summary>
    /// Shield extenders add a fixed amount, 100 + 30 + 45 = 175, whereas engine boosts compound on
    /// the current value, 50 * 1.5 * 2 = 150. A second module of a kind therefore works on what the
    /// first one left.
    /// </summary>
    [Fact]
    public void Effects_add_up_one_per_installed_module()
    {
        Mount(nameof(ShieldExtender), 30f).Init(_ship, 0);
        Mount(nameof(ShieldExtender), 45f).Init(_ship, 1);
        Mount(nameof(EngineInjector), 0.5f).Init(_ship, 2);
        Mount(nameof(EngineInjector), 1f).Init(_ship, 3);

        Assert.Equal(175f, _ship.shieldCapacity);
        Assert.Equal(50f * 1.5f * 2f, _model.engiePower);
    }

    /// <summary>
    /// Each line is what the constructor's handler writes while Init is still running, so it shows
    /// the figures at the moment of the event and not the final ones. A factor of 1 doubles the
    /// engine or the recovery, yet the line still has to say 50 or 10.
    /// </summary>
    public static TheoryData<string, float, string> Orders => new()
    {
        // The two that change the ship first: the listener already sees the change.
        { nameof(HullOptimization), 0.5f, "HullOptimization 2 mass 100 shield 100 engine 50 recovery 10" },
        { nameof(ShieldExtender), 40f, "ShieldExtender 2 mass 200 shield 140 engine 50 recovery 10" },
        // The rest install first: the listener sees the figures from before the boost.
        { nameof(EngineInjector), 1f, "EngineInjector 2 mass 200 shield 100 engine 50 recovery 10" },
        { nameof(ShieldRecharger), 1f, "ShieldRecharger 2 mass 200 shield 100 engine 50 recovery 10" },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void The_installed_event_carries_module_and_slot_and_comes_after_a_mass_or_shield_change_but_before_a_boost(
        string kind, float figure, string seen)
    {
        Mount(kind, figure).Init(_ship, 2);

        // Comparing the whole list also proves that one Init raises the event once.
        Assert.Equal([seen], _installed);
    }

    /// <summary>
    /// Installs the hull module after two others, giving 200 * (1 - 0.4) = 120. The body is
    /// compared only after two frames have run; nothing is promised about its mass directly after
    /// Init.
    /// </summary>
    [Fact]
    public void A_hull_optimisation_in_the_last_slot_still_lowers_the_bodys_mass()
    {
        var modules = new[] { Mount(nameof(ShieldExtender), 10f), Mount(nameof(EngineInjector), 0.2f), Mount(nameof(HullOptimization), 0.4f) };
        for (int slot = 0; slot < modules.Length; slot++)
        {
            modules[slot].Init(_ship, slot);
        }
        _host.StepFrames(2, 0.02f);

        Assert.Equal(120f, _ship.mass, 4);
        Assert.Equal(_ship.mass, _body.mass);
    }

    /// <summary>
    /// A null owner is accepted: the module still counts as initialised and keeps its slot number.
    /// The figure of 0.5 would alter the ship or the model for each of these kinds, so unchanged
    /// values show that the effect was skipped.
    /// </summary>
    [Theory]
    [InlineData(nameof(ThrustersInjector))]
    [InlineData(nameof(AfterburnerInjector))]
    [InlineData(nameof(EngineInjector))]
    [InlineData(nameof(ShieldRecharger))]
    [InlineData(nameof(HullOptimization))]
    [InlineData(nameof(ShieldExtender))]
    public void Init_without_an_owner_sets_the_slot_and_changes_and_raises_nothing(string kind)
    {
        var module = Mount(kind, 0.5f);

        module.Init(null, 3);

        Assert.Equal((true, 3, null), (module.isInit, module.moduleId, module.owner));
        Assert.Empty(_installed);
        Assert.Equal((200f, 100f, 10f), (_ship.mass, _ship.shieldCapacity, _ship.shieldRecoveryValue));
        Assert.Equal((50f, 3f, 4f), (_model.engiePower, _model.forsagePower, _model.pitch));
    }

    [Fact]
    public void A_ship_without_a_flight_model_takes_a_flight_boost_as_a_plain_installation()
    {
        _ship.spaceShipPhysicalBasedModel = null;
        var module = Mount(nameof(ThrustersInjector), 1f);
        // Clearing the reference alone would leave the component on the ship's object, where a
        // lookup could still find it. With both gone, Init has no model to boost but must still
        // set the owner and raise the event once.
        Destroy(_model);

        module.Init(_ship, 0);

        Assert.Equal(_ship, module.owner);
        Assert.Single(_installed);
    }

    /// <summary>
    /// Uses a bare Subsystem on an object named differently from its class, so the item name can be
    /// seen to come from the class. Init is not called, and Activate and ForceRecharge must neither
    /// throw nor mark the module as initialised.
    /// </summary>
    [Fact]
    public void The_base_module_names_its_class_shows_effects_and_lists_its_standard_shaded_renderers()
    {
        var go = new GameObject("radar-dish");
        go.transform.SetParent(_ship.transform);
        var module = go.AddComponent<Subsystem>();
        var shown = go.AddComponent<MeshRenderer>();
        shown.sharedMaterial = new Material { shader = "Standard (Specular)" };
        var child = new GameObject("plain");
        child.transform.SetParent(go.transform);
        child.AddComponent<MeshRenderer>().sharedMaterial = new Material();
        var hidden = new GameObject("hidden");
        hidden.transform.SetParent(go.transform);
        var inactive = hidden.AddComponent<MeshRenderer>();
        inactive.sharedMaterial = new Material { shader = "Standard" };
        // Deactivated before the renderers are gathered, so its place in the expected list shows
        // that inactive children are searched too. The "plain" child is left out because its
        // material keeps the default shader.
        hidden.SetActive(false);

        module.ChacheMeshRenderers();
        module.Activate();
        module.ForceRecharge();

        Assert.Equal([shown, inactive], module.GetMeshRenderers());
        Assert.Equal("Subsystem", module.itemName);
        Assert.Equal("ShieldExtender", Mount(nameof(ShieldExtender), 0f).itemName);
        Assert.True(module.CanShowEffects());
        Assert.False(module.isInit);
    }

    /// <summary>
    /// Removes the component at once rather than at the end of the frame, so the next statement
    /// already sees the ship without it.
    /// </summary>
    private static void Destroy(Behaviour behaviour) => EngineObject.DestroyImmediate(behaviour);

    /// <summary>
    /// Creates a module of the named class on a child of the ship and stores the figure in the
    /// field that drives its effect. Init is left to the caller, who picks the owner and slot. An
    /// unknown name throws instead of testing the wrong class.
    /// </summary>
    private Subsystem Mount(string kind, float figure)
    {
        var go = new GameObject(kind);
        go.transform.SetParent(_ship.transform);
        Subsystem module = kind switch
        {
            nameof(ThrustersInjector) => go.AddComponent<ThrustersInjector>(),
            nameof(AfterburnerInjector) => go.AddComponent<AfterburnerInjector>(),
            nameof(EngineInjector) => go.AddComponent<EngineInjector>(),
            nameof(ShieldRecharger) => go.AddComponent<ShieldRecharger>(),
            nameof(HullOptimization) => go.AddComponent<HullOptimization>(),
            nameof(ShieldExtender) => go.AddComponent<ShieldExtender>(),
            _ => throw new ArgumentOutOfRangeException(nameof(kind)),
        };
        switch (module)
        {
            case ThrustersInjector m: m.boostFactor = figure; break;
            case AfterburnerInjector m: m.boostFactor = figure; break;
            case EngineInjector m: m.boostFactor = figure; break;
            case ShieldRecharger m: m.boostFactor = figure; break;
            case HullOptimization m: m.massFactor = figure; break;
            case ShieldExtender m: m.shield = figure; break;
        }
        // The ship masses expected above, such as 200 after a boost, hold with this module mass of
        // 1, so installing a module does not add its own mass to the ship's.
        module.mass = 1f;
        return module;
    }
}
