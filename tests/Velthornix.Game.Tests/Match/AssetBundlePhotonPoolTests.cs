/*
 * Checks how AssetBundlePhotonPool turns a "bundle/name" id into an object. Templates are
 * serialised from small live objects, packed into in-memory bundles and installed as
 * ShellContent.builtinResources, from which the pool loads them. That content is static and
 * building it creates game objects, so each test starts a host and then calls InstallContent
 * before using the pool.
 */
using System.Numerics;
using Velthornix.Engine.Assets;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Logging;
using Velthornix.Engine.Templates;
using Velthornix.Game.Match;
using Velthornix.Game.Shell.Assets;

namespace Velthornix.Game.Tests.Match;

/// <summary>The room service's template source over the content: networked bundles only, copies handed back inactive.</summary>
public sealed class AssetBundlePhotonPoolTests
{
    /// <summary>
    /// The source object is destroyed once serialised, so the only objects a test sees are those
    /// the pool creates. The child lets a test check that the hierarchy survives.
    /// </summary>
    private static byte[] Template(string name)
    {
        var root = new GameObject(name);
        new GameObject("child").transform.SetParent(root.transform, false);
        var bytes = TemplateSerializer.SerializeToUtf8Bytes(root);
        EngineObject.DestroyImmediate(root);
        return bytes;
    }

    private static void InstallContent()
    {
        var builtin = new BuiltinResources();
        builtin.Add("ships", new BundleWriter().Add("fighter", AssetKind.Template, Template("fighter")).ToBytes());
        builtin.Add("crates", new BundleWriter().Add("crate-repair", AssetKind.Template, Template("crate")).ToBytes());
        builtin.Add("weapons", new BundleWriter().Add("gun", AssetKind.Template, Template("gun")).ToBytes());
        ShellContent.builtinResources = builtin;
    }

    [Theory]
    [InlineData("ships/fighter")]
    [InlineData("crates/crate-repair")]
    public void A_networked_template_is_copied_inactive_at_the_pose_and_loaded_once(string id)
    {
        using var host = new HeadlessHost();
        InstallContent();
        var pool = new AssetBundlePhotonPool();
        var rotation = Quaternion.CreateFromYawPitchRoll(0.5f, 0f, 0f);

        var first = pool.Instantiate(id, new Vector3(1f, 2f, 3f), rotation)!;
        var second = pool.Instantiate(id, Vector3.Zero, Quaternion.Identity)!;

        Assert.False(first.activeSelf);
        Assert.Equal(new Vector3(1f, 2f, 3f), first.transform.position);
        Assert.Equal(1, first.transform.childCount);
        Assert.NotSame(first, second);
        // Two copies were made but one entry is cached, so the second call reused the loaded
        // template.
        Assert.Single(pool.ResourceCache);
        // Copies come back inactive, yet that must not be done by switching off the shared
        // template.
        Assert.True(pool.ResourceCache[id].activeSelf, "the cached template keeps its own flag");
    }

    /// <summary>
    /// The gun does exist in the installed content, so its refusal comes from its bundle;
    /// no-such-ship names an accepted bundle and fails on the missing entry.
    /// </summary>
    [Theory]
    [InlineData("weapons/gun")]
    [InlineData("ships/no-such-ship")]
    [InlineData("ships/../weapons/gun")]
    [InlineData("/etc/passwd")]
    [InlineData("fighter")]
    [InlineData("")]
    public void An_id_off_the_networked_bundles_or_missing_makes_no_object_and_says_so(string id)
    {
        using var host = new HeadlessHost();
        InstallContent();
        using var log = new WorldLogSink();
        var pool = new AssetBundlePhotonPool();

        Assert.Null(pool.Instantiate(id, Vector3.Zero, Quaternion.Identity));
        // A failed id must leave no entry behind in the cache.
        Assert.Empty(pool.ResourceCache);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error
            && e.Text == $"DefaultPool failed to load \"{id}\" . Make sure it's in a \"Resources\" folder.");
    }
}
