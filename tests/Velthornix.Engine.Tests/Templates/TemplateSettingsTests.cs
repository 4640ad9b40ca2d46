/*
 * Checks that layer masks, sound source settings and whole animator controllers survive both ways
 * of duplicating an object: saving and loading a template, and copying the live object. Copy
 * chooses the way from the name that Paths supplies, so the same assertions cover both. Another
 * test separates what copies share from what they keep for themselves, and the last one damages
 * the saved controller text and expects the load to fail with a message naming the fault. The
 * sound clip is built in memory by TestWav, so no sound file is needed.
 */
using System.Text.RegularExpressions;
using Velthornix.Engine.Animation;
using Velthornix.Engine.Audio;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Maths;
using Velthornix.Engine.Templates;

namespace Velthornix.Engine.Tests.Templates;

/// <summary>A component whose settings include a layer mask, as a collision sound's contact filter does.</summary>
public sealed class ContactFilter : Behaviour
{
    public LayerMask contactLayerMask;

    /// <summary>
    /// Puts masks inside a container too, where they are read as elements and not as a field.
    /// </summary>
    public LayerMask[] extra = [];
}

/// <summary>A state behaviour with a value and an asset, as a special-weapon state has.</summary>
public sealed class CountingStateBehaviour : StateMachineBehaviour
{
    public float level;

    public AudioClip? sound;

    /// <summary>
    /// The animator test sets this to a transform of the tree, so saving and copying must cope with
    /// a scene reference held by a state behaviour.
    /// </summary>
    public Transform? givenAtRunTime;

    /// <summary>
    /// Counts how often the state is entered, which lets the test see that the behaviour on the
    /// copy is really called.
    /// </summary>
    public int entered;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => entered++;
}

/// <summary>
/// Templates and copies keep layer masks, the settings engine components hold in properties (a sound source's loop
/// flag and clip, an animator's controller with its parameters, states, clips and behaviours), so a shipped object
/// behaves as the one content built.
/// </summary>
public sealed class TemplateSettingsTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// Both ways of copying must give back this very instance, which Assert.Same can tell from a
    /// clip with equal contents.
    /// </summary>
    private readonly AudioClip _clip = AudioClip.FromBytes("hum", TestWav());

    public void Dispose() => _host.Dispose();

    public static TheoryData<string> Paths => new() { "template", "copy" };

    [Theory]
    [MemberData(nameof(Paths))]
    public void A_layer_mask_and_a_sound_sources_settings_survive(string path)
    {
        var root = new GameObject("Ship");
        var filter = root.AddComponent<ContactFilter>();
        // 768 is 256 + 512, so bits 8 and 9 are set: a mask of more than one layer.
        filter.contactLayerMask = new LayerMask(768);
        // The first mask has only bit 15 set. The second is the complement of 1024, every bit but
        // bit 10, and is negative because the sign bit is set too.
        filter.extra = [new LayerMask(1 << 15), new LayerMask(-1025)];
        var source = root.AddComponent<AudioSource>();
        source.clip = _clip;
        source.loop = true;
        source.volume = 0.4f;
        source.pitch = 1.5f;
        source.spatialBlend = 1f;
        source.minDistance = 5f;
        source.maxDistance = 80f;
        source.mute = true;
        source.rolloffMode = AudioRolloffMode.Linear;

        var copy = Copy(root, path);

        var f = copy.GetComponent<ContactFilter>()!;
        Assert.Equal(768, f.contactLayerMask.value);
        Assert.Equal([1 << 15, -1025], f.extra.Select(m => m.value));
        var s = copy.GetComponent<AudioSource>()!;
        Assert.Same(_clip, s.clip);
        Assert.Equal((true, 0.4f, 1.5f, 1f, 5f, 80f, true, AudioRolloffMode.Linear),
            (s.loop, s.volume, s.pitch, s.spatialBlend, s.minDistance, s.maxDistance, s.mute, s.rolloffMode));
    }

    [Theory]
    [MemberData(nameof(Paths))]
    public void An_animators_parameters_states_clips_and_behaviours_survive(string path)
    {
        var root = new GameObject("Message");
        var child = new GameObject("Strip");
        child.transform.SetParent(root.transform, false);
        var animator = root.AddComponent<Animator>();
        animator.speed = 2f;
        var controller = new AnimatorController("message");
        controller.AddParameter("reloading", AnimatorControllerParameterType.Trigger);
        // Defaults are given as floats whatever the parameter's type; the 1 here is what GetBool
        // later reports as true on the copy.
        controller.AddParameter("show", AnimatorControllerParameterType.Bool, 1f);
        controller.AddParameter("Speed", AnimatorControllerParameterType.Float, -1f);
        var idle = controller.AddState("idle");
        var clip = new AnimationClip("slide") { wrapMode = WrapMode.Once, length = 0.5f };
        // Moves the child's x from 0 to 10 over half a second, for example to 5 at 0.25. The path
        // "Strip" names the child below the animator's object.
        clip.SetCurve("Strip", typeof(Transform), "localPosition.x", AnimationCurve.Linear(0f, 0f, 0.5f, 10f));
        clip.AddEvent(new Velthornix.Engine.Animation.AnimationEvent(0.25f, "OnHalf") { stringParameter = "mid", intParameter = 3 });
        var slide = controller.AddState("slide", clip);
        slide.speed = 0.5f;
        var marker = new CountingStateBehaviour { level = 0.75f, sound = _clip, givenAtRunTime = root.transform };
        slide.AddBehaviour(marker);
        idle.AddTransition(slide).AddCondition(AnimatorConditionMode.If, 0f, "reloading");
        var back = slide.AddTransition(idle);
        back.hasExitTime = true;
        back.exitTime = 0.9f;
        // Because "show" is true by default, this transition does not fire during the test and
        // cannot pull the animator back to idle.
        controller.AddAnyStateTransition(idle).AddCondition(AnimatorConditionMode.IfNot, 0f, "show");
        controller.anyStateTransitions[0].canTransitionToSelf = false;
        controller.defaultState = idle;
        animator.runtimeAnimatorController = controller;

        var copy = Copy(root, path);
        var a = copy.GetComponent<Animator>()!;

        // For a direct copy this is the original controller itself, as the next test shows for
        // copies; for a template it is rebuilt from the text.
        var c = a.runtimeAnimatorController!;
        // Ordinal sorting puts capitals before small letters, so "Speed" comes before "reloading".
        // It also frees the check from the order in which parameters are stored.
        Assert.Equal(
            [("Speed", AnimatorControllerParameterType.Float, -1f), ("reloading", AnimatorControllerParameterType.Trigger, 0f), ("show", AnimatorControllerParameterType.Bool, 1f)],
            c.parameters.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => (p.Key, p.Value.Type, p.Value.Default)));
        Assert.Equal("idle", c.defaultState!.name);
        Assert.Equal(["idle", "slide"], c.states.Select(s => s.name));
        var copiedSlide = c.FindState("slide")!;
        Assert.Equal((0.5f, 0.5f, WrapMode.Once), (copiedSlide.speed, copiedSlide.motion!.length, copiedSlide.motion.wrapMode));
        Assert.Equal(("OnHalf", 0.25f, "mid", 3), (copiedSlide.motion.events[0].functionName, copiedSlide.motion.events[0].time,
            copiedSlide.motion.events[0].stringParameter, copiedSlide.motion.events[0].intParameter));
        var behaviour = Assert.IsType<CountingStateBehaviour>(Assert.Single(copiedSlide.behaviours));
        Assert.Equal((0.75f, _clip), (behaviour.level, behaviour.sound));
        Assert.Equal((true, 0.9f), (copiedSlide.transitions[0].hasExitTime, copiedSlide.transitions[0].exitTime));
        Assert.False(c.anyStateTransitions[0].canTransitionToSelf);
        Assert.Equal(2f, a.speed);

        // The copy plays: its defaults hold, the trigger moves it into the clip, the clip drives the child.
        Assert.True(a.GetBool("show"));
        Assert.Equal(-1f, a.GetFloat("Speed"));
        // One frame runs before the trigger is set, so the animator begins in its default state
        // and then has to move.
        _host.StepFrames(1);
        a.SetTrigger("reloading");
        _host.StepFrames(2);
        Assert.Equal("slide", a.GetCurrentAnimatorStateInfo(0).name);
        // The original's trigger is never set, so only the copy enters "slide" and the count is
        // one.
        Assert.Equal(1, behaviour.entered);
        _host.StepFrames(10);
        // The exact x depends on the frame time, so the test asks only that the clip has moved the
        // child away from 0.
        Assert.NotEqual(0f, copy.transform.Find("Strip")!.localPosition.X);
    }

    [Fact]
    public void Copies_of_a_copy_share_one_controller_and_keep_their_own_parameter_values()
    {
        var root = new GameObject("Slot");
        var controller = new AnimatorController("slot");
        controller.defaultState = controller.AddState("idle");
        controller.AddParameter("show", AnimatorControllerParameterType.Bool);
        root.AddComponent<Animator>().runtimeAnimatorController = controller;

        var first = EngineObject.Instantiate(root);
        // Copying the copy checks that the controller reference survives more than one step.
        var second = EngineObject.Instantiate(first);
        // Set after both copies exist and on the first only. The controller is shared, so the
        // value has to live with each animator, or the second would read true as well.
        first.GetComponent<Animator>()!.SetBool("show", true);

        Assert.Same(controller, second.GetComponent<Animator>()!.runtimeAnimatorController);
        Assert.False(second.GetComponent<Animator>()!.GetBool("show"));
        Assert.True(first.GetComponent<Animator>()!.GetBool("show"));
    }

    /// <summary>
    /// Each row holds one fault and a text the error must contain: a transition to a missing state,
    /// an unknown default state, an unknown parameter type, an unknown behaviour type and a
    /// repeated state name.
    /// </summary>
    [Theory]
    [InlineData("""{"name":"c","states":[{"name":"a","transitions":[{"to":"missing"}]}]}""", "missing")]
    [InlineData("""{"name":"c","states":[{"name":"a"}],"default":"b"}""", "'b'")]
    [InlineData("""{"name":"c","parameters":[{"name":"p","type":"Colour"}]}""", "parameter 'p'")]
    [InlineData("""{"name":"c","states":[{"name":"a","behaviours":[{"type":"No.Such.Behaviour"}]}]}""", "No.Such.Behaviour")]
    [InlineData("""{"name":"c","states":[{"name":"a"},{"name":"a"}]}""", "twice")]
    public void A_damaged_controller_fails_the_load_and_names_the_fault(string controllerJson, string named)
    {
        var root = new GameObject("Broken");
        root.AddComponent<Animator>();
        // An animator without a controller is saved with a null here, which the damaged JSON
        // replaces. The pattern allows white space after the colon, so it matches indented and
        // compact text. A dollar sign would be special in the replacement; the rows contain none.
        string json = Regex.Replace(TemplateSerializer.Serialize(root), "\"_controller\":\\s*null", "\"_controller\":" + controllerJson);
        // Replace returns its input unchanged when nothing matches, so this makes sure that the
        // damage really got in.
        Assert.Contains(controllerJson, json, StringComparison.Ordinal);

        // The fault has to be found by Deserialize itself, before anything is instantiated.
        var ex = Assert.Throws<TemplateException>(() => TemplateSerializer.Deserialize(json, Registry()));
        Assert.Contains(named, ex.Message, StringComparison.Ordinal);
    }

    private GameObject Copy(GameObject root, string path)
    {
        // Any name other than "copy" takes the way through the serializer.
        if (path == "copy")
        {
            return EngineObject.Instantiate(root);
        }
        // The same resolver is used for saving, reading and instantiating, so the clip comes back
        // as the same instance.
        var assets = new FakeResolver().Add("sounds/hum", _clip);
        return TemplateSerializer.Deserialize(TemplateSerializer.Serialize(root, assets), Registry(), assets).Instantiate(_host.World, assets);
    }

    /// <summary>
    /// Lists the components the trees here carry. CountingStateBehaviour is not among them,
    /// although the animator test expects it back from a template.
    /// </summary>
    private static ComponentTypeRegistry Registry()
    {
        var registry = new ComponentTypeRegistry();
        foreach (var type in new[] { typeof(ContactFilter), typeof(AudioSource), typeof(Animator) })
        {
            registry.Register(type);
        }
        return registry;
    }

    // A tenth of a second of silence, 8-bit mono.
    private static byte[] TestWav()
    {
        // At 8000 samples a second, 800 samples last a tenth of a second, and at one byte each
        // they take 800 bytes after the 44-byte header.
        const int samples = 800;
        var bytes = new byte[44 + samples];
        void Text(int at, string s) => System.Text.Encoding.ASCII.GetBytes(s).CopyTo(bytes, at);
        void Int(int at, int v) => BitConverter.GetBytes(v).CopyTo(bytes, at);
        void Short(int at, short v) => BitConverter.GetBytes(v).CopyTo(bytes, at);
        Text(0, "RIFF");
        // The RIFF size leaves out its own first eight bytes: 36 remaining header bytes plus 800
        // of data make 836.
        Int(4, 36 + samples);
        Text(8, "WAVE");
        Text(12, "fmt ");
        // The format block is 16 bytes long: uncompressed PCM, one channel, 8000 samples a second.
        Int(16, 16);
        Short(20, 1);
        Short(22, 1);
        Int(24, 8000);
        // Bytes per second are rate times channels times bytes per sample, 8000 * 1 * 1. The next
        // two fields follow from the same numbers: 1 byte per frame and 8 bits per sample.
        Int(28, 8000);
        Short(32, 1);
        Short(34, 8);
        Text(36, "data");
        Int(40, samples);
        // Samples of 8 bits are unsigned in WAV, so silence is the midpoint 128 and not 0.
        Array.Fill(bytes, (byte)128, 44, samples);
        return bytes;
    }
}
